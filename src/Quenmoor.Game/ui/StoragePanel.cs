using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// An opened chest: bound and shown by the storage object, closed by the cancel key, by walking beyond 1.2 times its
/// use range, and when the chest is gone or dying (its contents then fall out, so nothing more may go in).
/// </summary>
public sealed class StoragePanel : ItemSlotPanel
{
    public const float CloseRangeFactor = 1.2f;

    private static readonly List<StoragePanel> panel_list = new();

    static StoragePanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        unfocus_when_out = true;
        onSelectSlot += OnSelectSlot;
        onMergeSlot += OnMergeSlot;
        onPressCancel += OnCancelStorage;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        panel_list.Remove(this);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (visible && PlayerControls.Get(0) is { } controls && controls.IsPressMenuCancel()) Hide(false);
        // checked every frame, not only at a refresh: no item may go into a chest whose contents already fell out
        if (visible && IsInventorySet() && FindStorage() == null) Hide(false);
    }

    public void ShowStorage(PlayerCharacter? player, string? uid, int max)
    {
        if (string.IsNullOrEmpty(uid)) return;
        SetInventory(InventoryType.Storage, uid, max);
        SetPlayer(player);
        RefreshPanel();
        Show(false);
    }

    public string GetStorageUID() => inventory_uid;

    /// <summary>The chest's selectable while it stands; none once it is destroyed or dead.</summary>
    private Selectable? FindStorage()
    {
        var select = Selectable.GetByUID(inventory_uid);
        if (select == null) return null;
        var destruct = select.GetComponent<Destructible>();
        return destruct != null && destruct.IsDead() ? null : select;
    }

    public override InventoryData? GetInventory() => IsInventorySet() && FindStorage() == null ? null : base.GetInventory();

    protected override void RefreshPanel()
    {
        base.RefreshPanel();
        if (!visible || GetPlayer() is not { } player || !IsInventorySet()) return;
        var select = FindStorage();
        // measured to the chest's nearest interact point, as the use range itself is: from its centre, a player who
        // opened a chest from its side would already stand beyond 1.2 times the range and the panel would shut at once
        var pos = player.GetPosition();
        if (select == null || Vector3.Distance(select.GetClosestInteractPoint(pos), pos) > CloseRangeFactor * select.GetUseRange(player))
            Hide(false);
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        SetInventory(InventoryType.Storage, "", 0);
        CancelSelection();
    }

    private void OnCancelStorage(UISlot slot) => Hide(false);
    private void OnSelectSlot(ItemSlot slot) { }
    private void OnMergeSlot(ItemSlot slot, ItemSlot other) { }

    public static bool IsAnyVisible()
    {
        foreach (var p in panel_list)
            if (p.IsVisible()) return true;
        return false;
    }

    public static StoragePanel? Get(int player_id = 0)
    {
        foreach (var p in panel_list)
            if (p.GetPlayer() is { } player && player.player_id == player_id) return p;
        return null;
    }

    public static new IReadOnlyList<StoragePanel> GetAll() => panel_list;
}
