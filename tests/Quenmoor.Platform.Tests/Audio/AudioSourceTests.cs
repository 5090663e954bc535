/*
 * Checks when audio sources start, stop and change volume, without any real sound output. A
 * recording device is installed in the static AudioSystem, sources are played and the host is
 * stepped, and the tests then compare both the source's own state and the lines the device wrote
 * down. Playback length follows engine time, so a clip ends only as frames are stepped.
 */
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly HeadlessHost host = HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-rendering"));
    private readonly RecordingAudioDevice device = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists and the recorder
    /// replaces whatever device was set while creating it.
    /// </summary>
    public AudioSourceTests() => AudioSystem.Device = device;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 1000 samples per second the array length sets the duration; the samples stay zero because
    /// only timing matters here.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(string name, AudioClip? clip, bool loop = false) =>
        new SceneObject(name).AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; });

    [Fact]
    public void A_clip_plays_for_its_length_in_engine_time_then_stops()
    {
        var s = Source("S", Clip(0.45f));
        s.Play();
        Assert.True(s.IsPlaying);

        // Four frames reach 0.4 s, short of the 0.45 s clip; the fifth reaches 0.5 s and ends it.
        host.Step(4, Dt);
        Assert.True(s.IsPlaying);
        host.Step(1, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "play S clip 1", "stop S" }, device.Calls.Where(c => !c.StartsWith("master")));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var s = Source("S", Clip(0.25f), loop: true);
        s.Play();
        host.Step(20, Dt);
        Assert.True(s.IsPlaying);
        // Two seconds are eight passes of the clip, so the time must wrap instead of growing.
        Assert.InRange(s.Time, 0f, 0.25f);

        s.Stop();
        Assert.False(s.IsPlaying);
        // No frame is stepped after Stop, so the device must be told at once.
        Assert.Equal("stop S", device.Calls[^1]);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        var a = Source("A", Clip(5f));
        var b = Source("B", Clip(5f));
        a.Play();
        b.Play();

        a.Enabled = false;
        EngineObject.Destroy(b.SceneObject);
        host.Step(1, Dt);

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Contains("stop A", device.Calls);
        Assert.Contains("stop B", device.Calls);
        Assert.Equal(0, AudioSystem.PlayingCount);
    }

    [Fact]
    public void Volume_changes_while_playing_and_the_master_volume_reach_the_device()
    {
        var s = Source("S", Clip(5f));
        s.Play();
        s.volume = 0.25f;
        AudioListener.Volume = 0.5f;
        // Setting a volume only stores it; the playing source and the master level are passed to
        // the device during a frame.
        host.Step(1, Dt);
        Assert.Contains("volume S 0.25", device.Calls);
        Assert.Contains("master 0.5", device.Calls);

        s.volume = 7f;
        host.Step(1, Dt);
        // A volume of 7 is clamped to 1 before it reaches the device.
        Assert.Equal("volume S 1", device.Calls.Last(c => c.StartsWith("volume")));
    }

    [Fact]
    public void Without_a_clip_or_while_disabled_play_does_nothing()
    {
        var none = Source("None", null);
        none.Play();
        var off = Source("Off", Clip(1f));
        off.Enabled = false;
        off.Play();

        Assert.False(none.IsPlaying);
        Assert.False(off.IsPlaying);
        Assert.DoesNotContain(device.Calls, c => c.StartsWith("play"));
    }

    [Fact]
    public void A_scene_source_takes_its_clip_by_key_and_plays_on_awake()
    {
        host.LoadScene("Noisy");
        host.Step(1, Dt);
        var s = Scenes.FindObject("Speaker")!.GetComponent<AudioSource>()!;
        // The same instance is expected, so the scene's key must resolve through the shared sound
        // store.
        Assert.Same(ArtSounds.Get("beep"), s.clip);
        Assert.True(s.IsPlaying);
        Assert.Contains("play Speaker beep 0.5", device.Calls);
    }
}
