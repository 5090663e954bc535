using Quenmoor.Platform.Content;
using QuenmoorEngine;

/// <summary>The two spawn kinds the island grid places besides islands.</summary>
public sealed class SpawnPrefabs : DataAsset
{
    /// <summary>The debris placed beside every cell.</summary>
    [DesignerField] public SpawnData? trashSpawn;

    /// <summary>The rock placed in a cell that gets no island.</summary>
    [DesignerField] public SpawnData? rockSpawn;
}
