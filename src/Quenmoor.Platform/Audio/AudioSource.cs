using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Audio;

/// <summary>
/// Plays one clip at a time. It counts its own play time in engine time, so <see cref="IsPlaying"/> is the
/// same with or without a sound device: a clip that is not looping stops once its length has passed.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [DesignerField] public AudioClip? clip;
    /// <summary>0 to 1, times the listener's volume.</summary>
    [DesignerField] public float volume = 1f;
    [DesignerField] public bool loop;
    [DesignerField] public bool playOnAwake;
    /// <summary>0 is the most important, 256 the least; kept for the game's own bookkeeping.</summary>
    [DesignerField] public int priority = 128;

    internal float SentVolume = -1f;
    internal AudioClip? PlayingClip;

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public void Play()
    {
        if (clip == null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on {Name} is switched off and does not play");
            return;
        }
        IsPlaying = true;
        Time = 0f;
        PlayingClip = clip;
        SentVolume = Effective;
        AudioSystem.Start(this);
        AudioSystem.Device.Play(this, clip, SentVolume, loop);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Time = 0f;
        PlayingClip = null;
        AudioSystem.Device.Stop(this);
    }

    internal float Effective => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>Advances the play clock; false once a one-shot has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying || PlayingClip == null) return false;
        Time += dt;
        float length = PlayingClip.Length;
        if (Time < length) return true;
        if (loop && length > 0f)
        {
            Time %= length;
            return true;
        }
        IsPlaying = false;
        Time = 0f;
        PlayingClip = null;
        AudioSystem.Device.Stop(this);
        return false;
    }

    protected override void OnStart()
    {
        if (playOnAwake && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();
}
