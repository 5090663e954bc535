namespace Quenmoor.Platform.Rendering;

/// <summary>The scene-wide look: ambient light, fog and the sky behind everything. Scenes set these when they load.</summary>
public static class RenderSettings
{
    public static Color ambientColor;
    public static float ambientIntensity;
    public static bool fog;
    public static Color fogColor;
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public static float fogDensity;
    /// <summary>The clear colour when no camera is drawing.</summary>
    public static Color skyColor;

    static RenderSettings()
    {
        Reset();
        StaticState.Register(Reset);
    }

    public static void Reset()
    {
        ambientColor = new Color(0.45f, 0.47f, 0.52f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.62f, 0.72f, 0.82f);
        fogDensity = 0.01f;
        skyColor = new Color(0.19f, 0.30f, 0.47f);
    }
}
