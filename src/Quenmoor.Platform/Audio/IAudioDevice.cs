namespace Quenmoor.Platform.Audio;

/// <summary>
/// Where sound goes. The engine keeps the play state itself (so headless runs behave the same); a device only
/// mirrors it onto speakers. Volumes are 0 to 1.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Once per frame, after the sources have advanced.</summary>
    void Update();
}
