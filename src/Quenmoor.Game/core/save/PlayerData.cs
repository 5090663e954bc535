using System.Text.Json.Serialization;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// The whole saved game: one record graph, live in memory while playing and written only by an explicit save.
/// Members are in the order the save file stores them.
/// </summary>
public sealed partial class PlayerData
{
    public string filename = "";
    public string version = "";
    public DateTime last_save;
    public int world_seed;
    public string current_scene = "";
    public int current_entry_index;
    public int day;
    public float day_time;
    public float play_time;
    public float master_volume;
    public float music_volume;
    public float sfx_volume;

    public Dictionary<int, PlayerCharacterData> player_characters = null!;
    public Dictionary<string, InventoryData> inventories = null!;
    public Dictionary<string, int> unique_ids = null!;
    public Dictionary<string, float> unique_floats = null!;
    public Dictionary<string, string> unique_strings = null!;
    public Dictionary<string, int> removed_objects = null!;
    public Dictionary<string, int> hidden_objects = null!;
    public Dictionary<string, SceneObjectData> unique_groups = null!;
    public Dictionary<string, DroppedItemData> dropped_items = null!;
    public Dictionary<string, BuiltConstructionData> built_constructions = null!;
    public Dictionary<string, SowedPlantData> sowed_plants = null!;
    public Dictionary<string, TrainedCharacterData> trained_characters = null!;
    public Dictionary<string, SpawnedData> spawned_objects = null!;
    public Dictionary<string, SceneObjectData> scene_objects = null!;
    public Dictionary<string, RegrowthData> world_regrowth = null!;

    /// <summary>For the decoder: members a file lacks keep their zero value and FixData adds missing maps.</summary>
    [JsonConstructor]
    internal PlayerData() { }

    /// <summary>A new game under <paramref name="name"/>: 06:00 of day 1, full volumes, empty maps.</summary>
    public PlayerData(string name)
    {
        filename = name;
        version = AppInfo.Version;
        last_save = DateTime.Now;
        day = 1;
        day_time = 6f;
        master_volume = 1f;
        music_volume = 1f;
        sfx_volume = 1f;
        FixData();
    }

    /// <summary>Repairs a graph that was made or read: missing maps come back empty, then players and inventories.</summary>
    public void FixData()
    {
        unique_ids ??= new();
        unique_floats ??= new();
        unique_strings ??= new();
        unique_groups ??= new();
        player_characters ??= new();
        inventories ??= new();
        dropped_items ??= new();
        removed_objects ??= new();
        hidden_objects ??= new();
        built_constructions ??= new();
        sowed_plants ??= new();
        trained_characters ??= new();
        spawned_objects ??= new();
        scene_objects ??= new();
        world_regrowth ??= new();
        filename ??= "";
        version ??= "";
        current_scene ??= "";

        // a file is outside input: a record written as null would break every reader of its map
        DropNulls(player_characters); DropNulls(inventories); DropNulls(dropped_items); DropNulls(built_constructions);
        DropNulls(sowed_plants); DropNulls(trained_characters); DropNulls(spawned_objects); DropNulls(scene_objects);
        DropNulls(world_regrowth);

        foreach (var player in player_characters.Values) player.FixData();
        foreach (var inventory in inventories.Values) inventory.FixData();
    }

    private static void DropNulls<K, V>(Dictionary<K, V> map) where K : notnull where V : class
    {
        foreach (var key in map.Where(p => p.Value == null).Select(p => p.Key).ToArray()) map.Remove(key);
    }

    // ---- whole-game queries -----------------------------------------------------------------

    public bool IsWorldGenerated() => world_seed != 0;

    /// <summary>True while the world has not been populated yet.</summary>
    public bool IsNewGame() => spawned_objects.Count == 0;

    /// <summary>Game hours since the start of day 1.</summary>
    public float GetTotalTime() => day_time + (day - 1) * 24f;

    public bool IsVersionValid() => version == AppInfo.Version;

    public bool Save() => Save(file_loaded, this);
}
