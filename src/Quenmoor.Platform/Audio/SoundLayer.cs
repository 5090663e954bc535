namespace Quenmoor.Platform.Audio;

/// <summary>
/// A voice of a sound recipe: a waveform with a pitch sweep and an attack-decay-sustain-release envelope.
/// With <see cref="notes"/> it plays each note with that voice instead of one tone.
/// </summary>
public sealed class SoundLayer
{
    public Waveform wave = Waveform.Sine;
    public float start;
    public float duration = 0.2f;
    public float frequency = 440f;
    /// <summary>The frequency at the end of the tone; 0 keeps it steady.</summary>
    public float frequencyEnd;
    public float volume = 1f;
    public float attack = 0.005f;
    public float decay = 0.05f;
    /// <summary>The level held after the decay, 0 to 1.</summary>
    public float sustain = 0.7f;
    public float release = 0.05f;
    /// <summary>0 leaves the voice as it is; towards 1 it gets duller.</summary>
    public float lowpass;
    /// <summary>Pitch wobble in semitones at <see cref="vibratoRate"/> per second.</summary>
    public float vibrato;
    public float vibratoRate = 5f;
    public SoundNote[] notes = Array.Empty<SoundNote>();
    /// <summary>Plays the notes this many times, one after another.</summary>
    public int repeat = 1;
}
