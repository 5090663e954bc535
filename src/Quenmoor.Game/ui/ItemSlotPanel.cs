using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// A slot panel bound to one saved inventory and one player: shows the entries in its item slots, re-reads the saved
/// inventory every <see cref="UISlotPanel.refresh_rate"/> while visible (there is no inventory event), and turns clicks,
/// keys and drags into inventory operations (select, combine, merge actions, swap, move one, equip, use, drop on the world).
/// </summary>
public partial class ItemSlotPanel : UISlotPanel
{
    /// <summary>Between two different inventories only single items move or swap, and equal items never combine.</summary>
    [DesignerField] public bool limit_one_item;

    public event Action<ItemSlot>? onSelectSlot;
    public event Action<ItemSlot, ItemSlot>? onMergeSlot;

    public PlayerCharacter? current_player;
    public InventoryType inventory_type = InventoryType.None;
    public string inventory_uid = "";
    public int inventory_size = 99;
    public int selected_slot = -1;
    public int selected_right_slot = -1;

    protected readonly List<UISlot> activeMergeSlots = new();

    private static readonly List<ItemSlotPanel> slot_panels = new();
    private PlayerControlsMouse? mouse;

    static ItemSlotPanel() => StaticState.Register(slot_panels.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        slot_panels.Add(this);
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not ItemSlot)
            {
                Log.Error($"ItemSlotPanel {SceneObject.Name}: slot {i} is not an item slot");
                continue;
            }
            // a slot listed by a panel belongs to it, so templated slots need no link back
            if (!Alive(slots[i].parent)) slots[i].parent = this;
            slots[i].Hide();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        onClickSlot += OnClick;
        onPressAccept += OnClick;
        onRightClickSlot += OnClickRight;
        onDoubleClickSlot += OnClickRight;
        onLongClickSlot += OnClickRight;
        onPressUse += OnClickRight;
        onPressCancel += OnCancel;
        mouse = PlayerControlsMouse.Get();
        if (mouse != null) mouse.onRightClick += OnRightClickWorld;
        InitPanel();
    }

    // the first live panel carries the dragged item's icon under the pointer for all of them
    protected override void OnLateUpdate()
    {
        foreach (var p in slot_panels)
        {
            if (!p.IsActiveAndEnabled) continue;
            if (p != this) return;
            break;
        }
        var drag = GetDragSlotInAllPanels();
        var icon = drag?.GetCraftable()?.icon;
        if (icon == null)
        {
            if (UiDragIcon.IsShown) UiDragIcon.Hide();
            return;
        }
        var size = RectTransform.Of(drag!.SceneObject).ScreenRect.Size;
        UiDragIcon.Show(icon, size);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        slot_panels.Remove(this);
        if (slot_panels.Count == 0) UiDragIcon.Hide();
        if (Alive(mouse)) mouse!.onRightClick -= OnRightClickWorld;
    }

    private void OnRightClickWorld(Vector3 pos) => CancelSelection();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        InitPanel();
    }

    /// <summary>Binds the player once: the HUD's among the parents, else the first player.</summary>
    public virtual void InitPanel()
    {
        if (Alive(current_player)) return;
        var player = GetComponentInParent<PlayerUI>()?.GetPlayer() ?? PlayerCharacter.GetFirst();
        if (player != null) current_player = player;
    }

    // ---- binding ------------------------------------------------------------------------------

    /// <summary>Binds the panel and writes its slot count into the saved inventory (none is made for an empty uid).</summary>
    public void SetInventory(InventoryType type, string? uid, int size)
    {
        inventory_type = type;
        inventory_uid = uid ?? "";
        inventory_size = size;
        var inventory = InventoryData.Get(type, inventory_uid);
        if (inventory != null) inventory.size = Math.Clamp(size, 0, InventoryData.MaxSize);
    }

    public void SetPlayer(PlayerCharacter? player) => current_player = player;
    public PlayerCharacter? GetPlayer() => Alive(current_player) ? current_player : null;
    public bool IsPlayerSet() => GetPlayer() != null;
    public int GetPlayerID() => GetPlayer()?.player_id ?? 0;

    public virtual InventoryData? GetInventory() =>
        inventory_type == InventoryType.None ? null : InventoryData.Get(inventory_type, inventory_uid);

    public string GetInventoryUID() => inventory_uid;
    public bool IsInventorySet() => inventory_type != InventoryType.None;

    protected PlayerCharacterInventory? GetPlayerInventory() => GetPlayer()?.GetComponent<PlayerCharacterInventory>();

    // ---- refresh ------------------------------------------------------------------------------

    protected override void RefreshPanel()
    {
        var inventory = GetInventory();
        if (inventory == null) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not ItemSlot slot || !Alive(slot)) continue;
            var entry = inventory.GetItem(i);
            var item = entry?.GetItem();
            if (entry != null && item != null)
                ShowEntry(slot, item, entry);
            else if (i < inventory_size)
                slot.SetSlot(null, 0, false);
            else
                slot.Hide();
        }
        var selected = GetSelectedSlot();
        if (selected != null && selected.GetCraftable() == null) CancelSelection();
    }

    /// <summary>Shows an entry with its durability label, spoilage filter and enchantment.</summary>
    protected void ShowEntry(ItemSlot slot, ItemData item, InventoryItemData entry)
    {
        bool selected = slot.index == selected_slot || slot.index == selected_right_slot;
        int percent = item.GetDurabilityPercent(entry.durability);
        bool show = ShouldShowDurability(item, percent);
        int level = GetFilterLevel(item, percent);
        slot.SetSlot(item, entry.quantity, selected, show, level > 0);
        slot.SetDurability(percent, show);
        slot.SetFilter(level);
        slot.SetEnchant(entry);
    }

    public static bool ShouldShowDurability(ItemData item, int percent) =>
        item.HasDurability() && percent < 100 && (percent <= 50 || item.durability_type != DurabilityType.Spoilage);

    public static int GetFilterLevel(ItemData item, int percent)
    {
        if (!item.HasDurability() || item.durability_type != DurabilityType.Spoilage || percent > 40) return 0;
        return percent <= 20 ? 2 : 1;
    }

    // ---- slots and selection ------------------------------------------------------------------

    public ItemSlot? GetSlotByIndex(int index) => GetSlot(index) as ItemSlot;
    public ItemSlot? GetSelectedSlot() => selected_slot >= 0 ? GetSlotByIndex(selected_slot) : null;
    public int GetSelectedSlotIndex() => selected_slot;
    public bool HasSlotSelected() => selected_slot >= 0;

    /// <summary>Where a slot's rectangle is on the screen, as a point of the overlay (the zero vector without the slot).</summary>
    public Vector3 GetSlotWorldPosition(int index)
    {
        var slot = GetSlotByIndex(index);
        if (slot == null) return Vector3.Zero;
        var c = RectTransform.Of(slot.SceneObject).ScreenRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    public void CancelSelection()
    {
        selected_slot = -1;
        selected_right_slot = -1;
        foreach (var s in activeMergeSlots)
            if (Alive(s)) s.UnSelectMergeSlot();
        activeMergeSlots.Clear();
    }

    public void CancelPlayerSelection()
    {
        CancelSelection();
        if (GetPlayer() == null) return;
        PlayerUI.Get(GetPlayerID())?.CancelSelection();
        CraftPanel.Get(GetPlayerID())?.Hide(false);
        CancelSelectionAll();
    }

    public void UseItem(ItemSlot? slot, int quantity)
    {
        if (slot == null || GetPlayer() == null) return;
        slot.GetInventory()?.RemoveItemAt(slot.index, quantity);
    }

    // ---- statics ------------------------------------------------------------------------------

    public static new IReadOnlyList<ItemSlotPanel> GetAll() => slot_panels;

    public static ItemSlotPanel? Get(InventoryType type)
    {
        foreach (var p in slot_panels)
            if (p.inventory_type == type) return p;
        return null;
    }

    public static ItemSlotPanel? Get(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (var p in slot_panels)
            if (p.inventory_uid == uid) return p;
        return null;
    }

    public static ItemSlot? GetSelectedSlotInAllPanels()
    {
        foreach (var p in slot_panels)
            if (p.GetSelectedSlot() is { } s) return s;
        return null;
    }

    public static ItemSlot? GetDragSlotInAllPanels()
    {
        foreach (var p in slot_panels)
            if (p.GetDragSlot() is ItemSlot s) return s;
        return null;
    }

    public static void CancelSelectionAll()
    {
        foreach (var p in slot_panels) p.CancelSelection();
    }
}
