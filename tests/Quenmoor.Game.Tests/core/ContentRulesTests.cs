/*
 * Loads the shipped content folder and checks its definitions against rules the game depends on.
 * Each test calls LoadShippedContent for a fresh host, then reads the definitions through the
 * static lookups or Assets. The rule tests collect a line per broken rule and hand the list to
 * AssertNoneBroken at the end, so one run reports the failures together instead of stopping at the
 * first. Two lists name the definitions allowed to lack a world template, and they must match the
 * content exactly in both directions.
 */
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform;
using Quenmoor.Platform.Audio;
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
    internal static readonly HashSet<string> ItemsAwaitingTemplate = new(StringComparer.Ordinal);

    /// <summary>
    /// The caller owns the returned host and must dispose it. The registry component gets its two
    /// settings assets inside the AddComponent callback, and the definitions can be read through
    /// the static lookups once this returns.
    /// </summary>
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

    // one line per broken rule, in full: the file and field are what the designer needs to see
    private static void AssertNoneBroken(List<string> broken) => Assert.True(broken.Count == 0, string.Join("\n", broken));

    [Fact]
    public void Shipped_data_assets_load_without_a_warning()
    {
        // Info lines are ignored, and so are lines starting with scenes/. Anything else in the log
        // fails the test and shows its text.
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

        // The rules here hold for each craftable kind alike, so they run over the shared list. An
        // unset entry in a recipe array usually means a reference that was left blank, and it
        // would count as an ingredient that is null.
        foreach (var data in CraftData.GetAll())
        {
            if (string.IsNullOrEmpty(data.id)) broken.Add($"{data.AssetKey}: id is empty");
            if (data.craft_items.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_items holds an unset entry");
            if (data.craft_fillers.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_fillers holds an unset entry");
            if (data.craft_requirements.Any(x => x == null)) broken.Add($"{data.AssetKey}: craft_requirements holds an unset entry");
        }
        // one id space: unlocks and craft counts go by id, and regrowth tries craft ids before spawn ids
        var ids = CraftData.GetAll().Cast<IdData>().Concat(SpawnData.GetAll());
        // An item and a spawn that both use the id tree give one line listing both asset keys. Two
        // empty ids also form a group, so they are reported here as well as in their own check.
        foreach (var group in ids.GroupBy(d => d.id).Where(g => g.Count() > 1))
            broken.Add($"{string.Join(", ", group.Select(d => d.AssetKey))}: id '{group.Key}' is used more than once");
        foreach (var spawn in SpawnData.GetAll())
            if (string.IsNullOrEmpty(spawn.id)) broken.Add($"{spawn.AssetKey}: id is empty");
        foreach (var ench in Assets.LoadAll<EnchantData>())
            if (string.IsNullOrEmpty(ench.ench_id)) broken.Add($"{ench.AssetKey}: ench_id is empty");
        // Zero is refused too, since an attribute with that maximum could hold no value above
        // empty.
        foreach (var attribute in Assets.LoadAll<AttributeData>())
            if (attribute.max_value <= 0f) broken.Add($"{attribute.AssetKey}: max_value must be above 0");

        AssertNoneBroken(broken);
    }

    [Fact]
    public void Shipped_recipes_can_be_listed_and_made()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();
        // Sound names are compared with exact case, so a definition must spell the name just as
        // the key does.
        var sounds = ArtSounds.Keys.ToHashSet(StringComparer.Ordinal);

        foreach (var data in CraftData.GetAll())
        {
            // The quantity is looked at for craftable definitions alone: one with craftable off
            // and quantity 0 passes.
            if (data.craftable && data.craft_quantity < 1) broken.Add($"{data.AssetKey}: craftable with craft_quantity below 1 is never listed");
            // A groups array that holds nothing but unset entries counts as no group.
            if (data.craftable && !data.groups.Any(g => g != null)) broken.Add($"{data.AssetKey}: craftable but in no group, so no crafting menu lists it");
            // GetMaxLevel gives null for a skill id that has no levels. A recipe that grants no
            // experience may name any skill, as the check is skipped at craft_xp 0.
            if (data.craft_xp > 0 && LevelData.GetMaxLevel(data.craft_xp_type) == null)
                broken.Add($"{data.AssetKey}: craft_xp_type '{data.craft_xp_type}' is a skill without levels");
            if (data.icon == null || data.icon.Texture == ArtIcons.StandIn)
                broken.Add($"{data.AssetKey}: icon is missing or names no recipe of art/icons");
            // Having no sound is allowed. A sound that is set must have a known name and hold at
            // least one sample.
            if (data.craft_sound != null && (!sounds.Contains(data.craft_sound.Name) || data.craft_sound.Samples.Length == 0))
                broken.Add($"{data.AssetKey}: craft_sound '{data.craft_sound}' is not a sound of art/sounds");
            // the crafter must stand near something of the group, or wear an item of it
            if (data.craft_near is { } near
                && !ConstructionData.GetAll().Any(c => c.HasGroup(near))
                && !ItemData.GetAll().Any(i => i.type == ItemType.Equipment && i.HasGroup(near)))
                broken.Add($"{data.AssetKey}: craft_near '{near.AssetKey}' is offered by no construction and no wearable item");
        }

        AssertNoneBroken(broken);
    }

    [Fact]
    public void Shipped_items_wear_equip_and_shoot_as_their_kind_needs()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();
        // Gathered once before the loop, since each weapon is tested against the same
        // enchantments.
        var cooldownEnchants = Assets.LoadAll<EnchantData>().Where(e => e.enchantType == EnchantData.EnchantType.AttackCD).ToList();

        foreach (var item in ItemData.GetAll())
        {
            // HasDurability is false for a full durability below 0.1. Such an item claims to wear
            // but is left out of wear altogether, so the mismatch is reported.
            if (item.durability_type != DurabilityType.None && !item.HasDurability())
                broken.Add($"{item.AssetKey}: durability {item.durability} below 0.1 never wears out");
            if (item.type == ItemType.Equipment && item.equip_slot == EquipSlot.None)
                broken.Add($"{item.AssetKey}: equipment without an equip_slot");
            if (item.IsBag() && item.equip_slot != EquipSlot.Backpack)
                broken.Add($"{item.AssetKey}: a bag is worn in the Backpack slot");
            // A spent item is replaced by its container_data in the same slot, so an item that
            // names itself would come back fresh each time.
            if (ReferenceEquals(item.container_data, item))
                broken.Add($"{item.AssetKey}: container_data is the item itself, so it never runs out");
            // The null test must come first: HasGroup with null matches items that have an unset
            // group entry, which would make an unset projectile_group look supplied.
            if (item.IsRangedWeapon() && (item.projectile_group == null || !ItemData.GetAll().Any(a => a.HasGroup(item.projectile_group))))
                broken.Add($"{item.AssetKey}: a ranged weapon whose projectile_group holds no item shoots nothing");
            // Checks that apply to each item belong above this line, as the rest of the loop runs
            // for weapons alone. The enchantment's value loses its fraction before it is
            // subtracted: a value of 1.9 takes 1 off, so a cooldown of 1.5 keeps 0.5 and passes,
            // while a cooldown of 1 reaches 0 and is reported. Enchantments are tried one at a
            // time, not added up.
            if (!item.IsWeapon()) continue;
            // an enchantment's number is taken off the cooldown; nothing may bring it to 0
            foreach (var ench in cooldownEnchants)
                if (item.attack_cooldown - MathF.Truncate(ench.value) <= 0f)
                    broken.Add($"{item.AssetKey}: attack_cooldown {item.attack_cooldown} drops to 0 or below with '{ench.ench_id}'");
        }
        foreach (var construction in ConstructionData.GetAll())
            if (construction.durability_type != DurabilityType.None && !construction.HasDurability())
                broken.Add($"{construction.AssetKey}: durability {construction.durability} below 0.1 never wears out");

        AssertNoneBroken(broken);
    }

    [Fact]
    public void Shipped_loot_drops_something()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();

        foreach (var loot in Assets.LoadAll<LootData>())
        {
            if (loot.item == null) broken.Add($"{loot.AssetKey}: item is unset");
            if (loot.quantity < 1) broken.Add($"{loot.AssetKey}: quantity must be 1 or more");
            // The range leaves out 0, which would never drop, and includes 1, which means a
            // certain drop.
            if (loot.probability <= 0f || loot.probability > 1f) broken.Add($"{loot.AssetKey}: probability must lie in (0, 1]");
        }

        AssertNoneBroken(broken);
    }

    [Fact]
    public void Shipped_attributes_levels_enchantments_and_weathers_keep_their_rules()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();

        // Both ends are allowed, so an attribute may start empty or full. That max_value itself is
        // above 0 is checked with the definitions' ids.
        foreach (var attribute in Assets.LoadAll<AttributeData>())
            if (attribute.start_value < 0f || attribute.start_value > attribute.max_value)
                broken.Add($"{attribute.AssetKey}: start_value must lie between 0 and max_value");
        // a skill climbs one level at a time from level 1 at 0 experience; a gap would jump to the top level
        foreach (var skill in LevelData.level_data.GroupBy(l => l.id))
        {
            // Sorting by level means position n must hold level n + 1, whatever order the files
            // were loaded in.
            var levels = skill.OrderBy(l => l.level).ToList();
            for (int n = 0; n < levels.Count; n++)
            {
                // With levels 1, 2 and 4, position 2 holds 4 and is reported as should be 3. A
                // repeated level is caught the same way: in 1, 1, 2 the second 1 should be 2.
                if (levels[n].level != n + 1) broken.Add($"{levels[n].AssetKey}: level {levels[n].level} of '{skill.Key}' should be {n + 1}");
                if (n == 0 && levels[n].xp_required != 0) broken.Add($"{levels[n].AssetKey}: the first level starts at 0 xp");
                // Equal requirements fail too, because the lower of the two levels would then
                // cover no experience at all.
                if (n > 0 && levels[n].xp_required <= levels[n - 1].xp_required) broken.Add($"{levels[n].AssetKey}: xp_required must rise with the level");
            }
        }
        foreach (var group in Assets.LoadAll<EnchantData>().GroupBy(e => e.ench_id).Where(g => g.Count() > 1))
            broken.Add($"{string.Join(", ", group.Select(e => e.AssetKey))}: ench_id '{group.Key}' is used more than once");
        // a weather is saved and found again by its id
        var weathers = Assets.LoadAll<WeatherData>();
        foreach (var weather in weathers)
        {
            if (string.IsNullOrEmpty(weather.id)) broken.Add($"{weather.AssetKey}: id is empty");
            if (weather.probability < 0f) broken.Add($"{weather.AssetKey}: probability must not be negative");
        }
        foreach (var group in weathers.GroupBy(w => w.id).Where(g => g.Count() > 1))
            broken.Add($"{string.Join(", ", group.Select(w => w.AssetKey))}: weather id '{group.Key}' is used more than once");
        // Single weathers may have probability 0, but not the whole set. Content without any
        // weather passes.
        if (weathers.Count > 0 && !weathers.Any(w => w.probability > 0f)) broken.Add("weather: no weather can ever be drawn");

        AssertNoneBroken(broken);
    }

    [Fact]
    public void Only_the_listed_items_still_lack_a_world_template()
    {
        using var host = LoadShippedContent(out _);

        // Ids are gathered rather than definitions, so the result can be compared with the list of
        // allowed gaps.
        var lacking = ItemData.GetAll().Where(i => !i.CanBeDropped()).Select(i => i.id).ToHashSet();

        // The list is empty at present, so a single item that cannot be dropped fails here.
        Assert.Empty(lacking.Except(ItemsAwaitingTemplate));
        // a listed item that has its template now must leave the list, so the list never hides a new gap
        Assert.Empty(ItemsAwaitingTemplate.Except(lacking));
    }

    /// <summary>Constructions still without a world template; one leaves the list when its template arrives.</summary>
    private static readonly HashSet<string> ConstructionsAwaitingTemplate = new(StringComparer.Ordinal) { "furnace", "torch", "trap" };

    [Fact]
    public void Shipped_construction_templates_can_be_placed_saved_and_taken_down()
    {
        using var host = LoadShippedContent(out _);
        var broken = new List<string>();
        var lacking = new HashSet<string>(StringComparer.Ordinal);
        foreach (var data in ConstructionData.GetAll())
        {
            // A missing template is not a broken rule in itself. Its id is set aside for the
            // comparison at the end, and the checks below are skipped as they need an instance.
            if (data.construction_prefab == null) { lacking.Add(data.id); continue; }
            // The checks run on a real instance, because the components to look for exist on the
            // built object.
            var obj = data.construction_prefab.Instantiate(new System.Numerics.Vector3(0, -500, 0));
            string where = $"{data.AssetKey}: construction_prefab '{data.construction_prefab.Key}'";
            // The link must lead back to this very definition. A template copied from another
            // construction and still pointing at that one's data fails here, as does one without
            // the component.
            if (!ReferenceEquals(obj.GetComponent<Construction>()?.data, data)) broken.Add(where + " has no Construction whose data is this definition");
            if (obj.GetComponent<Buildable>() == null) broken.Add(where + " has no Buildable");
            // A template without a Selectable is reported here and again for each nearby group its
            // definition offers, since the missing component also fails the group check below.
            if (obj.GetComponent<Selectable>() == null) broken.Add(where + " has no Selectable");
            if (obj.GetComponent<UniqueID>() == null) broken.Add(where + " has no UniqueID");
            if (obj.GetComponent<Quenmoor.Platform.Packages.BuildingPart>() == null) broken.Add(where + " has no BuildingPart, so build mode cannot place it");
            // Colliders on child objects count, so the root need not carry one itself.
            if (obj.GetComponentInChildren<Quenmoor.Platform.Physics.Collider>() == null) broken.Add(where + " has no collider");
            if (!obj.IsStatic) broken.Add(where + " is not static, so paths do not go round it once placed");
            // a player stands "near" a station through its selectable's groups, not its definition's
            foreach (var near in CraftData.GetAll().Select(r => r.craft_near).Where(g => g != null).Distinct())
                if (data.HasGroup(near) && obj.GetComponent<Selectable>()?.HasGroup(near) != true)
                    broken.Add(where + $": its Selectable lacks group '{near!.AssetKey}', so recipes needing it nearby never find it");
            // Both a null and an empty starting_items pass.
            if (obj.GetComponent<Storage>() is { } storage && storage.starting_items is { Length: > 0 })
                broken.Add(where + " has starting_items: every one a player builds would come filled (set them on the scene's instance)");
            if (data.icon == null) broken.Add(data.AssetKey + ": no icon");
            // Removes the copy at once, so instances do not pile up in the scene while the loop
            // goes on.
            EngineObject.DestroyNow(obj);
        }
        // Broken rules come first, so their full list is shown even when the template lists are
        // out of step as well.
        AssertNoneBroken(broken);
        Assert.Empty(lacking.Except(ConstructionsAwaitingTemplate));
        Assert.Empty(ConstructionsAwaitingTemplate.Except(lacking));
    }

    [Fact]
    public void Shipped_catalogue_holds_the_basics_of_a_game()
    {
        using var host = LoadShippedContent(out _);

        // The ids are spelled out because the assertions below, and recipes in play, look
        // definitions up by these exact names.
        foreach (var id in new[] { "wood", "stone", "flint", "fibre", "berry", "raw_meat", "cooked_meat", "water_flask", "axe", "bag", "bow", "arrow" })
            Assert.NotNull(ItemData.Get(id));
        var wood = ItemData.Get("wood")!;
        Assert.True(ItemData.Get("bag")!.IsBag());
        Assert.True(ItemData.Get("axe")!.HasDurability());
        var axe = ItemData.Get("axe")!.GetCraftCost();
        // Definitions are the keys of a cost, so the item objects serve as the index here, not
        // their ids.
        Assert.Equal(2, axe.craft_items[wood]);
        Assert.Equal(1, axe.craft_items[ItemData.Get("flint")!]);
        var campfire = ConstructionData.Get("campfire")!;
        // The comparison goes in order and covers the whole set of keys: wood, then stone, and no
        // third ingredient. Quantities are left open.
        Assert.Equal(new[] { wood, ItemData.Get("stone")! }, campfire.GetCraftCost().craft_items.Keys);
        var cooked = ItemData.Get("cooked_meat")!;
        // Cooking must be possible at a campfire, so the group the recipe needs nearby has to be
        // one the campfire belongs to.
        Assert.True(campfire.HasGroup(cooked.craft_near));
        Assert.Equal(new[] { ItemData.Get("raw_meat")! }, cooked.GetCraftCost().craft_items.Keys);
        Assert.Same(ItemData.Get("flask"), ItemData.Get("water_flask")!.container_data);
        // The bow finds its ammunition through a group, so the arrow must belong to the group the
        // bow names.
        Assert.True(ItemData.Get("arrow")!.HasGroup(ItemData.Get("bow")!.projectile_group));
        Assert.Same(PlantData.Get("carrot_plant"), ItemData.Get("carrot_seed")!.plant_data);
        foreach (var id in new[] { "campfire", "workbench", "furnace", "chest", "wood_wall", "wood_floor", "door", "fence", "bed", "drying_rack", "torch", "trap" })
            Assert.NotNull(ConstructionData.Get(id));
        foreach (var id in new[] { "berry_bush", "carrot_plant", "wheat_plant", "tree_sapling" }) Assert.NotNull(PlantData.Get(id));
        foreach (var id in new[] { "deer", "wolf", "rabbit", "chicken", "bird", "dog", "horse" }) Assert.NotNull(CharacterData.Get(id));
        foreach (var id in new[] { "tree", "rock", "bush", "debris" }) Assert.NotNull(SpawnData.Get(id));
        Assert.NotNull(EnchantData.Get("sharp"));
        Assert.NotNull(EnchantData.Get("swift"));
        Assert.Equal(5, LevelData.GetMaxLevel("crafting")!.level);
        Assert.Equal(5, LevelData.GetMaxLevel("woodcutting")!.level);
        Assert.Equal(5, LevelData.GetMaxLevel("mining")!.level);
        var kinds = Assets.LoadAll<AttributeData>().Select(a => a.type).ToHashSet();
        // The first argument is the required set and the second the loaded one, so further
        // attribute kinds may be shipped without failing this.
        Assert.Superset(new HashSet<AttributeType> { AttributeType.Health, AttributeType.Energy, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness, AttributeType.Heat }, kinds);
        Assert.NotEmpty(Assets.LoadAll<LootData>());
        // ToDictionary throws on a repeated id, so a duplicate weather stops the test here before
        // its effects are compared.
        var weathers = Assets.LoadAll<WeatherData>().ToDictionary(w => w.id, w => w.effect);
        Assert.Equal(WeatherEffect.None, weathers["clear"]);
        Assert.Equal(WeatherEffect.Rain, weathers["rain"]);
    }
}
