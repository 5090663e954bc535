/*
 * Shows worn items by equipment slot number. The panel starts hidden; InitPanel binds it to the
 * player's equipment data once that exists and shows it, and RefreshPanel then fills the slots
 * itself instead of going through the base class.
 */
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>What the player wears: one <see cref="EquipSlotUI"/> per equipment slot, reading the entry under its slot number.</summary>
public sealed class EquipPanel : ItemSlotPanel
{
    private static readonly List<EquipPanel> panel_list = new();

    static EquipPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        unfocus_when_out = true;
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
        // A missing player, save or inventory leaves the panel unbound, so a later call can try
        // again; once bound, IsInventorySet stops it here.
        if (IsInventorySet() || player == null || PlayerData.Get() is not { } save || !save.HasInventory(player.player_id)) return;
        var equip = player.GetComponent<PlayerCharacterInventory>()?.EquipData;
        if (equip == null) return;
        SetInventory(InventoryType.Equipment, equip.uid, equip.size);
        Show(true);
    }

    protected override void RefreshPanel()
    {
        var inventory = GetInventory();
        if (inventory == null) return;
        foreach (var s in slots)
        {
            if (s is not EquipSlotUI slot || !Alive(slot)) continue;
            // Looked up by equip_slot rather than by position in the list, so the slots may stand
            // in any order.
            var entry = inventory.GetItem((int)slot.equip_slot);
            var item = entry?.GetItem();
            // An entry whose item can't be resolved is drawn as an empty slot.
            if (entry != null && item != null) ShowEntry(slot, item, entry);
            else slot.SetSlot(null, 0, false);
        }
    }

    public static EquipPanel? Get(int player_id = 0)
    {
        foreach (var p in panel_list)
            if (p.GetPlayer() is { } player && player.player_id == player_id) return p;
        return null;
    }

    public static new IReadOnlyList<EquipPanel> GetAll() => panel_list;
}
