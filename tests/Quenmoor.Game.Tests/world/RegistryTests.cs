/*
 * Checks the lists that each class of world object keeps, and the searches built on them: nearest,
 * count in range, by definition and by uid. It also covers the create methods that pick a class
 * from the definition they are given. Objects join the lists when created and keep that order,
 * which also settles ties. A range is exclusive, so an object exactly at the range is left out.
 * After destroying something a test steps one frame before it looks at the lists.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>
/// Each test opens its own WorldFixture and expects only its own objects in the lists, so exact
/// counts and whole-list comparisons are possible.
/// </summary>
public sealed class RegistryTests
{
    // Items at x = 1, 2, 2 (a tie) and 3 along the x axis, searched from the origin.
    private static List<Item> Row(params float[] xs) =>
        xs.Select(x => Item.Create(ItemDef("wood"), new Vector3(x, 0, 0), 1)!).ToList();

    [Theory]
    [InlineData(3f, 2)]     // x = 3 lies exactly at the range: out
    [InlineData(3.001f, 3)]
    [InlineData(1f, 0)]     // exactly at range again
    [InlineData(0.5f, -1)]  // nothing within range
    public void Nearest_and_count_take_only_objects_strictly_within_range(float range, int countOrNone)
    {
        using var world = new WorldFixture();
        var items = Row(1, 2, 3);
        int count = Item.CountInRange(Vector3.Zero, range);
        // The second search runs with ranges 1, 1.001, -1 and -1.5, so the last two cases also
        // show that a negative range finds nothing, not even an object at distance 0.
        var nearest = Item.GetNearest(new Vector3(3, 0, 0), range - 2f);

        // -1 in the data marks a range that reaches nothing and is turned into a count of 0 here.
        Assert.Equal(Math.Max(countOrNone, 0), count);
        // searched from x = 3 with range - 2: the item at 3 itself is at distance 0, always inside a positive range
        if (range - 2f > 0f) Assert.Same(items[2], nearest);
        else Assert.Null(nearest);
    }

    // Distances whose square rounds above the square of the distance itself: a range equal to the distance
    // must still leave the object out.
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.1f, 2.8f)]
    [InlineData(0.1f, 3.9f)]
    public void An_object_at_exactly_the_range_stays_out_whatever_the_rounding(float x, float z)
    {
        using var world = new WorldFixture();
        var at = new Vector3(x, 0, z);
        var item = Item.Create(ItemDef("wood"), at, 1)!;
        // The range is computed the same way a caller would compute a distance. A search that
        // compares squared distance with squared range has to cope with the two roundings to keep
        // this item out.
        float range = Vector3.Distance(at, Vector3.Zero);

        Assert.Equal(0, Item.CountInRange(Vector3.Zero, range));
        Assert.Equal(0, QObject.CountSceneObjects(ItemDef("wood"), Vector3.Zero, range));
        Assert.Null(Item.GetNearest(Vector3.Zero, range));
        Assert.Null(Craftable.GetNearest(Vector3.Zero, range));
        Assert.Null(Selectable.GetNearest(Vector3.Zero, range));

        // The next larger float. The item must be found with it, so the searches may not leave a
        // margin around the limit.
        float wider = MathF.BitIncrement(range);
        Assert.Equal(1, Item.CountInRange(Vector3.Zero, wider));
        Assert.Same(item, Item.GetNearest(Vector3.Zero, wider));
        Assert.Same(item.GetSelectable(), Selectable.GetNearest(Vector3.Zero, wider));
    }

    [Fact]
    public void Nearest_keeps_the_first_of_equal_distances_in_creation_order()
    {
        using var world = new WorldFixture();
        var items = Row(3, -2, 2, 4);

        // The items at -2 and 2 are both 2 away. The one at -2 was created first and wins, so a
        // later object has to be strictly nearer to replace it.
        Assert.Same(items[1], Item.GetNearest(Vector3.Zero, 10f));
        Assert.Same(items[1], Craftable.GetNearest(Vector3.Zero, 10f));
    }

    [Fact]
    public void Removal_keeps_the_order_of_the_rest()
    {
        using var world = new WorldFixture();
        var items = Row(1, 2, 3, 4);
        // Taking one from the middle shows the order: filling the gap with the last entry would
        // give 1, 4, 3 instead of 1, 3, 4.
        items[1].DestroyItem();
        world.Host.Step();

        Assert.Equal(new[] { items[0], items[2], items[3] }, Item.GetAll());
        Assert.Equal(new Craftable[] { items[0], items[2], items[3] }, Craftable.GetAll());
    }

    [Fact]
    public void Build_mode_previews_are_skipped_by_nearest_and_counts_but_listed_by_definition()
    {
        using var world = new WorldFixture();
        var crate = ConstructionData.Get("crate")!;
        var built = Construction.Create(crate, new Vector3(5, 0, 0))!;
        var preview = Construction.CreateBuildMode(crate, new Vector3(1, 0, 0))!;
        // StartBuild is what puts the object into build mode. The preview stands at 1 and the
        // finished crate at 5, so a search that did not skip previews would return the preview.
        preview.GetBuildable()!.StartBuild(null);
        var sprout = PlantData.Get("sprout")!;
        var sownPreview = Plant.CreateBuildMode(sprout, new Vector3(1, 0, 0), 0)!;
        sownPreview.GetBuildable()!.StartBuild(null);

        Assert.Same(built, Construction.GetNearest(Vector3.Zero, 10f));
        Assert.Equal(1, Construction.CountInRange(Vector3.Zero, 10f));
        Assert.Equal(1, Construction.CountInRange(crate, Vector3.Zero, 10f));
        // The list by definition does not filter, so callers that want finished buildings only
        // must check for themselves.
        Assert.Equal(new[] { built, preview }, Construction.GetAllOf(crate));
        Assert.Null(Plant.GetNearest(Vector3.Zero, 10f));
        Assert.Equal(0, Plant.CountInRange(sprout, Vector3.Zero, 10f));
        Assert.Single(Plant.GetAllOf(sprout));
        // an item has no such filter
        var item = Item.Create(ItemDef("wood"), new Vector3(6, 0, 0), 1)!;
        Assert.Same(item, Item.GetNearest(new Vector3(6, 0, 0), 1f));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Uid_search_finds_nothing_for_an_empty_uid_even_when_an_object_has_one(string? uid)
    {
        using var world = new WorldFixture();
        var item = Item.Create(ItemDef("wood"), Vector3.Zero, 1)!;
        item.GetComponent<UniqueID>()!.unique_id = "";

        Assert.Null(Item.GetByUID(uid));
        Assert.Null(Selectable.GetByUID(uid));
        Assert.Null(Construction.GetByUID(uid));
        Assert.Null(Plant.GetByUID(uid));
        Assert.Null(Spawnable.GetByUID(uid));
        Assert.Null(Character.GetByUID(uid));
    }

    [Fact]
    public void Uid_search_is_exact_and_case_sensitive()
    {
        using var world = new WorldFixture();
        var item = Item.Create(ItemDef("wood"), Vector3.Zero, 1)!;
        var uid = item.GetUID();

        Assert.Same(item, Item.GetByUID(uid));
        // Picks a casing that differs from the real uid: upper case if the uid is already all
        // lower case, otherwise lower case. Searching for an unchanged string would prove nothing.
        Assert.Null(Item.GetByUID(uid.ToLowerInvariant() == uid ? uid.ToUpperInvariant() : uid.ToLowerInvariant()));
        Assert.Null(Item.GetByUID(uid + " "));
    }

    [Fact]
    public void Create_by_definition_makes_each_kind_and_every_class_list_holds_it()
    {
        using var world = new WorldFixture();
        var pos = new Vector3(2, 0, 2);

        // The calls go through different base classes on purpose; each one has to pick the
        // concrete class from the type of the definition.
        var wood = Craftable.Create(ItemDef("wood"), pos)!;
        var sprout = CraftData.Create(PlantData.Get("sprout"), pos)!;
        var crate = Craftable.Create(ConstructionData.Get("crate"), pos)!;
        var deer = Craftable.Create(CharacterData.Get("deer"), pos)!;
        var stump = QObject.Create(SpawnData.Get("stump"), pos)!;

        // Creating by definition takes no quantity, so an item made this way is a stack of one.
        Assert.Equal(1, Get<Item>(wood).quantity);
        Assert.Single(Save.dropped_items);
        Assert.Single(Save.sowed_plants);
        Assert.Single(Save.built_constructions);
        Assert.Single(Save.trained_characters);
        Assert.Single(Save.spawned_objects);
        Assert.Equal(Save.spawned_objects.Keys.Single(), Get<Spawnable>(stump).GetUID());
        Assert.Equal(180f, Quat.ToEuler(stump.Transform.Rotation).Y, 3);
        Assert.Equal(180f, Quat.ToEuler(deer.Transform.Rotation).Y, 3);
        // The list holds the four craftable kinds in creation order. The stump is missing because
        // a spawned object is kept in the Spawnable list only.
        Assert.Equal(new Craftable[] { Get<Item>(wood), Get<Plant>(sprout), Get<Construction>(crate), Get<Character>(deer) }, Craftable.GetAll());
        Assert.Single(Spawnable.GetAll());
        Assert.True(Get<Construction>(crate).IsBuilt());
        Assert.Same(ConstructionData.Get("crate"), Get<Construction>(crate).GetData());
        Assert.Same(SpawnData.Get("stump"), Get<Spawnable>(stump).GetData());
        Assert.Null(Craftable.Create(null, pos));
        Assert.Null(QObject.Create(null, pos));
    }

    [Fact]
    public void Counts_without_a_position_count_anywhere_and_lists_follow_the_kind()
    {
        using var world = new WorldFixture();
        var wood = ItemDef("wood");
        Item.Create(wood, new Vector3(1e6f, 0, 0), 1);
        // The stack of 4 still counts as one object: the counts below are of objects, not of
        // quantities.
        Item.Create(wood, new Vector3(-1e6f, 0, 0), 4);
        Item.Create(ItemDef("stone"), Vector3.Zero, 1);
        Spawnable.Create(SpawnData.Get("stump"), new Vector3(0, 0, 3e5f));

        // The two items lie two million units apart, so a hidden default range would miss at least
        // one of them.
        Assert.Equal(2, QObject.CountSceneObjects(wood));
        Assert.Equal(2, CraftData.CountSceneObjects(wood));
        Assert.Equal(1, QObject.CountSceneObjects(SpawnData.Get("stump")));
        Assert.Equal(0, QObject.CountSceneObjects(null));
        Assert.Equal(1, Craftable.CountObjectInRadius(wood, new Vector3(1e6f, 0, 0), 1f));
        Assert.Equal(2, Craftable.GetAllObjectsOf(wood).Count);
        Assert.Empty(Craftable.GetAllObjectsOf(null));
    }

    [Theory]
    [InlineData("loot/never_stone", 0)]
    [InlineData("loot/wood_pair", 2)]
    public void Loot_definition_creates_its_stack_only_when_the_roll_is_within_its_probability(string key, int expectedStack)
    {
        using var world = new WorldFixture();
        var loot = Assets.Get<LootData>(key)!;
        int created = 0;
        // Creation depends on a random roll, so one try would say little. Twenty tries must give
        // either no object at all or one each time, with null standing for a failed roll.
        for (int i = 0; i < 20; i++)
            if (QObject.Create(loot, Vector3.Zero) is { } obj) { created++; Assert.Equal(expectedStack, Get<Item>(obj).quantity); }

        Assert.Equal(expectedStack == 0 ? 0 : 20, created);
    }

    [Fact]
    public void Destroyed_objects_leave_every_list_they_joined()
    {
        using var world = new WorldFixture();
        var deer = Character.Create(CharacterData.Get("deer"), Vector3.Zero)!;
        Destroy(deer.SceneObject);
        // Checked before the next frame: a destroyed object must already be ignored by the search,
        // whether or not it has left the list.
        Assert.Null(Character.GetNearest(Vector3.Zero, 5f));
        world.Host.Step();

        // The deer had joined several lists at once, one per class it belongs to or carries as a
        // component, and has to be gone from each after the frame.
        Assert.Empty(Character.GetAll());
        Assert.Empty(Craftable.GetAll());
        Assert.Empty(Selectable.GetAll());
        Assert.Empty(Destructible.GetAll());
    }

    private static void Destroy(EngineObject obj) => EngineObject.Destroy(obj);
}
