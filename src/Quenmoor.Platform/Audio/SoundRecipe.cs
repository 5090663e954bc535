namespace Quenmoor.Platform.Audio;

/// <summary>A synthesised sound, as written in content/art/sounds/*.json.</summary>
public sealed class SoundRecipe
{
    public int sampleRate = 22050;
    public int seed;
    /// <summary>The loudest sample after mixing, 0 to 1.</summary>
    public float volume = 0.8f;
    public SoundLayer[] layers = Array.Empty<SoundLayer>();
}
