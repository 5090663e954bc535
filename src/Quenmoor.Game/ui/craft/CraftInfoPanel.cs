/*
 * Draws one recipe for the player of the parent PlayerUI and starts the crafting. ShowData stores
 * the recipe, fills the panel and shows it; OnUpdate then redraws it on a timer so that costs and
 * button follow the inventory. Hide clears the recipe, which makes RefreshPanel and OnClickCraft
 * do nothing until the next ShowData. Other panels find this one by player id through the static
 * list.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The crafting menu's recipe view: the result with its quantity, one cost line per need (red while missing) and
/// the craft button, active exactly while the player can craft; refreshed every half second.
/// </summary>
public sealed class CraftInfoPanel : UIPanel
{
    public const float RefreshSeconds = 0.5f;

    [DesignerField] public ItemSlot? slot;
    [DesignerField] public Text? title;
    [DesignerField] public Text? desc;
    [DesignerField] public Button? craft_btn;
    [DesignerField] public Image? craft_img;
    [DesignerField] public ItemSlot[] craft_slots = Array.Empty<ItemSlot>();

    private PlayerUI? parent_ui;
    private CraftData? data;
    private float update_timer;

    private static readonly List<CraftInfoPanel> panel_list = new();

    /// <summary>
    /// The static list outlives the panels in it, so its Clear is handed to StaticState.
    /// </summary>
    static CraftInfoPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        parent_ui = GetComponentInParent<PlayerUI>();
        if (parent_ui == null) Log.Error("Warning: Missing PlayerUI script as parent of " + SceneObject.Name);
        craft_slots ??= Array.Empty<ItemSlot>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (craft_btn != null) craft_btn.onClick += OnClickCraft;
    }

    protected override void OnDestroyed() => panel_list.Remove(this);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        update_timer += EngineTime.Delta;
        if (update_timer > RefreshSeconds)
        {
            // Restarts from zero and drops the excess: 0.49 plus a frame of 0.02 gives 0.51, which
            // refreshes and leaves 0, not 0.01. The timer also runs while the panel is hidden.
            update_timer = 0f;
            if (data != null && IsVisible()) RefreshPanel();
        }
    }

    public void ShowData(CraftData craftable)
    {
        // Must be set before RefreshPanel, which returns at once while there is no recipe.
        data = craftable;
        RefreshPanel();
        slot?.AnimateGain();
        Show(false);
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        // CraftSubPanel.OnClick compares GetData with the clicked recipe to detect a second click.
        // Clearing it here lets the same recipe be opened again after the view has closed.
        data = null;
    }

    /// <summary>Cost lines in order: items, filler groups, required craftables, then the place to be near.</summary>
    public void RefreshPanel()
    {
        if (data == null) return;
        slot?.SetSlot(data, data.craft_quantity, true);
        if (title != null) title.text = data.title ?? "";
        if (desc != null) desc.text = data.desc ?? "";
        foreach (var s in craft_slots)
            if (Alive(s)) s.Hide();

        var player = parent_ui != null ? parent_ui.GetPlayer() : null;
        var inventory = player != null ? player.GetComponent<PlayerCharacterInventory>() : null;
        var craft = player?.Crafting;
        var cost = data.GetCraftCost();
        int index = 0;

        foreach (var (item, n) in cost.craft_items)
        {
            // Needs beyond the last free line are not drawn. The craft button does not depend on
            // the lines, as CanCraft checks the recipe itself.
            if (NextSlot(ref index) is not { } line) break;
            line.SetSlot(item, n, false);
            // Filter 0 marks a met need and 2 a missing one. Without an inventory the need counts
            // as missing.
            line.SetFilter(inventory != null && inventory.HasItem(item, n) ? 0 : 2);
            line.ShowTitle();
        }
        foreach (var (group, n) in cost.craft_fillers)
        {
            if (NextSlot(ref index) is not { } line) break;
            line.SetSlotCustom(group.icon, group.title, n, false);
            line.SetFilter(inventory != null && inventory.HasItemInGroup(group, n) ? 0 : 2);
            line.ShowTitle();
        }
        foreach (var (req, n) in cost.craft_requirements)
        {
            if (NextSlot(ref index) is not { } line) break;
            line.SetSlot(req, n, false);
            line.SetFilter(craft != null && craft.CountRequirements(req) >= n ? 0 : 2);
            line.ShowTitle();
        }
        if (cost.craft_near != null && NextSlot(ref index) is { } near)
        {
            near.SetSlotCustom(cost.craft_near.icon, cost.craft_near.title, 1, false);
            // Either is enough: the player stands near the group, or has an equipped item that
            // belongs to it.
            bool is_near = player != null && (player.IsNearGroup(cost.craft_near) || (inventory?.EquipData.HasItemInGroup(cost.craft_near, 1) ?? false));
            near.SetFilter(is_near ? 0 : 2);
            near.ShowTitle();
        }

        SetCraftButton(craft != null && craft.CanCraft(data, false));
    }

    /// <summary>
    /// Returns the next living slot and moves index past it, so the cost loops share one run of
    /// lines. With slot 1 of three destroyed, the calls give slot 0 (index 1), slot 2 (index 3),
    /// then null.
    /// </summary>
    private ItemSlot? NextSlot(ref int index)
    {
        while (index < craft_slots.Length)
        {
            var s = craft_slots[index++];
            if (Alive(s)) return s;
        }
        return null;
    }

    private void SetCraftButton(bool on)
    {
        if (craft_btn != null && craft_btn.SceneObject.ActiveSelf != on) craft_btn.SceneObject.SetActive(on);
        if (craft_img != null && craft_img.SceneObject.ActiveSelf != on) craft_img.SceneObject.SetActive(on);
    }

    public void OnClickCraft()
    {
        var player = parent_ui != null ? parent_ui.GetPlayer() : null;
        var craft = player?.Crafting;
        // Checked again because the button's state may date from the last timed refresh, and
        // because CraftSubPanel.OnAccept calls this method without going through the button.
        if (craft == null || data == null || !craft.CanCraft(data, false)) return;
        craft.StartCraftingOrBuilding(data);
        SetCraftButton(false);
        // CancelSelection also hides this panel and so clears the recipe, which is why crafting is
        // started first. The Hide below covers the case where no recipe list is found.
        CraftSubPanel.Get(player!.player_id)?.CancelSelection();
        Hide(false);
    }

    public CraftData? GetData() => data;
    public PlayerUI? GetParentUI() => parent_ui;

    public static CraftInfoPanel? Get(int player_id = 0)
    {
        foreach (var p in panel_list)
            if (GetPlayerID(p) == player_id) return p;
        return null;
    }

    /// <summary>
    /// A panel without a PlayerUI above it counts as the first player's, or as player 0 when there
    /// is no player.
    /// </summary>
    private static int GetPlayerID(CraftInfoPanel p) => p.parent_ui != null ? p.parent_ui.player_id : PlayerCharacter.GetFirst()?.player_id ?? 0;

    public static IReadOnlyList<CraftInfoPanel> GetAll() => panel_list;
}
