/*
 * Checks how UpdateAllDurability wears the entries of an inventory and what becomes of spent ones.
 * Each test registers test items or leaves one unknown, puts an entry in a slot with a chosen
 * durability, steps the host once to set the frame time, and then calls the update. Hours worn are
 * the frame's seconds times the rate passed in.
 */
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class DurabilityTests
{
    // one call wears 0.1 s x 10 game hours per second = 1 game hour
    private const float FrameSeconds = 0.1f;
    private const float HoursPerSecond = 10f;

    /// <summary>
    /// Entries start at 5, so 4 means worn and 5 untouched. Spoilage runs wherever the item lies,
    /// UsageTime just while it is equipped, and UsageCount does not follow time.
    /// </summary>
    [Theory]
    [InlineData(DurabilityType.Spoilage, InventoryType.Inventory, 4f)]
    [InlineData(DurabilityType.Spoilage, InventoryType.Storage, 4f)]
    [InlineData(DurabilityType.Spoilage, InventoryType.Equipment, 4f)]
    [InlineData(DurabilityType.UsageTime, InventoryType.Equipment, 4f)]
    [InlineData(DurabilityType.UsageTime, InventoryType.Inventory, 5f)]
    [InlineData(DurabilityType.UsageCount, InventoryType.Equipment, 5f)]
    [InlineData(DurabilityType.None, InventoryType.Inventory, 5f)]
    public void Items_wear_by_their_kind_and_where_they_are(DurabilityType kind, InventoryType where, float left)
    {
        using var host = GameHost.Create();
        PlayerData.NewGame("player");
        TestItems.Add("thing", i => { i.durability_type = kind; i.durability = 10f; });
        var inv = new InventoryData(where, "inv");
        // The stack of 2 shares one durability, so it loses 1 in total.
        inv.AddItemAt("thing", 0, 2, 5f, "t");
        host.Step(1, FrameSeconds);

        inv.UpdateAllDurability(HoursPerSecond);

        Assert.Equal(left, inv.GetItem(0)!.durability, 4);
    }

    [Fact]
    public void Spent_item_becomes_its_container_in_the_same_slot_and_quantity_and_loses_its_enchantment()
    {
        using var host = GameHost.Create();
        var save = PlayerData.NewGame("player");
        TestItems.Add("bottle", i => { i.durability_type = DurabilityType.None; i.durability = 3f; });
        var full = TestItems.Add("milk", i => { i.durability_type = DurabilityType.Spoilage; i.durability = 24f; });
        full.container_data = ItemData.Get("bottle");
        var inv = save.GetInventory(InventoryType.Inventory, 0);
        // 0.5 less 1 hour is below 0, so the whole stack of 3 is spent in this one update.
        inv.AddItemAt("milk", 4, 3, 0.5f, "m");
        save.SetCustomString("m_ench", "sharp");
        host.Step(1, FrameSeconds);

        inv.UpdateAllDurability(HoursPerSecond);

        var entry = inv.GetItem(4)!;
        // The new entry starts at the bottle's own full durability of 3 and does not carry over
        // what the milk had left.
        Assert.Equal(("bottle", 3, 3f), (entry.item_id, entry.quantity, entry.durability));
        // Enchantments are stored under the uid, so a new uid keeps the bottle from taking over
        // the milk's.
        Assert.NotEqual("m", entry.uid);
        Assert.InRange(entry.uid.Length, 11, 16);
        Assert.False(EnchantData.HasEnchant("m"));
    }

    [Fact]
    public void Spent_item_without_container_leaves_its_slot_empty()
    {
        using var host = GameHost.Create();
        PlayerData.NewGame("player");
        TestItems.Add("berry", i => { i.durability_type = DurabilityType.Spoilage; i.durability = 24f; });
        var inv = new InventoryData(InventoryType.Storage, "chest");
        // 1 less 1 is exactly 0, which already counts as spent, and all five berries go with it.
        inv.AddItemAt("berry", 0, 5, 1f, "b");
        host.Step(1, FrameSeconds);

        inv.UpdateAllDurability(HoursPerSecond);

        Assert.Empty(inv.items);
    }

    [Fact]
    public void Item_with_a_tiny_full_durability_never_wears_out()
    {
        using var host = GameHost.Create();
        TestItems.Add("twig", i => { i.durability_type = DurabilityType.Spoilage; i.durability = 0.05f; });
        var inv = new InventoryData(InventoryType.Inventory, "inv");
        // The entry starts at 0, so it would be removed as spent if the update did not pass over
        // items without usable durability.
        inv.AddItemAt("twig", 0, 1, 0f, "t");
        host.Step(1, FrameSeconds);

        inv.UpdateAllDurability(HoursPerSecond);

        Assert.Equal(1, inv.GetItem(0)!.quantity);
        Assert.False(ItemData.Get("twig")!.HasDurability());
    }

    [Fact]
    public void Unknown_item_keeps_its_place_and_never_wears()
    {
        using var host = GameHost.Create();
        var inv = new InventoryData(InventoryType.Inventory, "inv");
        // No definition is registered for ghost. Its entry must survive at 0 durability, neither
        // worn below that nor cleared as spent.
        inv.AddItemAt("ghost", 0, 1, 0f, "g");
        host.Step(1, FrameSeconds);

        inv.UpdateAllDurability(HoursPerSecond);

        Assert.Equal(0f, inv.GetItem(0)!.durability);
    }
}
