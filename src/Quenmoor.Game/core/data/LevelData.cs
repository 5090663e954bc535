using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One level of one skill.</summary>
public sealed class LevelData : DataAsset
{
    [DesignerField] public string id = "";
    [DesignerField] public int level;
    [DesignerField] public int xp_required;
    [DesignerField] public LevelUnlockBonus[] unlock_bonuses = Array.Empty<LevelUnlockBonus>();
    [DesignerField] public CraftData[] unlock_craft = Array.Empty<CraftData>();

    public static List<LevelData> level_data = new();

    static LevelData() => Quenmoor.Platform.StaticState.Register(() => level_data.Clear());

    public static void Load(string folder)
    {
        level_data.Clear();
        level_data.AddRange(Assets.LoadAll<LevelData>(folder));
    }

    /// <summary>That level of the skill; its highest level when the number is not defined.</summary>
    public static LevelData? GetLevel(string id, int level)
    {
        foreach (var data in level_data)
            if (data.id == id && data.level == level) return data;
        return GetMaxLevel(id);
    }

    public static LevelData? GetMaxLevel(string id)
    {
        LevelData? max = null;
        foreach (var data in level_data)
            if (data.id == id && (max == null || data.level > max.level)) max = data;
        return max;
    }

    /// <summary>The level whose range holds the experience; the highest level when none does.</summary>
    public static LevelData? GetLevelByXP(string id, int xp)
    {
        foreach (var data in level_data)
        {
            if (data.id != id) continue;
            var next = GetLevel(id, data.level + 1);
            if (next != null && data.xp_required <= xp && xp < next.xp_required) return data;
        }
        return GetMaxLevel(id);
    }
}
