using System.Text.Json.Serialization;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A slot inventory: entries by slot number (equipment: by equip slot), visited in ascending slot order,
/// which decides which stack receives and which pays first.
/// </summary>
public sealed partial class InventoryData
{
    public const int MaxSize = 999;

    public SortedDictionary<int, InventoryItemData> items = new();
    public InventoryType type;
    public string uid = "";
    public int size = 99;

    [JsonConstructor]
    public InventoryData() { }

    public InventoryData(InventoryType type, string uid)
    {
        this.type = type;
        this.uid = uid;
    }

    /// <summary>Repairs a record read from disk. Files are outside input: entries no operation could have
    /// written are dropped or mended, each kind of repair logged once, so the save stays loadable and writable.
    /// True when anything was repaired.</summary>
    public bool FixData()
    {
        bool repaired = items == null || uid == null || size != Math.Clamp(size, 0, MaxSize);
        items ??= new SortedDictionary<int, InventoryItemData>();
        uid ??= "";
        // the size comes from the file; a huge one would make slot searches crawl
        size = Math.Clamp(size, 0, MaxSize);

        int dropped = 0, mended = 0, moved = 0;
        foreach (var slot in items.Keys.ToArray())
        {
            var entry = items[slot];
            if (entry == null || string.IsNullOrEmpty(entry.item_id) || entry.quantity <= 0)
            {
                items.Remove(slot);
                dropped++;
                continue;
            }
            entry.uid ??= "";
            if (!float.IsFinite(entry.durability))
            {
                entry.durability = ItemData.Get(entry.item_id)?.durability ?? 0f;
                mended++;
            }
        }
        if (type != InventoryType.Equipment)
        {
            foreach (var slot in items.Keys.Where(k => k < 0 || k >= size).ToArray())
            {
                int free = GetFirstEmptySlot();
                if (free < 0) break;
                items[free] = items[slot];
                items.Remove(slot);
                moved++;
            }
        }
        if (dropped > 0) Log.Warning($"Inventory {uid}: dropped {dropped} entries without an item or quantity");
        if (mended > 0) Log.Warning($"Inventory {uid}: reset {mended} durabilities that were not numbers");
        if (moved > 0) Log.Warning($"Inventory {uid}: moved {moved} entries from slots outside its size");
        return repaired || dropped > 0 || mended > 0 || moved > 0;
    }
}
