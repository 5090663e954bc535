/*
 * Turns a recipe's layers into one sample buffer. Render sizes the buffer from the latest layer
 * end, has Voice add each tone or note into it, then scales the whole mix to the recipe's volume.
 * For each sample Voice runs an oscillator, a low-pass filter and Envelope. Each layer has one
 * noise state, passed by reference down to NextNoise, so the order of its repeats and notes
 * decides their random values.
 */
namespace Quenmoor.Platform.Audio;

/// <summary>Renders sound recipes to samples. Deterministic: the same recipe gives the same samples everywhere.</summary>
public static class AudioSynth
{
    public const float MaxSeconds = 60f;

    public static AudioClip Render(SoundRecipe recipe, string name = "")
    {
        int rate = Math.Clamp(recipe.sampleRate, 8000, 48000);
        float length = 0f;
        foreach (var layer in recipe.layers)
            if (layer != null) length = MathF.Max(length, layer.start + LayerLength(layer));
        // Voice stops at the buffer's end, so sound past the limit is cut off.
        length = Math.Clamp(length, 0f, MaxSeconds);
        var mix = new float[(int)MathF.Ceiling(length * rate)];

        for (int li = 0; li < recipe.layers.Length; li++)
        {
            var layer = recipe.layers[li];
            if (layer == null) continue;
            // Setting the lowest bit keeps the state non-zero; NextNoise would return the same
            // value for ever from zero.
            uint noise = unchecked((uint)(recipe.seed * 7919 + li * 104729) | 1u);
            if (layer.notes.Length == 0)
                Voice(mix, rate, layer, layer.start, layer.duration, layer.frequency,
                    layer.frequencyEnd > 0f ? layer.frequencyEnd : layer.frequency, layer.volume, ref noise);
            else
            {
                float span = NotesSpan(layer);
                for (int r = 0; r < Math.Max(1, layer.repeat); r++)
                    foreach (var n in layer.notes)
                    {
                        if (n == null) continue;
                        // Twelve semitones double the frequency: pitch 81 gives 440 * 2 = 880 Hz.
                        float f = 440f * MathF.Pow(2f, (n.pitch - 69f) / 12f);
                        Voice(mix, rate, layer, layer.start + r * span + n.start, n.duration, f, f, layer.volume * n.volume, ref noise);
                    }
            }
        }

        float peak = 0f;
        foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        // A silent mix skips the division by zero. Quiet mixes are raised too: peak 0.5 at volume
        // 0.8 gives gain 1.6.
        if (peak > 0f)
        {
            float gain = Math.Clamp(recipe.volume, 0f, 1f) / peak;
            for (int i = 0; i < mix.Length; i++) mix[i] *= gain;
        }
        return new AudioClip(name, mix, rate);
    }

    /// <summary>
    /// Measured from the layer's start, so a rest before the first note recurs in every repeat.
    /// </summary>
    private static float NotesSpan(SoundLayer layer)
    {
        float end = 0f;
        foreach (var n in layer.notes)
            if (n != null) end = MathF.Max(end, n.start + n.duration);
        return end;
    }

    private static float LayerLength(SoundLayer layer) =>
        layer.notes.Length == 0 ? layer.duration : NotesSpan(layer) * Math.Max(1, layer.repeat);

    private static void Voice(float[] mix, int rate, SoundLayer l, float start, float duration, float f0, float f1, float volume, ref uint noise)
    {
        if (duration <= 0f || volume == 0f) return;
        int first = (int)(start * rate), count = (int)(duration * rate);
        double phase = 0;
        float held = 0f, filtered = 0f;
        float smooth = Math.Clamp(l.lowpass, 0f, 0.995f);
        for (int i = 0; i < count && first + i < mix.Length; i++)
        {
            // Samples before the buffer are dropped, but t still counts from the voice's true
            // start.
            if (first + i < 0) continue;
            float t = i / (float)rate;
            float u = t / duration;
            // exponential sweeps sound even to the ear
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (l.vibrato != 0f) f *= MathF.Pow(2f, l.vibrato * MathF.Sin(MathF.Tau * l.vibratoRate * t) / 12f);
            double before = phase;
            // Adding up the phase keeps the wave continuous while a sweep or vibrato changes f.
            phase += f / rate;
            float p = (float)(phase - Math.Floor(phase));
            float s = l.wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => Math.Floor(phase) != Math.Floor(before) || i == 0 ? held = NextNoise(ref noise) : held,
            };
            // Moves part of the way to the new sample: smooth 0.9 covers a tenth of the gap.
            filtered += (s - filtered) * (1f - smooth);
            mix[first + i] += filtered * volume * Envelope(l, t, duration);
        }
    }

    private static float Envelope(SoundLayer l, float t, float duration)
    {
        float a = MathF.Max(0f, l.attack), d = MathF.Max(0f, l.decay), r = MathF.Max(0f, l.release);
        float sustain = Math.Clamp(l.sustain, 0f, 1f);
        float level;
        // A zero attack or decay fails its test, so neither division meets zero.
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - sustain) * ((t - a) / d);
        else level = sustain;
        float untilEnd = duration - t;
        // The release lies inside the duration: halfway through it, a sustain of 0.7 gives 0.35.
        if (r > 0f && untilEnd < r) level *= MathF.Max(0f, untilEnd / r);
        return level;
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        // The top 24 bits fit a float exactly and map to -1 up to just under 1.
        return (x >> 8) / 8388608f - 1f;
    }
}
