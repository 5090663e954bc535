using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class ClockOverlayTests
{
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
