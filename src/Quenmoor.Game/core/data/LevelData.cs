using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>One level of one skill.</summary>
public sealed class LevelData : DataAsset
{
    public string id = "";
    public int level;
    public int xp_required;
    public LevelUnlockBonus[] unlock_bonuses = Array.Empty<LevelUnlockBonus>();
    public CraftData[] unlock_craft = Array.Empty<CraftData>();

    public static List<LevelData> level_data = new();

    static LevelData() => Quenmoor.Platform.StaticState.Register(() => level_data.Clear());

    public static void Load(string folder)
    {
        level_data.Clear();
        level_data.AddRange(Assets.LoadAll<LevelData>(folder));
    }
}
