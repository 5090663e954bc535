using System.Text.Json.Serialization;

namespace QuenmoorEngine;

/// <summary>Everything the saved game knows about one player. The player's components keep no copy of it.</summary>
public sealed partial class PlayerCharacterData
{
    public int player_id;
    public Vector3Data position;
    public int gold;
    public Dictionary<string, PlayerLevelData> levels = new();
    public Dictionary<AttributeType, float> attributes = new();
    public Dictionary<BonusType, TimedBonusData> timed_bonus_effects = new();
    public Dictionary<string, int> crafted_count = new();
    public Dictionary<string, int> kill_count = new();
    public Dictionary<string, bool> unlocked_ids = new();
    public Dictionary<string, PlayerPetData> pets = new();

    [JsonConstructor]
    public PlayerCharacterData() { }

    public PlayerCharacterData(int player_id)
    {
        this.player_id = player_id;
    }

    /// <summary>Creates the maps a file lacked.</summary>
    public void FixData() => FixData(new SaveRepairs(), "player_characters[" + player_id + "]");

    /// <summary>Creates the maps a file lacked or wrote as null and drops null records from each, noting every repair.</summary>
    public void FixData(SaveRepairs repairs, string member)
    {
        if (levels == null || attributes == null || unlocked_ids == null || timed_bonus_effects == null
            || crafted_count == null || kill_count == null || pets == null)
            repairs.Add(member + ": maps missing or null read as empty");
        levels ??= new();
        attributes ??= new();
        unlocked_ids ??= new();
        timed_bonus_effects ??= new();
        crafted_count ??= new();
        kill_count ??= new();
        pets ??= new();
        repairs.DropNulls(levels, member + ".levels");
        repairs.DropNulls(timed_bonus_effects, member + ".timed_bonus_effects");
        repairs.DropNulls(pets, member + ".pets");
        repairs.FixStrings(levels.Values, member + ".levels");
        repairs.FixStrings(pets.Values, member + ".pets");
    }
}
