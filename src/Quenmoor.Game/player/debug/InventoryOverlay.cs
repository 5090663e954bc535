using System.Numerics;
using System.Text;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;

namespace QuenmoorEngine;

/// <summary>
/// A developer's readout, not a game feature, until the inventory panels exist: F3 lists the first player's
/// main, equipment and bag inventories (item, quantity, durability). While it shows, F6 picks the next main
/// slot, F7 uses it (eats a consumable, equips an equipment item) and F8 takes off the first equipped item.
/// </summary>
public sealed class InventoryOverlay : Behaviour
{
    public const int EntriesPerLine = 4;

    [DesignerField] public bool overlay_on;
    [DesignerField] public Vector2 position = new(10, 140);

    private int selected;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F3)) overlay_on = !overlay_on;
        if (!overlay_on) return;
        var inv = PlayerCharacterInventory.GetFirst();
        if (inv == null) return;
        int size = Math.Max(1, inv.InventoryData.size);
        if (Input.GetKeyDown(Key.F6)) selected = (selected + 1) % size;
        if (Input.GetKeyDown(Key.F7)) UseSlot(inv, selected);
        if (Input.GetKeyDown(Key.F8)) UnequipFirst(inv);
    }

    /// <summary>Eats a consumable, equips an equipment item; anything else stays.</summary>
    public static void UseSlot(PlayerCharacterInventory inv, int slot)
    {
        var item = inv.InventoryData.GetItemData(slot);
        if (item == null) return;
        if (item.type == ItemType.Consumable) inv.EatItem(slot);
        else if (item.type == ItemType.Equipment) inv.EquipItem(slot);
    }

    public static void UnequipFirst(PlayerCharacterInventory inv)
    {
        foreach (var key in inv.EquipData.items.Keys)
        {
            inv.UnequipItem((EquipSlot)key);
            return;
        }
    }

    protected override void OnImmediateGui(Gui gui)
    {
        if (!overlay_on) return;
        var inv = PlayerCharacterInventory.GetFirst();
        var lines = inv == null ? new List<string> { "No player inventory" } : Describe(inv, selected);
        for (int i = 0; i < lines.Count; i++)
            gui.DrawLabel(position + new Vector2(0, 22 * i), lines[i], 18, Color.White);
    }

    /// <summary>The three inventories, a few entries a line; the picked main slot is marked with ">".</summary>
    public static List<string> Describe(PlayerCharacterInventory inv, int selected = -1)
    {
        var lines = new List<string>();
        var main = inv.InventoryData;
        AddLines(lines, $"Inventory ({main.size} slots)", main, selected);
        AddLines(lines, "Equipment", inv.EquipData, -1);
        var bag = inv.BagData;
        if (bag != null) AddLines(lines, $"Bag ({bag.size} slots)", bag, -1);
        else lines.Add("Bag: none worn");
        lines.Add("F6 next slot, F7 eat or equip it, F8 take off the first equipped item");
        return lines;
    }

    private static void AddLines(List<string> lines, string title, InventoryData inventory, int selected)
    {
        var entries = new List<string>();
        foreach (var (slot, entry) in inventory.items)
        {
            var data = entry.GetItem();
            string name = data != null && !string.IsNullOrEmpty(data.title) ? data.title : entry.item_id;
            string slotName = inventory.type == InventoryType.Equipment ? ((EquipSlot)slot).ToString() : slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string durability = data != null && data.HasDurability() ? $" ({data.GetDurabilityPercent(entry.durability)}%)" : "";
            entries.Add($"{(slot == selected ? ">" : "")}{slotName}: {name} x{entry.quantity}{durability}");
        }
        if (selected >= 0 && !inventory.items.ContainsKey(selected)) entries.Insert(0, $">{selected}: empty");
        if (entries.Count == 0)
        {
            lines.Add(title + ": empty");
            return;
        }
        for (int i = 0; i < entries.Count; i += EntriesPerLine)
        {
            var sb = new StringBuilder(i == 0 ? title + ": " : "    ");
            sb.Append(string.Join("   ", entries.Skip(i).Take(EntriesPerLine)));
            lines.Add(sb.ToString());
        }
    }
}
