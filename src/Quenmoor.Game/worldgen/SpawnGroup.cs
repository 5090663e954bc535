using Quenmoor.Platform.Content;
using QuenmoorEngine;

/// <summary>One kind of object placed on a marker vertex, with up to <see cref="maxProxSpawn"/> props around it.</summary>
public sealed class SpawnGroup
{
    public SpawnData? mainSpawn;
    /// <summary>The prop placed around the main object; none when unset.</summary>
    public SpawnData? proxSpawn;
    public float radius = 1f;
    public int maxProxSpawn = 2;
}

/// <summary>The spawn groups an instantiator draws from, all equally likely.</summary>
public sealed class PrefabData : DataAsset
{
    [DesignerField] public List<SpawnGroup> spawnGroups = new();

    /// <summary>A group drawn at random; none, without a draw, when there is no group.</summary>
    public SpawnGroup? PickRandomMain()
    {
        if (spawnGroups == null || spawnGroups.Count == 0) return null;
        return spawnGroups[WorldGridInstancer.Random.Range(0, spawnGroups.Count)];
    }
}
