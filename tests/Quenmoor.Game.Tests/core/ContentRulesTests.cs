using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>The rules the game relies on in the shipped data assets, each failure naming the asset and field.</summary>
public sealed class ContentRulesTests
{
    /// <summary>
    /// Items whose world template is still to be made. Until it is, such an item cannot lie in the world: a drop,
    /// a loot roll or a broken chest loses it with a warning. An item leaves this list when its template arrives.
    /// </summary>
    internal static readonly HashSet<string> ItemsAwaitingTemplate = new(StringComparer.Ordinal)
    {
        "arrow", "bow", "bread", "carrot", "carrot_seed", "cooked_fish", "cooked_meat", "fibre", "fishing_rod",
        "flask", "gold", "hide", "hide_boots", "hide_cap", "hide_tunic", "hoe", "iron_ingot", "iron_ore", "pickaxe",
        "raw_fish", "raw_meat", "sapling", "shovel", "spear", "sword", "water_flask", "wheat", "wheat_seed",
    };

    private static HeadlessHost LoadShippedContent(out TheData registry)
    {
        var host = HeadlessHost.Create(Path.Combine(GameHost.RepoRoot(), "content"), new[] { typeof(TheData).Assembly });
        registry = new SceneObject("Data").AddComponent<TheData>(d =>
        {
            d.data = Assets.Get<GameData>("settings/game_data");
            d.assets = Assets.Get<AssetData>("settings/assets");
        });
        return host;
    }

    [Fact]
    public void Shipped_data_assets_load_without_a_warning()
    {
        using var host = LoadShippedContent(out var registry);

        // scene files are checked with the modules that own their components
        Assert.Empty(host.Log.Lines.Where(l => l.Level != LogLevel.Info && !l.Text.StartsWith("scenes/", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.NotNull(registry.data);
        Assert.NotNull(registry.assets);
        Assert.Equal(24f, GameData.Get()!.game_time_mult);
        Assert.False(GameData.Get()!.isNew);
    }

    [Fact]
    public void Shipped_definitions_keep_the_content_rules()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();

        foreach (var data in CraftData.GetAll())
        {
            if (string.IsNullOrEmpty(data.id)) broken.Add($"{data.AssetKey}: id is empty");
            if (data.craft_items.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_items holds an unset entry");
            if (data.craft_fillers.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_fillers holds an unset entry");
            if (data.craft_requirements.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_requirements holds an unset entry");
        }
        foreach (var group in ItemData.GetAll().GroupBy(i => i.id).Where(g => g.Count() > 1))
            broken.Add($"{group.First().AssetKey}: id '{group.Key}' is used twice");
        foreach (var ench in Assets.LoadAll<EnchantData>())
            if (string.IsNullOrEmpty(ench.ench_id)) broken.Add($"{ench.AssetKey}: ench_id is empty");
        foreach (var attribute in Assets.LoadAll<AttributeData>())
            if (attribute.max_value <= 0f) broken.Add($"{attribute.AssetKey}: max_value must be above 0");

        Assert.Empty(broken);
    }

    [Fact]
    public void Only_the_listed_items_still_lack_a_world_template()
    {
        using var host = LoadShippedContent(out _);

        var lacking = ItemData.GetAll().Where(i => !i.CanBeDropped()).Select(i => i.id).ToHashSet();

        Assert.Empty(lacking.Except(ItemsAwaitingTemplate));
        // a listed item that has its template now must leave the list, so the list never hides a new gap
        Assert.Empty(ItemsAwaitingTemplate.Except(lacking));
    }

    [Fact]
    public void Shipped_catalogue_holds_the_basics_of_a_game()
    {
        using var host = LoadShippedContent(out _);

        foreach (var id in new[] { "wood", "stone", "berry", "axe", "bag" }) Assert.NotNull(ItemData.Get(id));
        Assert.True(ItemData.Get("bag")!.IsBag());
        Assert.True(ItemData.Get("axe")!.HasDurability());
        Assert.Equal(2, ItemData.Get("axe")!.GetCraftCost().craft_items[ItemData.Get("wood")!]);
        Assert.NotNull(ConstructionData.Get("campfire"));
        Assert.NotNull(PlantData.Get("berry_bush"));
        Assert.NotNull(CharacterData.Get("chicken"));
        Assert.NotNull(SpawnData.Get("tree"));
        Assert.NotNull(EnchantData.Get("sharp"));
        Assert.Equal(3, LevelData.GetMaxLevel("crafting")!.level);
        var kinds = Assets.LoadAll<AttributeData>().Select(a => a.type).ToHashSet();
        Assert.Superset(new HashSet<AttributeType> { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness, AttributeType.Heat }, kinds);
        Assert.NotEmpty(Assets.LoadAll<LootData>());
    }
}
