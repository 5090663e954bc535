namespace Quenmoor.Platform;

/// <summary>Engine time. The game's pause never slows it.</summary>
public static class EngineTime
{
    public const float FixedStep = 0.02f;

    internal static double NowPrecise;
    internal static double SceneLoadTime;
    internal static float FrameDelta;
    internal static bool InFixedStep;

    static EngineTime() => StaticState.Register(() =>
    {
        NowPrecise = 0; SceneLoadTime = 0; FrameDelta = 0; InFixedStep = false; Frame = 0;
    });

    /// <summary>Seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float Delta => InFixedStep ? FixedStep : FrameDelta;
    public static float FixedDelta => FixedStep;
    public static float Now => (float)NowPrecise;
    public static float SinceSceneLoad => (float)(NowPrecise - SceneLoadTime);
    public static long Frame { get; internal set; }
}
