/*
 * Stores the designer's clip arrays and hands out one random clip per request through a shared
 * picker.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>The clip lists of the sound manager; an empty list gives no clip.</summary>
public sealed class SoundAssets : DataAsset
{
    [DesignerField] public AudioClip?[] music_playlist = Array.Empty<AudioClip?>();
    [DesignerField] public AudioClip?[] walkSFX = Array.Empty<AudioClip?>();
    [DesignerField] public AudioClip?[] swimSFX = Array.Empty<AudioClip?>();
    [DesignerField] public AudioClip?[] levelSFX = Array.Empty<AudioClip?>();

    /// <summary>
    /// Counts slots, not clips: an array holding only null entries still passes.
    /// </summary>
    public bool HasMusic() => music_playlist != null && music_playlist.Length > 0;

    public AudioClip? RandomMusic() => Pick(music_playlist);
    public AudioClip? RandomWalkSFX() => Pick(walkSFX);
    public AudioClip? RandomSwimSFX() => Pick(swimSFX);
    public AudioClip? RandomLevelUpSFX() => Pick(levelSFX);

    /// <summary>
    /// A missing or empty array gives null, as does an unfilled slot; PlaySFX and PlayMusic ignore
    /// a null clip.
    /// </summary>
    private static AudioClip? Pick(AudioClip?[]? clips) =>
        clips == null || clips.Length == 0 ? null : clips[Rng.Range(0, clips.Length)];
}
