/*
 * Builds the item panels in code over an inventory fixture and gives tests the means to fill,
 * operate and read them. The constructor sets up the fixture, canvas and controls, then makes the
 * panels through Panel and MakeSlot, which wire slots the way a scene would. Tests usually write
 * entries with Put, call Refresh so the slots catch up with the data, act through Click or Drag,
 * and compare the result with Dump or CountAll. Pointer actions go through the scripted input
 * source and advance frames themselves. Disposing the object disposes the fixture it owns.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI;

/// <summary>
/// The inventory fixture's player (4 main slots) with an overlay canvas holding the four item panels built from code:
/// the main bar along the bottom (slots at x = 100, 150, ...; y = 40), equipment (Hand, Head, Body, Backpack at
/// y = 120), a 4-slot storage (y = 360) and a 3-slot bag (y = 200).
/// </summary>
internal sealed class ItemPanels : IDisposable
{
    public readonly InventoryFixture F;
    public readonly ScriptedInput Input;
    public readonly SceneObject Canvas;
    public InventoryPanel Main = null!;
    public EquipPanel Equip = null!;
    public StoragePanel Storage = null!;
    public BagPanel Bag = null!;

    /// <summary>
    /// The order here fixes both the position on screen and the index in the equipment panel: the
    /// constructor builds slot i from entry i, and E finds a slot by searching this same array.
    /// </summary>
    public static readonly EquipSlot[] EquipSlots = { EquipSlot.Hand, EquipSlot.Head, EquipSlot.Body, EquipSlot.Backpack };

    public ItemPanels(bool storage_limit_one = false, int main_slots = 4)
    {
        // The fixture comes first because the next line casts the current input source to
        // ScriptedInput, and the cast throws if another source is installed.
        F = new InventoryFixture();
        Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        var controls = new SceneObject("Controls");
        controls.AddComponent<PlayerControls>();
        controls.AddComponent<PlayerControlsMouse>();
        Main = Panel<InventoryPanel>(main_slots, 40, (o, at, _) => MakeSlot<ItemSlot>(o, at));
        Equip = Panel<EquipPanel>(EquipSlots.Length, 120, (o, at, i) => MakeSlot<EquipSlotUI>(o, at, s => s.equip_slot = EquipSlots[i]));
        Storage = Panel<StoragePanel>(4, 360, (o, at, _) => MakeSlot<ItemSlot>(o, at), p => p.limit_one_item = storage_limit_one);
        Bag = Panel<BagPanel>(3, 200, (o, at, _) => MakeSlot<ItemSlot>(o, at));
        // Lets the new components run for two frames before a test touches them.
        F.Frames(2);
    }

    /// <summary>
    /// Builds a slot with its child graphics and returns it as the base type, so that one delegate
    /// type in Panel serves plain and equipment slots alike. The children are made before the slot
    /// component because its setup callback assigns them. The optional init runs last and can add
    /// to or override that wiring.
    /// </summary>
    private static ItemSlot MakeSlot<TSlot>(SceneObject panel, Vector2 at, Action<TSlot>? init = null) where TSlot : ItemSlot, new()
    {
        {
            var o = UiScene.Child(panel, "Slot", at, new Vector2(40, 40));
            o.AddComponent<Image>();
            o.AddComponent<PointerEventTrigger>();
            var icon = Graphic<Image>(o, "Icon");
            var value = Graphic<Text>(o, "Value");
            var title = Graphic<Text>(o, "Title");
            var dura = Graphic<Text>(o, "Dura");
            var highlight = Graphic<Image>(o, "Highlight");
            var filter = Graphic<Image>(o, "Filter");
            var empty = Graphic<Image>(o, "Empty");
            return o.AddComponent<TSlot>(s =>
            {
                s.icon = icon;
                s.value = value;
                s.title = title;
                s.dura = dura;
                s.highlight = highlight;
                s.filter = filter;
                s.default_icon = empty;
                init?.Invoke(s);
            });
        }

    }

    private static T Graphic<T>(SceneObject slot, string name) where T : Graphic, new()
    {
        var o = UiScene.Child(slot, name, new Vector2(20, 20), new Vector2(40, 40));
        // The graphics cover the whole slot, so they are taken out of pointer hits; otherwise they
        // could receive the press in place of the slot that holds the trigger.
        return o.AddComponent<T>(g => g.raycastTarget = false);
    }

    /// <summary>
    /// Creates a panel of count slots in a row at height y. The slots are made first, because the
    /// panel receives its array during setup, and init runs in that same callback so options such
    /// as limit_one_item are set together with the slots.
    /// </summary>
    private T Panel<T>(int count, float y, Func<SceneObject, Vector2, int, ItemSlot> make, Action<T>? init = null) where T : ItemSlotPanel, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(Canvas.Transform, false);
        RectTransform.Of(o).Stretch();
        o.AddComponent<CanvasGroup>();
        var slots = new List<UISlot>();
        for (int i = 0; i < count; i++) slots.Add(make(o, SlotAt(i, y), i));
        var panel = o.AddComponent<T>(p =>
        {
            p.slots = slots.ToArray();
            init?.Invoke(p);
        });
        // The link back to the panel can only be set now, since the panel did not exist when the
        // slots were made.
        foreach (var s in slots) s.parent = panel;
        return panel;
    }

    /// <summary>
    /// Slots stand 50 units apart and are 40 wide, which leaves a gap of 10. For example, SlotAt(2,
    /// 40) is (200, 40).
    /// </summary>
    public static Vector2 SlotAt(int i, float y) => new(100 + 50 * i, y);

    public ItemSlot M(int i) => (ItemSlot)Main.slots[i];
    public ItemSlot S(int i) => (ItemSlot)Storage.slots[i];
    public ItemSlot B(int i) => (ItemSlot)Bag.slots[i];
    /// <summary>
    /// A slot type missing from EquipSlots gives index -1, and the array access throws.
    /// </summary>
    public EquipSlotUI E(EquipSlot slot) => (EquipSlotUI)Equip.slots[Array.IndexOf(EquipSlots, slot)];

    /// <summary>
    /// Reads the centre from the laid-out rectangle and not from SlotAt, so the pointer lands where
    /// the slot really is on screen.
    /// </summary>
    public Vector2 PointOf(UISlot slot) => RectTransform.Of(slot.SceneObject).ScreenRect.Center;

    public InventoryData MainInv => F.Main;
    public InventoryData EquipInv => F.Equip;

    /// <summary>A chest (selectable, destructible, storage) standing at <paramref name="pos"/>.</summary>
    public Storage Chest(string uid, Vector3 pos, int size = 4)
    {
        var o = new SceneObject("Chest " + uid);
        o.Transform.Position = pos;
        o.AddComponent<UniqueID>(u => u.unique_id = uid);
        o.AddComponent<Selectable>(s => s.use_range = 1f);
        o.AddComponent<Destructible>(d => d.hp = 10);
        var storage = o.AddComponent<Storage>(s => s.storage_size = size);
        F.Frames();
        return storage;
    }

    /// <summary>Opens a chest beside the player (made when none carries the uid).</summary>
    public InventoryData OpenStorage(string uid = "chest1", int size = 4)
    {
        // A chest that already carries the uid is reused where it stands, so a test can reopen one
        // after moving the player. A new one is placed one unit away, and size then applies to
        // both the chest and the shown panel.
        if (Selectable.GetByUID(uid) == null) Chest(uid, F.Player.GetPosition() + new Vector3(1f, 0f, 0f), size);
        Storage.ShowStorage(F.Player, uid, size);
        return InventoryData.Get(InventoryType.Storage, uid)!;
    }

    public static string Put(InventoryData inv, int slot, string id, int qty = 1, float dura = 0f, string? uid = null)
    {
        // A missing uid is generated, and the uid in use is returned so a test can follow the
        // stack through later moves.
        uid ??= UniqueID.GenerateUniqueID(11, 17);
        inv.AddItemAt(id, slot, qty, dura, uid);
        return uid;
    }

    /// <summary>"slot:id xN" for every entry, in slot order.</summary>
    public static string Dump(InventoryData? inv) =>
        inv == null ? "none" : string.Join(" ", inv.items.Where(e => e.Value.quantity > 0).Select(e => $"{e.Key}:{e.Value.item_id}x{e.Value.quantity}"));

    /// <summary>Every unit held anywhere in the saved game, by item id.</summary>
    public static Dictionary<string, int> CountAll()
    {
        // Sums the inventories only, so a unit dropped on the ground would show up as missing.
        // Entries with quantity 0 are left out, and the same id is added across inventories: 3
        // wood in the main bar and 2 in a chest give 5.
        var all = new Dictionary<string, int>();
        foreach (var inv in PlayerData.Get()!.inventories.Values)
            foreach (var e in inv.items.Values)
                if (e.quantity > 0) all[e.item_id] = all.GetValueOrDefault(e.item_id) + e.quantity;
        return all;
    }

    /// <summary>
    /// Tests call this between changing the data and using the panels, because the slots show a
    /// change only after frames have passed.
    /// </summary>
    public void Refresh() => F.Frames(8);

    /// <summary>
    /// Move, press and release each get a frame of their own, so the UI sees them as separate
    /// events in that order.
    /// </summary>
    public void Click(UISlot slot)
    {
        Input.MovePointer(PointOf(slot));
        F.Frames();
        Input.PressButton();
        F.Frames();
        Input.ReleaseButton();
        F.Frames();
        // past the double-click window, so the next press is a click of its own
        F.Frames(20);
    }

    public void Drag(UISlot from, UISlot to) => Drag(from, PointOf(to));

    public void Drag(UISlot from, Vector2 to)
    {
        var a = PointOf(from);
        Input.MovePointer(a);
        F.Frames();
        Input.PressButton();
        F.Frames();
        // Moves in six equal steps so that the UI sees a drag and not a jump. From x = 100 to x =
        // 250 the pointer advances 25 per frame, and at i = 6 it is exactly on the target before
        // the button is released.
        for (int i = 1; i <= 6; i++)
        {
            Input.MovePointer(Vector2.Lerp(a, to, i / 6f));
            F.Frames();
        }
        Input.ReleaseButton();
        F.Frames();
        F.Frames(20);
    }

    public void Dispose() => F.Dispose();
}
