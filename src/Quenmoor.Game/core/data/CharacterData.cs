using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A creature a player can train or place.</summary>
public sealed class CharacterData : CraftData
{
    public Template? character_prefab;
    public ItemData? take_item_data;

    public static List<CharacterData> character_data = new();

    static CharacterData() => Quenmoor.Platform.StaticState.Register(() => character_data.Clear());

    public CharacterData() => craft_quantity = 1;

    public static new void Load(string folder)
    {
        character_data.Clear();
        character_data.AddRange(Assets.LoadAll<CharacterData>(folder));
    }

    public static new CharacterData? Get(string id)
    {
        foreach (var data in character_data)
            if (data.id == id) return data;
        return null;
    }

    public static new List<CharacterData> GetAll() => character_data;
}
