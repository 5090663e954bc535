namespace Quenmoor.Platform.Audio;

/// <summary>Plays nothing: headless runs, and machines where no sound device opens.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public string Name => "none";
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
