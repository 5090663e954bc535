/*
 * Follows items lying in the world through dropping, spoiling, wearing out, being taken and being
 * eaten, and checks that object and save record stay in step. An item made by Item.Create has a
 * record in dropped_items under its uid, which must vanish with the item. An item placed in the
 * scene has none and is marked as removed instead. Each test builds its own WorldFixture, whose
 * static helpers give access to definitions, templates and the current save.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

public sealed class ItemTests
{
    /// <summary>
    /// The box is 1 thick and centred 0.5 below the wanted height, so its upper face lies exactly
    /// at top. It is on layer 9, where the item looks for ground.
    /// </summary>
    private static void Floor(float top)
    {
        var floor = new SceneObject("Floor") { Layer = 9 };
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
    }

    [Theory]
    [InlineData(6f, 0f)]      // in the air: falls onto the floor
    [InlineData(-2f, 0f)]     // 2 under the floor: comes up onto it
    [InlineData(0.05f, 0.05f)] // already on the ground (within 0.1): stays
    [InlineData(30f, 30f)]    // no ground within 20 below or 5 above: stays
    [InlineData(-6f, -6f)]
    public void Dropped_item_snaps_onto_the_ground_before_its_first_frame(float startY, float endY)
    {
        using var world = new WorldFixture();
        Floor(0f);
        var item = Item.Create(ItemDef("wood"), new Vector3(1, startY, 1), 1)!;
        // Create leaves the item at the given height; the snap happens in the step that follows.
        Assert.Equal(startY, item.Transform.Position.Y, 4);

        world.Host.Step();

        Assert.Equal(endY, item.Transform.Position.Y, 3);
    }

    [Fact]
    public void Spoiled_item_leaves_a_stack_of_its_container_where_it_lay()
    {
        using var world = new WorldFixture();
        var berries = Item.Create(ItemDef("berry"), new Vector3(2, 0, 0), 4)!;
        // The uid is read first because spoiling destroys the berries, and their record is looked
        // up by it afterwards.
        var uid = berries.GetUID();

        berries.SpoilItem();

        var basket = Item.GetAllOf(ItemDef("basket")).Single();
        // The whole quantity carries over: four berries leave four baskets in one stack, with a
        // record of its own.
        Assert.Equal(4, basket.quantity);
        Assert.Equal(new Vector3(2, 0, 0), basket.Transform.Position);
        Assert.Null(Save.GetDroppedItem(uid));
        Assert.NotNull(basket.SaveData);
    }

    [Fact]
    public void A_worn_out_record_destroys_its_item_but_not_while_the_game_is_paused()
    {
        using var world = new WorldFixture();
        var berries = Item.Create(ItemDef("berry"), Vector3.Zero, 2)!;
        var stone = Item.Create(ItemDef("stone"), Vector3.One, 2)!;
        world.Host.Step();
        // Wear is simulated by setting the record's durability to 0. The same value on both items
        // shows that the definition decides whether it counts.
        berries.SaveData!.durability = 0f;
        stone.SaveData!.durability = 0f;   // stone has no durability: never wears out
        TheGame.Get()!.Pause();
        // Three paused frames must not destroy the berries, although their record is already worn
        // out.
        world.Host.Step(3);
        Assert.True(EngineObject.Alive(berries.SceneObject));

        TheGame.Get()!.Unpause();
        world.Host.Step();

        Assert.False(EngineObject.Alive(berries.SceneObject));
        Assert.True(EngineObject.Alive(stone.SceneObject));
        // the game-time tick gets there first and leaves the berries' basket behind
        Assert.Equal(new[] { "basket", "stone" }, Save.dropped_items.Values.Select(r => r.item_id).Order().ToArray());
    }

    [Fact]
    public void Taking_raises_onTake_before_the_item_goes_and_a_scene_item_is_marked_removed()
    {
        using var world = new WorldFixture();
        var placed = Get<Item>(Place("items/stone", Vector3.Zero, "stone9"));
        var log = new List<string>();
        // The logged count shows the order: the item is still listed when onTake is raised and has
        // left the list by the time onDestroy is. The extra DestroyItem below must not raise the
        // event a second time.
        placed.onTake += () => log.Add("take " + Item.GetAll().Count);
        placed.onDestroy += () => log.Add("destroy " + Item.GetAll().Count);

        placed.TakeItem();
        placed.DestroyItem();

        Assert.Equal(new[] { "take 1", "destroy 0" }, log);
        Assert.True(Save.IsObjectRemoved("stone9"));
        Assert.Empty(Save.dropped_items);
    }

    [Fact]
    public void Eating_the_last_unit_destroys_the_item_and_its_record()
    {
        using var world = new WorldFixture();
        var berries = Item.Create(ItemDef("berry"), Vector3.Zero, 2)!;
        // The first bite takes the stack from 2 to 1 and keeps it; the second reaches 0, and item
        // and record go together.
        berries.EatItem();
        Assert.Equal(1, berries.SaveData!.quantity);
        berries.EatItem();

        Assert.Empty(Save.dropped_items);
        Assert.False(EngineObject.Alive(berries.SceneObject));
        // A dropped item leaves no removal mark, since nothing in the scene would bring it back on
        // loading.
        Assert.Empty(Save.removed_objects);
    }

    [Fact]
    public void Create_with_a_uid_replaces_the_record_under_it_and_an_item_without_template_makes_nothing()
    {
        using var world = new WorldFixture();
        // An existing record under the same uid, with another item, scene and quantity, must be
        // overwritten in all four fields and not merged.
        Save.AddDroppedItem("stone", "Elsewhere", Vector3.Zero, 9, 0f, "keep");
        var item = Item.Create(ItemDef("wood"), Vector3.One, 3, 2f, "keep")!;

        Assert.Equal("keep", item.GetUID());
        Assert.Equal(("wood", 3, 2f, SceneName), (item.SaveData!.item_id, item.SaveData.quantity, item.SaveData.durability, item.SaveData.scene));
        Assert.Null(Item.Create(ItemDef("ghost"), Vector3.Zero, 1));
        // Still one record: the failed Create of an item without a template must not leave one
        // behind.
        Assert.Single(Save.dropped_items);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Stacks_dropped_without_a_uid_each_get_their_own_record(string? uid)
    {
        using var world = new WorldFixture();
        var first = Item.Create(ItemDef("wood"), Vector3.Zero, 2, 0f, uid)!;
        var second = Item.Create(ItemDef("wood"), Vector3.One, 3, 0f, uid)!;

        Assert.True(first.HasUID());
        Assert.True(second.HasUID());
        Assert.NotEqual(first.GetUID(), second.GetUID());
        Assert.Equal(2, Save.dropped_items.Count);
        // Had both stacks shared a record, destroying the second would have taken the first one's
        // quantity with it.
        second.DestroyItem();
        Assert.Equal(2, first.SaveData!.quantity);
    }

    [Fact]
    public void An_item_has_a_group_of_its_definition_or_of_its_selectable()
    {
        using var world = new WorldFixture();
        var tree = Quenmoor.Platform.Content.Assets.Get<GroupData>("groups/tree")!;
        var item = Item.Create(ItemDef("wood"), Vector3.Zero, 1)!;
        Assert.False(item.HasGroup(tree));
        // The item's definition does not carry the group, so the change to true can come only from
        // its Selectable.
        item.GetSelectable()!.AddGroup(tree);
        Assert.True(item.HasGroup(tree));
    }
}
