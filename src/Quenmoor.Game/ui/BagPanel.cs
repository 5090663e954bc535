/*
 * Binds a bag's inventory to the slots in ShowBag and unbinds it in HideBag, while a static list
 * of live panels lets Get find the one for a player. Filling the slots is left to the base panel,
 * which RefreshPanel skips while the toggle is on.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>The contents of the bag worn, shown from outside (the HUD) while one is equipped; its toggle folds the slots away.</summary>
public sealed class BagPanel : ItemSlotPanel
{
    [DesignerField] public Toggle? tb;

    private static readonly List<BagPanel> panel_list = new();

    static BagPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        unfocus_when_out = true;
        onSelectSlot += OnSelectSlot;
        onMergeSlot += OnMergeSlot;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        panel_list.Remove(this);
    }

    public void ShowBag(PlayerCharacter? player, string? uid, int max)
    {
        // Without a uid there is nothing to bind, so the panel keeps its current bag and
        // visibility.
        if (string.IsNullOrEmpty(uid)) return;
        SetInventory(InventoryType.Bag, uid, max);
        SetPlayer(player);
        SetVisible(true);
    }

    public void HideBag()
    {
        SetInventory(InventoryType.Bag, "", 0);
        SetVisible(false);
    }

    public string GetStorageUID() => inventory_uid;

    protected override void RefreshPanel()
    {
        if (tb != null && tb.isOn)
        {
            foreach (var s in slots)
                if (Alive(s)) s.Hide();
            return;
        }
        base.RefreshPanel();
    }

    private void OnSelectSlot(ItemSlot slot) { }
    private void OnMergeSlot(ItemSlot slot, ItemSlot other) { }

    public static BagPanel? Get(int player_id = 0)
    {
        // Panels without a player are passed over; among several for one player the earliest
        // created wins.
        foreach (var p in panel_list)
            if (p.GetPlayer() is { } player && player.player_id == player_id) return p;
        return null;
    }

    /// <summary>
    /// The live list, not a copy: creating or destroying a panel while enumerating it breaks the
    /// loop.
    /// </summary>
    public static new IReadOnlyList<BagPanel> GetAll() => panel_list;
}
