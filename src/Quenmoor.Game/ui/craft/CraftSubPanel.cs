/*
 * Lists the recipes of one category and opens the chosen one in CraftInfoPanel. CraftPanel calls
 * ShowCategory, which stores the category and shows the panel; Show then fills the slots. Mouse
 * clicks reach OnClick directly, while key navigation gets there through RefreshPanel as the
 * selection moves. Hide clears the category and closes the recipe view, whereas CancelSelection
 * closes the view and keeps the list open.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>The crafting menu's recipe list: the craftables of the open category, by sort order then title; a click opens the recipe view.</summary>
public sealed class CraftSubPanel : UISlotPanel
{
    [DesignerField] public Text? title;

    private PlayerUI? parent_ui;
    private Animator? animator;
    /// <summary>
    /// The slot last opened by key navigation, kept so that RefreshPanel does not click it again
    /// while its recipe is showing.
    /// </summary>
    private UISlot? prev_slot;
    private GroupData? current_category;

    private static readonly List<CraftSubPanel> panel_list = new();
    /// <summary>
    /// Reused between refreshes to hold the sorted recipes; its content matters only inside
    /// RefreshCraftPanel.
    /// </summary>
    private readonly List<CraftData> sorted = new();

    static CraftSubPanel() => StaticState.Register(panel_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        panel_list.Add(this);
        parent_ui = GetComponentInParent<PlayerUI>();
        animator = GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        base.OnStart();
        parent_ui ??= GetComponentInParent<PlayerUI>();
        onClickSlot += OnClick;
        onPressAccept += OnAccept;
        onPressCancel += OnCancel;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        panel_list.Remove(this);
    }

    public void ShowCategory(GroupData group)
    {
        // Hide comes first because it clears current_category; called after the assignment, it
        // would leave the list without a category.
        Hide(true);
        current_category = group;
        if (title != null) title.text = group.title ?? "";
        Show(false);
    }

    public override void Show(bool instant = false)
    {
        base.Show(instant);
        ShowAnim(true);
        // Must follow the calls above, since RefreshCraftPanel fills nothing while the panel is
        // not visible.
        RefreshCraftPanel();
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        current_category = null;
        CraftInfoPanel.Get(GetPlayerID())?.Hide(false);
        ShowAnim(false);
    }

    public void ShowAnim(bool v)
    {
        SetVisible(v);
        animator?.SetBool("Visible", visible);
    }

    /// <summary>The category's craftables for the player, sorted by sort order then title, fill the first slots.</summary>
    public void RefreshCraftPanel()
    {
        foreach (var s in slots)
            if (Alive(s)) s.Hide();
        var player = parent_ui != null ? parent_ui.GetPlayer() : null;
        // The slots are already hidden at this point, so returning here leaves an empty list, not
        // the previous recipes.
        if (current_category == null || !IsVisible() || player == null) return;

        sorted.Clear();
        sorted.AddRange(CraftData.GetAllCraftableInGroup(player, current_category));
        sorted.Sort(CompareRecipes);
        // Recipes that sort beyond the last slot are not shown.
        for (int i = 0; i < sorted.Count && i < slots.Length; i++)
        {
            if (slots[i] is not ItemSlot slot) continue;
            slot.SetSlot(sorted[i], 1, false);
            slot.AnimateGain();
        }
    }

    /// <summary>
    /// Titles compare by character code, so capitals come before small letters. With Rope at order
    /// 1, Axe at 1 and Torch at 0, the result is Torch, Axe, Rope. A missing title counts as empty.
    /// </summary>
    public static int CompareRecipes(CraftData a, CraftData b)
    {
        int order = a.craft_sort_order.CompareTo(b.craft_sort_order);
        return order != 0 ? order : string.CompareOrdinal(a.title ?? "", b.title ?? "");
    }

    // key navigation opens each recipe in turn
    protected override void RefreshPanel()
    {
        if (!focused) return;
        int active = CountActiveSlots();
        // Clamp throws when its upper bound is below its lower one, so zero active slots must
        // leave here. With 4 active slots, an index of 7 becomes 3.
        if (active <= 0) return;
        selection_index = Math.Clamp(selection_index, 0, active - 1);
        var craft = parent_ui?.GetPlayer()?.Crafting;
        var selected = GetSelectSlot();
        var info = CraftInfoPanel.Get(GetPlayerID());
        // OnClick closes a recipe that is already open, so it runs only for a newly selected slot
        // or a closed view. Build mode is left out, or the view would reopen while the player is
        // placing something.
        if (selected != null && (craft == null || !craft.IsBuildMode()) && (selected != prev_slot || (info != null && !info.IsVisible())))
        {
            OnClick(selected);
            prev_slot = selected;
        }
    }

    public void OnClick(UISlot slot)
    {
        foreach (var s in slots)
            if (s is ItemSlot item_slot) item_slot.Unselect();
        var info = CraftInfoPanel.Get(GetPlayerID());
        var data = (slot as ItemSlot)?.GetCraftable();
        if (info == null || data == null) return;
        // A second click on the open recipe closes it. The loop above has already unselected the
        // slots, so none stays marked.
        if (info.GetData() == data)
        {
            info.Hide(false);
            return;
        }
        (slot as ItemSlot)!.Select();
        info.ShowData(data);
    }

    public void OnAccept(UISlot slot)
    {
        CraftInfoPanel.Get(GetPlayerID())?.OnClickCraft();
        // When the recipe started build mode, the focus is dropped so that key navigation does not
        // go on in the list.
        if (parent_ui?.GetPlayer()?.Crafting?.IsBuildMode() ?? false) UnfocusAll();
    }

    /// <summary>
    /// Goes one step back: the recipe view closes and the focus returns to the category bar, while
    /// this list stays open.
    /// </summary>
    public void OnCancel(UISlot slot)
    {
        CancelSelection();
        CraftInfoPanel.Get(GetPlayerID())?.Hide(false);
        CraftPanel.Get(GetPlayerID())?.Focus();
    }

    public void CancelSelection()
    {
        foreach (var s in slots)
            if (s is ItemSlot item_slot) item_slot.Unselect();
        CraftInfoPanel.Get(GetPlayerID())?.Hide(false);
    }

    public GroupData? GetCurrentCategory() => current_category;

    public PlayerCharacter? GetPlayer() => parent_ui != null ? parent_ui.GetPlayer() : PlayerCharacter.GetFirst();
    public int GetPlayerID() => parent_ui != null ? parent_ui.player_id : PlayerCharacter.GetFirst()?.player_id ?? 0;

    public static CraftSubPanel? Get(int player_id = 0)
    {
        foreach (var p in panel_list)
            if (p.GetPlayerID() == player_id) return p;
        return null;
    }

    public static new IReadOnlyList<CraftSubPanel> GetAll() => panel_list;
}
