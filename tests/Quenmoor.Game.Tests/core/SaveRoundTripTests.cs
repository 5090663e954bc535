/*
 * Checks that a save survives the trip through its file and that the file keeps its layout.
 * RichSave builds the shared sample, which the mutation and save system tests use as well, so a
 * changed value there must be matched in the asserts here. The loading tests save, call
 * PlayerData.Unload so that nothing in memory can answer, then load and compare. The layout tests
 * parse the written bytes directly and pin the format marker, the numeric enums and the order of
 * members.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class SaveRoundTripTests
{
    /// <summary>A save with something in every map, a group record shared by two pieces, and non-finite numbers.</summary>
    internal static PlayerData RichSave(string name)
    {
        // The scalars below differ from one another, so that two members swapped on the way
        // through the file would show up in the comparison.
        var save = PlayerData.NewGame(name);
        save.world_seed = 77;
        save.current_scene = "FreshScene";
        save.current_entry_index = 2;
        save.day = 4;
        save.day_time = 19.25f;
        save.play_time = 1234.5f;
        save.master_volume = 0f;
        save.music_volume = 0.25f;
        save.sfx_volume = 0.75f;

        var player = save.GetPlayerCharacter(0);
        player.position = new Vector3(1.5f, 2f, -3f);
        player.gold = 12;
        player.levels["woodcutting"] = new PlayerLevelData("woodcutting") { level = 3, xp = 250 };
        // These two keys are the "2" and "6" that the layout test expects in the file, so another
        // attribute here changes that test.
        player.attributes[AttributeType.Health] = 80f;
        player.attributes[AttributeType.Hunger] = 42.5f;
        player.timed_bonus_effects[BonusType.SpeedBoost] = new TimedBonusData { bonus = BonusType.SpeedBoost, time = 2f, value = 0.5f };
        player.crafted_count["axe"] = 2;
        player.kill_count["wolf"] = 5;
        player.unlocked_ids["campfire"] = true;
        player.pets["pet1"] = new PlayerPetData { pet_id = "dog", uid = "pet1" };

        var main = save.GetInventory(InventoryType.Inventory, 0);
        main.size = 15;
        // Slot 3 is filled before slot 0, so the later check for keys 0, 3 shows that slots come
        // back in ascending order and not in order of insertion.
        main.items[3] = new InventoryItemData("wood", 7, 0f, "entry3");
        // JSON has no number for NaN, so this entry needs the text form "NaN" in the file. Loading
        // then turns this durability into 0.
        main.items[0] = new InventoryItemData("berry", 2, float.NaN, "entry0");
        var equip = save.GetEquipInventory(InventoryType.Equipment, 0);
        equip.items[(int)EquipSlot.Hand] = new InventoryItemData("axe", 1, 37.5f, "axe1");

        save.SetCustomInt("tree1_hp", 40);
        // Infinity has no JSON number either, but unlike the NaN durability it must come back
        // unchanged.
        save.SetCustomFloat("fire1_fire", float.PositiveInfinity);
        save.SetCustomFloat("plant1_progress", 0.3f);
        save.SetCustomString("axe1_ench", "sharp");
        save.RemoveObject("rock9");
        save.HideObject("door1");
        // Showing an object is a stored state of its own and not the absence of one; the round
        // trip tells door2 from an object that was never hidden or shown.
        save.ShowObject("door2");

        var group = new SceneObjectData { uid = "group1", scene = "FreshScene", pos = new Vector3(5, 0, 5), rot = Quaternion.Identity };
        // Both pieces get the same instance. Two equal records would pass a comparison by value
        // but not the check that the loaded groups are one object.
        save.SetGroupChild("pieceA", group);
        save.SetGroupChild("pieceB", group);

        save.AddDroppedItem("stone", "FreshScene", new Vector3(1, 0, 1), 3, 0f, "drop1");
        // The half radian of yaw gives a rotation other than identity, so a rotation lost on the
        // way cannot pass as a correct one.
        save.AddConstruction("campfire", "FreshScene", new Vector3(2, 0, 2), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), 10f);
        save.AddPlant("bush", "FreshScene", new Vector3(3, 0, 3), Quaternion.Identity, 1);
        save.AddCharacter("wolf", "FreshScene", new Vector3(4, 0, 4), Quaternion.Identity);
        save.AddSpawnedObject("tree", "FreshScene", new Vector3(6, 0, 6), Quaternion.Identity, 1.25f);
        save.SetCharacterPosition("deer1", "FreshScene", new Vector3(7, 0, 7), Quaternion.Identity);
        // The NaN time here must stay NaN after loading, while a NaN item durability is mended. A
        // repair rule that treats every float alike would break one of the two checks.
        save.AddWorldRegrowth("rock9", new RegrowthData
        {
            data_id = "rock", uid = "rock9", scene = "FreshScene", pos = new Vector3(8, 0, 8), rot = Quaternion.Identity,
            halfExtents = new Vector3(1, 1, 1), collCenter = new Vector3(0, 0.5f, 0), hitLayers = 1 << 9, spawnTime = 24f, time = float.NaN,
        });
        return save;
    }

    private static byte[] FileBytes(string name) => File.ReadAllBytes(SaveSystem.GetFilePath(name));

    [Fact]
    public void Rich_save_comes_back_whole_through_the_file()
    {
        using var host = GameHost.Create();
        var written = RichSave("slot1");
        Assert.True(PlayerData.Save("slot1", written));

        // Without this the load could hand back the object still in memory; the NotSame check
        // below guards the same point.
        PlayerData.Unload();
        var read = PlayerData.Load("slot1");

        Assert.NotNull(read);
        Assert.NotSame(written, read);
        Assert.Equal("slot1", read!.filename);
        Assert.Equal(AppInfo.Version, read.version);
        Assert.Equal(written.last_save, read.last_save);
        // Comparing tuples checks several members in one assert, and a failure prints both sets of
        // values side by side.
        Assert.Equal((77, "FreshScene", 2, 4, 19.25f, 1234.5f), (read.world_seed, read.current_scene, read.current_entry_index, read.day, read.day_time, read.play_time));
        Assert.Equal((0f, 0.25f, 0.75f), (read.master_volume, read.music_volume, read.sfx_volume));

        var player = read.player_characters[0];
        // The record holds its own vector type, so the cast turns it back into the engine-side
        // Vector3 before comparing.
        Assert.Equal(new Vector3(1.5f, 2f, -3f), (Vector3)player.position);
        Assert.Equal(12, player.gold);
        Assert.Equal((3, 250), (player.levels["woodcutting"].level, player.levels["woodcutting"].xp));
        Assert.Equal(42.5f, player.attributes[AttributeType.Hunger]);
        Assert.Equal(0.5f, player.timed_bonus_effects[BonusType.SpeedBoost].value);
        Assert.Equal(2, player.crafted_count["axe"]);
        Assert.Equal(5, player.kill_count["wolf"]);
        Assert.True(player.IsIDUnlocked("campfire"));
        Assert.Equal("dog", player.pets["pet1"].pet_id);

        // The main inventory of player 0 is stored under "player_0" and the worn items under
        // "player_equip_0", so changing how these keys are built would orphan the inventories in
        // existing saves.
        var main = read.inventories["player_0"];
        Assert.Equal((InventoryType.Inventory, 15), (main.type, main.size));
        Assert.Equal(new[] { 0, 3 }, main.items.Keys.ToArray());
        // the file keeps a NaN durability as written; loading mends it (no definition here, so 0)
        Assert.Contains("\"durability\":\"NaN\"", File.ReadAllText(SaveSystem.GetFilePath("slot1")));
        Assert.Equal(0f, main.items[0].durability);
        Assert.Equal(("wood", 7, "entry3"), (main.items[3].item_id, main.items[3].quantity, main.items[3].uid));
        Assert.Equal(37.5f, read.inventories["player_equip_0"].items[(int)EquipSlot.Hand].durability);

        Assert.Equal(40, read.GetCustomInt("tree1_hp"));
        Assert.Equal(float.PositiveInfinity, read.GetCustomFloat("fire1_fire"));
        Assert.Equal("sharp", read.GetCustomString("axe1_ench"));
        Assert.True(read.IsObjectRemoved("rock9"));
        Assert.True(read.IsObjectHidden("door1"));
        // Both halves are needed: IsObjectHidden alone is also false for an object without a
        // stored state.
        Assert.True(read.HasHiddenState("door2") && !read.IsObjectHidden("door2"));

        Assert.Same(read.GetGroup("pieceA"), read.GetGroup("pieceB"));
        Assert.Equal(new Vector3(5, 0, 5), (Vector3)read.GetGroup("pieceA")!.pos);

        Assert.Equal(3, read.GetDroppedItem("drop1")!.quantity);
        // The add call was given no uid for this record, so the test takes the only entry instead
        // of looking it up by key.
        var construction = read.built_constructions.Values.Single();
        Assert.Equal(written.built_constructions.Values.Single().rot, construction.rot);
        Assert.Equal(1, read.sowed_plants.Values.Single().growth_stage);
        Assert.Equal("wolf", read.trained_characters.Values.Single().character_id);
        Assert.Equal(1.25f, read.spawned_objects.Values.Single().scale);
        Assert.Equal(new Vector3(7, 0, 7), (Vector3)read.GetSceneObject("deer1")!.pos);
        var regrowth = read.GetWorldRegrowth("rock9")!;
        Assert.Equal((1 << 9, 24f), (regrowth.hitLayers, regrowth.spawnTime));
        // NaN is not equal to itself under ==, so it is tested by kind.
        Assert.True(float.IsNaN(regrowth.time));
    }

    [Fact]
    public void File_carries_the_format_marker_and_writes_enums_as_numbers_even_as_map_keys()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("slot1", RichSave("slot1")));

        using var doc = JsonDocument.Parse(FileBytes("slot1"));
        var root = doc.RootElement;
        Assert.Equal("quenmoor-save-1", root.GetProperty("format").GetString());
        var data = root.GetProperty("data");
        var player = data.GetProperty("player_characters").GetProperty("0");
        // Names starting with '$' are bookkeeping for shared references and not data, so they are
        // left out before comparing.
        var attributeKeys = player.GetProperty("attributes").EnumerateObject().Select(p => p.Name).Where(n => !n.StartsWith('$'));
        // Sorting first means that only the set of keys counts here, not their order in the file.
        Assert.Equal(new[] { "2", "6" }, attributeKeys.OrderBy(k => k, StringComparer.Ordinal));
        var bonus = player.GetProperty("timed_bonus_effects").GetProperty("5");
        Assert.Equal(JsonValueKind.Number, bonus.GetProperty("bonus").ValueKind);
        // These literal numbers are what files on disk contain. Renumbering an enum fails here,
        // and it would also change the meaning of saves already written.
        Assert.Equal(5, data.GetProperty("inventories").GetProperty("player_0").GetProperty("type").GetInt32());
        // Type names in the file would tie saves to class names, so a renamed class could make
        // them unreadable.
        Assert.DoesNotContain("$type", Encoding.UTF8.GetString(FileBytes("slot1")));
    }

    [Fact]
    public void File_lists_members_in_declaration_order()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("slot1", RichSave("slot1")));

        using var doc = JsonDocument.Parse(FileBytes("slot1"));
        var names = doc.RootElement.GetProperty("data").EnumerateObject().Select(p => p.Name).Where(n => !n.StartsWith('$')).ToArray();
        // The comparison depends on order, so a member added to PlayerData has to be entered here
        // at the place where it is declared.
        var expected = new[]
        {
            "filename", "version", "last_save", "world_seed", "current_scene", "current_entry_index", "day", "day_time",
            "play_time", "master_volume", "music_volume", "sfx_volume", "player_characters", "inventories", "unique_ids",
            "unique_floats", "unique_strings", "removed_objects", "hidden_objects", "unique_groups", "dropped_items",
            "built_constructions", "sowed_plants", "trained_characters", "spawned_objects", "scene_objects", "world_regrowth",
        };
        Assert.Equal(expected, names);
    }

    /// <summary>
    /// Each row pairs a record type with its member names, separated by spaces, in the order the
    /// file must have them.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlayerCharacterData), "player_id position gold levels attributes timed_bonus_effects crafted_count kill_count unlocked_ids pets")]
    [InlineData(typeof(PlayerLevelData), "id level xp")]
    [InlineData(typeof(TimedBonusData), "bonus time value")]
    [InlineData(typeof(PlayerPetData), "pet_id uid")]
    [InlineData(typeof(InventoryData), "items type uid size")]
    [InlineData(typeof(InventoryItemData), "item_id quantity durability uid")]
    [InlineData(typeof(DroppedItemData), "uid item_id scene pos quantity durability")]
    [InlineData(typeof(BuiltConstructionData), "uid construction_id scene pos rot durability")]
    [InlineData(typeof(SowedPlantData), "uid plant_id scene pos rot growth_stage")]
    [InlineData(typeof(TrainedCharacterData), "uid character_id scene pos rot")]
    [InlineData(typeof(SpawnedData), "id uid scene pos rot scale")]
    [InlineData(typeof(SceneObjectData), "uid scene pos rot")]
    [InlineData(typeof(RegrowthData), "data_id uid scene pos rot halfExtents collCenter hitLayers spawnTime time")]
    [InlineData(typeof(Vector3Data), "x y z")]
    [InlineData(typeof(QuaternionData), "x y z w")]
    public void Records_store_their_members_in_declaration_order(Type record, string members)
    {
        // A default instance is enough, because members holding null or zero are expected in the
        // output too. Each listed type therefore has to be creatable without arguments.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Activator.CreateInstance(record), record, SaveJson.Options);

        using var doc = JsonDocument.Parse(bytes);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).Where(n => !n.StartsWith('$'));
        Assert.Equal(members.Split(' '), names);
    }

    [Fact]
    public void Bag_contents_worn_durability_and_enchantments_survive_a_save()
    {
        using var host = GameHost.Create();
        TestItems.Bag();
        // The berry's full durability is 24 and the stored one 7.5, so a load that reset it to the
        // definition's value would be noticed.
        TestItems.Add("berry", i => { i.durability_type = DurabilityType.Spoilage; i.durability = 24f; });
        var sharp = new EnchantData { ench_id = "sharp" };
        EnchantData.ench_dict["sharp"] = sharp;
        var save = PlayerData.NewGame("slot1");
        var main = save.GetInventory(InventoryType.Inventory, 0);
        main.AddItem("bag", 1, 0f, "bag1");
        // A bag's contents live in an inventory of their own, found by the uid of the bag's item
        // entry. If that uid changed on the way through the file, the contents would be lost.
        save.GetInventory(InventoryType.Bag, "bag1")!.AddItem("berry", 4, 7.5f, "berries");
        EnchantData.Set("bag1", sharp);
        save.GetEquipInventory(InventoryType.Equipment, 0).EquipItem(EquipSlot.Backpack, "bag", 0f, "bag2");
        Assert.True(PlayerData.Save("slot1", save));
        PlayerData.Unload();

        var read = PlayerData.Load("slot1")!;

        var bagEntry = read.GetInventory(InventoryType.Inventory, 0).GetItem(0)!;
        // The uid comes from the loaded entry and not from the literal "bag1", so the link from
        // item to contents is tested as the game would follow it.
        var contents = read.GetInventory(InventoryType.Bag, bagEntry.uid)!;
        Assert.Equal(InventoryType.Bag, contents.type);
        Assert.Equal((4, 7.5f), (contents.GetItem(0)!.quantity, contents.GetItem(0)!.durability));
        // The enchantment must resolve to the registered definition itself and not to an equal
        // copy read from the file.
        Assert.Same(sharp, EnchantData.GetItemEnchant(bagEntry.uid));
        Assert.Equal("bag2", read.GetEquipInventory(InventoryType.Equipment, 0).GetEquippedItem(EquipSlot.Backpack)!.uid);
    }

    [Fact]
    public void Save_loaded_from_a_copied_file_takes_the_name_it_was_loaded_under()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("slot1", RichSave("slot1")));
        // The copied bytes still say "slot1" inside, so the name has to come from the load call.
        // Otherwise the next save of the copy could overwrite the first slot.
        File.Copy(SaveSystem.GetFilePath("slot1"), SaveSystem.GetFilePath("copy"));
        PlayerData.Unload();

        var read = PlayerData.Load("copy");

        Assert.Equal("copy", read!.filename);
        Assert.Equal("copy", PlayerData.file_loaded);
    }

    [Fact]
    public void Missing_maps_come_back_empty_and_missing_scalars_read_zero()
    {
        using var host = GameHost.Create();
        // The size fits an int but is far over the allowed maximum, so loading has to cut it down
        // to InventoryData.MaxSize. The inner record also lacks its items map, which tests the
        // filling of gaps below the top level.
        File.WriteAllText(SaveSystem.GetFilePath("old"), """{"format":"quenmoor-save-1","data":{"filename":"old","day":3,"inventories":{"bag":{"type":20,"uid":"bag","size":2000000000}}}}""");

        var read = PlayerData.Load("old");

        Assert.NotNull(read);
        Assert.Equal(3, read!.day);
        // A missing volume reads as zero; the loader does not fill in a starting value for it.
        Assert.Equal(0f, read.master_volume);
        Assert.Empty(read.spawned_objects);
        Assert.Empty(read.world_regrowth);
        Assert.True(read.IsNewGame());
        var bag = read.inventories["bag"];
        Assert.Equal(InventoryData.MaxSize, bag.size);
        Assert.Empty(bag.items);
    }
}
