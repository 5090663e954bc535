using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class CatalogueTests
{
    [Fact]
    public void Lookups_follow_a_list_filled_or_emptied_after_an_earlier_lookup()
    {
        using var host = GameHost.Create();
        var wood = new PlantData { id = "wood" };
        PlantData.plant_data.Add(wood);
        Assert.Same(wood, PlantData.Get("wood"));

        var stone = new PlantData { id = "stone" };
        PlantData.plant_data.Add(stone);
        Assert.Same(stone, PlantData.Get("stone"));
        Assert.Null(PlantData.Get(null));

        PlantData.plant_data.Clear();
        Assert.Null(PlantData.Get("wood"));
    }

    [Fact]
    public void Each_kind_keeps_its_own_catalogue()
    {
        using var host = GameHost.Create();
        var tree = new SpawnData { id = "tree" };
        SpawnData.spawn_data.Add(tree);

        Assert.Same(tree, SpawnData.Get("tree"));
        Assert.Null(ConstructionData.Get("tree"));
        Assert.Null(CharacterData.Get("tree"));
    }
}
