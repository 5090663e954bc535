/*
 * Pins down how a Selectable is used, found, switched off, outlined and destroyed. Most tests
 * build one or two objects through MakeSelectable in a fresh WorldFixture, then call the object
 * directly or search for it with the static lookups such as GetNearest and GetByUID. Those lookups
 * read lists shared by the whole world, so each test needs its own fixture to keep strangers out
 * of the results. CountingAuto and GatedAction stand in for real actions: their allow switch
 * decides whether an action can be done, and CountingAuto counts its runs.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

public sealed class SelectableTests
{
    /// <summary>
    /// init goes to AddComponent and not after it, because values such as groups are read while the
    /// component is being created.
    /// </summary>
    private static Selectable MakeSelectable(Vector3 pos, Action<Selectable>? init = null, string name = "Thing")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = pos;
        return obj.AddComponent<Selectable>(init);
    }

    /// <summary>
    /// Disabled carries the same actions as AutoRuns, so a difference between the two comes from
    /// the Enabled switch alone.
    /// </summary>
    public enum Case { AutoRuns, AutoRefuses, MenuOnly, NoActions, Disabled }

    [Theory]
    [InlineData(Case.AutoRuns, 1, 1)]
    [InlineData(Case.AutoRefuses, 0, 1)]
    [InlineData(Case.MenuOnly, 0, 1)]
    [InlineData(Case.NoActions, 0, 1)]
    [InlineData(Case.Disabled, 0, 0)]
    public void Use_runs_the_auto_action_when_it_can_and_raises_onUse_unless_disabled(Case c, int autoRuns, int useEvents)
    {
        using var world = new WorldFixture();
        var player = MakePlayer(Vector3.Zero);
        // The auto action refuses in one case only, and there onUse must still be raised.
        var auto = new CountingAuto { allow = c != Case.AutoRefuses };
        var menu = new GatedAction();
        // The null and the menu action stand before the auto action, so Use has to pass over both
        // to find it.
        var select = MakeSelectable(Vector3.One, s => s.actions = c switch
        {
            Case.AutoRuns or Case.AutoRefuses or Case.Disabled => new QAction?[] { null, menu, auto },
            Case.MenuOnly => new QAction?[] { menu },
            _ => Array.Empty<QAction?>(),
        });
        if (c == Case.Disabled) select.Enabled = false;
        var users = new List<PlayerCharacter>();
        select.onUse += users.Add;

        select.Use(player, Vector3.One);

        Assert.Equal(autoRuns, auto.runs);
        // A plain menu action is never run by Use itself, even when it is the only one the object
        // has.
        Assert.Equal(0, menu.runs);
        Assert.Equal(useEvents, users.Count);
        Assert.All(users, u => Assert.Same(player, u));
    }

    [Fact]
    public void Auto_action_search_skips_nulls_plain_actions_and_refusing_auto_actions()
    {
        using var world = new WorldFixture();
        var player = MakePlayer(Vector3.Zero);
        var refusing = new CountingAuto { allow = false };
        var second = new CountingAuto();
        // The refusing auto action comes before the willing one, so a search that stopped at the
        // first auto action would return nothing or the wrong one.
        var select = MakeSelectable(Vector3.Zero, s => s.actions = new QAction?[] { null, new GatedAction(), refusing, second });

        Assert.Same(second, select.FindAutoAction(player));
    }

    [Fact]
    public void A_single_action_the_first_player_cannot_do_makes_the_object_not_interactable()
    {
        using var world = new WorldFixture();
        // The players are made with id 1 before id 0, so the order of creation and the order of
        // ids differ.
        MakePlayer(Vector3.Zero, id: 1);
        MakePlayer(Vector3.Zero, id: 0);
        var gate = new GatedAction { allow = false };
        var select = MakeSelectable(Vector3.One, s => s.actions = new QAction?[] { gate });

        Assert.False(select.CanBeInteracted());
        Assert.Null(Selectable.GetNearestAutoInteract(Vector3.One, 5f));
        // Only the gate changes between the two searches, so the answer has to be worked out on
        // each call and not kept from creation.
        gate.allow = true;
        Assert.Same(select, Selectable.GetNearestAutoInteract(Vector3.One, 5f));
    }

    [Fact]
    public void Auto_interact_search_adds_two_to_surface_objects_and_group_search_adds_one()
    {
        using var world = new WorldFixture();
        var group = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/tree")!;
        // Lies nearer at 1 but is a surface object, so it scores 3 in the auto-interact search and
        // 2 in the group search, against 2.5 for the other.
        var near = MakeSelectable(new Vector3(1, 0, 0), s => { s.type = SelectableType.InteractSurface; s.groups = new GroupData?[] { group }; });
        var far = MakeSelectable(new Vector3(0, 0, 2.5f), s => s.groups = new GroupData?[] { group });
        near.onUse += _ => { };
        far.onUse += _ => { };

        Assert.Same(far, Selectable.GetNearestAutoInteract(Vector3.Zero, 10f));   // 2.5 beats 1 + 2
        Assert.Same(near, Selectable.GetNearestGroup(group, Vector3.Zero, 10f));  // 1 + 1 beats 2.5
        Assert.Null(Selectable.GetNearestAutoInteract(Vector3.Zero, 2.5f));       // strictly below the range
        // The plain search adds nothing for surfaces, so the real distances of 1 and 2.5 decide.
        Assert.Same(near, Selectable.GetNearest(Vector3.Zero, 10f));
    }

    [Fact]
    public void Use_range_is_inclusive_and_measured_to_the_nearest_point_of_the_bounds()
    {
        using var world = new WorldFixture();
        var player = MakePlayer(Vector3.Zero, interact_range: 0.5f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        // The box is centred at x = 5 and two units wide, so its nearest face to the player is at
        // x = 4.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        var select = wall.AddComponent<Selectable>(s => { s.type = SelectableType.InteractBound; s.use_range = 3.5f; });

        Assert.Equal(new Vector3(4, 0, 0), select.GetClosestInteractPoint(Vector3.Zero));
        // The object's 3.5 and the player's interact range of 0.5 add up to 4, exactly the
        // distance to that face.
        Assert.Equal(4f, select.GetUseRange(player));
        Assert.True(select.IsInUseRange(player));
        // One hundredth further back makes the distance 4.01, just over the range.
        player.Transform.Position = new Vector3(-0.01f, 0, 0);
        Assert.False(select.IsInUseRange(player));
        // The type is read on each call, so the same object can be tried with all three. Plain
        // Interact takes the object's own position and ignores its bounds.
        select.type = SelectableType.Interact;
        Assert.Equal(new Vector3(5, 0, 0), select.GetClosestInteractPoint(Vector3.Zero));
        select.type = SelectableType.InteractSurface;
        // A surface object takes the point it is given as it is; without one, as in the next
        // check, it falls back to the nearest point of its bounds.
        Assert.Equal(new Vector3(7, 1, 0), select.GetClosestInteractPoint(Vector3.Zero, new Vector3(7, 1, 0)));
        Assert.Equal(new Vector3(4, 0, 0), select.GetClosestInteractPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(false, false, false, true, false, false)]  // only the scripts go off; the object stays
    [InlineData(true, false, false, false, false, true)]   // the whole object goes off; its scripts keep their switch
    [InlineData(true, true, false, true, false, true)]     // scripts keep running, the object stays
    [InlineData(false, true, false, true, false, true)]
    [InlineData(true, false, true, true, true, true)]      // never optimised
    public void Switching_off_follows_whole_always_run_and_dont_optimize(bool whole, bool alwaysRun, bool dontOptimize,
        bool objectActive, bool selectableEnabled, bool otherScriptEnabled)
    {
        using var world = new WorldFixture();
        var obj = new SceneObject("Tree");
        obj.AddComponent<UniqueID>(u => u.unique_id = "t1");
        // Serves as the other script on the object, to show whether switching off reaches beyond
        // the Selectable.
        var destruct = obj.AddComponent<Destructible>();
        var select = obj.AddComponent<Selectable>(s => { s.always_run_scripts = alwaysRun; s.dont_optimize = dontOptimize; });
        // Outlined beforehand, so that the IsHovered check can show the outline being dropped when
        // the object goes off.
        select.EnableOutline(true);

        select.SetActive(false, whole);

        // The whole object goes off only if whole is set and neither always_run_scripts nor
        // dont_optimize holds it back, as in the second row alone.
        Assert.Equal(objectActive, obj.ActiveSelf);
        // The Selectable itself goes off in each row but the last, even where always_run_scripts
        // keeps the other script going.
        Assert.Equal(selectableEnabled, select.Enabled);
        Assert.Equal(otherScriptEnabled, destruct.Enabled);
        // Being listed, found by uid and hovered depend on dont_optimize alone. In the third and
        // fourth rows the object stays active in the scene and is still no longer found.
        Assert.Equal(dontOptimize, Selectable.GetAllActive().Contains(select));
        Assert.Equal(dontOptimize, Selectable.GetByUID("t1") != null);
        Assert.Equal(dontOptimize, select.IsHovered());

        // Switched on with the same whole value as it was switched off, which must undo each kind
        // of switching off.
        select.SetActive(true, whole);
        Assert.True(obj.ActiveSelf);
        Assert.True(select.Enabled);
        Assert.True(destruct.Enabled);
        Assert.Same(select, Selectable.GetByUID("t1"));
    }

    [Fact]
    public void Outline_takes_the_highlight_colour_or_red_for_hunted_objects_and_goes_away_when_off()
    {
        using var world = new WorldFixture();
        var hunt = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/hunt")!;
        var tree = MakeSelectable(Vector3.Zero);
        var deer = MakeSelectable(Vector3.One, s => s.groups = new GroupData?[] { hunt });
        world.Host.Step();
        // The Outline component does not exist until the outline is first switched on.
        Assert.Null(tree.GetComponent<Outline>());

        tree.EnableOutline(true);
        var first = tree.GetOutline();
        // A repeated call must keep the existing outline; the Same check below would catch a
        // second one.
        tree.EnableOutline(true);
        deer.EnableOutline(true);

        Assert.NotNull(first);
        Assert.Same(first, tree.GetOutline());
        Assert.Equal(GameData.Get()!.highlight_color, first!.color);
        Assert.Equal(OutlineQuality.High, first.quality);
        Assert.Equal(1f, first.width);
        Assert.True(first.FlashIntensity > 0.99f);
        Assert.True(tree.IsHovered());
        Assert.Equal(Selectable.HuntColor, deer.GetOutline()!.color);

        tree.EnableOutline(false);
        // The component is gone only after a frame has run, so the step has to come before the
        // check for null.
        world.Host.Step();
        Assert.False(tree.IsHovered());
        Assert.Null(tree.GetComponent<Outline>());
    }

    [Fact]
    public void Destroy_raises_onDestroy_at_once_and_removes_the_object_after_the_delay()
    {
        using var world = new WorldFixture();
        var select = MakeSelectable(Vector3.Zero);
        int events = 0;
        select.onDestroy += () => events++;

        select.Destroy(0.5f);
        Assert.Equal(1, events);
        // The delay of 0.5 seconds runs out between the 20th and the 40th frame, so the object
        // must outlive the first batch and be gone after the second.
        world.Host.Step(20);
        Assert.True(EngineObject.Alive(select.SceneObject));
        world.Host.Step(20);
        Assert.False(EngineObject.Alive(select.SceneObject));
        // The object must also leave the shared list, or later searches would return something
        // destroyed.
        Assert.Empty(Selectable.GetAll());
    }

    [Fact]
    public void Groups_are_copied_at_creation_and_can_be_added_and_removed()
    {
        using var world = new WorldFixture();
        var tree = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/tree")!;
        var hunt = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/hunt")!;
        var select = MakeSelectable(Vector3.Zero, s => s.groups = new GroupData?[] { tree, null, tree });

        // The null and the repeated entry are dropped, so three array entries give a single group.
        Assert.Equal(new[] { tree }, select.GetGroups());
        select.AddGroup(hunt);
        // Adding a group twice keeps one entry; otherwise the last check would find two.
        select.AddGroup(hunt);
        // One matching entry is enough, and the null in the array is passed over.
        Assert.True(select.HasGroup(new GroupData?[] { null, hunt }));
        select.RemoveGroup(tree);
        Assert.False(select.HasGroup(tree));
        Assert.Equal(new[] { hunt }, select.GetGroups());
    }
}
