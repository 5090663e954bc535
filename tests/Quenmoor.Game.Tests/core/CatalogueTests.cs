/*
 * Checks how definitions are found by id in the static list each kind keeps, and how item files
 * get into those lists. Two tests fill the lists by hand within a GameHost; the third writes JSON
 * files to a temporary folder and loads them through a HeadlessHost rooted there.
 */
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
        // A lookup has already run by now, so an index built then and not refreshed would miss
        // stone.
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

    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    public void Definition_without_an_id_is_refused_naming_its_file_and_the_others_load(string id)
    {
        // The id argument is raw JSON text, so the cases write null and an empty string. The Guid
        // gives each case its own folder.
        var root = Path.Combine(Path.GetTempPath(), "quenmoor-catalogue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "resources", "items"));
        File.WriteAllText(Path.Combine(root, "resources", "items", "blank.json"), "{ \"$type\": \"ItemData\", \"id\": " + id + " }");
        File.WriteAllText(Path.Combine(root, "resources", "items", "wood.json"), "{ \"$type\": \"ItemData\", \"id\": \"wood\" }");
        try
        {
            using var host = Quenmoor.Platform.Hosting.HeadlessHost.Create(root, new[] { typeof(TheData).Assembly });
            ItemData.Load("items");

            Assert.Equal(new[] { "wood" }, ItemData.GetAll().Select(i => i.id));
            Assert.Contains(host.Log.Lines, l => l.Text == "resources/items/blank.json: ItemData without an id is refused");
        }
        finally
        {
            // The host was disposed on leaving the try block, before its folder goes.
            Directory.Delete(root, recursive: true);
        }
    }
}
