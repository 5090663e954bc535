using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A developer's readout, not a game feature: F3 shows one line with the day, the time of day, the night
/// flag and both pause flags, so the clock can be watched running.
/// </summary>
public sealed class ClockOverlay : Behaviour
{
    [DesignerField] public bool overlay_on;
    [DesignerField] public Vector2 position = new(10, 34);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F3)) overlay_on = !overlay_on;
    }

    protected override void OnImmediateGui(Gui gui)
    {
        if (!overlay_on) return;
        gui.DrawLabel(position, Describe(TheGame.Get(), PlayerData.Get()), 18, Color.White);
    }

    public static string Describe(TheGame? game, PlayerData? save)
    {
        if (game == null || save == null) return "No game running";
        float t = save.day_time;
        int hours = (int)MathF.Floor(t);
        int minutes = Math.Clamp((int)MathF.Floor((t - hours) * 60f), 0, 59);
        return $"Day {save.day}  {hours:00}:{minutes:00}  {(game.isNight ? "night" : "day")}  " +
               $"paused by player: {(game.paused_by_player ? "yes" : "no")}  by script: {(game.paused_by_script ? "yes" : "no")}";
    }
}
