namespace Quenmoor.Platform.Audio;

/// <summary>The ears of the game: the master volume every source is heard through.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    static AudioListener() => StaticState.Register(() => volume = 1f);

    /// <summary>0 (silent) to 1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }
}
