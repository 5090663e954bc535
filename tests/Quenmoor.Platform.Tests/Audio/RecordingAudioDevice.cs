/*
 * Implements the audio device by turning each request into a short line of text in Calls, in the
 * order received, so tests can compare plain strings. Update writes nothing.
 */
using Quenmoor.Platform.Audio;

namespace Quenmoor.Platform.Tests.Audio;

/// <summary>Writes down what the engine asks of the speakers.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    public string Name => "recording";
    /// <summary>
    /// Volumes keep at most two decimals and no trailing zeros, so 1 is written "1"; " loop" is
    /// added only for looping clips.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Calls.Add($"play {source.Name} {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
    public void Stop(AudioSource source) => Calls.Add($"stop {source.Name}");
    public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {source.Name} {volume:0.##}");
    public void SetMasterVolume(float volume) => Calls.Add($"master {volume:0.##}");
    public void Update() { }
}
