/*
 * Checks the save object PlayerData: its starting values, the records it keeps for items,
 * creatures, groups, custom values, removed objects and inventories, and the static life cycle of
 * the live save. Record tests build a PlayerData directly inside a GameHost. Life-cycle tests go
 * through NewGame, Load, AutoLoad and Delete, which share one live instance and the name in
 * file_loaded, so the order of those calls decides the result. The last test covers the vector and
 * rotation value types and needs no host.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class PlayerDataTests
{
    [Fact]
    public void New_game_starts_at_six_of_day_one_with_full_volumes()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("mine");

        Assert.Same(save, PlayerData.Get());
        Assert.Equal("mine", PlayerData.file_loaded);
        // Day 1 adds nothing to the total time: it equals the hour, 6, although the day counter
        // starts at 1.
        Assert.Equal((1, 6f, 6f), (save.day, save.day_time, save.GetTotalTime()));
        Assert.Equal((1f, 1f, 1f), (save.master_volume, save.music_volume, save.sfx_volume));
        Assert.Equal(AppInfo.Version, save.version);
        Assert.True(save.IsNewGame());
        Assert.False(save.IsWorldGenerated());
        Assert.True(PlayerData.IsLoaded());
    }

    [Fact]
    public void Dropped_item_added_under_an_existing_uid_replaces_the_record()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        var first = save.AddDroppedItem("wood", "FreshScene", Vector3.Zero, 1, 0f, "u1");

        // Reusing u1 builds a new record instead of editing the first, so code still holding the
        // first one no longer holds what the save stores.
        var second = save.AddDroppedItem("stone", "FreshScene", Vector3.One, 2, 0f, "u1");

        Assert.NotSame(first, second);
        Assert.Same(second, save.GetDroppedItem("u1"));
        Assert.Single(save.dropped_items);
        // With no uid given, one is generated, and the record is stored under that same uid.
        var fresh = save.AddDroppedItem("wood", "FreshScene", Vector3.Zero, 1, 0f);
        Assert.Equal(fresh.uid, save.dropped_items.Keys.Single(k => k != "u1"));
    }

    [Fact]
    public void Creature_position_moves_its_trained_record_or_replaces_a_scene_record_of_another_scene()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        var trained = save.AddCharacter("wolf", "FreshScene", Vector3.Zero, Quaternion.Identity);
        var old = save.GetOrCreateSceneObject("deer", "Cave")!;

        // A uid known as a trained character is updated in place, so the reference held here shows
        // the new scene and position.
        save.SetCharacterPosition(trained.uid, "Cave", new Vector3(1, 2, 3), Quaternion.Identity);
        // The deer is not trained, so its scene record is used. That one belongs to Cave, so a new
        // record for FreshScene takes its place under the same uid.
        save.SetCharacterPosition("deer", "FreshScene", new Vector3(4, 5, 6), Quaternion.Identity);
        // An empty uid must add nothing; the single scene object counted at the end depends on it.
        save.SetCharacterPosition("", "FreshScene", new Vector3(4, 5, 6), Quaternion.Identity);

        Assert.Equal(("Cave", new Vector3(1, 2, 3)), (trained.scene, (Vector3)trained.pos));
        var deer = save.GetSceneObject("deer")!;
        Assert.NotSame(old, deer);
        Assert.Equal(("FreshScene", new Vector3(4, 5, 6)), (deer.scene, (Vector3)deer.pos));
        Assert.Single(save.scene_objects);
    }

    [Fact]
    public void Group_record_is_stored_only_when_a_piece_joins_and_stays_for_the_other_pieces()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        var obj = new SceneObject("Group");
        obj.Transform.Position = new Vector3(3, 0, 1);

        // CreateGroup only builds a record from the transform. SetGroupChild is what stores it,
        // keyed by the uid of the piece, so several pieces can lead to one record.
        var record = save.CreateGroup("g1", "FreshScene", obj.Transform)!;
        Assert.Empty(save.unique_groups);
        Assert.Null(save.CreateGroup("", "FreshScene", obj.Transform));

        save.SetGroupChild("p1", record);
        save.SetGroupChild("p2", record);
        // Only the key of p1 goes; p2 must still lead to the same instance.
        save.RemoveChildInGroup("p1");

        Assert.Equal(new Vector3(3, 0, 1), (Vector3)record.pos);
        Assert.False(save.HasGroup("p1"));
        Assert.Same(record, save.GetGroup("p2"));
        // One line is logged for each piece that joins, so p1 and p2 give two.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Text == "adding to save file"));
    }

    [Fact]
    public void Custom_values_ignore_an_empty_key_and_read_defaults_when_absent()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        save.SetCustomInt("", 5);
        save.SetCustomString("", "x");
        // Ints, floats and strings have separate stores, so one key can hold a value in each;
        // RemoveAllCustom has to clear all three.
        save.SetCustomInt("k", 1);
        save.SetCustomFloat("k", 2f);
        save.SetCustomString("k", "three");

        Assert.DoesNotContain("", save.unique_strings.Keys);
        Assert.DoesNotContain("", save.unique_ids.Keys);
        Assert.Equal((0, 0f, ""), (save.GetCustomInt("none"), save.GetCustomFloat("none"), save.GetCustomString("none")));
        Assert.Equal("", save.GetCustomString(null));
        save.RemoveAllCustom("k");
        Assert.False(save.HasCustomInt("k") || save.HasCustomFloat("k") || save.HasCustomString("k"));
    }

    [Fact]
    public void Removed_and_hidden_states_ignore_an_empty_uid()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        save.RemoveObject("");
        save.HideObject("");
        save.RemoveObject("rock");
        // Presence of the key is not enough: an entry with the value 0 reads as not removed.
        save.removed_objects["zero"] = 0;

        Assert.True(save.IsObjectRemoved("rock"));
        Assert.False(save.IsObjectRemoved("zero"));
        Assert.DoesNotContain("", save.removed_objects.Keys);
        Assert.Empty(save.hidden_objects);
        save.ClearRemovedObject("rock");
        Assert.False(save.IsObjectRemoved("rock"));
    }

    [Fact]
    public void AutoLoad_keeps_live_data_of_any_name()
    {
        using var host = GameHost.Create();
        var live = PlayerData.NewGame("first");

        // AutoLoad returns whatever is live without comparing names, so asking for second leaves
        // first loaded.
        Assert.Same(live, PlayerData.AutoLoad("second"));
        Assert.Equal("first", PlayerData.file_loaded);
    }

    [Fact]
    public void Load_of_another_name_without_a_file_leaves_no_live_data()
    {
        using var host = GameHost.Create();
        PlayerData.NewGame("first");

        // Asking for another name drops the live data even though no file is found. AutoLoad then
        // has nothing live and nothing on disk, so it makes a new save with the requested name.
        Assert.Null(PlayerData.Load("second"));
        Assert.Null(PlayerData.Get());
        Assert.Equal("second", PlayerData.AutoLoad("second").filename);
    }

    [Fact]
    public void Deleting_the_live_save_replaces_it_with_a_fresh_one_and_removes_the_file()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        // Day 8 marks the old save, so day 1 after the deletion shows that a fresh one took over.
        save.day = 8;
        Assert.True(save.Save());

        // Deleting the name that is live also swaps the live object. The fresh save exists only in
        // memory, so HasSave finds no file.
        PlayerData.Delete("player");

        Assert.NotSame(save, PlayerData.Get());
        Assert.Equal(1, PlayerData.Get()!.day);
        Assert.False(PlayerData.HasSave("player"));
    }

    [Fact]
    public void Player_inventories_have_their_fixed_uids_and_are_made_on_first_look_up()
    {
        using var host = GameHost.Create();
        var save = new PlayerData("player");
        // HasInventory only looks and creates nothing; the look-ups by type and player id below
        // are what make the inventories.
        Assert.False(save.HasInventory(2));

        var main = save.GetInventory(InventoryType.Inventory, 2);
        var equip = save.GetEquipInventory(InventoryType.Equipment, 2);

        Assert.Equal(("player_2", 99), (main.uid, main.size));
        Assert.Equal("player_equip_2", equip.uid);
        // The uid is a fixed prefix plus the player id, so looking up player_2 finds the instance
        // made above, while an empty uid gives null.
        Assert.Same(main, save.GetInventory(InventoryType.Inventory, "player_2"));
        Assert.True(save.HasInventory(2) && save.HasEquipInventory(2));
        Assert.Null(save.GetInventory(InventoryType.Storage, ""));
    }

    [Fact]
    public void Vectors_and_rotations_print_in_brackets_with_invariant_numbers()
    {
        // A culture with a decimal comma would print 1,5 and blur it with the separators between
        // the components.
        Assert.Equal("[1.5, -2, 0.25]", new Vector3Data(1.5f, -2f, 0.25f).ToString());
        Assert.Equal("[0, 0.5, 0, 1]", new QuaternionData(0f, 0.5f, 0f, 1f).ToString());
        Vector3 back = (Vector3Data)new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), back);
    }
}
