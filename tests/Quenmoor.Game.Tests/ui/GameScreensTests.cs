/*
 * Checks the game's screens by driving a running scene and reading back what the panels show. The
 * cover tests let a game spawn, or raise progress by hand, and compare the texts, colours and
 * visibility that result. The pause-screen tests start from Paused, which spawns a game behind a
 * ScreensUi and pauses it, then tap fixed screen points and step time until the effect is due. The
 * reading-page test needs no game and builds its panels in a bare UiScene through Page. Panels and
 * save data are reached through static lookups, so the scene has to exist before the UI is built
 * and is disposed when the test ends.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;

using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class GameScreensTests
{
    /// <summary>
    /// The halves tell the rounding rules apart: 0.125 is 12.5 percent and must read 13, and 0.005
    /// is half a percent and must read 1. Rounding halves to the nearest even number would give 12
    /// and 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "13%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.005f, "1%")]
    public void The_cover_reads_the_progress_as_a_whole_percentage_halves_away_from_zero(float progress, string expected) =>
        Assert.Equal(expected, BlackPanel.Percent(progress));

    [Fact]
    public void The_cover_follows_the_recreation_and_hides_at_the_end_of_spawning()
    {
        using var s = new PlayerScene(withGame: true);
        var game = s.Game!;
        var ui = ScreensUi.Build();
        // the cover subscribes at creation to the manager that already exists, as in the scene
        var seen = new List<string>();
        // Handlers run in the order they were added, and the cover added its own inside Build.
        // This one therefore records the texts the cover has just written for the same step;
        // subscribing before Build would record the previous step's texts.
        game.OnProgressChanged += (p, _) => seen.Add($"{ui.Label.text} {ui.Percent.text}");
        s.Frames();
        Assert.True(ui.Cover.IsVisible());
        Assert.Equal(1f, ui.Cover.GetAlpha());
        GameHost.StepUntilSpawned(s.Host, game);
        Assert.Contains("Loading... 13%", seen);
        Assert.Equal("Loading... 100%", seen[^1]);
        Assert.False(ui.Cover.IsVisible());
        Assert.False(ui.Slider.SceneObject.ActiveSelf);
        Assert.Equal(0f, ui.Slider.value);
        // The cover stops counting as visible at once, but its fade takes time, so the fully
        // hidden state is checked only after half a second.
        s.Seconds(0.5f);
        Assert.True(ui.Cover.IsFullyHidden());
    }

    [Fact]
    public void World_generation_progress_reads_Generating_World_in_its_colour()
    {
        using var s = new PlayerScene(withGame: true);
        var ui = ScreensUi.Build();
        var fill = UiScene.Child(ui.Cover.SceneObject, "Fill", Vector2.Zero, Vector2.One).AddComponent<Image>();
        ui.Cover.fillImage = fill;
        // The second argument selects the wording and the fill colour, while the number is shown
        // the same way in both modes. Going from true to false checks that the cover switches back
        // and does not stay in its world generation look.
        s.Game!.RaiseProgress(0.3f, true);
        Assert.Equal("Generating World...", ui.Label.text);
        Assert.Equal("30%", ui.Percent.text);
        Assert.Equal(ui.Cover.worldGenColor, fill.color);
        s.Game.RaiseProgress(0.4f, false);
        Assert.Equal("Loading...", ui.Label.text);
        Assert.Equal(ui.Cover.loadColor, fill.color);
    }

    [Fact]
    public void A_cover_without_background_images_still_covers_and_uncovers()
    {
        using var s = new PlayerScene(withGame: true);
        var ui = ScreensUi.Build();
        var bg = UiScene.Child(ui.Cover.SceneObject, "Background", Vector2.Zero, Vector2.One).AddComponent<Image>();
        ui.Cover.bg = bg;
        // The background image is set but there is no picture to pick for it. An index drawn from
        // this empty array would be out of range, so the cover has to get through the whole spawn
        // without choosing one.
        ui.Cover.images = Array.Empty<Sprite>();
        GameHost.StepUntilSpawned(s.Host, s.Game!);
        Assert.False(ui.Cover.IsVisible());
        Assert.Empty(s.Host.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Returns a spawned and paused game with its screens. The UI is built before spawning so that
    /// the cover sees the progress, and the 20 frames after Pause give the pause screen time to
    /// come up before a test taps it. The caller owns the scene: a deconstructed variable cannot be
    /// declared with using, which is why the tests alias it as _s.
    /// </summary>
    private static (PlayerScene s, ScreensUi ui) Paused(bool withCover = true)
    {
        var s = new PlayerScene(withGame: true);
        var ui = ScreensUi.Build(withCover);
        GameHost.StepUntilSpawned(s.Host, s.Game!);
        s.Game!.Pause();
        s.Frames(20);
        return (s, ui);
    }

    [Fact]
    public void Save_on_the_pause_screen_writes_the_save_and_a_failed_save_says_so()
    {
        var (s, ui) = Paused();
        using var _s = s;
        s.Tap(ScreensUi.SaveAt);
        Assert.True(PlayerData.HasSave("player"));
        Assert.Equal("", ui.Status.text);

        // The disk is swapped only after a good save, so the first half proves that the button
        // works and the second differs in the store alone. The message is temporary and must be
        // gone three seconds later.
        Files.Store = new FailingDisk { FailWrites = true };
        s.Tap(ScreensUi.SaveAt);
        Assert.Equal("Save failed", ui.Status.text);
        s.Seconds(3f);
        Assert.Equal("", ui.Status.text);
    }

    /// <summary>
    /// The switch treats a volume of 0.1 or less as off. So 0.1 goes to full and 0.11 goes to
    /// silent, and a quiet but audible setting is not restored when the sound comes back: it
    /// returns at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.05f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.11f, 0f)]
    public void The_sound_switch_turns_the_master_volume_off_or_back_full_and_shows_it(float before, float after)
    {
        var (s, ui) = Paused();
        using var _s = s;
        ui.Pause.speaker_on = ArtIcons.GetSprite("on");
        ui.Pause.speaker_off = ArtIcons.GetSprite("off");
        PlayerData.Get()!.master_volume = before;
        s.Tap(ScreensUi.SoundAt);
        Assert.Equal(after, PlayerData.Get()!.master_volume);
        // The volume after the tap is either 0 or 1, so the same 0.1 threshold picks the icon that
        // must be showing.
        Assert.Same(after > 0.1f ? ui.Pause.speaker_on : ui.Pause.speaker_off, ui.Sound.GetComponent<Image>()!.sprite);
    }

    [Theory]
    [InlineData(false, "new")]
    [InlineData(true, "load")]
    public void Load_loads_the_last_save_or_starts_a_new_game_after_the_cover_and_a_second(bool saved, string expected)
    {
        var (s, ui) = Paused();
        using var _s = s;
        if (saved) Assert.True(s.Game!.Save());
        var went = new List<string>();
        TheGame.afterLoad += () => went.Add("load");
        TheGame.afterNewGame += () => went.Add("new");
        s.Tap(ScreensUi.LoadAt);
        Assert.True(ui.Cover.IsVisible());
        // The wait is bracketed from both sides: nothing may have happened after 0.9 seconds, and
        // by 1.1 seconds exactly one callback must have run. Comparing the whole list also catches
        // a load that fires twice or fires together with a new game.
        s.Seconds(0.9f);
        Assert.Empty(went);
        s.Seconds(0.2f);
        Assert.Equal(new[] { expected }, went);
    }

    [Fact]
    public void A_scene_change_survives_an_unpause_during_its_wait()
    {
        var (s, ui) = Paused();
        using var _s = s;
        var went = new List<string>();
        TheGame.afterNewGame += () => went.Add("new");
        s.Tap(ScreensUi.NewAt);
        // Unpausing hides the panel whose button started the change. At 0.5 seconds the panel is
        // fully hidden while the change is still pending, and at 1.2 seconds it must have happened
        // once, so the wait may not depend on the panel staying open.
        s.Game!.Unpause();
        s.Seconds(0.5f);
        Assert.True(ui.Pause.IsFullyHidden());
        s.Seconds(0.7f);
        Assert.Equal(new[] { "new" }, went);
    }

    [Fact]
    public void Without_a_cover_a_scene_change_still_happens()
    {
        // ui.Cover stays null here, so the scene change has no cover to show and must still run
        // after its wait.
        var (s, ui) = Paused(withCover: false);
        using var _s = s;
        var went = new List<string>();
        TheGame.afterNewGame += () => went.Add("new");
        s.Tap(ScreensUi.NewAt);
        s.Seconds(1.2f);
        Assert.Equal(new[] { "new" }, went);
    }

    [Fact]
    public void Reading_pages_are_kept_apart_by_id_and_each_hides_on_its_ok()
    {
        using var s = new UiScene();
        var text = Page(s, 0, withImage: false);
        var picture = Page(s, 1, withImage: true);
        s.Frames();
        Assert.Same(text, ReadPanel.Get(0));
        Assert.Same(picture, ReadPanel.Get(1));
        Assert.Null(ReadPanel.Get(2));

        text.ShowPanel("Old Note", "The well is dry.");
        var sprite = ArtIcons.GetSprite("map");
        picture.ShowPanel("Map", sprite);
        Assert.Equal("Old Note", text.title!.text);
        Assert.Equal("The well is dry.", text.desc!.text);
        // The picture overload leaves the description empty, so text from an earlier page cannot
        // remain under a picture.
        Assert.Equal("", picture.desc!.text);
        Assert.Same(sprite, picture.image!.sprite);
        Assert.True(picture.image.SceneObject.ActiveSelf);
        Assert.True(ReadPanel.IsAnyVisible());

        text.ok_button!.Click();
        s.Frames(20);
        Assert.True(text.IsFullyHidden());
        Assert.True(picture.IsVisible());
        // No frame passes between this call and the check below, so hiding must change the visible
        // state at once and not when the fade ends.
        picture.ClickOK();
        Assert.False(ReadPanel.IsAnyVisible());
    }

    /// <summary>
    /// Builds one reading page. The first callback creates the children and stores them in the
    /// captured locals, and the second hands them to the panel, so the children must be built first
    /// or the panel would receive nulls. Without an image the panel's image stays null.
    /// </summary>
    private static ReadPanel Page(UiScene s, int id, bool withImage)
    {
        Text? title = null, desc = null;
        Image? image = null;
        Button? ok = null;
        return s.Panel<ReadPanel>(o =>
        {
            title = UiScene.Child(o, "Title", new Vector2(640, 500), new Vector2(400, 40)).AddComponent<Text>();
            desc = UiScene.Child(o, "Desc", new Vector2(640, 400), new Vector2(400, 200)).AddComponent<Text>();
            if (withImage) image = UiScene.Child(o, "Image", new Vector2(640, 360), new Vector2(200, 200)).AddComponent<Image>();
            ok = UiScene.Child(o, "OK", new Vector2(640, 200), new Vector2(100, 40)).AddComponent<Button>();
        }, p => { p.panel_id = id; p.title = title; p.desc = desc; p.image = image; p.ok_button = ok; });
    }
}
