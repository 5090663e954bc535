/*
 * Checks how damaged inventory entries are repaired, both when a save is loaded and when FixData
 * is called directly. The load test writes the bad entries to a real file first, so they pass
 * through saving and loading before the repair.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class InventoryRepairTests
{
    [Fact]
    public void Bad_entries_from_a_file_are_dropped_or_mended_logged_and_the_save_stays_writable()
    {
        using var host = GameHost.Create();
        TestItems.Add("wood", i => { i.durability_type = DurabilityType.Spoilage; i.durability = 24f; });
        var save = new PlayerData("player");
        var chest = save.GetInventory(InventoryType.Storage, "chest")!;
        chest.size = 10;
        chest.items[1] = null!;
        chest.items[2] = new InventoryItemData(null!, 3, 1f, "a");
        chest.items[3] = new InventoryItemData("wood", 0, 1f, "b");
        chest.items[4] = new InventoryItemData("wood", -4, 1f, "c");
        // Mended, not dropped: the durability becomes the item's own 24 and the null uid an empty
        // string.
        chest.items[5] = new InventoryItemData("wood", 2, float.NaN, null!);
        // Slot 50 lies outside size 10. The entry is sound, so it moves to free slot 0 with its
        // quantity, durability and uid.
        chest.items[50] = new InventoryItemData("wood", 7, 3f, "far");
        save.dropped_items["ghost"] = null!;
        Assert.True(SaveSystem.SaveFile("player", save));

        var back = PlayerData.Load("player")!;
        var fixedChest = back.inventories["chest"];

        Assert.Equal(new[] { 0, 5 }, fixedChest.items.Keys);
        Assert.Equal(("wood", 7, 3f, "far"), (fixedChest.items[0].item_id, fixedChest.items[0].quantity, fixedChest.items[0].durability, fixedChest.items[0].uid));
        Assert.Equal((24f, ""), (fixedChest.items[5].durability, fixedChest.items[5].uid));
        Assert.Empty(back.dropped_items);
        // Six entries are bad but three warnings are expected, so a warning isn't tied to a single
        // entry.
        Assert.Equal(3, host.Log.At(LogLevel.Warning).Count(w => w.StartsWith("Inventory chest: ", StringComparison.Ordinal)));
        Assert.True(SaveSystem.SaveFile("player", back));
    }

    [Fact]
    public void Equipment_keeps_its_equip_slot_keys()
    {
        using var host = GameHost.Create();
        var equip = new InventoryData(InventoryType.Equipment, "eq") { size = 3 };
        equip.items[(int)EquipSlot.Head] = new InventoryItemData("hat", 1, 5f, "h");
        equip.FixData();
        // An equipment key says where the item is worn, so moving the entry to the first free
        // index would change its meaning.
        Assert.Equal(new[] { (int)EquipSlot.Head }, equip.items.Keys);
    }
}
