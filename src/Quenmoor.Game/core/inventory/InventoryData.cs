using System.Text.Json.Serialization;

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

    /// <summary>Repairs a record read from disk.</summary>
    public void FixData()
    {
        items ??= new SortedDictionary<int, InventoryItemData>();
        // the size comes from the file; a huge one would make slot searches crawl
        size = Math.Clamp(size, 0, MaxSize);
    }
}
