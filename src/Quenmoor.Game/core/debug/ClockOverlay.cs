using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// A developer's readout, not a game feature: F3 shows one line with the day, the time of day, the night
/// flag and both pause flags, so the clock can be watched running, and under it the first player's movement and
/// attack multipliers and skill levels (the HUD shows the attributes themselves).
/// </summary>
public sealed class ClockOverlay : Behaviour
{
    [DesignerField] public bool overlay_on;
    [DesignerField] public Vector2 position = new(10, 34);

    protected override void OnImmediateGui(Gui gui)
    {
        if (!overlay_on && !DebugView.On) return;
        gui.DrawLabel(position, Describe(TheGame.Get(), PlayerData.Get()), 18, Color.White);
        var attr = PlayerCharacter.GetFirst()?.Attributes;
        if (attr == null) return;
        gui.DrawLabel(position + new Vector2(0, 24), DescribeAttributes(attr), 18, Color.White);
        gui.DrawLabel(position + new Vector2(0, 48), DescribeLevels(attr), 18, Color.White);
    }

    /// <summary>The movement and attack multipliers and whether an empty attribute is taking health.</summary>
    public static string DescribeAttributes(PlayerCharacterAttribute attr)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"speed x{attr.GetSpeedMult():0.00}  attack x{attr.GetAttackMult():0.00}");
        if (attr.IsDepletingHP()) sb.Append("  losing health");
        return sb.ToString();
    }

    /// <summary>Every skill of the level assets, in load order, with its level and experience.</summary>
    public static string DescribeLevels(PlayerCharacterAttribute attr)
    {
        var seen = new List<string>();
        foreach (var level in LevelData.level_data)
            if (!string.IsNullOrEmpty(level.id) && !seen.Contains(level.id)) seen.Add(level.id);
        if (seen.Count == 0) return "No skills";
        // read without GetLevel, which would store a record for every skill shown
        var levels = attr.CharacterData?.levels;
        return string.Join("  ", seen.Select(id =>
            levels != null && levels.TryGetValue(id, out var rec) && rec != null ? $"{id} {rec.level} ({rec.xp} xp)" : $"{id} 1 (0 xp)"));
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
