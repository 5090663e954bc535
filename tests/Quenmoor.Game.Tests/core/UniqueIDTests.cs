/*
 * Checks how UniqueID generates ids, repairs repeated ones, derives sub ids, and keeps a registry
 * from id to live object. Make builds the objects, and a frame must pass before the registry knows
 * them. Ids are drawn from Rng, so a seed reproduces them. The hidden state lives in the current
 * save and not in the object, which is how a newly made object with the same id can pick it up.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class UniqueIDTests
{
    /// <summary>
    /// 26 capitals, 26 small letters and 10 digits make the 62 characters counted below.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// The fields are set in the init callback, so they are in place before the component's
    /// creation step.
    /// </summary>
    private static UniqueID Make(string name, string uid, string prefix = "") =>
        new SceneObject(name).AddComponent<UniqueID>(u => { u.unique_id = uid; u.uid_prefix = prefix; });

    [Fact]
    public void Generated_uids_have_11_to_16_characters_from_the_alphabet_and_use_all_of_it()
    {
        using var host = GameHost.Create();
        var seen = new HashSet<char>();
        var lengths = new HashSet<int>();
        // 2000 ids of at least 11 characters give 22,000 or more draws, so missing one of 62
        // characters or one of six lengths by chance is practically impossible.
        for (int i = 0; i < 2000; i++)
        {
            var uid = UniqueID.GenerateUniqueID(11, 17);
            lengths.Add(uid.Length);
            foreach (var c in uid) Assert.Contains(c, Alphabet);
            seen.UnionWith(uid);
        }
        // The upper bound 17 is exclusive, so the lengths run from 11 to 16.
        Assert.Equal(Enumerable.Range(11, 6), lengths.Order());
        Assert.Equal(62, seen.Count);
    }

    [Fact]
    public void Same_seed_gives_the_same_uids()
    {
        using var host = GameHost.Create();
        Rng.Seed(2024);
        var first = Enumerable.Range(0, 10).Select(_ => UniqueID.GenerateUniqueID(11, 17)).ToArray();
        var save = new PlayerData("player");
        var record = save.AddSpawnedObject("tree", "FreshScene", default, System.Numerics.Quaternion.Identity, 1f);

        // The spawned object's uid comes from the same random sequence, so ten ids must be drawn
        // before it here too. One extra draw would shift it.
        Rng.Seed(2024);
        var second = Enumerable.Range(0, 10).Select(_ => UniqueID.GenerateUniqueID(11, 17)).ToArray();
        var again = new PlayerData("player").AddSpawnedObject("tree", "FreshScene", default, System.Numerics.Quaternion.Identity, 1f);

        Assert.Equal(first, second);
        Assert.Equal(record.uid, again.uid);
        Assert.Same(record, save.GetSpawnedObject(record.uid));
        // Guards against a generator that repeats one value, which would pass the comparisons
        // above.
        Assert.Equal(10, first.Distinct().Count());
    }

    [Fact]
    public void GenerateAll_keeps_the_first_of_a_repeated_uid_and_gives_the_others_new_ones_with_their_prefix()
    {
        using var host = GameHost.Create();
        // Array order decides who keeps a repeated id: the first holds "a", the second repeats it,
        // and the third has none.
        var objs = new[] { Make("one", "a", "p1_"), Make("two", "a", "p2_"), Make("three", "", "p3_") };

        UniqueID.GenerateAll(objs);

        Assert.Equal("a", objs[0].unique_id);
        Assert.StartsWith("p2_", objs[1].unique_id);
        Assert.StartsWith("p3_", objs[2].unique_id);
        // The prefix adds 3 characters to the generated 11 to 16, so the whole id has 14 to 19.
        Assert.InRange(objs[1].unique_id.Length, 3 + 11, 3 + 16);
        Assert.NotEqual(objs[1].unique_id, objs[2].unique_id);

        UniqueID.ClearAll(objs);
        Assert.All(objs, o => Assert.False(o.HasUID()));
    }

    [Fact]
    public void Sub_uid_is_empty_without_uid_and_follows_a_new_uid()
    {
        using var host = GameHost.Create();
        var id = Make("plant", "");

        Assert.Equal("", id.GetSubUID("fruit"));
        id.SetUID("abc");
        Assert.Equal("abc_fruit", id.GetSubUID("fruit"));
        id.SetUID("xyz");
        Assert.Equal("xyz_fruit", id.GetSubUID("fruit"));
    }

    [Fact]
    public void Registry_follows_uids_from_the_first_frame_until_destruction()
    {
        using var host = GameHost.Create();
        var id = Make("tree", "tree_1");
        Assert.False(UniqueID.HasID("tree_1"));

        host.Step(1);
        Assert.Same(id.SceneObject, UniqueID.GetByID("tree_1"));

        // The registry moves the entry within SetUID: the old id is gone and the new one known
        // without another frame.
        id.SetUID("tree_2");
        Assert.False(UniqueID.HasID("tree_1"));
        Assert.True(UniqueID.HasID("tree_2"));

        EngineObject.Destroy(id.SceneObject);
        host.Step(1);
        Assert.False(UniqueID.HasID("tree_2"));
        Assert.Null(UniqueID.GetByID("tree_2"));
    }

    [Fact]
    public void Registry_keeps_the_live_owner_when_a_duplicate_is_destroyed()
    {
        using var host = GameHost.Create();
        var first = Make("rock", "rock_1");
        var second = Make("rock copy", "rock_1");
        host.Step(1);
        // Of two objects with the same id, the later one holds the entry.
        Assert.Same(second.SceneObject, UniqueID.GetByID("rock_1"));

        // Destroying the first must not remove the entry by id alone, because it now belongs to
        // the second.
        EngineObject.Destroy(first.SceneObject);
        host.Step(1);
        Assert.Same(second.SceneObject, UniqueID.GetByID("rock_1"));
    }

    [Fact]
    public void Empty_uid_warns_once_at_start_and_not_for_objects_made_later()
    {
        using var host = GameHost.Create();
        Make("Rock", "");
        // Ten frames show that the warning is not repeated. The object made afterwards must add
        // none, so the log holds exactly one.
        host.Step(10);
        var later = Make("Late", "");
        host.Step(2);

        var warnings = host.Log.At(LogLevel.Warning).ToList();
        Assert.Equal(new[] { "UID is empty on Rock. Make sure to generate UIDs with QuenmoorEngine->Generate UID" }, warnings);
    }

    [Fact]
    public void Hidden_object_stays_deactivated_when_its_scene_starts_again()
    {
        using var host = GameHost.Create();
        // Hide records its state in the live save, so NewGame has to come first.
        var save = PlayerData.NewGame("player");
        var door = Make("Door", "door_1");
        host.Step(1);
        door.Hide();
        Assert.True(save.IsObjectHidden("door_1"));
        Assert.False(door.SceneObject.ActiveSelf);

        // A second object with the same id plays the part of the reloaded scene's door; its first
        // frame reads the save and deactivates it.
        var again = Make("Door", "door_1");
        host.Step(1);
        Assert.False(again.SceneObject.ActiveSelf);

        // The counterpart with an unrecorded id shows that only the hidden door is switched off.
        var other = Make("Door2", "door_2");
        host.Step(1);
        Assert.True(other.SceneObject.ActiveSelf);

        door.Show();
        Assert.True(door.SceneObject.ActiveSelf);
        // Show stores "not hidden" and keeps the entry, so a door shown again differs from one
        // that was never recorded.
        Assert.True(save.HasHiddenState("door_1") && !save.IsObjectHidden("door_1"));
    }

    [Fact]
    public void Without_a_live_save_nothing_counts_as_hidden()
    {
        using var host = GameHost.Create();
        // No save is created here, so the start must cope with having none and still register the
        // id.
        var door = Make("Door", "door_1");
        host.Step(1);
        Assert.True(door.SceneObject.ActiveSelf);
        Assert.True(UniqueID.HasID("door_1"));
    }
}
