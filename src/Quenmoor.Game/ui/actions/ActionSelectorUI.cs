using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The item action menu: opened over an inventory slot by a right click, double click or long press, it lists the
/// item's plain actions that can be done now, one button each; a button runs its action on the slot's item.
/// </summary>
public sealed class ActionSelectorUI : UISlotPanel
{
    // the menu stands this far above the slot it was opened on, in canvas units
    private const float Gap = 6f;

    private Animator? animator;
    private PlayerUI? parent_ui;
    private ItemSlot? slot;
    private UISlotPanel? prev_panel;
    private PlayerControlsMouse? subscribed_mouse;

    private static readonly List<ActionSelectorUI> selector_list = new();

    static ActionSelectorUI() => StaticState.Register(selector_list.Clear);

    protected override void OnCreate()
    {
        base.OnCreate();
        selector_list.Add(this);
        animator = GetComponent<Animator>();
        parent_ui = GetComponentInParent<PlayerUI>();
        onClickSlot += OnClickButton;
        onPressAccept += OnAccept;
        onPressCancel += OnCancelOrUse;
        onPressUse += OnCancelOrUse;
        SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        subscribed_mouse = PlayerControlsMouse.Get();
        if (subscribed_mouse != null) subscribed_mouse.onRightClick += OnRightClickWorld;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        selector_list.Remove(this);
        if (subscribed_mouse != null) subscribed_mouse.onRightClick -= OnRightClickWorld;
        subscribed_mouse = null;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var focused = GetFocusedPanel();
        if (focused != null && focused != this && visible && PlayerControls.IsAnyGamePad())
        {
            prev_panel = focused;
            Focus();
        }
    }

    /// <summary>Opens the menu over the slot with the actions its item offers now; nothing when it already shows that slot.</summary>
    public void Show(ItemSlot? slot)
    {
        if (slot == null || GetPlayer() == null) return;
        if (visible && this.slot == slot) return;
        this.slot = slot;
        RefreshSelector();
        PlaceOver(slot);
        SceneObject.SetActive(true);
        animator?.SetBool("Solo", slots.Count(s => s != null && s.active) == 1);
        selection_index = 0;
        Show(false);
    }

    public override void Hide(bool instant = false)
    {
        if (!visible) return;
        base.Hide(instant);
        animator?.SetTrigger("Hide");
    }

    /// <summary>One button for each plain action of the slot's item that passes its test, in list order, while buttons last.</summary>
    public void RefreshSelector()
    {
        foreach (var s in slots)
            if (s != null) s.Hide();
        var player = GetPlayer();
        if (slot == null || player == null || slot.GetItem() is not { } item) return;
        int next = 0;
        foreach (var action in item.actions ?? Array.Empty<QAction?>())
        {
            if (next >= slots.Length) break;
            if (action == null || action.IsAuto() || !action.CanDoAction(player, slot)) continue;
            if (slots[next++] is ActionSelectorButton button) button.SetButton(action);
        }
    }

    /// <summary>Clears the item selection and closes the menu, then runs the action when it can still be done.</summary>
    public void OnClickAction(QAction? action)
    {
        var player = GetPlayer();
        if (!visible || action == null || slot == null || player == null) return;
        PlayerUI.Get(player.player_id)?.CancelSelection();
        Hide(false);
        if (action.CanDoAction(player, slot)) action.DoAction(player, slot);
    }

    private void OnClickButton(UISlot button)
    {
        if (button is ActionSelectorButton b) OnClickAction(b.GetAction());
    }

    private void OnAccept(UISlot button)
    {
        OnClickButton(button);
        UnfocusAll();
        prev_panel?.Focus();
    }

    private void OnCancelOrUse(UISlot button)
    {
        ItemSlotPanel.CancelSelectionAll();
        Hide(false);
    }

    private void OnRightClickWorld(Vector3 pos) => Hide(false);

    /// <summary>Puts the menu's foot just above the slot, in the canvas both are drawn on.</summary>
    private void PlaceOver(ItemSlot over)
    {
        var rect = RectTransform.Of(SceneObject);
        var parent = SceneObject.Transform.Parent;
        if (parent == null) return;
        var target = RectTransform.Of(over.SceneObject).CanvasRect;
        var origin = RectTransform.Of(parent.SceneObject).CanvasRect;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(target.Center.X - origin.x, target.YMax + Gap - origin.y);
    }

    public ItemSlot? GetSlot() => slot;

    public PlayerCharacter? GetPlayer() => parent_ui != null ? parent_ui.GetPlayer() : PlayerCharacter.GetFirst();

    public static ActionSelectorUI? Get(int player_id = 0)
    {
        foreach (var s in selector_list)
            if (s.GetPlayer() is { } p && p.player_id == player_id) return s;
        return null;
    }

    public static new IReadOnlyList<ActionSelectorUI> GetAll() => selector_list;
}
