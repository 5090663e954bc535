using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The game scene's sound manager. Every sound plays on a named channel, one audio source per name made on first
/// use, so a new sound on a channel cuts off the one before. Effects and music are scaled by the saved volumes;
/// the master volume drives the listener. Once the world has spawned, a music playlist runs.
/// </summary>
public sealed class TheAudio : Behaviour
{
    public const string ChannelPrefix = "AudioChannel-";
    public const int ChannelPriority = 128;
    public const float DefaultSfxVolume = 0.8f;
    public const float DefaultMusicVolume = 0.4f;

    /// <summary>The volume each caller plays its channel at; a channel not listed plays at 0.8.</summary>
    public static readonly IReadOnlyDictionary<string, float> channel_defaults = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["music"] = 0.4f, ["walk"] = 0.8f, ["swim"] = 0.8f, ["level"] = 0.4f, ["craft"] = 0.8f, ["item"] = 0.8f,
        ["destruct"] = 0.8f, ["furnace"] = 0.8f, ["plant"] = 0.8f, ["projectile"] = 0.8f, ["player"] = 0.8f,
        ["character"] = 0.8f, ["UI"] = 0.8f, ["animation"] = 0.8f,
    };

    private static readonly SceneSingleton<TheAudio> instance = new();

    [DesignerField] public SoundAssets? sfxAssets;
    [DesignerField] public AudioClip? takeSFX;

    private bool isPlayable;
    private readonly Dictionary<string, AudioSource> channels_sfx = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioSource> channels_music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> channels_volume = new(StringComparer.Ordinal);
    private TheGame? subscribedGame;

    public static TheAudio? Get() => instance.Get();

    public static float GetDefaultVolume(string channel) => channel_defaults.GetValueOrDefault(channel, DefaultSfxVolume);

    protected override void OnCreate() => instance.Set(this);

    protected override void OnStart()
    {
        AudioListener.Volume = MasterVolume;
        subscribedGame = TheGame.Get();
        if (subscribedGame != null)
        {
            subscribedGame.OnBeginSpawning += OnBeginSpawning;
            subscribedGame.OnEndSpawning += OnEndSpawning;
        }
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
        if (subscribedGame == null) return;
        subscribedGame.OnBeginSpawning -= OnBeginSpawning;
        subscribedGame.OnEndSpawning -= OnEndSpawning;
    }

    private void OnBeginSpawning()
    {
        StopMusic("music");
        isPlayable = false;
    }

    private void OnEndSpawning() => isPlayable = true;

    public bool IsPlayable() => isPlayable;

    protected override void OnUpdate()
    {
        if (sfxAssets == null || !sfxAssets.HasMusic() || !isPlayable || IsMusicPlaying("music")) return;
        PlayMusic("music", sfxAssets.RandomMusic(), DefaultMusicVolume, false);
    }

    // ---- playing -----------------------------------------------------------------------------

    /// <summary>Plays on an effect channel; without priority a playing channel is left alone.</summary>
    public void PlaySFX(string? channel, AudioClip? clip, float vol = DefaultSfxVolume, bool priority = true)
    {
        if (string.IsNullOrEmpty(channel) || clip == null) return;
        channels_volume[channel] = vol;
        var source = GetChannel(channel) ?? AddChannel(channels_sfx, channel);
        if (source == null || (source.IsPlaying && !priority)) return;
        source.clip = clip;
        source.volume = SfxVolume * vol;
        source.Play();
    }

    /// <summary>Plays on a music channel; the clip already playing there is neither restarted nor changed.</summary>
    public void PlayMusic(string? channel, AudioClip? clip, float vol = DefaultMusicVolume, bool loop = true)
    {
        if (string.IsNullOrEmpty(channel) || clip == null) return;
        channels_volume[channel] = vol;
        var source = GetMusicChannel(channel) ?? AddChannel(channels_music, channel);
        if (source == null || (source.IsPlaying && ReferenceEquals(source.clip, clip))) return;
        source.clip = clip;
        source.volume = MusicVolume * vol;
        source.loop = loop;
        source.Play();
    }

    public void StopMusic(string? channel) => GetMusicChannel(channel)?.Stop();

    public void StopSwimSFX() => GetChannel("swim")?.Stop();

    public void PlayWalkSFX() => PlaySFX("walk", sfxAssets?.RandomWalkSFX(), GetDefaultVolume("walk"));
    public void PlaySwimSFX() => PlaySFX("swim", sfxAssets?.RandomSwimSFX(), GetDefaultVolume("swim"));
    public void PlayLevelUpSFX() => PlaySFX("level", sfxAssets?.RandomLevelUpSFX(), GetDefaultVolume("level"));

    /// <summary>Re-applies the saved volumes to the listener and to every channel.</summary>
    public void RefreshVolume()
    {
        AudioListener.Volume = MasterVolume;
        foreach (var (name, source) in channels_sfx)
            source.volume = channels_volume.GetValueOrDefault(name, DefaultSfxVolume) * SfxVolume;
        foreach (var (name, source) in channels_music)
            source.volume = channels_volume.GetValueOrDefault(name, DefaultMusicVolume) * MusicVolume;
    }

    // ---- channels ----------------------------------------------------------------------------

    public AudioSource? GetChannel(string? name) => name != null && channels_sfx.TryGetValue(name, out var s) && Alive(s) ? s : null;
    public AudioSource? GetMusicChannel(string? name) => name != null && channels_music.TryGetValue(name, out var s) && Alive(s) ? s : null;
    public bool DoesChannelExist(string? name) => GetChannel(name) != null;
    public bool DoesMusicChannelExist(string? name) => GetMusicChannel(name) != null;
    public bool IsMusicPlaying(string? name) => GetMusicChannel(name)?.IsPlaying == true;
    public int CountChannels() => channels_sfx.Count + channels_music.Count;

    /// <summary>A new channel object under the manager: one source that does not play on creation nor loop.</summary>
    public SceneObject? CreateChannel(string? name, int priority = ChannelPriority)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var obj = new SceneObject(ChannelPrefix + name);
        obj.Transform.SetParent(Transform, false);
        obj.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.loop = false;
            s.priority = priority;
        });
        return obj;
    }

    private AudioSource? AddChannel(Dictionary<string, AudioSource> channels, string name)
    {
        var source = CreateChannel(name)?.GetComponent<AudioSource>();
        if (source != null) channels[name] = source;
        return source;
    }

    // FAULTS P4.117-1 keeps the unchecked reads; a missing save plays at full volume instead of failing
    private static float MasterVolume => PlayerData.Get()?.master_volume ?? 1f;
    private static float SfxVolume => PlayerData.Get()?.sfx_volume ?? 1f;
    private static float MusicVolume => PlayerData.Get()?.music_volume ?? 1f;

    // ---- shortcuts that need no manager ------------------------------------------------------

    public static void SFX(string? channel, AudioClip? clip, float volume = DefaultSfxVolume) => Get()?.PlaySFX(channel, clip, volume, true);
    public static void Music(string? channel, AudioClip? clip, float volume = DefaultMusicVolume) => Get()?.PlayMusic(channel, clip, volume, true);
    public static void Stop(string? channel) => Get()?.StopMusic(channel);
}
