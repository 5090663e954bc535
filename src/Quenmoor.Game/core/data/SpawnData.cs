/*
 * Ties a spawnable object's id to its template through one static catalogue, which TheData fills
 * once and TheGame consults before re-creating a saved spawned object.
 */
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>An object placed by world generation and spawners; not craftable.</summary>
public sealed class SpawnData : IdData
{
    [DesignerField] public Template? prefab;

    private static readonly Catalogue<SpawnData> catalogue = new();

    public static List<SpawnData> spawn_data => catalogue.Items;

    public static void Load(string folder) => catalogue.Load(folder);

    public static SpawnData? Get(string? id) => catalogue.Get(id);

    public static List<SpawnData> GetAll() => spawn_data;
}
