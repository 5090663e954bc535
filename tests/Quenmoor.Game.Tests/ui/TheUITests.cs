/*
 * Drives the UI manager in a full player scene: pausing, blocking of world clicks, raycasts,
 * coordinate conversion and respawn. Make builds the player scene first, then the screens, and
 * steps past the start-up pause. Tests then act through keys, taps or direct calls and run frames,
 * because panels follow the game state from frame to frame and need time to fade. Results are read
 * from the game's pause flags, the panels' visibility and the mouse events collected in lists.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

public sealed class TheUITests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which the tests do through a using
    /// variable named _s.
    /// </summary>
    private static (PlayerScene s, ScreensUi ui) Make()
    {
        var s = new PlayerScene(withGame: true);
        var ui = ScreensUi.Build(withCover: false);
        // past the re-creation of the (empty) saved world, which holds the script pause
        s.Frames(15);
        // A precondition for the tests: a script pause still held here would make their checks of
        // the pause state meaningless.
        Assert.False(s.Game!.IsPaused());
        return (s, ui);
    }

    /// <summary>
    /// Press and release each get their own frames, so two calls in a row count as two separate
    /// presses. Tests spell out the enum's full name because in an expression Key would bind to
    /// this method.
    /// </summary>
    private static void Key(PlayerScene s, Key k)
    {
        s.Input.PressKey(k);
        s.Frames();
        s.Input.ReleaseKey(k);
        s.Frames();
    }

    [Fact]
    public void The_pause_key_toggles_the_player_pause_and_the_pause_screen_follows_it()
    {
        var (s, ui) = Make();
        using var _s = s;
        Key(s, Quenmoor.Platform.Input.Key.Escape);
        Assert.True(s.Game!.IsPausedByPlayer());
        Assert.True(ui.Pause.IsVisible());
        // The screen counts as visible as soon as it starts to show, but as fully visible after
        // its fade, hence the extra frames. The same goes for hiding.
        s.Frames(20);
        Assert.True(ui.Pause.IsFullyVisible());
        Key(s, Quenmoor.Platform.Input.Key.Escape);
        Assert.False(s.Game.IsPaused());
        s.Frames(20);
        Assert.True(ui.Pause.IsFullyHidden());

        // a pause set elsewhere shows the screen on the next frame
        s.Game.Pause();
        s.Frames();
        Assert.True(ui.Pause.IsVisible());
    }

    [Fact]
    public void The_pause_key_pauses_also_while_only_scripts_are_paused()
    {
        var (s, ui) = Make();
        using var _s = s;
        s.Game!.PauseScripts();
        // The key looks at the player's pause alone, so a script pause does not turn this press
        // into an unpause. The pause button behaves differently in the same state.
        Key(s, Quenmoor.Platform.Input.Key.Escape);
        Assert.True(s.Game.IsPausedByPlayer());
        Assert.True(ui.Pause.IsVisible());
    }

    [Theory]
    [InlineData(false, false, true)]   // running: pauses
    [InlineData(true, false, false)]   // player paused: unpauses
    [InlineData(false, true, false)]   // script paused only: clears the player flag, which was not set
    public void The_pause_button_unpauses_any_pause_and_pauses_otherwise(bool byPlayer, bool byScript, bool playerFlagAfter)
    {
        var (s, ui) = Make();
        using var _s = s;
        if (byPlayer) s.Game!.Pause();
        if (byScript) s.Game!.PauseScripts();
        // In the third row a plain toggle of the player flag would set it to true. It stays false
        // because the button takes the unpause path when either kind of pause is on.
        ui.UI.OnClickPause();
        Assert.Equal(playerFlagAfter, s.Game!.IsPausedByPlayer());
    }

    [Fact]
    public void With_the_pause_screen_open_a_world_click_does_nothing_and_the_camera_does_not_turn()
    {
        var (s, ui) = Make();
        using var _s = s;
        var clicks = new List<string>();
        s.Mouse.onClick += _ => clicks.Add("click");
        s.Mouse.onClickFloor += _ => clicks.Add("floor");
        s.Mouse.onRelease += _ => clicks.Add("release");
        // Computed before the pause, so the blocked tap and the later successful one use the same
        // screen point.
        var floorPoint = s.ScreenOf(new Vector3(3f, 0f, 4f));

        s.Game!.Pause();
        s.Frames(20);
        Assert.True(ui.UI.IsBlockingPanelOpened());
        Assert.False(s.Player.IsControlsEnabled());
        var before = s.Camera.Transform.Rotation;
        s.Tap(floorPoint);
        s.Input.PressKey(Quenmoor.Platform.Input.Key.Q);
        s.Seconds(0.5f);
        s.Input.ReleaseKey(Quenmoor.Platform.Input.Key.Q);
        Assert.Empty(clicks);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.99999 allows a turn of about half a degree. This absorbs rounding, while half a second
        // of holding Q would normally turn the camera further.
        Assert.True(Quaternion.Dot(before, s.Camera.Transform.Rotation) > 0.99999f);

        // closed again, the same tap reaches the world
        s.Game.Unpause();
        s.Frames(20);
        s.Tap(floorPoint);
        Assert.Contains("floor", clicks);
    }

    [Fact]
    public void A_reading_page_blocks_world_clicks_without_a_pause()
    {
        var (s, ui) = Make();
        using var _s = s;
        var clicks = new List<string>();
        s.Mouse.onClickFloor += _ => clicks.Add("floor");
        ui.Read.ShowPanel("Old Note", "The well is dry.");
        s.Frames(20);
        Assert.True(ui.UI.IsBlockingPanelOpened());
        // A reading page blocks the world without counting as a full panel, so the two queries
        // must stay distinct.
        Assert.False(ui.UI.IsFullPanelOpened());
        // even a tap the page does not cover
        ui.Read.GetComponent<Image>()!.raycastTarget = false;
        // With its image out of raycasts the page cannot absorb the tap, so the empty list must
        // come from the check for an open blocking panel.
        s.Tap(s.ScreenOf(new Vector3(3f, 0f, 4f)));
        Assert.Empty(clicks);
    }

    [Fact]
    public void RaycastUI_answers_the_hit_under_the_pointer_or_none()
    {
        var (s, ui) = Make();
        using var _s = s;
        Assert.Null(TheUI.RaycastUI(ScreensUi.SaveAt));
        Assert.False(TheUI.IsMouseOverUI(ScreensUi.SaveAt));
        s.Game!.Pause();
        s.Frames();
        // The pause screen has barely begun to fade in, yet its button can already be hit.
        Assert.Same(ui.Save.SceneObject, TheUI.RaycastUI(ScreensUi.SaveAt));
        Assert.True(TheUI.RaycastAllUI(ScreensUi.SaveAt).Count >= 2);
    }

    [Fact]
    public void Screen_and_canvas_coordinates_have_their_origin_at_the_canvas_centre_and_keep_their_units_when_scaled()
    {
        var (s, ui) = Make();
        using var _s = s;
        Assert.Equal(new Vector2(-640, -360), ui.UI.ScreenPointToCanvasPos(Vector2.Zero));
        Screen.SetSize(1920, 1080);
        s.Frames();
        // The canvas keeps its 1280x720 units, so at 1920x1080 the scale is 1.5: 150 pixels right
        // of the centre become 100 units, and y 540 is the centre line.
        Assert.Equal(new Vector2(100, 0), ui.UI.ScreenPointToCanvasPos(new Vector2(960 + 150, 540)));
        Assert.Equal(new Vector2(1280, 720), ui.UI.GetCanvasSize());
        var p = s.Player.GetPosition();
        var screen = s.Camera.GetCam()!.WorldToScreenPoint(p);
        Assert.Equal(ui.UI.ScreenPointToCanvasPos(new Vector2(screen.X, screen.Y)), ui.UI.WorldToCanvasPos(p));
    }

    [Fact]
    public void Respawn_acts_once_and_only_while_the_first_player_is_dead()
    {
        var (s, ui) = Make();
        using var _s = s;
        // The player is alive, so this call must leave the game-over screen hidden.
        ui.UI.Respawn();
        Assert.False(ui.GameOver.IsVisible());

        s.Player.Combat!.Kill();
        // The game-over screen appears some time after the death, not in the same frame.
        s.Seconds(2.5f);
        Assert.True(ui.GameOver.IsVisible());
        Assert.True(ui.UI.IsFullPanelOpened());
        int revived = 0;
        s.Player.Combat.OnRevive += () => revived++;
        s.Tap(ScreensUi.SaveAt);
        s.Tap(ScreensUi.SaveAt); // a second press during the fade
        // The first tap revives the player. The second lands while the screen is still fading out
        // and can take input, so the respawn itself must refuse a living player.
        Assert.Equal(1, revived);
        Assert.False(s.Player.IsDead());
        s.Frames(20);
        Assert.True(ui.GameOver.IsFullyHidden());
    }
}
