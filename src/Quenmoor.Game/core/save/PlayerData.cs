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
    public void FixData() => FixData(new SaveRepairs());

    /// <summary>
    /// Repairs a graph read from a file, noting each kind of repair: a map missing or written as null comes
    /// back empty, null records are dropped from every map at every depth, null texts read as empty.
    /// </summary>
    public void FixData(SaveRepairs repairs)
    {
        unique_ids = Map(unique_ids, nameof(unique_ids), repairs);
        unique_floats = Map(unique_floats, nameof(unique_floats), repairs);
        unique_strings = Map(unique_strings, nameof(unique_strings), repairs);
        unique_groups = Map(unique_groups, nameof(unique_groups), repairs);
        player_characters = Map(player_characters, nameof(player_characters), repairs);
        inventories = Map(inventories, nameof(inventories), repairs);
        dropped_items = Map(dropped_items, nameof(dropped_items), repairs);
        removed_objects = Map(removed_objects, nameof(removed_objects), repairs);
        hidden_objects = Map(hidden_objects, nameof(hidden_objects), repairs);
        built_constructions = Map(built_constructions, nameof(built_constructions), repairs);
        sowed_plants = Map(sowed_plants, nameof(sowed_plants), repairs);
        trained_characters = Map(trained_characters, nameof(trained_characters), repairs);
        spawned_objects = Map(spawned_objects, nameof(spawned_objects), repairs);
        scene_objects = Map(scene_objects, nameof(scene_objects), repairs);
        world_regrowth = Map(world_regrowth, nameof(world_regrowth), repairs);
        if (filename == null || version == null || current_scene == null) repairs.Add("null texts of the save read as empty");
        filename ??= "";
        version ??= "";
        current_scene ??= "";

        // a file is outside input: a record written as null would break every reader of its map
        repairs.DropNulls(unique_strings, nameof(unique_strings));
        repairs.DropNulls(unique_groups, nameof(unique_groups));
        repairs.DropNulls(player_characters, nameof(player_characters));
        repairs.DropNulls(inventories, nameof(inventories));
        repairs.DropNulls(dropped_items, nameof(dropped_items));
        repairs.DropNulls(built_constructions, nameof(built_constructions));
        repairs.DropNulls(sowed_plants, nameof(sowed_plants));
        repairs.DropNulls(trained_characters, nameof(trained_characters));
        repairs.DropNulls(spawned_objects, nameof(spawned_objects));
        repairs.DropNulls(scene_objects, nameof(scene_objects));
        repairs.DropNulls(world_regrowth, nameof(world_regrowth));

        repairs.FixStrings(unique_groups.Values.Distinct(), nameof(unique_groups));
        repairs.FixStrings(dropped_items.Values, nameof(dropped_items));
        repairs.FixStrings(built_constructions.Values, nameof(built_constructions));
        repairs.FixStrings(sowed_plants.Values, nameof(sowed_plants));
        repairs.FixStrings(trained_characters.Values, nameof(trained_characters));
        repairs.FixStrings(spawned_objects.Values, nameof(spawned_objects));
        repairs.FixStrings(scene_objects.Values, nameof(scene_objects));
        repairs.FixStrings(world_regrowth.Values, nameof(world_regrowth));

        foreach (var (id, player) in player_characters) player.FixData(repairs, $"player_characters[{id}]");
        foreach (var (uid, inventory) in inventories)
            if (inventory.FixData()) repairs.Add($"inventories[{uid}]: entries repaired");
    }

    private static T Map<T>(T? map, string member, SaveRepairs repairs) where T : class, new()
    {
        if (map != null) return map;
        repairs.Add($"{member} was missing or null, read as empty");
        return new T();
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
