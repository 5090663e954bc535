namespace Quenmoor.Platform.Audio;

/// <summary>One note of a layer's tune: seconds from the layer's start, its length, and its pitch as a MIDI number (69 = 440 Hz).</summary>
public sealed class SoundNote
{
    public float start;
    public float duration = 0.25f;
    public float pitch = 69f;
    public float volume = 1f;
}
