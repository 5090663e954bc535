namespace QuenmoorEngine;

/// <summary>Saved and authored as its number.</summary>
public enum WeatherEffect
{
    None = 0,
    Rain = 10,
}
