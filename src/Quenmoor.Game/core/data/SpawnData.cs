using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>An object placed by world generation and spawners; not craftable.</summary>
public sealed class SpawnData : IdData
{
    public Template? prefab;

    public static List<SpawnData> spawn_data = new();

    static SpawnData() => Quenmoor.Platform.StaticState.Register(() => spawn_data.Clear());

    public static void Load(string folder)
    {
        spawn_data.Clear();
        spawn_data.AddRange(Assets.LoadAll<SpawnData>(folder));
    }

    public static SpawnData? Get(string id)
    {
        foreach (var data in spawn_data)
            if (data.id == id) return data;
        return null;
    }

    public static List<SpawnData> GetAll() => spawn_data;
}
