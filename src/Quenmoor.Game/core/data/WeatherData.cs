using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One kind of weather the weather system can pick.</summary>
public sealed class WeatherData : DataAsset
{
    [DesignerField] public string id = "";
    [DesignerField] public float probability = 1f;
    [DesignerField] public WeatherEffect effect;
    [DesignerField] public Template? weather_fx;
    [DesignerField] public float light_mult = 1f;
}
