/*
 * Checks that item durability, construction decay and timed bonuses follow the game clock. Each
 * test builds a WorldFixture, usually raises the speed so that a real second is a game day, puts
 * something with a known lifetime into the world or the save, and runs frames through Seconds.
 * Many check just before and just after the expected end. The last two stop the clock, by pausing
 * and by the player's death, and expect the values to stay put.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>Spoilage, wear, decay and timed bonuses running down on game time, one scenario per stage.</summary>
public sealed class GameTimeTickTests
{
    // 3600 x 24 game hours per real hour: one game day per real second
    private const float DayPerSecond = 3600f;

    /// <summary>
    /// Turns a duration into a whole number of frames, rounding so that float error does not drop
    /// one: 1.9 seconds at 1/60 is 114 frames. A larger dt covers the same time in fewer steps.
    /// </summary>
    private static void Seconds(WorldFixture world, float seconds, float dt = 1f / 60f) =>
        world.Host.Step((int)MathF.Round(seconds / dt), dt);

    [Fact]
    public void Food_on_the_ground_spoils_after_its_hours_and_leaves_its_container()
    {
        using var world = new WorldFixture();
        TheGame.Get()!.SetGameSpeedMultiplier(DayPerSecond);
        var berries = Item.Create(ItemDef("berry"), new Vector3(2, 0, 2), 3)!;   // Spoilage, 48 game hours
        var wood = Item.Create(ItemDef("wood"), new Vector3(4, 0, 4), 1)!;
        world.Host.Step();

        // 1.9 seconds are 45.6 game hours, leaving under 3 of the berries' 48; the further 0.2
        // seconds bring the total to 50.4 and spoil them.
        Seconds(world, 1.9f);
        Assert.True(EngineObject.Alive(berries));
        Assert.InRange(berries.SaveData!.durability, 0f, 3f);

        Seconds(world, 0.2f);
        Assert.False(EngineObject.Alive(berries));
        var basket = Assert.Single(Item.GetAllOf(ItemDef("basket")));
        Assert.Equal(3, basket.quantity);
        Assert.True(EngineObject.Alive(wood));
        // The berries' record is gone; the wood and the basket left behind hold the two that
        // remain.
        Assert.Equal(2, Save.dropped_items.Count);
    }

    [Fact]
    public void A_spent_record_of_another_scene_waits_for_its_scene()
    {
        using var world = new WorldFixture();
        TheGame.Get()!.SetGameSpeedMultiplier(DayPerSecond);
        // One hour of durability against the 24 that pass takes the record well below zero, yet it
        // stays in the save because its scene is not the active one.
        var record = Save.AddDroppedItem("berry", "Cave", Vector3.Zero, 1, 1f, "far");

        Seconds(world, 1f);

        Assert.Same(record, Save.GetDroppedItem("far"));
        Assert.True(record.durability < 0f);
    }

    [Fact]
    public void Inventory_food_wears_while_the_game_runs()
    {
        using var world = new WorldFixture();
        TheGame.Get()!.SetGameSpeedMultiplier(DayPerSecond);
        var bag = Save.GetInventory(InventoryType.Inventory, "bag1")!;
        bag.AddItem("berry", 2, 48f, "");

        Seconds(world, 1f);

        // 48 hours less one day is 24; precision 0 compares whole numbers, so the odd frame's wear
        // does not matter.
        Assert.Equal(24f, bag.GetItem(0)!.durability, 0);
    }

    [Theory]
    [InlineData("shed", true)]    // UsageTime 48
    [InlineData("tent", true)]    // Spoilage 48
    [InlineData("totem", false)]  // UsageCount 48: only use wears it
    [InlineData("crate", false)]  // no durability
    public void Constructions_decay_on_game_time_only_by_time_or_spoilage(string id, bool breaks)
    {
        using var world = new WorldFixture();
        TheGame.Get()!.SetGameSpeedMultiplier(DayPerSecond);
        var built = Construction.Create(ConstructionData.Get(id), new Vector3(3, 0, 3))!;
        // The uid is read while the construction is alive, since it is needed for the save lookup
        // after it may have broken.
        var uid = built.GetUID();

        Seconds(world, 1.9f);
        Assert.True(EngineObject.Alive(built));
        Seconds(world, 0.2f);

        Assert.Equal(!breaks, EngineObject.Alive(built));
        Assert.Equal(!breaks, Save.built_constructions.ContainsKey(uid));
    }

    [Fact]
    public void A_two_hour_bonus_ends_after_five_real_minutes_at_the_default_speed()
    {
        using var world = new WorldFixture();
        var player = Save.GetPlayerCharacter(0);
        player.AddTimedBonus(BonusType.SpeedBoost, 2f, 2f);

        // At the default 24 game hours per real hour, two hours last 300 seconds. The checks fall
        // at 299 and 301, and quarter-second steps keep that to 1196 and 8 frames.
        Seconds(world, 299f, 0.25f);
        Assert.True(player.timed_bonus_effects.ContainsKey(BonusType.SpeedBoost));
        Seconds(world, 2f, 0.25f);

        Assert.False(player.timed_bonus_effects.ContainsKey(BonusType.SpeedBoost));
    }

    [Fact]
    public void A_paused_game_changes_nothing()
    {
        using var world = new WorldFixture();
        var game = TheGame.Get()!;
        game.SetGameSpeedMultiplier(DayPerSecond);
        var berries = Item.Create(ItemDef("berry"), Vector3.Zero, 1)!;
        var shed = Construction.Create(ConstructionData.Get("shed"), new Vector3(3, 0, 3))!;
        var bag = Save.GetInventory(InventoryType.Inventory, "bag1")!;
        bag.AddItem("berry", 1, 48f, "");
        Save.GetPlayerCharacter(0).AddTimedBonus(BonusType.SpeedBoost, 2f, 2f);
        world.Host.Step();
        // The tuple copies the four numbers, so later changes to the records cannot alter what is
        // compared.
        var before = (berries.SaveData!.durability, shed.SaveData!.durability, bag.GetItem(0)!.durability,
            Save.GetPlayerCharacter(0).timed_bonus_effects[BonusType.SpeedBoost].time);
        game.Pause();

        // Five seconds would be 120 game hours, far more than the 48 the berries have, so a clock
        // that kept running would show.
        Seconds(world, 5f);

        Assert.Equal(before, (berries.SaveData!.durability, shed.SaveData!.durability, bag.GetItem(0)!.durability,
            Save.GetPlayerCharacter(0).timed_bonus_effects[BonusType.SpeedBoost].time));
        Assert.True(EngineObject.Alive(berries) && EngineObject.Alive(shed));
    }

    [Fact]
    public void Nothing_runs_down_once_the_game_is_over()
    {
        PlayerCharacter? player = null;
        using var world = new WorldFixture(() =>
        {
            // The builder runs while the fixture is being constructed, so player is set by the
            // time the test body uses it.
            player = MakePlayer(Vector3.Zero);
            player.SceneObject.AddComponent<PlayerCharacterCombat>();
        });
        var game = TheGame.Get()!;
        var berries = Item.Create(ItemDef("berry"), new Vector3(2, 0, 2), 1)!;
        player!.Kill();
        Seconds(world, 2.5f);
        Assert.False(game.Enabled);
        // The speed is raised only once the manager is disabled; until then the 2.5 seconds cost
        // the berries a tiny fraction of an hour. The 3 seconds that follow would be 72 hours,
        // enough to spoil them.
        game.SetGameSpeedMultiplier(DayPerSecond);
        float before = berries.SaveData!.durability;

        Seconds(world, 3f);

        Assert.Equal(before, berries.SaveData!.durability);
        Assert.True(EngineObject.Alive(berries));
    }
}
