/*
 * Binds the slots to the player's main inventory and turns shortcut keys into slot presses.
 * OnCreate hooks the keys and hides the panel; it appears when InitPanel finds both a save and
 * inventory data, after which IsInventorySet keeps further calls from binding again.
 */
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>The player's main inventory bar: binds itself once the player's saved inventory exists; number keys press their slot.</summary>
public sealed class InventoryPanel : ItemSlotPanel
{
    private static readonly List<InventoryPanel> panel_list = new();

    static InventoryPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        unfocus_when_out = true;
        // Reaches the slots that are in the list at this moment; one added later would have no
        // shortcut.
        foreach (var slot in slots)
            if (slot != null) slot.onPressKey += OnPressShortcut;
        Hide(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        panel_list.Remove(this);
    }

    public override void InitPanel()
    {
        base.InitPanel();
        var player = GetPlayer();
        if (IsInventorySet() || player == null || PlayerData.Get() is not { } save || !save.HasInventory(player.player_id)) return;
        var inventory = player.GetComponent<PlayerCharacterInventory>()?.InventoryData;
        if (inventory == null) return;
        SetInventory(InventoryType.Inventory, inventory.uid, inventory.size);
        Show(true);
    }

    public void OnPressShortcut(UISlot slot)
    {
        // Cancelled first, so PressSlot does not meet a selection left from before.
        CancelSelection();
        PressSlot(slot.index);
    }

    public static InventoryPanel? Get(int player_id = 0)
    {
        foreach (var p in panel_list)
            if (p.GetPlayer() is { } player && player.player_id == player_id) return p;
        return null;
    }

    public static new IReadOnlyList<InventoryPanel> GetAll() => panel_list;
}
