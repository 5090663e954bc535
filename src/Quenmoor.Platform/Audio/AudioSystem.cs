/*
 * Keeps a static list of playing sources, which Start fills without duplicates. EndOfFrame
 * advances each one, drops those that have finished or been destroyed, and sends the device only
 * volumes that changed before updating it. The list, device and last sent master volume are shared
 * statics, put back together by the StaticState callback.
 */
namespace Quenmoor.Platform.Audio;

/// <summary>Advances the playing sources once a frame and passes their volumes to the device.</summary>
public sealed class AudioSystem : EngineSystem
{
    private static readonly List<AudioSource> playing = new();
    private static IAudioDevice device = new NullAudioDevice();
    private static float sentMaster = -1f;

    static AudioSystem() => StaticState.Register(() =>
    {
        playing.Clear();
        device = new NullAudioDevice();
        sentMaster = -1f;
    });

    /// <summary>The speakers; the null device until a host installs a real one.</summary>
    public static IAudioDevice Device
    {
        get => device;
        set
        {
            device = value ?? new NullAudioDevice();
            // No volume from 0 to 1 equals -1, so the next EndOfFrame sends the master volume to
            // the new device.
            sentMaster = -1f;
        }
    }

    public static int PlayingCount => playing.Count;

    internal static void Start(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    public override void EndOfFrame()
    {
        float dt = EngineTime.Delta;
        // Runs backwards because RemoveAt shifts only sources already visited.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.Advance(dt))
            {
                if (s.IsDestroyed) s.Stop();
                playing.RemoveAt(i);
                continue;
            }
            float v = s.Effective;
            if (v != s.SentVolume)
            {
                s.SentVolume = v;
                device.SetVolume(s, v);
            }
        }
        if (AudioListener.Volume != sentMaster)
        {
            sentMaster = AudioListener.Volume;
            device.SetMasterVolume(sentMaster);
        }
        device.Update();
    }
}
