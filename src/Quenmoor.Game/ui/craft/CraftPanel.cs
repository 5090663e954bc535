/*
 * Fills the category slots from the player's craft groups and steers the recipe list,
 * CraftSubPanel, which in turn steers the recipe view, CraftInfoPanel. The slots are refilled at
 * start, at each Show and when the player's craft station changes. A slot click goes to OnClick,
 * which opens or closes the list; clicks in the world, action presses and cancel close parts of
 * the chain again. The three panels find one another by player id through static lists, so their
 * ids must agree.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The crafting menu's category bar: one slot per craft group the player can craft something in (the nearby
/// station's groups, else the player's own); a click opens that group's recipe list, a second click closes it.
/// </summary>
public sealed class CraftPanel : UISlotPanel
{
    private PlayerUI? parent_ui;
    private Animator? animator;
    /// <summary>
    /// The station the slots were last checked against; RefreshPanel refills them when the player's
    /// station differs.
    /// </summary>
    private CraftStation? current_staton;
    /// <summary>
    /// Index of the last category opened by a click, or -1 after CancelSelection.
    /// </summary>
    private int selected_slot = -1;
    private readonly List<GroupData> default_categories = new();
    private PlayerControlsMouse? subscribed_mouse;

    private static readonly List<CraftPanel> panel_list = new();

    static CraftPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        parent_ui = GetComponentInParent<PlayerUI>();
        animator = GetComponent<Animator>();
        // Collects the groups set in the designer. This has to happen before the first
        // RefreshCategories, because SetSlot overwrites the group of the slots it fills.
        foreach (var s in slots)
            if (s is CategorySlot c && c.group != null) default_categories.Add(c.group);
        animator?.SetBool("Visible", IsVisible());
    }

    protected override void OnStart()
    {
        base.OnStart();
        parent_ui ??= GetComponentInParent<PlayerUI>();
        // Kept in a field so that OnDestroyed unsubscribes from the same object it subscribed to
        // here.
        subscribed_mouse = PlayerControlsMouse.Get();
        if (subscribed_mouse != null)
        {
            subscribed_mouse.onClick += OnClickWorld;
            subscribed_mouse.onRightClick += OnRightClickWorld;
        }
        onClickSlot += OnClick;
        onPressAccept += OnAccept;
        onPressCancel += OnCancel;
        RefreshCategories();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        panel_list.Remove(this);
        if (subscribed_mouse != null)
        {
            subscribed_mouse.onClick -= OnClickWorld;
            subscribed_mouse.onRightClick -= OnRightClickWorld;
        }
        subscribed_mouse = null;
    }

    /// <summary>
    /// A plain click closes the recipe view and leaves the category selected; a right click drops
    /// the category selection too.
    /// </summary>
    private void OnClickWorld(System.Numerics.Vector3 pos) => CancelSubSelection();
    private void OnRightClickWorld(System.Numerics.Vector3 pos) => CancelSelection();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var player = GetPlayer();
        var controls = player != null ? PlayerControls.Get(player.player_id) : null;
        if (controls != null && !controls.IsGamePad() && (controls.IsPressAction() || controls.IsPressAttack()))
            CancelSubSelection();
    }

    protected override void RefreshPanel()
    {
        var station = GetPlayer()?.Crafting?.GetCraftStation();
        if (station != current_staton)
        {
            current_staton = station;
            RefreshCategories();
        }
    }

    /// <summary>Fills the slots in the groups' order, skipping groups with nothing craftable; the recipe list closes.</summary>
    public void RefreshCategories()
    {
        foreach (var s in slots)
            if (Alive(s)) s.Hide();

        var player = parent_ui != null ? parent_ui.GetPlayer() : null;
        if (player == null) return;

        int index = 0;
        foreach (var group in player.Crafting?.GetCraftGroups() ?? new List<GroupData?>())
        {
            if (index >= slots.Length) break;
            // Skipped groups do not use up a slot: with groups A, B and C where B has nothing
            // craftable, A goes to slot 0 and C to slot 1.
            if (group == null || CraftData.GetAllCraftableInGroup(player, group).Count == 0) continue;
            if (slots[index] is CategorySlot slot) slot.SetSlot(group);
            index++;
        }

        // The slots may now stand for other groups, so a list opened from the earlier ones is
        // closed.
        CraftSubPanel.Get(GetPlayerID())?.Hide(false);
    }

    public override void Show(bool instant = false)
    {
        base.Show(instant);
        CancelSelection();
        animator?.SetBool("Visible", true);
        // CancelSelection closes the recipe view but leaves the list open, so the list is hidden
        // separately.
        CraftSubPanel.Get(GetPlayerID())?.Hide(false);
        RefreshCategories();
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        CancelSelection();
        animator?.SetBool("Visible", false);
        CraftSubPanel.Get(GetPlayerID())?.Hide(false);
    }

    public void CancelSelection()
    {
        selected_slot = -1;
        foreach (var s in slots)
            if (Alive(s)) s.UnselectSlot();
        CancelSubSelection();
    }

    public void CancelSubSelection() => CraftSubPanel.Get(GetPlayerID())?.CancelSelection();

    public int GetSelected() => selected_slot;

    public void OnClick(UISlot slot)
    {
        foreach (var s in slots)
            if (Alive(s)) s.UnselectSlot();
        var list = CraftSubPanel.Get(GetPlayerID());
        var group = (slot as CategorySlot)?.group;
        // The test asks the list what it shows instead of using selected_slot, so it holds when
        // the list was closed some other way. Hiding clears the list's category, and a further
        // click on the same slot opens it again.
        if (list != null && group != null && list.GetCurrentCategory() == group)
        {
            list.Hide(false);
            return;
        }
        selected_slot = slot.index;
        slot.SelectSlot();
        if (group != null) list?.ShowCategory(group);
    }

    /// <summary>
    /// Accepting a category by key moves the focus into the recipe list, whose RefreshPanel then
    /// opens recipes as the selection moves.
    /// </summary>
    public void OnAccept(UISlot slot) => CraftSubPanel.Get(GetPlayerID())?.Focus();

    public void OnCancel(UISlot slot)
    {
        Toggle(false);
        CraftSubPanel.Get(GetPlayerID())?.Hide(false);
        UnfocusAll();
    }

    public IReadOnlyList<GroupData> GetDefaultCategories() => default_categories;

    public PlayerCharacter? GetPlayer() => parent_ui != null ? parent_ui.GetPlayer() : PlayerCharacter.GetFirst();
    public int GetPlayerID() => parent_ui != null ? parent_ui.player_id : PlayerCharacter.GetFirst()?.player_id ?? 0;

    public static CraftPanel? Get(int player_id = 0)
    {
        // Ids are worked out at each look-up and the first match wins; null means that no bar
        // belongs to that player.
        foreach (var p in panel_list)
            if (p.GetPlayerID() == player_id) return p;
        return null;
    }

    public static new IReadOnlyList<CraftPanel> GetAll() => panel_list;
}
