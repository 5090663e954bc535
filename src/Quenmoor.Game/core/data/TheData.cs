using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The data-asset registry: loads every catalogue once and keeps the settings records. Lives from the
/// start menu until the application ends; a second copy removes itself.
/// </summary>
[CreateOrder(-1000)]
public sealed class TheData : Behaviour
{
    [DesignerField] public GameData? data;
    [DesignerField] public AssetData? assets;
    /// <summary>Folder under resources/ to load from; empty = all of it.</summary>
    [DesignerField] public string load_folder = "";

    private static readonly SceneSingleton<TheData> instance = new();

    public static TheData? Get() => instance.GetOrFind();

    protected override void OnCreate()
    {
        // Get() may already have found this very component by scene search; only another copy is a duplicate.
        var held = instance.Get();
        if (held != null && held != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(this);
        LoadCatalogues();
        KeepAcrossSceneLoads(SceneObject);
    }

    private void LoadCatalogues()
    {
        CraftData.Load(load_folder);
        ItemData.Load(load_folder);
        ConstructionData.Load(load_folder);
        PlantData.Load(load_folder);
        CharacterData.Load(load_folder);
        SpawnData.Load(load_folder);
        LevelData.Load(load_folder);
        EnchantData.Load(load_folder);
    }
}
