namespace Quenmoor.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>Random values held for one period of the frequency: high frequencies hiss, low ones rumble.</summary>
    Noise,
}
