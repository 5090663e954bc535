/*
 * Exercises plant growth, watering, fruit, harvest, death and reloading in simulated time. The
 * clock is sped up so that 60 frames make one game hour, and tests step the world to just before
 * and just after an expected change. A stage change replaces the plant object but keeps the uid of
 * a sown plant, so tests fetch the current plant again instead of trusting an old reference.
 * Growth and fruit share one progress key in the save, and the fruit has a key of its own.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>Plants growing by stages on a fast game clock: one game hour per real second.</summary>
public sealed class PlantTests
{
    // 24 game hours per 3600 s by default; 150 times faster is one hour a second
    private const float HourPerSecond = 150f;

    /// <summary>
    /// The multiplier is set on the running game object, so the fixture has to exist first. A test
    /// that needs its own scene builder repeats these two steps itself.
    /// </summary>
    private static WorldFixture FastWorld()
    {
        var world = new WorldFixture();
        TheGame.Get()!.SetGameSpeedMultiplier(HourPerSecond);
        return world;
    }

    /// <summary>
    /// 60 frames make a second, which is one game hour here, so 7.3 hours become 438 frames.
    /// Rounding comes before the cast because truncation could lose a frame when the float product
    /// falls just short of a whole number.
    /// </summary>
    private static void Hours(WorldFixture world, float hours) => world.Host.Step((int)MathF.Round(hours * 60f));

    private static Plant Sow(string id = "crop", int stage = 0) => Plant.Create(PlantData.Get(id), new Vector3(2, 0, 2), stage)!;

    /// <summary>
    /// Fails on zero plants and on two, so every use also checks that a stage change or a reload
    /// left no duplicate behind.
    /// </summary>
    private static Plant Only() => Assert.Single(Plant.GetAll());

    /// <summary>
    /// Builds a bare player with an inventory of the given number of slots. The size is set in the
    /// callback passed to AddComponent, and the inventory is returned because the tests count items
    /// in it; the character is reached from there.
    /// </summary>
    private static PlayerCharacterInventory Harvester(int size = 4)
    {
        var obj = new SceneObject("Player");
        obj.AddComponent<PlayerCharacter>();
        return obj.AddComponent<PlayerCharacterInventory>(i => i.inventory_size = size);
    }

    [Theory]
    // unwatered: the next stage after grow_time (8) hours; the slow update checks every 0.4 to 0.6 s
    [InlineData(false, 7.3f, 9.2f)]
    // watered with boost 1: twice as fast while the 4-hour boost lasts, so 8 hours of progress in 4
    [InlineData(true, 3.3f, 4.8f)]
    public void A_sown_plant_reaches_its_next_stage_after_grow_time_faster_when_watered(bool watered, float before, float after)
    {
        using var world = FastWorld();
        var plant = Sow();
        // Read before growing, because the grown plant is another object and the uid is what links
        // the two.
        string uid = plant.GetUID();
        if (watered) plant.Water();
        Hours(world, before);
        Assert.Equal(0, Only().growth_stage);
        Hours(world, after - before);
        var grown = Only();
        Assert.Equal((1, uid, 1), (grown.growth_stage, grown.GetUID(), Save.GetSowedPlant(uid)!.growth_stage));
        Assert.NotSame(plant, grown);
        // Progress starts over with the new stage; without a reset it would still stand near 8
        // hours.
        Assert.True(grown.GrowthProgress < 1f);
    }

    [Fact]
    public void A_watering_boost_runs_out_after_water_duration()
    {
        using var world = FastWorld();
        var plant = Sow();
        plant.Water();
        Assert.True(plant.HasWater());
        Hours(world, 3.5f);
        Assert.True(plant.HasWater());
        // 3.5 + 0.8 = 4.3 hours, just past the 4 hours that one watering lasts.
        Hours(world, 0.8f);
        Assert.False(plant.HasWater());
    }

    [Fact]
    public void The_last_stage_bears_fruit_after_fruit_grow_time_and_a_harvest_takes_it()
    {
        using var world = FastWorld();
        // Stage 2 is the last stage of this crop, so the plant object is not replaced while the
        // fruit grows and the same reference stays valid.
        var plant = Sow(stage: 2);
        var fruitModel = plant.SceneObject.Transform.Find("Fruit")!.SceneObject;
        world.Host.Step();
        Assert.False(fruitModel.ActiveSelf);
        Hours(world, 5f);
        Assert.False(plant.HasFruit());
        // The fruit has to appear between about 5 and 6.8 hours; the gap leaves room for the slow
        // update to notice it late.
        Hours(world, 1.8f);
        Assert.True(plant.HasFruit());
        Assert.True(fruitModel.ActiveSelf);
        // The flag is stored under the plant's uid, 1 with fruit and 0 without, and is what a
        // later load can restore the fruit from.
        Assert.Equal(1, Save.GetCustomInt(plant.GetUID() + "_fruit"));

        var inventory = Harvester();
        plant.Harvest(inventory.GetComponent<PlayerCharacter>());
        Assert.Equal(1, inventory.CountItem(ItemDef("berry")));
        Assert.False(plant.HasFruit());
        Assert.False(fruitModel.ActiveSelf);
        Assert.Equal(0, Save.GetCustomInt(plant.GetUID() + "_fruit"));
        // the plant stays: it does not die of harvest by default
        world.Host.Step();
        Assert.Same(plant, Only());
    }

    [Fact]
    public void A_harvest_with_full_bags_keeps_the_fruit()
    {
        using var world = FastWorld();
        var plant = Sow(stage: 2);
        plant.GrowFruit();
        var inventory = Harvester(1);
        world.Host.Step();
        // The bag has a single slot and the stone fills it, so the berry has nowhere to go and the
        // harvest must leave the fruit on the plant.
        inventory.GainItem(ItemDef("stone"), 1);
        plant.Harvest(inventory.GetComponent<PlayerCharacter>());
        Assert.True(plant.HasFruit());
        Assert.Equal(0, inventory.CountItem(ItemDef("berry")));
    }

    [Theory]
    // harvest kills it: the fruit goes to the player, nothing is dropped, nothing comes back
    [InlineData(true, false, 1, 0, 0)]
    // harvest kills it and it regrows: a new stage-0 plant at the same place
    [InlineData(true, true, 1, 0, 1)]
    // cut down with its fruit: the fruit drops, and it regrows
    [InlineData(false, true, 0, 1, 1)]
    public void Death_drops_the_fruit_and_regrowth_starts_again_at_stage_0(bool byHarvest, bool regrow, int gained, int dropped, int after)
    {
        using var world = FastWorld();
        var plant = Sow(stage: 2);
        plant.death_on_harvest = true;
        plant.regrow_on_death = regrow;
        plant.GrowFruit();
        string uid = plant.GetUID();
        var inventory = Harvester();
        if (byHarvest) plant.Harvest(inventory.GetComponent<PlayerCharacter>());
        else plant.Kill();
        // One game hour is enough for the death and the regrowth to play out, and far short of the
        // 8 hours after which the new plant would leave stage 0.
        world.Host.Step(60);

        Assert.Equal(gained, inventory.CountItem(ItemDef("berry")));
        Assert.Equal(dropped, Item.GetAllOf(ItemDef("berry")).Count);
        // The dead plant's record is gone even when it regrows: the new plant is saved under a uid
        // of its own, which is looked up below.
        Assert.Null(Save.GetSowedPlant(uid));
        Assert.Equal(after, Plant.GetAll().Count);
        if (after == 0) return;
        var regrown = Only();
        Assert.Equal((0, new Vector3(2, 0, 2)), (regrown.growth_stage, regrown.Transform.Position));
        Assert.Equal(0, Save.GetSowedPlant(regrown.GetUID())!.growth_stage);
    }

    [Fact]
    public void A_save_and_load_during_growth_keeps_the_stage_and_the_shared_progress()
    {
        using var world = FastWorld();
        Sow();
        Hours(world, 9.5f);
        var plant = Only();
        Assert.Equal(1, plant.growth_stage);
        Hours(world, 3f);
        float saved = Save.GetCustomFloat(plant.GetUID() + "_progress");
        // The stage changes at hour 8 at the earliest, so after 12.5 hours the second stage has at
        // most about 4.5 hours of progress. The slow update works in steps of up to 0.6, which
        // explains the lower end.
        Assert.InRange(saved, 3.3f, 4.6f);

        world.SaveAndReload();
        var loaded = Only();
        Assert.Equal((1, plant.GetUID()), (loaded.growth_stage, loaded.GetUID()));
        // one key for both: growth and fruit progress both start from the value written last
        Assert.Equal(saved, loaded.GrowthProgress);
        Assert.Equal(saved, loaded.FruitProgress);
    }

    [Fact]
    public void A_fruit_comes_back_after_a_load()
    {
        using var world = FastWorld();
        var plant = Sow(stage: 2);
        plant.GrowFruit();
        world.SaveAndReload();
        var loaded = Only();
        Assert.True(loaded.HasFruit());
        Assert.True(loaded.SceneObject.Transform.Find("Fruit")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plant_without_stage_templates_never_changes_stage_and_only_grows_fruit()
    {
        using var world = FastWorld();
        var plant = Sow("bare");
        // With no stage templates the plant counts as having one stage, which is therefore also
        // its last, so it can bear fruit at once.
        Assert.Equal(1, plant.StageCount);
        Hours(world, 12f);
        Assert.Same(plant, Only());
        Assert.Equal(0, plant.growth_stage);
        Assert.True(plant.HasFruit());
    }

    [Fact]
    public void A_designer_placed_plant_that_grows_becomes_a_saved_plant_and_stays_removed_after_loading()
    {
        using var world = new WorldFixture(() => Place("world/crop_0", new Vector3(5, 0, 5), "placed_crop"));
        TheGame.Get()!.SetGameSpeedMultiplier(HourPerSecond);
        Hours(world, 9.5f);
        var grown = Only();
        Assert.Equal(1, grown.growth_stage);
        // The grown plant gets a new uid and a save record, while the placed one is marked
        // removed. Without that mark the scene would put the old crop back beside the grown one at
        // the next load.
        Assert.NotEqual("placed_crop", grown.GetUID());
        Assert.True(Save.IsObjectRemoved("placed_crop"));

        world.SaveAndReload();
        var loaded = Only();
        Assert.Equal((1, grown.GetUID(), new Vector3(5, 0, 5)), (loaded.growth_stage, loaded.GetUID(), loaded.Transform.Position));
    }

    [Fact]
    public void Growth_stops_while_the_game_is_paused()
    {
        using var world = FastWorld();
        var plant = Sow();
        TheGame.Get()!.Pause();
        // Frames keep running for what would be 10 hours, more than the 8 a stage needs, so zero
        // progress can only come from the pause.
        Hours(world, 10f);
        Assert.Same(plant, Only());
        Assert.Equal(0f, plant.GrowthProgress);
    }
}
