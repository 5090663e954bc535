/*
 * Checks the per-character part of the save: attributes, timed bonuses, experience and levels,
 * craft and kill counters, unlocked ids and pets. Each test opens its own GameHost before touching
 * game data. All but the last work on a PlayerCharacterData built directly, outside a live save;
 * the last looks its record up through the live PlayerData. OnAttributeUpdate and
 * LevelData.level_data are static, so handlers and level rows added by a test belong to the type
 * and not to the player object.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class PlayerCharacterDataTests
{
    [Fact]
    public void Adding_clamps_to_the_range_and_reports_the_fraction()
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        var reports = new List<(AttributeType, float)>();
        // The handler is attached before SetAttributeValue, so a list of exactly three reports
        // also shows that setting stays silent.
        PlayerCharacterData.OnAttributeUpdate += (t, f) => reports.Add((t, f));
        player.SetAttributeValue(AttributeType.Health, 30f, 100f);

        // 30 - 500 is clamped to 0. Hunger was never set and counts from 0, so it reaches 10 and
        // reports 10 / 100 = 0.1. Thirst is capped at the 50 passed as its maximum and reports 1.
        player.AddAttributeValue(AttributeType.Health, -500f, 100f);
        player.AddAttributeValue(AttributeType.Hunger, 10f, 100f);
        player.AddAttributeValue(AttributeType.Thirst, 300f, 50f);

        Assert.Equal(0f, player.GetAttributeValue(AttributeType.Health));
        Assert.Equal(10f, player.GetAttributeValue(AttributeType.Hunger));
        Assert.Equal(50f, player.GetAttributeValue(AttributeType.Thirst));
        Assert.Equal(new[] { (AttributeType.Health, 0f), (AttributeType.Hunger, 0.1f), (AttributeType.Thirst, 1f) }, reports);
    }

    [Fact]
    public void Setting_clamps_and_raises_nothing()
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        int raised = 0;
        PlayerCharacterData.OnAttributeUpdate += (_, _) => raised++;

        player.SetAttributeValue(AttributeType.Heat, 250f, 100f);

        Assert.Equal(100f, player.GetAttributeValue(AttributeType.Heat));
        Assert.Equal(0, raised);
        // HasAttribute is the way to tell an absent attribute from one that stands at 0, since
        // reading an absent one also gives 0.
        Assert.False(player.HasAttribute(AttributeType.Energy));
        Assert.Equal(0f, player.GetAttributeValue(AttributeType.Energy));
    }

    /// <summary>
    /// The running bonus is 0.1 with time 3. A duration of 2 or exactly 3 leaves it alone although
    /// 0.5 is stronger, while 4 replaces it even with the weaker 0.05: length decides, not
    /// strength, and a tie keeps the old one.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.1f)]
    [InlineData(3f, 0.5f, 0.1f)]
    [InlineData(4f, 0.05f, 0.05f)]
    public void Timed_bonus_is_replaced_only_by_a_longer_one(float duration, float value, float kept)
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        player.AddTimedBonus(BonusType.SpeedBoost, 0.1f, 3f);

        player.AddTimedBonus(BonusType.SpeedBoost, value, duration);

        Assert.Equal(kept, player.GetTotalTimedBonus(BonusType.SpeedBoost));
    }

    [Fact]
    public void Expired_bonus_gives_nothing()
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        player.AddTimedBonus(BonusType.ArmorBoost, 2f, 1f);
        // The remaining time is written directly, so the bonus expires without the clock running.
        // The total must already be 0 before RemoveTimedBonus is called.
        player.timed_bonus_effects[BonusType.ArmorBoost].time = 0f;
        Assert.Equal(0f, player.GetTotalTimedBonus(BonusType.ArmorBoost));
        player.RemoveTimedBonus(BonusType.ArmorBoost);
        Assert.Empty(player.timed_bonus_effects);
    }

    /// <summary>
    /// Fills the static table that the level methods consult, so it has to run before the player
    /// gains or sets a level.
    /// </summary>
    private static void Levels(string id, params (int Level, int Xp)[] levels)
    {
        foreach (var (level, xp) in levels)
            LevelData.level_data.Add(new LevelData { id = id, level = level, xp_required = xp });
    }

    [Fact]
    public void Levels_rise_one_at_a_time_to_the_highest_defined_and_no_further()
    {
        using var host = GameHost.Create();
        Levels("wood", (1, 0), (2, 100), (3, 300));
        var player = new PlayerCharacterData(0);

        // An unknown id reads as level 1, and the look-up also stores an entry for it, so GetLevel
        // is not a pure read.
        Assert.Equal(1, player.GetLevel("fishing"));
        Assert.True(player.levels.ContainsKey("fishing"));

        player.GainXP("wood", 50);
        // Level 2 requires 100, so gaining it lifts the XP from 50 to 100. At 400 the XP already
        // passes the 300 of level 3 and is left alone.
        player.GainLevel("wood");
        Assert.Equal((2, 100), (player.GetLevel("wood"), player.GetXP("wood")));
        player.SetXP("wood", 400);
        player.GainLevel("wood");
        Assert.Equal((3, 400), (player.GetLevel("wood"), player.GetXP("wood")));
        // No level 4 is defined, so this call changes neither level nor XP.
        player.GainLevel("wood");
        Assert.Equal((3, 400), (player.GetLevel("wood"), player.GetXP("wood")));

        // Going down keeps the XP at 400: the requirement of a level only raises XP and never
        // lowers it. Asking for 9 afterwards ends at 3, the highest defined.
        player.SetLevel("wood", 1);
        Assert.Equal((1, 400), (player.GetLevel("wood"), player.GetXP("wood")));
        player.SetLevel("wood", 9);
        Assert.Equal(3, player.GetLevel("wood"));
    }

    [Fact]
    public void Level_bonus_counts_only_the_current_level_and_matches_targets_by_identity()
    {
        using var host = GameHost.Create();
        // A group without content is enough here, because the target is compared as an object
        // reference.
        var axes = new GroupData();
        LevelData.level_data.Add(new LevelData { id = "wood", level = 1, unlock_bonuses = new[] { new LevelUnlockBonus { bonus = BonusType.AttackBoost, bonus_value = 1f } } });
        LevelData.level_data.Add(new LevelData
        {
            id = "wood", level = 2, xp_required = 100,
            unlock_bonuses = new[]
            {
                new LevelUnlockBonus { bonus = BonusType.AttackBoost, bonus_value = 2f },
                new LevelUnlockBonus { bonus = BonusType.AttackBoost, bonus_value = 5f, target_group = axes },
            },
        });
        var player = new PlayerCharacterData(0);
        player.SetLevel("wood", 2);

        // The 1 from level 1 is not added, or the total would be 3. A null target takes only the
        // bonus without a group, and axes only the one bound to it, so the second answer is 5 and
        // not 7.
        Assert.Equal(2f, player.GetLevelBonusValue(BonusType.AttackBoost, null));
        Assert.Equal(5f, player.GetLevelBonusValue(BonusType.AttackBoost, axes));
        Assert.Equal(0f, player.GetLevelBonusValue(BonusType.SpeedBoost, null));
    }

    [Fact]
    public void Counters_delete_a_key_that_drops_to_zero()
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        player.AddCraftCount("axe", 1);
        // 1 - 1 = 0 must remove the key instead of storing a zero; reading the missing key then
        // gives 0.
        player.AddCraftCount("axe", -1);
        player.AddKillCount("wolf", 3);
        // An empty id is ignored, which leaves wolf as the single entry.
        player.AddKillCount("", 3);

        Assert.False(player.crafted_count.ContainsKey("axe"));
        Assert.Equal(0, player.GetCraftCount("axe"));
        Assert.Equal(3, player.GetKillCount("wolf"));
        Assert.Single(player.kill_count);
        player.ResetKillCount();
        Assert.Empty(player.kill_count);
    }

    [Fact]
    public void Unlocks_and_pets_are_kept_by_id()
    {
        using var host = GameHost.Create();
        var player = new PlayerCharacterData(0);
        player.UnlockID("campfire");
        player.UnlockID("");
        player.AddPet("p1", "dog");
        // Adding under a uid already in use overwrites the pet id, so p1 ends as cat.
        player.AddPet("p1", "cat");

        Assert.True(player.IsIDUnlocked("campfire"));
        Assert.False(player.IsIDUnlocked("tent"));
        Assert.Single(player.unlocked_ids);
        Assert.Equal("cat", player.pets["p1"].pet_id);
        player.RemoveUnlockedID("campfire");
        player.RemovePet("p1");
        Assert.False(player.IsIDUnlocked("campfire"));
        Assert.Empty(player.pets);
    }

    [Fact]
    public void Live_record_is_made_on_first_look_up()
    {
        using var host = GameHost.Create();
        // Without a live save there is nowhere to keep a record, so the look-up gives null. After
        // NewGame it creates the record and stores that same instance in player_characters under
        // the id.
        Assert.Null(PlayerCharacterData.Get(0));
        var save = PlayerData.NewGame("player");
        var record = PlayerCharacterData.Get(3)!;
        Assert.Equal(3, record.player_id);
        Assert.Same(record, save.player_characters[3]);
    }
}
