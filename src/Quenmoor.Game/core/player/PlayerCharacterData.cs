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
    public void FixData()
    {
        levels ??= new();
        attributes ??= new();
        unlocked_ids ??= new();
        timed_bonus_effects ??= new();
        crafted_count ??= new();
        kill_count ??= new();
        pets ??= new();
    }
}
