/*
 * Renders sound recipes to samples and measures them by length, zero crossings and loudest value,
 * not against stored audio. Tone() supplies a plain one-layer recipe that the tests use as it is
 * or reshape. The last test goes through ArtSounds instead and renders every recipe it lists, with
 * the engine log as a further judge.
 */
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Audio;

public sealed class AudioSynthTests
{
    /// <summary>
    /// No attack, decay or release and full sustain give a flat envelope, so pitch and peak can be
    /// measured without fades.
    /// </summary>
    private static SoundRecipe Tone(Waveform wave, float seconds, float hz, int seed = 0) => new()
    {
        sampleRate = 8000,
        seed = seed,
        volume = 0.5f,
        layers = new[] { new SoundLayer { wave = wave, duration = seconds, frequency = hz, attack = 0, decay = 0, sustain = 1, release = 0 } },
    };

    /// <summary>
    /// Counts neighbouring samples of different sign, with zero taken as positive. A 440 Hz sine
    /// lasting 0.5 s has 220 cycles, so about 440 crossings.
    /// </summary>
    private static int Crossings(float[] s) => s.Zip(s.Skip(1)).Count(p => p.First < 0 != p.Second < 0);

    [Fact]
    public void A_tone_has_its_length_its_pitch_and_its_peak_at_the_recipe_volume()
    {
        var clip = AudioSynth.Render(Tone(Waveform.Sine, 0.5f, 440f), "a");
        Assert.Equal(4000, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.InRange(Crossings(clip.Samples), 435, 445); // two a cycle
        Assert.Equal(0.5f, clip.Samples.Max(MathF.Abs), 3);
    }

    [Fact]
    public void A_note_plays_at_its_midi_pitch_and_notes_repeat_one_after_another()
    {
        var recipe = new SoundRecipe
        {
            sampleRate = 8000,
            layers = new[]
            {
                new SoundLayer { wave = Waveform.Sine, attack = 0, decay = 0, sustain = 1, release = 0, repeat = 2,
                    notes = new[] { new SoundNote { start = 0, duration = 0.5f, pitch = 81 } } },
            },
        };
        var clip = AudioSynth.Render(recipe);
        // Two repeats of a half-second note, laid end to end.
        Assert.Equal(1f, clip.Length, 3);
        // MIDI pitch 81 is an octave above 69, which is 440 Hz, so 880 cycles give about 1760
        // crossings.
        Assert.InRange(Crossings(clip.Samples), 1750, 1770); // 880 Hz for 1 s
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_the_seed_changes_the_noise()
    {
        var a = AudioSynth.Render(Tone(Waveform.Noise, 0.2f, 4000f, seed: 1));
        var b = AudioSynth.Render(Tone(Waveform.Noise, 0.2f, 4000f, seed: 1));
        var c = AudioSynth.Render(Tone(Waveform.Noise, 0.2f, 4000f, seed: 2));
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
    }

    [Fact]
    public void The_envelope_fades_in_and_out()
    {
        var r = Tone(Waveform.Square, 1f, 100f);
        // At 8000 samples per second, each quarter-second fade covers 2000 samples. The range 3000
        // to 5000 therefore lies wholly in the steady part, while the first and last 200 samples
        // lie deep in the fades.
        r.layers[0].attack = 0.25f;
        r.layers[0].release = 0.25f;
        var s = AudioSynth.Render(r).Samples;
        float Loudest(int from, int to) => s[from..to].Max(MathF.Abs);
        Assert.True(Loudest(0, 200) < 0.2f * Loudest(3000, 5000));
        Assert.True(Loudest(7800, 8000) < 0.2f * Loudest(3000, 5000));
    }

    [Fact]
    public void Every_shipped_sound_recipe_renders_without_a_warning()
    {
        // the game's own data assets need the game assembly; only the recipes are judged here
        using var host = HeadlessHost.Create();
        // Drops anything logged while the host started, so the final checks judge only the
        // rendering.
        host.Log.Clear();
        // Without this, an empty key list would let the loop pass having tested nothing.
        Assert.NotEmpty(ArtSounds.Keys);
        foreach (var key in ArtSounds.Keys)
        {
            var clip = ArtSounds.Get(key);
            Assert.True(clip is { Length: > 0.02f }, $"art/sounds/{key} is silent or empty");
            Assert.True(clip!.Samples.All(float.IsFinite), $"art/sounds/{key} has broken samples");
        }
        Assert.Empty(host.Log.At(LogLevel.Warning));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
