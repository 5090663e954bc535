/*
 * Plays the game's clips by keeping two maps, from clip to uploaded samples and from source to
 * voice. Play finds or makes the source's voice and gets the samples from Buffer, which converts a
 * clip the first time it is asked for. Update has to be called regularly, since it restarts loops
 * and frees the voices of destroyed sources.
 */
using Quenmoor.Platform.Audio;
using Raylib_cs;

namespace Quenmoor.Desktop;

/// <summary>
/// Sound through raylib: one buffer per clip, uploaded on first play, and one voice per source sharing it,
/// so sources never cut each other off. Looping voices are restarted when they run out.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public bool Loop;
        /// <summary>
        /// Means that Play was called with no Stop since. A one-shot that ran out stays active,
        /// which is harmless because Update also tests Loop.
        /// </summary>
        public bool Active;
    }

    private readonly Dictionary<AudioClip, Sound> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();

    public string Name => "raylib";

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            voices[source] = v;
        }
        else if (!ReferenceEquals(v.Clip, clip))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.Clip = null!;
        }
        // Null for a new voice and for one whose clip just changed. With the same clip the alias
        // is kept, and PlaySound starts it again from the beginning.
        if (v.Clip == null)
        {
            v.Clip = clip;
            v.Sound = Raylib.LoadSoundAlias(Buffer(clip));
        }
        v.Loop = loop;
        v.Active = true;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.PlaySound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        // Without this, Update would take a stopped loop for one that ran out and start it again.
        v.Active = false;
        Raylib.StopSound(v.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed)
            {
                gone.Add(source);
                continue;
            }
            if (v.Active && v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
        foreach (var s in gone)
        {
            var v = voices[s];
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            voices.Remove(s);
        }
        gone.Clear();
    }

    private Sound Buffer(AudioClip clip)
    {
        if (buffers.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.Samples.Length];
        // Maps -1..1 to 16-bit samples: 0.5 gives 16383 after truncation, and 1.5 is clamped first
        // and gives 32767, since a larger product would not fit a short.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        buffers[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their buffer, so they are unloaded before the buffers.
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (var s in buffers.Values) Raylib.UnloadSound(s);
        buffers.Clear();
    }
}
