/*
 * Exercises the audio manager on a headless host, where time moves only when a test steps frames.
 * Scene builds the save data, the game and a TheAudio component in that order, and disposing it
 * disposes the host. Tests play clips through the static shortcuts, the manager's own methods or
 * the animation components, then look up the named channel and read its clip, volume and playing
 * state. Expected volumes are the requested volume times the matching saved volume.
 */
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class TheAudioTests
{
    /// <summary>
    /// The sample count is seconds times 1000 at a rate of 1000, so Clip("one", 0.5f) holds 500
    /// samples and lasts half a second. Tests rely on this length when they step past a clip's end
    /// or stay inside it.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    private sealed class Scene : IDisposable
    {
        public HeadlessHost Host { get; } = GameHost.Create();
        public PlayerData Save { get; }
        public TheGame Game { get; }
        public TheAudio Audio { get; }

        /// <summary>
        /// The volumes callback runs before the game starts, so the manager finds the changed
        /// values on its first use of them. The sound assets are likewise set in the component's
        /// initialiser rather than after it was added.
        /// </summary>
        public Scene(SoundAssets? assets = null, Action<PlayerData>? volumes = null)
        {
            Save = new PlayerData("player");
            volumes?.Invoke(Save);
            Game = GameHost.StartGame(Save);
            Audio = new SceneObject("TheAudio").AddComponent<TheAudio>(a => a.sfxAssets = assets);
            // past the manager's own re-creation of the world, which stops the music while it runs
            Host.Step(30);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("music", 0.4f)]
    [InlineData("level", 0.4f)]
    [InlineData("walk", 0.8f)]
    [InlineData("swim", 0.8f)]
    [InlineData("craft", 0.8f)]
    [InlineData("item", 0.8f)]
    [InlineData("destruct", 0.8f)]
    [InlineData("furnace", 0.8f)]
    [InlineData("plant", 0.8f)]
    [InlineData("projectile", 0.8f)]
    [InlineData("player", 0.8f)]
    [InlineData("character", 0.8f)]
    [InlineData("UI", 0.8f)]
    [InlineData("animation", 0.8f)]
    public void Each_channel_plays_at_its_table_volume_scaled_by_the_saved_effects_volume(string channel, float volume)
    {
        // With effects at 0.5, a table volume of 0.4 must come out as 0.2 and 0.8 as 0.4. The
        // "music" and "level" rows also go through SFX here, so they follow the effects volume and
        // not the music volume.
        using var s = new Scene(volumes: p => p.sfx_volume = 0.5f);
        Assert.Equal(volume, TheAudio.GetDefaultVolume(channel));

        TheAudio.SFX(channel, Clip("a"), TheAudio.GetDefaultVolume(channel));
        TheAudio.SFX(channel, Clip("b"), TheAudio.GetDefaultVolume(channel));

        var source = s.Audio.GetChannel(channel)!;
        Assert.Equal(volume * 0.5f, source.volume, 5);
        Assert.Equal(1, s.Audio.CountChannels());   // made once
        Assert.Equal("AudioChannel-" + channel, source.SceneObject.Name);
        Assert.Same(s.Audio.Transform, source.Transform.Parent);
        Assert.Equal(128, source.priority);
    }

    [Fact]
    public void A_second_effect_cuts_the_first_unless_it_asks_without_priority()
    {
        using var s = new Scene();
        var first = Clip("first");
        s.Audio.PlaySFX("item", first, 0.8f, true);
        // No frame runs between these calls, so the one-second first clip is still playing and the
        // request without priority is dropped. The later request with priority replaces the clip
        // on the same channel.
        s.Audio.PlaySFX("item", Clip("quiet"), 0.8f, false);
        Assert.Same(first, s.Audio.GetChannel("item")!.clip);
        var second = Clip("second");
        s.Audio.PlaySFX("item", second, 0.8f, true);
        Assert.Same(second, s.Audio.GetChannel("item")!.clip);
        Assert.True(s.Audio.GetChannel("item")!.IsPlaying);
    }

    [Fact]
    public void Master_volume_drives_the_listener_and_refresh_reapplies_every_volume()
    {
        // Saved before the manager exists, so the listener must already be at 0.3 without a call
        // to RefreshVolume.
        using var s = new Scene(volumes: p => p.master_volume = 0.3f);
        Assert.Equal(0.3f, AudioListener.Volume, 5);
        s.Audio.PlaySFX("item", Clip("a"), 0.8f, true);
        s.Audio.PlayMusic("music", Clip("m"), 0.4f, true);

        s.Save.sfx_volume = 0f;
        s.Save.music_volume = 0.5f;
        s.Save.master_volume = 1f;
        // One call has to reach the listener, the effect channels and the music channels: the item
        // effect becomes 0.8 * 0 = 0 and the music 0.4 * 0.5 = 0.2.
        s.Audio.RefreshVolume();

        Assert.Equal(1f, AudioListener.Volume, 5);
        Assert.Equal(0f, s.Audio.GetChannel("item")!.volume);
        Assert.Equal(0.2f, s.Audio.GetMusicChannel("music")!.volume, 5);
    }

    [Fact]
    public void Music_already_playing_that_clip_is_neither_restarted_nor_changed()
    {
        using var s = new Scene();
        var song = Clip("song", 10f);
        s.Audio.PlayMusic("music", song, 0.4f, true);
        // Half a second into a ten-second song: the position is past zero, so a restart would
        // show, and the song cannot have ended.
        s.Host.Step(30);
        float at = s.Audio.GetMusicChannel("music")!.Time;
        Assert.True(at > 0f);
        s.Audio.PlayMusic("music", song, 1f, true);
        // Exact equality holds because no frame runs after the position was read. The second
        // request's volume of 1 must be ignored along with its clip.
        Assert.Equal(at, s.Audio.GetMusicChannel("music")!.Time);
        Assert.Equal(0.4f, s.Audio.GetMusicChannel("music")!.volume, 5);
        s.Audio.StopMusic("music");
        Assert.False(s.Audio.IsMusicPlaying("music"));
    }

    [Fact]
    public void The_playlist_waits_for_the_end_of_spawning_and_follows_one_track_with_another()
    {
        // With a single half-second clip in the list, the track that follows is this same clip
        // again.
        var assets = new SoundAssets { music_playlist = new AudioClip?[] { Clip("one", 0.5f) } };
        using var s = new Scene(assets);
        s.Game.RaiseBeginSpawning();
        s.Host.Step(5);
        Assert.False(s.Audio.IsMusicPlaying("music"));

        s.Game.RaiseEndSpawning();
        s.Host.Step();
        Assert.True(s.Audio.IsMusicPlaying("music"));
        // A looping source would never end, and the playlist needs the end to choose the next
        // track.
        Assert.False(s.Audio.GetMusicChannel("music")!.loop);
        Assert.Equal(0.4f, s.Audio.GetMusicChannel("music")!.volume, 5);

        // 40 frames are about 0.67 s, beyond the 0.5 s clip but short of the end of a second run.
        s.Host.Step(40);   // past the track's end: another starts
        Assert.True(s.Audio.IsMusicPlaying("music"));

        s.Game.RaiseBeginSpawning();
        // Checked without stepping a frame, so the music must stop inside the event itself.
        Assert.False(s.Audio.IsMusicPlaying("music"));
    }

    [Fact]
    public void Empty_lists_missing_names_and_clips_play_nothing_and_the_null_device_logs_nothing()
    {
        var empty = new SoundAssets();
        Assert.False(empty.HasMusic());
        Assert.Null(empty.RandomMusic());
        Assert.Null(empty.RandomWalkSFX());

        using var s = new Scene(empty);
        s.Audio.PlayWalkSFX();
        s.Audio.PlaySFX("", Clip("a"), 1f, true);
        s.Audio.PlaySFX("item", null, 1f, true);
        s.Audio.PlayMusic(null, Clip("a"), 1f, true);
        // None of the four calls above may create a channel, even where the channel name is valid
        // and just the clip is missing.
        Assert.Equal(0, s.Audio.CountChannels());
        Assert.Null(s.Audio.CreateChannel(""));

        // Twenty effects in a row on one channel, then two seconds of frames, carry the one-second
        // clip past its end, so a warning from starting, replacing or ending it would be counted.
        for (int i = 0; i < 20; i++) TheAudio.SFX("item", Clip("a"), 0.8f);
        s.Host.Step(120);
        Assert.Equal(0, s.Host.Log.Count(LogLevel.Warning) + s.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_shortcuts_and_the_animation_hooks_do_nothing_without_a_manager()
    {
        // The host runs but no TheAudio component is added, so the calls below pass by not
        // throwing.
        using var host = GameHost.Create();
        TheAudio.SFX("item", Clip("a"));
        TheAudio.Music("music", Clip("a"));
        TheAudio.Stop("music");
        var obj = new SceneObject("Model");
        obj.AddComponent<PlayAudioAnim>().PlaySound(Clip("a"));
        obj.AddComponent<AnimationEventData>().WalkEvent();
        Assert.Null(TheAudio.Get());
    }

    [Fact]
    public void Animation_sounds_play_on_their_channels()
    {
        var walk = Clip("step");
        using var s = new Scene(new SoundAssets { walkSFX = new AudioClip?[] { walk }, swimSFX = new AudioClip?[] { Clip("swim") } });
        var model = new SceneObject("Model");
        var events = model.AddComponent<AnimationEventData>();
        var anim = model.AddComponent<PlayAudioAnim>(a => a.volume = 0.5f);

        events.WalkEvent();
        events.SwimEvent();
        // The swim clip lasts a second and no frame runs, so it cannot end by itself: the idle
        // event is what silences the channel, which stays in place.
        events.IdleSwimEvent();
        anim.PlaySound(Clip("swing"));

        Assert.Same(walk, s.Audio.GetChannel("walk")!.clip);
        Assert.False(s.Audio.GetChannel("swim")!.IsPlaying);
        Assert.Equal(0.5f, s.Audio.GetChannel("animation")!.volume, 5);
    }
}
