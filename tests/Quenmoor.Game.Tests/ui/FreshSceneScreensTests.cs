/*
 * Runs whole scenes with their real UI and plays through them as a user would, with keys and
 * clicks at screen positions. The tests load a scene, step until the saved world has spawned, and
 * wait another 60 frames before giving input; the layout test needs a single step. Key and Click
 * spread a press and its release over separate frames, and At finds where a UI object lies at the
 * current window size. Panels fade, so tests step about 20 frames after opening or closing one.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class FreshSceneScreensTests
{
    /// <summary>The screen point of a UI object's centre.</summary>
    private static Vector2 At(string path)
    {
        var o = Scenes.FindObject("UI")!.Transform.Find(path) ?? throw new InvalidOperationException(path);
        return RectTransform.Of(o.SceneObject).ScreenRect.Center;
    }

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, which is why callers
    /// write the enum value with its full namespace.
    /// </summary>
    private static void Key(HeadlessHost host, ScriptedInput input, Key k)
    {
        input.PressKey(k);
        host.Step();
        input.ReleaseKey(k);
        host.Step();
    }

    private static void Click(HeadlessHost host, ScriptedInput input, Vector2 at)
    {
        input.MovePointer(at);
        host.Step();
        input.PressButton();
        host.Step(2);
        input.ReleaseButton();
        host.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void On_the_island_the_cover_lifts_and_Escape_Save_Escape_work_at_any_window_size(int w, int h)
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Input.Source;
        // Set before the scene loads, so that the UI is laid out for this size from the start.
        Screen.SetSize(w, h);
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step();
        var cover = BlackPanel.Get()!;
        Assert.True(cover.IsVisible());
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        // The cover begins to lift once the world is there; a second's worth of frames lets it
        // vanish completely.
        host.Step(60);
        Assert.True(cover.IsFullyHidden());

        Key(host, input, Quenmoor.Platform.Input.Key.Escape);
        host.Step(20);
        var pause = PausePanel.Get()!;
        Assert.True(pause.IsFullyVisible());
        Assert.True(TheUI.Get()!.IsBlockingPanelOpened());

        // The click point is looked up from the laid-out button, so the same path works at both
        // window sizes.
        Click(host, input, At("Pause Panel/Window/Save"));
        Assert.True(PlayerData.HasLastSave());

        Key(host, input, Quenmoor.Platform.Input.Key.Escape);
        host.Step(20);
        Assert.True(pause.IsFullyHidden());
        Assert.False(TheGame.Get()!.IsPaused());
        // Warnings that mention "audio" are tolerated, any other warning fails the test, and
        // errors are not allowed at all.
        Assert.DoesNotContain(host.Log.At(LogLevel.Warning), l => !l.Contains("audio"));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void In_build_mode_Escape_ends_the_build_without_pausing_and_the_pause_screen_covers_the_build_buttons()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Input.Source;
        Screen.SetSize(1280, 720);
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step();
        var game = TheGame.Get()!;
        GameHost.StepUntilSpawned(host, game);
        host.Step(60);
        var craft = PlayerCharacter.GetFirst()!.GetComponent<PlayerCharacterCraft>()!;
        // Two frames pass so that the build menu is up and clickable before the test goes on.
        void StartBuild()
        {
            craft.CraftConstructionBuildMode(Assets.Get<ConstructionData>("constructions/wood_floor"), false, null);
            host.Step(2);
            Assert.True(craft.IsBuildMode());
        }

        StartBuild();
        // Three presses take three different roles: the first ends the build, the second pauses
        // the game and the third resumes it.
        Key(host, input, Quenmoor.Platform.Input.Key.Escape);
        Assert.False(craft.IsBuildMode());
        Assert.False(game.IsPaused());
        Key(host, input, Quenmoor.Platform.Input.Key.Escape);
        Assert.True(game.IsPausedByPlayer());
        Key(host, input, Quenmoor.Platform.Input.Key.Escape);
        Assert.False(game.IsPaused());

        // paused some other way while building: a click on the pause screen never reaches the build buttons
        StartBuild();
        // Pausing through the game leaves build mode on, which Escape would have ended, so both
        // screens are open together.
        game.Pause();
        host.Step(20);
        // The position is that of the covered Cancel button. If the pause screen let the click
        // pass, the build would end and the check below would fail.
        Click(host, input, At("Build Menu/Cancel"));
        Assert.True(craft.IsBuildMode(), "the click went through the pause screen to the build buttons");
    }

    [Fact]
    public void The_island_screens_are_laid_out_inside_the_window_and_their_texts_fit_their_boxes()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step();
        var ui = TheUI.Get()!;
        var size = ui.GetCanvasSize();
        // Inactive objects are included so that the texts of closed panels are measured as well.
        foreach (var t in ui.SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var r = t.RectTransform.CanvasRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.XMax <= size.X && r.YMax <= size.Y, $"{t.SceneObject.Name} lies outside the canvas");
            // Compares the space the current text needs at its font size with its box, in width
            // and height separately.
            var need = TextMetrics.Measure(t.text, t.fontSize);
            Assert.True(need.X <= r.width && need.Y <= r.height, $"'{t.text}' does not fit {t.SceneObject.Name}");
        }
        Assert.NotNull(ui.pause_panel);
        Assert.NotNull(ui.game_over_panel);
        Assert.NotNull(ReadPanel.Get(0));
        Assert.NotNull(ReadPanel.Get(1));
        Assert.Equal(3, BlackPanel.Get()!.images.Length);
    }

    [Fact]
    public void On_the_island_the_build_menu_shows_while_placing_and_its_cancel_button_ends_the_build()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Input.Source;
        Screen.SetSize(1280, 720);
        host.LoadScene("FreshScene");
        host.Step();
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        host.Step(60);
        var menu = Scenes.FindObject("UI")!.GetComponentInChildren<BuildMenu>()!;
        Assert.False(menu.IsVisible());

        var player = PlayerCharacter.GetFirst()!;
        var craft = player.GetComponent<PlayerCharacterCraft>()!;
        craft.CraftConstructionBuildMode(Assets.Get<ConstructionData>("constructions/wood_floor"), false, null);
        // Build mode is on at once, but the menu needs the frames stepped below before it shows.
        Assert.True(craft.IsBuildMode());
        host.Step(2);
        Assert.True(menu.IsVisible());
        // a floor does not turn on its sockets
        Assert.False(menu.rotateBtn!.SceneObject.ActiveSelf);

        Click(host, input, At("Build Menu/Cancel"));
        Assert.False(craft.IsBuildMode());
        // The build ends with the click, while the menu follows a frame later, so it is checked
        // after these steps.
        host.Step(2);
        Assert.False(menu.IsVisible());
    }
}
