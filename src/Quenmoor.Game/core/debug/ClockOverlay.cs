using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A developer's readout, not a game feature: F3 shows one line with the day, the time of day, the night
/// flag and both pause flags, so the clock can be watched running. While it shows, F5 saves the game (until the
/// pause screen has its Save button).
/// </summary>
public sealed class ClockOverlay : Behaviour
{
    [DesignerField] public bool overlay_on;
    [DesignerField] public Vector2 position = new(10, 34);

    public const float SavedNoticeSeconds = 3f;

    private string save_notice = "";
    private float save_notice_until;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F3)) overlay_on = !overlay_on;
        if (overlay_on && Input.GetKeyDown(Key.F5)) SaveNow();
    }

    private void SaveNow()
    {
        var game = TheGame.Get();
        if (game == null) return;
        bool saved = game.Save();
        save_notice = saved ? "Saved as " + PlayerData.Get()?.filename : "Could not save";
        save_notice_until = EngineTime.Now + SavedNoticeSeconds;
    }

    protected override void OnImmediateGui(Gui gui)
    {
        if (!overlay_on) return;
        var line = Describe(TheGame.Get(), PlayerData.Get());
        if (TheGame.Get() != null) line += EngineTime.Now < save_notice_until ? "  " + save_notice : "  F5 saves";
        gui.DrawLabel(position, line, 18, Color.White);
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
