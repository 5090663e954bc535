/*
 * Checks the debug tools against a started game: the text of the clock readout, and the one switch
 * that turns the readout and the damage tool on and off. The first class sets the game's fields
 * and compares the described string, while the second steps frames with scripted key input.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class ClockOverlayTests
{
    /// <summary>
    /// 23.999 hours is 23 h 59.94 min and reads 23:59, so minutes are cut, not rounded. Day or
    /// night follows the isNight flag, not the hour.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 1, false, false, false, "Day 1  06:30  day  paused by player: no  by script: no")]
    [InlineData(23.999f, 3, true, true, false, "Day 3  23:59  night  paused by player: yes  by script: no")]
    [InlineData(0f, 2, true, false, true, "Day 2  00:00  night  paused by player: no  by script: yes")]
    public void The_readout_shows_day_time_night_and_pause_flags(float time, int day, bool night, bool byPlayer, bool byScript, string expected)
    {
        using var host = GameHost.Create();
        var game = GameHost.StartGame(new PlayerData("player") { day_time = time, day = day });
        game.isNight = night;
        game.paused_by_player = byPlayer;
        game.paused_by_script = byScript;
        Assert.Equal(expected, ClockOverlay.Describe(game, PlayerData.Get()));
    }
}

public sealed class DebugViewTests
{
    [Fact]
    public void One_switch_shows_and_hides_the_window_half_and_the_game_half_of_the_debug_view_together()
    {
        using var host = GameHost.Create();
        var input = (Quenmoor.Platform.Input.ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        GameHost.StartGame(new PlayerData("player"));
        var tools = new Quenmoor.Platform.SceneObject("Debug");
        tools.AddComponent<ClockOverlay>();
        var damage = tools.AddComponent<DebugDamageTool>();
        bool ReadoutShown() => Quenmoor.Platform.Engine.Gui.Labels.Any(l => l.Text.StartsWith("Day 1"));

        // as the window's start option sets it
        Quenmoor.Platform.Input.DebugView.On = true;
        host.Step(2);
        Assert.True(ReadoutShown());
        Assert.True(damage.IsOn());

        input.PressKey(Quenmoor.Platform.Input.DebugView.ToggleKey);
        host.Step();
        // The key was held for one step, which flips the switch; the step after the release lets
        // the readout's labels go before they are checked.
        input.ReleaseKey(Quenmoor.Platform.Input.DebugView.ToggleKey);
        host.Step();
        Assert.False(Quenmoor.Platform.Input.DebugView.On);
        Assert.False(ReadoutShown());
        Assert.False(damage.IsOn());
    }
}
