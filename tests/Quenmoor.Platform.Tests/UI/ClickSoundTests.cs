/*
 * Checks that a button's sound starts on the completed click, not on hover or press.
 */
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.UI;

public sealed class ClickSoundTests : UiFixture
{
    [Fact]
    public void A_click_on_the_button_plays_its_sound_and_nothing_else_does()
    {
        var canvas = MakeCanvas();
        var o = MakeRect(canvas, "Button", 10, 10, 100, 40);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        // 4410 samples at 44100 Hz last 0.1 s, so the clip can still be playing when it is checked
        // after the release.
        var source = o.AddComponent<AudioSource>(s => s.clip = new AudioClip("click", new float[4410], 44100));
        o.AddComponent<ClickSound>();
        host.Step();

        PointerAt(50, 30, 3);
        Assert.False(source.IsPlaying);
        Press(50, 30);
        Assert.False(source.IsPlaying);
        Release(50, 30);
        Assert.True(source.IsPlaying);
    }
}
