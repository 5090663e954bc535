/*
 * Passes clips on to TheAudio with the channel and volume held here, so an animation that needs
 * other values must call the setters before its play event; a change does not touch a sound
 * already playing.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Lets an animation play a sound on its own channel.</summary>
public sealed class PlayAudioAnim : Behaviour
{
    [DesignerField] public string channel = "animation";
    [DesignerField] public float volume = 0.8f;

    public void PlaySound(AudioClip? clip) => TheAudio.Get()?.PlaySFX(channel, clip, volume, true);

    public void PlayMusic(AudioClip? clip) => TheAudio.Get()?.PlayMusic(channel, clip, volume, true);

    public void SetChannel(string value) => channel = value;

    public void SetVolume(float value) => volume = value;
}
