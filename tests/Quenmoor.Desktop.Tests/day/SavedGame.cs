/*
 * Reads a saved game's JSON into plain values and answers the questions the window steps ask of
 * it. Read is the way in: it walks the "data" object once and fills the init-only properties, so
 * an instance is a snapshot of the file at that moment. Count, Equipped, SlotOf and DroppedCount
 * then search those lists without touching the file again. Describe turns a snapshot into ordered
 * text, which lets the game before and after a load be compared as two strings.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quenmoor.Desktop.Tests.Day;

/// <summary>The parts of a saved game file a window test checks, read as plain JSON.</summary>
internal sealed class SavedGame
{
    /// <summary>
    /// Inventory and Slot come from the JSON keys, the rest from the slot's value; Durability is 0
    /// when the file gives none.
    /// </summary>
    public sealed record Entry(string Inventory, int Slot, string Item, int Quantity, float Durability);

    public int Day { get; private init; }
    public float DayTime { get; private init; }
    public Vector3 Hero { get; private init; }
    public IReadOnlyList<Entry> Items { get; private init; } = [];
    /// <summary>
    /// Sorted ordinally in Read, like Built, so comparing two snapshots does not depend on the
    /// order of the file's maps.
    /// </summary>
    public IReadOnlyList<string> Removed { get; private init; } = [];
    public IReadOnlyList<string> Built { get; private init; } = [];
    public IReadOnlyList<(string Item, int Quantity)> Dropped { get; private init; } = [];
    public IReadOnlyDictionary<string, float> Attributes { get; private init; } = new Dictionary<string, float>();

    /// <summary>
    /// A missing required property throws rather than giving a default. The document is disposed on
    /// return, so the queries below end in ToList or ToDictionary: a lazy one would read it too
    /// late.
    /// </summary>
    public static SavedGame Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var d = doc.RootElement.GetProperty("data");
        var hero = d.GetProperty("player_characters").GetProperty("0");
        var items = new List<Entry>();
        // Entries drops "$id" here, which int.Parse would reject as a slot number.
        foreach (var inv in Entries(d.GetProperty("inventories")))
            foreach (var slot in Entries(inv.Value.GetProperty("items")))
                items.Add(new Entry(inv.Name, int.Parse(slot.Name, CultureInfo.InvariantCulture), slot.Value.GetProperty("item_id").GetString()!,
                    slot.Value.GetProperty("quantity").GetInt32(),
                    slot.Value.TryGetProperty("durability", out var dur) ? dur.GetSingle() : 0f));
        return new SavedGame
        {
            Day = d.GetProperty("day").GetInt32(),
            DayTime = d.GetProperty("day_time").GetSingle(),
            Hero = Vec(hero.GetProperty("position")),
            Items = items,
            Removed = Entries(d.GetProperty("removed_objects")).Select(e => e.Name).Order(StringComparer.Ordinal).ToList(),
            Built = Entries(d.GetProperty("built_constructions")).Select(e => e.Value.GetProperty("construction_id").GetString()!).Order(StringComparer.Ordinal).ToList(),
            Dropped = Entries(d.GetProperty("dropped_items")).Select(e => (e.Value.GetProperty("item_id").GetString()!, e.Value.GetProperty("quantity").GetInt32())).ToList(),
            Attributes = Entries(hero.GetProperty("attributes")).ToDictionary(e => e.Name, e => e.Value.GetSingle()),
        };
    }

    /// <summary>How many of the item the hero holds, carried and equipped.</summary>
    public int Count(string item) => Items.Where(i => i.Item == item).Sum(i => i.Quantity);

    /// <summary>
    /// Matches by prefix, so any equipment inventory counts; an item that is only carried gives
    /// null.
    /// </summary>
    public Entry? Equipped(string item) => Items.FirstOrDefault(i => i.Item == item && i.Inventory.StartsWith("player_equip_", StringComparison.Ordinal));

    /// <summary>The main inventory's slot that holds the item, or -1.</summary>
    public int SlotOf(string item) => Items.FirstOrDefault(i => i.Item == item && i.Inventory == "player_0")?.Slot ?? -1;

    /// <summary>
    /// Adds up separate piles: wood lying as 1 and 2 gives 3, and none lying gives 0.
    /// </summary>
    public int DroppedCount(string item) => Dropped.Where(i => i.Item == item).Sum(i => i.Quantity);

    /// <summary>Everything the load must bring back, as text: two equal texts mean the same saved world.</summary>
    public string Describe()
    {
        // DayTime, Attributes and the hero's height stay out of the text, so a difference in those
        // alone leaves two texts equal.
        var s = new StringBuilder();
        s.Append("day ").Append(Day).Append('\n');
        // One decimal absorbs tiny shifts: 12.31 and 12.34 both print as 12.3.
        s.Append(string.Format(CultureInfo.InvariantCulture, "hero at ({0:F1},{1:F1})\n", Hero.X, Hero.Z));
        foreach (var i in Items.OrderBy(i => i.Inventory, StringComparer.Ordinal).ThenBy(i => i.Slot))
            s.Append(string.Format(CultureInfo.InvariantCulture, "{0}[{1}] {2} x{3} {4:F1}\n", i.Inventory, i.Slot, i.Item, i.Quantity, i.Durability));
        foreach (var r in Removed) s.Append("removed ").Append(r).Append('\n');
        foreach (var b in Built) s.Append("built ").Append(b).Append('\n');
        // Read leaves Dropped in file order, so it is sorted here, by item and then quantity.
        foreach (var (item, q) in Dropped.Order()) s.Append("dropped ").Append(item).Append(" x").Append(q).Append('\n');
        return s.ToString();
    }

    // the saver writes "$id" beside the entries of every map
    private static IEnumerable<JsonProperty> Entries(JsonElement map) =>
        map.ValueKind == JsonValueKind.Object ? map.EnumerateObject().Where(p => p.Name != "$id") : [];

    private static Vector3 Vec(JsonElement v) => new(v.GetProperty("x").GetSingle(), v.GetProperty("y").GetSingle(), v.GetProperty("z").GetSingle());
}
