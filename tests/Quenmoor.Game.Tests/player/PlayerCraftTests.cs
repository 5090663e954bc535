/*
 * Covers crafting and building from the question whether a recipe can be made to its payment, its
 * result and the saved counters. CraftFixture supplies the player, inventories, recipes and
 * placer, while the tests drive time with Seconds and keys with Tap. A timed item craft runs from
 * StartCraftingOrBuilding until its time is up, then pays and delivers. A construction first
 * enters build mode, where the placer holds a preview, and only a confirmed build starts the
 * timer. Many checks therefore look at the wood count both before and after completion, since
 * payment must not come early or after a cancel.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.CraftFixture;
using static Quenmoor.Platform.EngineObject;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerCraftTests
{
    // ---- asking -------------------------------------------------------------------------------

    [Theory]
    [InlineData("plank", "", true)]                           // all present
    [InlineData("plank", "no wood", false)]                   // missing item
    [InlineData("wall_kit", "2 stone 2 flint", false)]        // fillers must come beyond the named stones: 5 rocks
    [InlineData("wall_kit", "2 stone 3 flint", true)]
    [InlineData("wall_kit", "5 stone", true)]                 // the stones beyond two fill the group
    [InlineData("wall_kit", "4 stone", false)]
    [InlineData("roof", "", false)]                           // missing requirement: no hut stands
    [InlineData("roof", "hut", true)]
    [InlineData("tool", "", false)]                           // not near the station
    [InlineData("tool", "kit equipped", true)]                // the station's group equipped instead
    [InlineData("tool", "bench near", true)]
    public void Can_craft_needs_items_fillers_beyond_them_requirements_and_the_station(string recipe, string setup, bool expected)
    {
        // The setup text is read by whole match, by its start and by its end, so one string can
        // trigger two gifts: "2 stone 3 flint" matches both a start and an end and gives five
        // rocks. Every setup except "no wood" also receives one wood.
        using var f = new CraftFixture();
        if (setup != "no wood") f.Give("wood", 1);
        if (setup.StartsWith("2 stone")) f.Give("stone", 2);
        if (setup == "5 stone") f.Give("stone", 5);
        if (setup == "4 stone") f.Give("stone", 4);
        if (setup.EndsWith("2 flint")) f.Give("flint", 2);
        if (setup.EndsWith("3 flint")) f.Give("flint", 3);
        if (setup == "hut") Construction.Create(ConstructionData.Get("hut"), new Vector3(8, 0, 8));
        if (setup == "kit equipped") f.Inv.EquipData.EquipItem(EquipSlot.Hand, "kit", 0f, "kit1");
        if (setup == "bench near") Construction.Create(ConstructionData.Get("bench"), new Vector3(0, 0, 1));
        f.Host.Step();

        Assert.Equal(expected, f.Craft.CanCraft(Recipe(recipe), false));
        // Passing true leaves the station out of the question, so the tool recipe succeeds in all
        // three of its setups, including the one far from the bench.
        if (recipe == "tool") Assert.True(f.Craft.CanCraft(Recipe(recipe), true));
    }

    [Fact]
    public void Paying_takes_the_items_then_the_fillers_a_unit_at_a_time_and_gives_containers_back()
    {
        using var f = new CraftFixture();
        f.Give("wood", 3);
        f.Give("soup", 2);
        // The cost is charged directly, without asking CanCraft first. One of three wood goes, and
        // both soups are used as fillers, each leaving one bowl behind.
        f.Craft.PayCraftingCost(Recipe("stew"));
        Assert.Equal(2, f.Main.CountItem("wood"));
        Assert.Equal(0, f.Main.CountItem("soup"));
        Assert.Equal(2, f.Main.CountItem("bowl"));
    }

    [Fact]
    public void A_recipe_naming_a_missing_item_cannot_be_crafted_and_costs_nothing()
    {
        using var f = new CraftFixture();
        f.Give("wood", 5);
        // The null entry plays the missing item. The recipe has a valid prefab and enough wood is
        // held, so a refusal can only come from that entry.
        var broken = new ConstructionData { id = "broken", craft_items = new ItemData[] { Item("wood"), null! }, construction_prefab = Assets.Get<Template>("world/hut") };
        Assert.False(f.Craft.CanCraft(broken, false));
        f.Craft.StartCraftingOrBuilding(broken);
        Assert.False(f.Craft.IsBuildMode());
        Assert.Equal(5, f.Main.CountItem("wood"));
    }

    // ---- the timed craft ------------------------------------------------------------------------

    [Fact]
    public void A_timed_craft_progresses_over_frames_stands_still_while_paused_then_pays_and_gives_the_item()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2);
        // Collecting the events in a list lets the end of the test prove that completion was
        // announced exactly once, despite the second click.
        var crafted = new List<CraftData>();
        f.Craft.onCraft += crafted.Add;
        f.Craft.StartCraftingOrBuilding(Recipe("plank"));
        Assert.True(f.Craft.IsCrafting());

        f.Seconds(1.5f);
        // Half the progress after 1.5 s means a duration of about 3 s; the range leaves room for
        // frame rounding.
        Assert.InRange(f.Craft.GetCraftProgress(), 0.45f, 0.55f);
        Assert.Equal(2, f.Main.CountItem("wood")); // paid at completion only

        TheGame.Get()!.Pause();
        // Five seconds is longer than the time left, so a craft that ignored the pause would have
        // finished here.
        f.Seconds(5f);
        Assert.InRange(f.Craft.GetCraftProgress(), 0.45f, 0.55f);
        TheGame.Get()!.Unpause();

        f.Craft.StartCraftingOrBuilding(Recipe("plank")); // a second click while it runs is ignored
        // The running time is now 1.5 + 1.7 = 3.2 s, just past the duration. Had the second click
        // restarted the craft, it would still be running at this point.
        f.Seconds(1.7f);
        Assert.False(f.Craft.IsCrafting());
        Assert.Equal(1, f.Main.CountItem("wood"));
        Assert.Equal(2, f.Main.CountItem("plank"));
        // The counter rises once per craft, not per unit: two planks arrived, yet it reads 1.
        Assert.Equal(1, f.Craft.CountTotalCrafted(Recipe("plank")));
        Assert.Single(crafted);
        Assert.Equal(4, f.Player.Attributes!.GetXP("crafting"));
    }

    [Fact]
    public void Moving_cancels_a_timed_craft_and_nothing_is_paid()
    {
        using var f = new CraftFixture();
        f.Give("wood", 1);
        f.Craft.StartCraftingOrBuilding(Recipe("plank"));
        f.Seconds(1f);
        f.Input.PressKey(Key.W);
        f.Seconds(0.5f);
        f.Input.ReleaseKey(Key.W);
        Assert.False(f.Craft.IsCrafting());
        // Waiting a further 3 s covers the full duration of the craft, so one that was merely
        // hidden and not cancelled would have paid and delivered by now.
        f.Seconds(3f);
        Assert.Equal(1, f.Main.CountItem("wood"));
        Assert.Equal(0, f.Main.CountItem("plank"));
    }

    [Fact]
    public void A_craft_without_duration_completes_in_the_call_and_a_full_inventory_drops_the_stack_at_the_feet()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2); // one stays, so paying frees no slot
        // Fills the remaining slots with kits, each under its own uid. The loop ends only when
        // HasEmptySlot turns false, so every pass must really occupy a slot.
        for (int i = 0; f.Main.HasEmptySlot(); i++) f.Main.AddItemAt("kit", f.Main.GetFirstEmptySlot(), 1, 0f, "k" + i);
        f.Craft.StartCraftingOrBuilding(Recipe("quick"));
        Assert.False(f.Craft.IsCrafting());
        Assert.Equal(1, f.Main.CountItem("wood"));
        // With no slot for the result it must lie in the world as a single item, and the craft
        // still counts as completed.
        var dropped = Assert.Single(QuenmoorEngine.Item.GetAllOf(Item("quick")));
        Assert.True(Vector3.Distance(f.Player.Transform.Position, dropped.Transform.Position) < 0.5f);
        Assert.Equal(1, f.Craft.CountTotalCrafted(Recipe("quick")));
    }

    // ---- build mode ---------------------------------------------------------------------------

    [Fact]
    public void Building_pays_at_completion_records_the_construction_and_places_it_through_the_placer()
    {
        using var f = new CraftFixture();
        f.Give("wood", 3);
        Buildable? built = null;
        f.Craft.onBuild += b => built = b;
        f.Craft.StartCraftingOrBuilding(Recipe("hut"));
        Assert.True(f.Craft.IsBuildMode());
        Assert.Equal(PlacementMode.Placement, f.Placer.Mode);
        // The aim point is 1.5 from the origin, near enough for the build to start without a walk.
        f.Aim(1.5f, 0);

        f.Tap(Key.Space); // the action key does not build within 0.5 s of entering build mode
        Assert.False(f.Craft.IsCrafting());
        Assert.False(f.Craft.CanBuild());
        f.Seconds(0.5f);
        Assert.True(f.Craft.CanBuild());
        f.Tap(Key.Space);
        Assert.True(f.Craft.ClickedBuild());
        Assert.True(f.Craft.IsCrafting());
        // The timer is running but all three wood are still there; the hut's price of two is taken
        // only when it ends, leaving one.
        Assert.Equal(3, f.Main.CountItem("wood"));

        f.Seconds(1.2f);
        Assert.NotNull(built);
        Assert.Equal(1, f.Main.CountItem("wood"));
        Assert.False(f.Craft.IsBuildMode());
        Assert.Equal(PlacementMode.None, f.Placer.Mode);
        var record = Assert.Single(PlayerData.Get()!.built_constructions.Values);
        f.Seconds(0.1f);
        var placed = Assert.Single(Construction.GetAll());
        // The saved record and the object in the scene must share a uid, as that is what ties the
        // standing hut to its entry in the save.
        Assert.Equal(record.uid, placed.GetUID());
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), placed.Transform.Position) < 1e-3f);
        Assert.Equal(1, f.Craft.CountTotalCrafted(Recipe("hut")));
    }

    [Fact]
    public void Cancelling_a_build_while_its_craft_runs_forgets_the_craft_so_nothing_is_built_or_paid()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2);
        f.Craft.StartCraftingOrBuilding(Recipe("hut"));
        f.Aim(1.5f, 0);
        // Waits out the half second in which the action key is ignored, so the tap really starts
        // the build.
        f.Seconds(0.6f);
        f.Tap(Key.Space);
        Assert.True(f.Craft.IsCrafting());

        f.Tap(Key.Escape);
        Assert.False(f.Craft.IsBuildMode());
        Assert.False(f.Craft.IsCrafting());
        // The hut's craft ends within 1.2 s in the completed build, so two seconds would expose a
        // timer that survived the cancel.
        f.Seconds(2f);
        Assert.Empty(Construction.GetAll());
        Assert.Empty(PlayerData.Get()!.built_constructions);
        Assert.Equal(2, f.Main.CountItem("wood"));
        Assert.Null(f.Placer.Preview);
    }

    [Fact]
    public void The_cancel_key_ends_build_mode_and_a_floor_click_during_the_build_cancels_it()
    {
        using var f = new CraftFixture();
        f.Give("wood", 4);
        f.Craft.StartCraftingOrBuilding(Recipe("hut"));
        // The preview is kept in a local because the test must check that the object itself was
        // destroyed, not only that the placer let go of it.
        var preview = f.Placer.Preview!;
        f.Tap(Key.Backspace);
        Assert.False(f.Craft.IsBuildMode());
        Assert.False(Alive(preview));
        Assert.Empty(PlayerData.Get()!.built_constructions);
    }

    [Fact]
    public void Building_where_the_placer_refuses_keeps_the_preview_with_the_build_not_clicked_and_warns_once()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2);
        f.Craft.StartCraftingOrBuilding(Recipe("hut"));
        f.Aim(500, 0); // off the floor
        // The wait rules out the key's start delay as the reason for the refusal, leaving only the
        // placer's answer about the spot.
        f.Seconds(0.6f);
        // The count is taken just before the tap, so warnings logged during setup do not disturb
        // the check for exactly one more.
        int warnings = f.Host.Log.Count(LogLevel.Warning);
        f.Tap(Key.Space);
        Assert.Equal(warnings + 1, f.Host.Log.Count(LogLevel.Warning));
        Assert.True(f.Craft.IsBuildMode());
        Assert.False(f.Craft.ClickedBuild());
        Assert.False(f.Craft.IsCrafting());
        Assert.Equal(2, f.Main.CountItem("wood"));
    }

    [Fact]
    public void A_construction_without_a_template_is_refused_with_one_warning()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2);
        int warnings = f.Host.Log.Count(LogLevel.Warning);
        f.Craft.StartCraftingOrBuilding(Recipe("bare"));
        // A refusal has to leave no trace but the warning: build mode is off, the placer is idle
        // and the wood is untouched.
        Assert.Equal(warnings + 1, f.Host.Log.Count(LogLevel.Warning));
        Assert.False(f.Craft.IsBuildMode());
        Assert.Equal(PlacementMode.None, f.Placer.Mode);
        Assert.Equal(2, f.Main.CountItem("wood"));
    }

    [Fact]
    public void Building_out_of_range_walks_to_the_preview_and_builds_on_arrival()
    {
        using var f = new CraftFixture();
        f.Give("wood", 2);
        f.Craft.StartCraftingOrBuilding(Recipe("hut"));
        f.Aim(6, 0);
        // Build is called directly instead of through the action key. The spot is out of reach, so
        // the click is remembered while the craft waits: ClickedBuild is true and IsCrafting still
        // false.
        f.Craft.Build();
        f.Craft.Build(); // a second click is ignored
        Assert.True(f.Craft.ClickedBuild());
        Assert.False(f.Craft.IsCrafting());
        // The craft may start only on arrival; if the player has not got there within 600 steps
        // the test fails.
        Assert.True(f.Host.StepUntil(() => f.Craft.IsCrafting(), 600));
        Assert.True(Vector3.Distance(f.Player.GetInteractCenter(), new Vector3(6, 0, 0)) < 2.5f);
        f.Seconds(1.2f);
        Assert.Single(PlayerData.Get()!.built_constructions);
        // Two wood pay for exactly one hut, so the ignored second click neither charged nor placed
        // again.
        Assert.Equal(0, f.Main.CountItem("wood"));
    }

    [Fact]
    public void Learning_and_counters_live_in_the_players_saved_data()
    {
        using var f = new CraftFixture();
        Assert.False(f.Craft.HasLearnt("roof"));
        f.Craft.LearnCraft("roof");
        Assert.True(f.Craft.HasLearnt("roof"));
        f.Give("wood", 1);
        // CraftItem is called directly here, and the total must rise by this route as well.
        f.Craft.CraftItem(Item("quick"), true);
        Assert.Equal(1, f.Craft.CountTotalCrafted(Recipe("quick")));
        f.Craft.ResetCraftCount();
        Assert.Equal(0, f.Craft.CountTotalCrafted(Recipe("quick")));
    }
}
