/*
 * Checks the small calculations and fallbacks on single definitions: durability percentages,
 * weapon and bag tests, growth stage templates, attribute bonuses, levels and enchantments. The
 * pure ones build a definition and ask it directly. The level and enchantment tests need a
 * GameHost because they go through static tables, and enchantments also need a current save to be
 * written into.
 */
using Quenmoor.Platform.Content;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class DefinitionTests
{
    /// <summary>
    /// 1 of 8 is 12.5 and gives 12, while 3 of 8 is 37.5 and gives 38: halves go to the even
    /// number. 20 of 10 is held at 100 and -1 at 0. Half of 0.01 gives 0, not 50, as so small a
    /// full durability counts as none.
    /// </summary>
    [Theory]
    [InlineData(9f, 4.5f, 50)]
    [InlineData(100f, 0.125f, 0)]
    [InlineData(10f, 20f, 100)]
    [InlineData(8f, 1f, 12)]
    [InlineData(8f, 3f, 38)]
    [InlineData(0.01f, 0.005f, 0)]
    [InlineData(10f, -1f, 0)]
    public void Durability_percent_rounds_halves_to_even(float full, float current, int percent)
    {
        var item = new ItemData { durability = full, durability_type = DurabilityType.UsageCount };
        Assert.Equal(percent, item.GetDurabilityPercent(current));
    }

    /// <summary>
    /// A ranged weapon with a bag size is both weapon and bag. The same settings on a Basic item
    /// count for nothing.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Equipment, WeaponType.WeaponMelee, 0, true, true, false, false)]
    [InlineData(ItemType.Equipment, WeaponType.WeaponRanged, 6, true, false, true, true)]
    [InlineData(ItemType.Equipment, WeaponType.None, 6, false, false, false, true)]
    [InlineData(ItemType.Basic, WeaponType.WeaponMelee, 6, false, false, false, false)]
    public void Weapon_and_bag_need_an_equipment_item(ItemType type, WeaponType weapon, int bagSize, bool isWeapon, bool melee, bool ranged, bool bag)
    {
        var item = new ItemData { type = type, weapon_type = weapon, bag_size = bagSize };
        Assert.Equal((isWeapon, melee, ranged, bag), (item.IsWeapon(), item.IsMeleeWeapon(), item.IsRangedWeapon(), item.IsBag()));
    }

    [Fact]
    public void Item_can_be_built_from_any_of_its_three_definitions()
    {
        Assert.False(new ItemData().CanBeBuilt());
        Assert.True(new ItemData { plant_data = new PlantData() }.CanBeBuilt());
        Assert.True(new ItemData { construction_data = new ConstructionData() }.CanBeBuilt());
        Assert.True(new ItemData { character_data = new CharacterData() }.CanBeBuilt());
        Assert.False(new ItemData().CanBeDropped());
    }

    /// <summary>
    /// The expected number is an index into the two stages, with -1 meaning the plant's own
    /// template. Stage 2 is just past the end and falls back like a negative one.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void Stage_template_falls_back_to_the_plant_template(int stage, int expected)
    {
        var plant = new Template();
        var stages = new[] { new Template(), new Template() };
        var data = new PlantData { plant_prefab = plant, growth_stage_prefabs = stages };
        Assert.Same(expected < 0 ? plant : stages[expected], data.GetStagePrefab(stage));
    }

    /// <summary>
    /// Heat pairs with ColdResist and has no bonus to its maximum. Attribute5 has neither kind, and
    /// gets None instead of an error.
    /// </summary>
    [Theory]
    [InlineData(AttributeType.Health, BonusType.HealthUp, BonusType.HealthMax)]
    [InlineData(AttributeType.Energy, BonusType.EnergyUp, BonusType.EnergyMax)]
    [InlineData(AttributeType.Happiness, BonusType.HappyUp, BonusType.HappyMax)]
    [InlineData(AttributeType.Hunger, BonusType.HungerUp, BonusType.HungerMax)]
    [InlineData(AttributeType.Thirst, BonusType.ThirstUp, BonusType.ThirstMax)]
    [InlineData(AttributeType.Heat, BonusType.ColdResist, BonusType.None)]
    [InlineData(AttributeType.Attribute5, BonusType.None, BonusType.None)]
    public void Attributes_map_to_their_bonus_kinds(AttributeType attribute, BonusType up, BonusType max)
    {
        Assert.Equal(up, BonusEffectData.GetAttributeBonusType(attribute));
        Assert.Equal(max, BonusEffectData.GetAttributeMaxBonusType(attribute));
    }

    /// <summary>
    /// Level 9 is not defined, so the highest, 3, is returned. An unknown id gives null, written
    /// here as -1.
    /// </summary>
    [Theory]
    [InlineData("wood", 2, 2)]
    [InlineData("wood", 9, 3)]
    [InlineData("none", 1, -1)]
    public void Level_look_up_falls_back_to_the_highest_level(string id, int level, int expected)
    {
        using var host = GameHost.Create();
        foreach (var (l, xp) in new[] { (1, 0), (2, 100), (3, 300) })
            LevelData.level_data.Add(new LevelData { id = "wood", level = l, xp_required = xp });

        var found = LevelData.GetLevel(id, level);

        Assert.Equal(expected, found?.level ?? -1);
    }

    /// <summary>
    /// Level 1 covers 0 to 99 and level 2 starts at exactly 100. Past the last requirement the top
    /// level stays, and -5, which lies in no range, also ends at that fallback.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(5000, 3)]
    [InlineData(-5, 3)]
    public void Level_by_experience_picks_the_range_it_falls_in(int xp, int level)
    {
        using var host = GameHost.Create();
        foreach (var (l, req) in new[] { (1, 0), (2, 100), (3, 300) })
            LevelData.level_data.Add(new LevelData { id = "wood", level = l, xp_required = req });

        Assert.Equal(level, LevelData.GetLevelByXP("wood", xp)!.level);
    }

    [Fact]
    public void Enchantment_is_kept_under_the_entry_uid_and_ignores_an_empty_uid()
    {
        using var host = GameHost.Create();
        // NewGame makes this save the current one, which is where EnchantData.Set writes.
        var save = PlayerData.NewGame("player");
        var sharp = new EnchantData { ench_id = "sharp" };
        EnchantData.ench_dict["sharp"] = sharp;

        EnchantData.Set("e1", sharp);
        EnchantData.Set("", sharp);

        Assert.Equal("sharp", save.GetCustomString("e1_ench"));
        Assert.Same(sharp, EnchantData.GetItemEnchant("e1"));
        Assert.True(EnchantData.HasEnchant("e1"));
        Assert.Null(EnchantData.GetItemEnchant("e2"));
        // One string is stored, so the call with the empty uid left nothing behind.
        Assert.Single(save.unique_strings);
        EnchantData.RemoveEnchant("e1");
        Assert.False(EnchantData.HasEnchant("e1"));
    }
}
