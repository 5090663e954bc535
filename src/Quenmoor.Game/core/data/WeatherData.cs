using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One kind of weather the weather system can pick.</summary>
public sealed class WeatherData : DataAsset
{
    public string id = "";
    public float probability = 1f;
    public WeatherEffect effect;
    public Template? weather_fx;
    public float light_mult = 1f;
}
