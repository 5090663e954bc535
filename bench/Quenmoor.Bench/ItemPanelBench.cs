/*
 * Times the refresh of four item panels whose slots are full and whose data does not change. Run
 * calls Measure four times, drops the first round and turns the best figures into the exit code.
 * Measure builds a new host each time, loads the game data and player data, fills the inventories,
 * ties one panel to each and refreshes them untimed before it starts counting. Fill and Panel do
 * the building, and the inventory returned by Fill tells Panel which type, uid and size to show.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Bench;

/// <summary>
/// The four item panels full of items (a 30-slot inventory, 10 equipment slots, a 20-slot bag and a 30-slot chest):
/// the cost of refreshing all four once when nothing changed (budget under 0.1 ms, no allocation).
/// </summary>
internal static class ItemPanelBench
{
    private const int Refreshes = 20_000;
    private static readonly string[] Items = { "wood", "stone", "axe", "berry", "raw_meat", "flint", "fibre", "bread" };

    public static int Run()
    {
        double best = double.MaxValue;
        // Starts at the largest value so that the first round that counts replaces it.
        long bytes = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            Measure(out var ms, out var b);
            if (i == 0) continue; // warm-up
            // The two minima are kept apart, so the time and the byte count may come from
            // different rounds.
            best = Math.Min(best, ms);
            bytes = Math.Min(bytes, b);
        }
        Console.WriteLine($"item panels: refresh of 30 + 10 + 20 + 30 full slots, nothing changing: {best * 1000:F2} us per refresh of all four (budget < 100 us), {bytes} bytes allocated per refresh");
        // best is in milliseconds, so 0.1 here is the 100 us of the printed budget; a single byte
        // per refresh is enough to return 1.
        return bytes == 0 && best < 0.1 ? 0 : 1;
    }

    private static void Measure(out double msPerRefresh, out long bytesPerRefresh)
    {
        using var host = HeadlessHost.Create(gameAssemblies: new[] { GameAssembly.Assembly });
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
        PlayerData.player_data = new PlayerData("bench");
        PlayerData.player_data.FixData();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        var chest = new SceneObject("Chest");
        // The same id is used below to fetch the storage inventory, which ties the chest object to
        // its contents.
        chest.AddComponent<UniqueID>(u => u.unique_id = "bench_chest");
        chest.AddComponent<Selectable>();

        var main = Fill(InventoryType.Inventory, "player_0", 30);
        var bag = Fill(InventoryType.Bag, "bench_bag", 20);
        var storage = Fill(InventoryType.Storage, "bench_chest", 30);
        var equip = InventoryData.Get(InventoryType.Equipment, "player_equip_0")!;
        // Fills slots 10, 20 up to 100. The equip panel below numbers its slots by the same rule
        // from a zero-based index: index 2 gives (2 + 1) * 10 = 30, the slot filled here at s = 3.
        for (int s = 1; s <= 10; s++) equip.EquipItem((EquipSlot)(s * 10), "axe", 20f + s, "e" + s);

        var panels = new ItemSlotPanel[]
        {
            Panel<InventoryPanel, ItemSlot>(canvas, 30, null, main),
            Panel<EquipPanel, EquipSlotUI>(canvas, 10, (s, i) => s.equip_slot = (EquipSlot)((i + 1) * 10), equip),
            Panel<BagPanel, ItemSlot>(canvas, 20, null, bag),
            Panel<StoragePanel, ItemSlot>(canvas, 30, null, storage),
        };
        host.Step(3);
        // These untimed passes take in the freshly filled inventories. Nothing touches the data
        // afterwards, so the timed passes meet the unchanged case.
        foreach (var p in panels) p.SlowUpdate();
        foreach (var p in panels) p.SlowUpdate();

        // Counts this thread's allocations only. The delegate made for the timing falls inside the
        // span, but the whole-number division by 20,000 turns a small one-off cost into 0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        double ms = Timing.Millis(() =>
        {
            for (int n = 0; n < Refreshes; n++)
                foreach (var p in panels) p.SlowUpdate();
        });
        bytesPerRefresh = (GC.GetAllocatedBytesForCurrentThread() - before) / Refreshes;
        msPerRefresh = ms / Refreshes;
    }

    /// <summary>
    /// Fills each slot from 0 to size - 1, mixing items and amounts. For s = 9 the item is
    /// Items[1], "stone", the next two arguments are 1 + 4 = 5 and 12, and the id ends in 9.
    /// </summary>
    private static InventoryData Fill(InventoryType type, string uid, int size)
    {
        var inv = InventoryData.Get(type, uid)!;
        inv.size = size;
        for (int s = 0; s < size; s++) inv.AddItemAt(Items[s % Items.Length], s, 1 + s % 5, 3f + s, "u" + uid + s);
        return inv;
    }

    /// <summary>
    /// Builds a panel with count slots and binds it to inv. init, when given, runs on each slot
    /// with its zero-based index after the common fields are set.
    /// </summary>
    private static TPanel Panel<TPanel, TSlot>(SceneObject canvas, int count, Action<TSlot, int>? init, InventoryData inv)
        where TPanel : ItemSlotPanel, new() where TSlot : ItemSlot, new()
    {
        var o = new SceneObject(typeof(TPanel).Name);
        o.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(o).Stretch();
        var slots = new List<UISlot>();
        for (int i = 0; i < count; i++)
        {
            var s = new SceneObject("Slot");
            s.Transform.SetParent(o.Transform, false);
            // Thirty slots go in a row, 40 units apart. Slot 29 lands at x = 30 + 1160 = 1190,
            // inside the 1280-wide canvas, and a slot 30 would start the next row at y = 70.
            RectTransform.Of(s).Set(Vector2.Zero, Vector2.Zero, new Vector2(30 + 40 * (i % 30), 30 + 40 * (i / 30)), new Vector2(36, 36));
            s.AddComponent<Image>();
            Image Img(string n) => Child(s, n).AddComponent<Image>();
            Text Txt(string n) => Child(s, n).AddComponent<Text>();
            // The children are made before the slot component because its set-up callback assigns
            // them to the slot's fields.
            var (icon, value, title, dura, highlight, filter, empty) = (Img("Icon"), Txt("Value"), Txt("Title"), Txt("Dura"), Img("Highlight"), Img("Filter"), Img("Empty"));
            // A for loop shares one i between its closures, so the callback captures a copy that
            // keeps this slot's number.
            int index = i;
            slots.Add(s.AddComponent<TSlot>(x =>
            {
                (x.icon, x.value, x.title, x.dura, x.highlight, x.filter, x.default_icon) = (icon, value, title, dura, highlight, filter, empty);
                init?.Invoke(x, index);
            }));
        }
        // The slots are handed over in the set-up callback, before the panel is given an inventory
        // and shown.
        var panel = o.AddComponent<TPanel>(p => p.slots = slots.ToArray());
        panel.SetInventory(inv.type, inv.uid, inv.size);
        panel.Show(true);
        return panel;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }
}
