/*
 * Checks the models the hero shows for equipped items. Each test has its own InventoryFixture and
 * puts entries into the equipment data directly or through the inventory component. It then steps
 * frames before looking a model up, because models are matched to the data while the game runs,
 * not at the moment of the call. The tests compare a model with the attach point it follows, and
 * check when models are shared, destroyed or replaced by a warning.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Platform.EngineObject;

namespace Quenmoor.Game.Tests.Player;

public sealed class EquipModelTests
{
    /// <summary>
    /// Allows a distance of 0.0001, because values that pass through parent transforms and scales
    /// can be off by rounding. It serves for scales as well as positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void A_model_follows_its_attach_point_scaled_by_the_point()
    {
        using var f = new InventoryFixture();
        var hand = f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Right)!;
        // With the point at 2 and the model's start scale at 1.5, the model must come out at 3 on
        // each axis.
        hand.scale = 2f;
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 50f, "a");
        f.Frames(2);

        var model = f.Inv.GetEquippedWeaponMesh()!;
        Assert.Same(hand, model.target);
        Assert.Equal(new Vector3(1.5f), model.GetStartScale());
        AssertNear(new Vector3(3f), model.Transform.LocalScale);   // twice the start scale
        AssertNear(hand.Transform.Position, model.Transform.Position);
        Assert.Same(f.Player, model.GetCharacter());

        // Scale and place change under a live model. The result must be 1.5 × 1, so the factor is
        // applied to the start scale and not to the current 3.
        hand.scale = 1f;
        f.Player.Transform.Position = new Vector3(5f, 0f, 2f);
        f.Frames();
        AssertNear(new Vector3(1.5f), model.Transform.LocalScale);
        AssertNear(hand.Transform.Position, model.Transform.Position);
    }

    [Fact]
    public void Models_follow_also_while_the_game_is_paused()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Head, "cap", 20f, "c");
        f.Frames(2);
        // Paused before the move, so a model that stopped following in the pause would be left 7
        // units behind.
        TheGame.Get()!.Pause();
        f.Player.Transform.Position = new Vector3(0f, 0f, 7f);
        f.Frames();
        var model = f.Inv.GetEquippedItemMesh(EquipSlot.Head)!;
        AssertNear(f.Inv.GetEquipAttachment(EquipSlot.Head, EquipSide.Default)!.Transform.Position, model.Transform.Position);
    }

    [Fact]
    public void A_two_handed_item_follows_three_attach_points()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Hand, "staff", 0f, "s");
        f.Frames(2);
        var model = f.Inv.GetEquippedItemMesh(EquipSlot.Hand)!;
        var right = f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Right)!;
        var left = f.Inv.GetEquipAttachment(EquipSlot.Hand, EquipSide.Left)!;
        Assert.Same(left, model.target_left);
        Assert.Same(right, model.target_right);
        AssertNear(right.Transform.Position, model.Transform.Position);   // the staff has no side: the first hand point
        AssertNear(left.Transform.Position, model.child_left!.Transform.Position);
        AssertNear(right.Transform.Position, model.child_right!.Transform.Position);

        // Only the left point moves, so the left child must follow that point itself; moving along
        // with the model, which sits at the right hand, would not be enough.
        left.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
        f.Frames();
        AssertNear(left.Transform.Position, model.child_left!.Transform.Position);
    }

    [Fact]
    public void A_destroyed_hero_model_takes_its_item_models_with_it_on_the_next_frame()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 50f, "a");
        f.Equip.EquipItem(EquipSlot.Head, "cap", 20f, "c");
        f.Frames(2);
        var axe = f.Inv.GetEquippedWeaponMesh()!;
        var cap = f.Inv.GetEquippedItemMesh(EquipSlot.Head)!;

        // Only the model object goes. The attach points are its children and go with it, while the
        // player object and its inventory live on.
        Destroy(f.Model);
        f.Frames(2);

        Assert.False(Alive(axe));
        Assert.False(Alive(cap));
        Assert.Equal("a", f.Equip.GetEquippedItem(EquipSlot.Hand)!.uid);   // the saved equipment is untouched
    }

    [Fact]
    public void One_model_per_item_id_kept_while_any_entry_holds_it_and_gone_when_none_does()
    {
        using var f = new InventoryFixture();
        // Two entries with different slots and uids but one item id. The models are keyed by item
        // id, so both share the one under "ring".
        f.Equip.EquipItem(EquipSlot.Accessory, "ring", 0f, "r1");
        f.Equip.EquipItem(EquipSlot.Slot9, "ring", 0f, "r2");
        f.Frames(2);
        Assert.Single(f.Inv.GetEquippedModels());
        var model = f.Inv.GetEquippedModels()["ring"]!;

        // With r2 gone, r1 still holds the id, so the model must survive; it may go only when r1
        // is taken off too.
        f.Equip.UnequipItem(EquipSlot.Slot9);
        f.Frames();
        Assert.True(Alive(model));

        f.Equip.UnequipItem(EquipSlot.Accessory);
        f.Frames(2);
        Assert.False(Alive(model));
        Assert.Empty(f.Inv.GetEquippedModels());
    }

    [Fact]
    public void Unequipping_through_the_inventory_removes_the_model_and_equipping_again_brings_it_back()
    {
        using var f = new InventoryFixture();
        f.Main.AddItemAt("axe", 0, 1, 50f, "a");
        f.Inv.EquipItem(0);
        f.Frames(2);
        var first = f.Inv.GetEquippedWeaponMesh()!;
        // Taking the axe off puts it back into the main inventory, and the second EquipItem(0)
        // below relies on it being in slot 0 again.
        f.Inv.UnequipItem(EquipSlot.Hand);
        f.Frames(2);
        Assert.False(Alive(first));
        Assert.Null(f.Inv.GetEquippedWeaponMesh());
        f.Inv.EquipItem(0);
        f.Frames(2);
        Assert.NotNull(f.Inv.GetEquippedWeaponMesh());
    }

    [Fact]
    public void Unknown_items_missing_models_and_missing_attach_points_warn_once_and_keep_the_entry()
    {
        using var f = new InventoryFixture();
        f.Equip.EquipItem(EquipSlot.Shield, "ghost", 0f, "g");     // no such item
        f.Equip.EquipItem(EquipSlot.Feet, "boots", 0f, "b");       // no equipped model
        f.Equip.EquipItem(EquipSlot.Body, "belt", 0f, "t");        // no attach point for its slot
        // Ten frames give a warning that repeats each frame the time to show, and Assert.Single
        // then fails on a second one.
        f.Frames(10);

        var warnings = f.Host.Log.At(LogLevel.Warning).ToList();
        Assert.Single(warnings, w => w.Contains("ghost"));
        Assert.Single(warnings, w => w.Contains("boots"));
        Assert.Single(warnings, w => w.Contains("belt"));
        Assert.Equal(3, f.Equip.items.Count);
        Assert.Null(f.Inv.GetEquippedItemMesh(EquipSlot.Body));

        f.Inv.UnequipItem(EquipSlot.Shield);   // an unknown item still comes off into the main inventory
        // Single also fails if anything besides the ghost entry has reached the main inventory.
        Assert.Equal("g", f.Main.items.Values.Single().uid);
    }

    [Fact]
    public void Attack_names_and_timings_are_read_from_the_weapon_model_and_blend_shapes_need_a_mesh()
    {
        using var f = new InventoryFixture();
        // The cap is worn first, so the weapon lookup has to pick the hand item and not just the
        // first model it meets.
        f.Equip.EquipItem(EquipSlot.Head, "cap", 20f, "c");
        f.Equip.EquipItem(EquipSlot.Hand, "axe", 50f, "a");
        f.Frames(2);
        var weapon = f.Inv.GetEquippedWeaponMesh()!;
        Assert.Equal("axe", weapon.data!.id);
        Assert.Equal(("Attack", "Shoot"), (weapon.attack_melee_anim, weapon.attack_ranged_anim));
        Assert.True(weapon.override_timing);
        Assert.Equal((0.5f, 0.3f), (weapon.attack_windup, weapon.attack_windout));
        weapon.SetBlendShape(0, 100f);   // no mesh with shapes: nothing happens
    }
}
