/*
 * Pins down how an action is chosen and when it may run, for objects in the world and for items in
 * slots. The first class builds small objects, slots and action lists by hand, using actions that
 * count or log their runs, and an InventoryFixture supplies the player and the item definitions.
 * Use looks at the selected item's merge first, then at the object's auto action, and raises onUse
 * at the end. The closing class checks the same lists as loaded from content, where entries can be
 * unset.
 */
using System.Numerics;
using Quenmoor.Game.Tests.World;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.InventoryFixture;

namespace Quenmoor.Game.Tests.Player;

public sealed class ActionContractTests
{
    private static GroupData Group(string key) => Assets.Get<GroupData>("groups/" + key)!;

    /// <summary>
    /// The lists are filled in the callback handed to AddComponent, as part of adding the
    /// Selectable and not afterwards.
    /// </summary>
    private static Selectable Object(Vector3 pos, QAction?[] actions, params GroupData[] groups)
    {
        var o = new SceneObject("Thing");
        o.Transform.Position = pos;
        return o.AddComponent<Selectable>(s =>
        {
            s.actions = actions;
            s.groups = groups;
        });
    }

    /// <summary>
    /// The slot gets the inventory's type and uid, not the object, so GetInventory has to look it
    /// up. Without an inventory the slot stands alone, which is enough for tests of CanDoAction.
    /// </summary>
    private static ItemSlot Slot(ItemData? item, InventoryData? inventory = null, int index = 0)
    {
        var slot = new SceneObject("Slot").AddComponent<ItemSlot>();
        slot.SetSlot(item, 1);
        slot.index = index;
        if (inventory != null) slot.SetInventory(inventory.type, inventory.uid);
        return slot;
    }

    /// <summary>An item definition with its own action list (the fixture's items carry none).</summary>
    private static ItemData WithActions(string id, params QAction?[] actions)
    {
        var item = Def(id);
        // This writes to the very object Def returned; no copy is made here.
        item.actions = actions;
        return item;
    }

    /// <summary>
    /// The merge can match because the object is in its target group "tool", so merge_ok alone
    /// decides whether it runs. The shared log shows the order as well as the choice: (true, true)
    /// must give "merge" then "onUse", with the auto action left out.
    /// </summary>
    [Theory]
    [InlineData(true, true, "merge")]    // the selected item's merge goes first
    [InlineData(false, true, "auto")]    // its test fails: the auto action runs
    [InlineData(false, false, "none")]   // neither: the menu (nothing runs here)
    public void Use_tries_the_selected_merge_then_the_auto_action_and_always_raises_onUse_last(bool merge_ok, bool auto_ok, string ran)
    {
        using var f = new InventoryFixture();
        var log = new List<string>();
        var merge = new CountingMerge { merge_target = Group("tool"), allow = merge_ok, log = log };
        var auto = new LoggingAuto { allow = auto_ok, log = log };
        // GatedAction stands ahead of the auto action to show that the search goes past an entry
        // of another kind.
        var thing = Object(Vector3.One, new QAction?[] { new GatedAction(), auto }, Group("tool"));
        thing.onUse += _ => log.Add("onUse");
        var selected = Slot(WithActions("axe", merge));

        thing.Use(f.Player, thing.GetPosition(), selected);

        var expected = ran == "none" ? new[] { "onUse" } : new[] { ran, "onUse" };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Use_without_actions_or_a_selection_only_raises_onUse_and_a_disabled_object_does_nothing()
    {
        using var f = new InventoryFixture();
        var thing = Object(Vector3.One, Array.Empty<QAction?>());
        int used = 0;
        thing.onUse += _ => used++;
        thing.Use(f.Player, Vector3.One);
        Assert.Equal(1, used);
        // A disabled object must not even raise onUse, so the count stays at 1.
        thing.Enabled = false;
        thing.Use(f.Player, Vector3.One);
        Assert.Equal(1, used);
    }

    /// <summary>
    /// With one action its own test decides. With none or several the answer is true, even when
    /// both of two actions refuse, so true does not promise that an action can run.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]   // the single action's own test
    [InlineData(2, false, true)]    // several: always true
    public void CanPerformAction_asks_only_a_single_action(int count, bool allow, bool expected)
    {
        using var f = new InventoryFixture();
        var actions = Enumerable.Range(0, count).Select(_ => (QAction?)new GatedAction { allow = allow }).ToArray();
        Assert.Equal(expected, Object(Vector3.One, actions).CanPerformAction());
    }

    /// <summary>
    /// The last argument is the target, and the group is tested on it, not on the item being used:
    /// berry onto axe passes for "tool", axe onto berry does not. Without a group any target
    /// passes, but an empty slot is not a target.
    /// </summary>
    [Fact]
    public void Merge_actions_test_the_target_group_and_any_target_without_one()
    {
        using var f = new InventoryFixture();
        var tool = Group("tool");
        var food = Group("food");
        var to_tools = new CountingMerge { merge_target = tool };
        var to_any = new CountingMerge();
        var axe_slot = Slot(Def("axe"));
        var berry_slot = Slot(Def("berry"));
        var empty_slot = Slot(null);
        var tool_obj = Object(Vector3.One, Array.Empty<QAction?>(), tool);
        var food_obj = Object(Vector3.One, Array.Empty<QAction?>(), food);

        Assert.True(to_tools.CanDoAction(f.Player, berry_slot, axe_slot));
        Assert.False(to_tools.CanDoAction(f.Player, axe_slot, berry_slot));
        Assert.False(to_any.CanDoAction(f.Player, axe_slot, empty_slot));
        Assert.True(to_any.CanDoAction(f.Player, axe_slot, berry_slot));
        Assert.True(to_tools.CanDoAction(f.Player, berry_slot, tool_obj));
        Assert.False(to_tools.CanDoAction(f.Player, berry_slot, food_obj));
        Assert.True(to_any.CanDoAction(f.Player, berry_slot, food_obj));

        // The first matching entry wins, so list order matters. For the axe that is to_tools; the
        // apple is no tool and falls through to to_any. The plain action and the unset entry are
        // skipped.
        var item = WithActions("berry", new GatedAction(), null, to_tools, to_any);
        Assert.Same(to_tools, item.FindMergeAction(Def("axe")));
        Assert.Same(to_any, item.FindMergeAction(Def("apple")));
        Assert.Same(to_any, item.FindMergeAction(food_obj));
        // The cast picks the item overload, as a bare null would fit the object one too.
        Assert.Null(item.FindMergeAction((ItemData?)null));
    }

    /// <summary>
    /// Finding a target and offering the merge follow different limits. At 50 units the offer is
    /// refused, yet DoAction still runs on the object, so a caller that cares about range must ask
    /// CanDoAction first. Moved to 1 unit away, the same object makes the offer valid.
    /// </summary>
    [Fact]
    public void A_merge_on_an_item_alone_finds_the_nearest_target_but_offers_itself_only_within_use_range()
    {
        using var f = new InventoryFixture();
        var tool = Group("tool");
        var merge = new CountingMerge { merge_target = tool };
        var far = Object(new Vector3(50f, 0f, 0f), Array.Empty<QAction?>(), tool);
        var slot = Slot(Def("berry"));

        Assert.False(merge.CanDoAction(f.Player, slot));
        merge.DoAction(f.Player, slot);
        Assert.Equal(1, merge.object_runs);

        far.SceneObject.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.True(merge.CanDoAction(f.Player, slot));
        Assert.False(new CountingMerge().CanDoAction(f.Player, slot));   // no group: no target found
    }

    /// <summary>
    /// The search passes an unset entry, a merge and an auto action that refuses before it settles
    /// on the one that allows. IsAuto takes null and answers false, so lists with gaps need no
    /// check beforehand.
    /// </summary>
    [Fact]
    public void Kinds_and_item_auto_look_up_skip_unset_entries_and_merge_actions()
    {
        using var f = new InventoryFixture();
        var refusing = new CountingAutoSlot { allow = false };
        var passing = new CountingAutoSlot();
        var item = WithActions("berry", null, new CountingMerge(), refusing, passing);
        Assert.Same(passing, item.FindAutoAction(f.Player, Slot(item)));
        Assert.True(QAction.IsMerge(new CountingMerge()));
        Assert.False(new CountingMerge().IsAuto());
        Assert.False(QAction.IsAuto(null));
    }

    [Fact]
    public void An_item_slot_reaches_its_inventory_entry()
    {
        using var f = new InventoryFixture();
        f.Main.AddItemAt("wood", 2, 5, 0f, "w");
        // The index 2 matches the place where the wood was added; the uid "w" then proves that the
        // entry itself was reached.
        var slot = Slot(Def("wood"), f.Main, 2);
        Assert.Same(f.Main, slot.GetInventory());
        Assert.Equal("w", slot.GetInventoryItem()!.uid);
    }
}

/// <summary>
/// An auto action for objects that writes to a list shared with the test, so its run can be ordered
/// against other events. The list may be left unset, and then a run leaves no trace.
/// </summary>
public sealed class LoggingAuto : AAction
{
    public bool allow = true;
    public List<string>? log;
    public override bool CanDoAction(PlayerCharacter character, Selectable select) => allow;
    public override void DoAction(PlayerCharacter character, Selectable select) => log?.Add("auto");
}

/// <summary>
/// The counterpart for item slots. It overrides only the test, as the look-up needs no more than
/// that to choose.
/// </summary>
public sealed class CountingAutoSlot : AAction
{
    public bool allow = true;
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => allow;
}

/// <summary>
/// Uses the lists as content loading leaves them, where one action asset is shared by all that name
/// it.
/// </summary>
public sealed class ActionContentTests
{
    [Fact]
    public void Actions_load_as_shared_assets_and_an_unset_entry_is_skipped_with_one_warning()
    {
        using var f = new InventoryFixture();
        var sleep = Assets.Get<QAction>("actions/sleep")!;
        var bedroll = Def("bedroll");
        // The unset entry keeps its place as null, so code that walks the list must expect gaps.
        Assert.Equal(new QAction?[] { sleep, null, sleep }, bedroll.actions);
        Assert.Single(f.Host.Log.At(LogLevel.Warning), w => w.Contains("bedroll"));

        var tent = Assets.Get<Template>("items/tent")!;
        var a = tent.Instantiate(Vector3.Zero).GetComponent<Selectable>()!;
        // A second tent is made so that the check below can show the warning comes once for the
        // template and not once per instance.
        tent.Instantiate(Vector3.One);
        Assert.Same(sleep, a.actions[0]);
        Assert.Single(f.Host.Log.At(LogLevel.Warning), w => w.Contains("tent"));
        Assert.True(a.CanPerformAction());   // two entries: always true
        // Sleep is not found as an auto action here, nor as a merge on the bedroll below, and the
        // null between the two entries must not break either search.
        Assert.Null(a.FindAutoAction(f.Player));
        Assert.Null(bedroll.FindMergeAction(Def("wood")));
    }
}
