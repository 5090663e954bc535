/*
 * Connects a fixed array of slots to one set of panel events. OnCreate numbers the slots and hooks
 * their events to the virtual forwarders, which raise the panel's own; an override that skips its
 * base call silences that event. OnUpdate runs the fade of UIPanel and then the timed
 * RefreshPanel, which subclasses fill in. A static list of all created panels lets Focus clear
 * every other panel before claiming the focus.
 */
using Quenmoor.Platform.Content;
using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>
/// A panel made of slots: numbers them, re-raises their events with the slot as argument, refreshes itself
/// every <see cref="refresh_rate"/> seconds while visible and holds the key focus used by key navigation.
/// </summary>
public class UISlotPanel : UIPanel
{
    [DesignerField] public float refresh_rate = 0.1f;
    [DesignerField] public int slots_per_row = 99;
    [DesignerField] public UISlot[] slots = Array.Empty<UISlot>();
    [DesignerField] public int selection_index;
    [DesignerField] public bool unfocus_when_out;

    public event Action<UISlot>? onClickSlot;
    public event Action<UISlot>? onRightClickSlot;
    public event Action<UISlot>? onLongClickSlot;
    public event Action<UISlot>? onDoubleClickSlot;
    public event Action<UISlot>? onDragStart;
    public event Action<UISlot>? onDragEnd;
    public event Action<UISlot, UISlot>? onDragTo;
    public event Action<UISlot>? onPressAccept;
    public event Action<UISlot>? onPressCancel;
    public event Action<UISlot>? onPressUse;

    /// <summary>
    /// Set it through Focus: writing true directly leaves the other panels' flags standing, and
    /// GetFocusedPanel returns the earliest created one.
    /// </summary>
    public bool focused;
    protected float timer;

    private static readonly List<UISlotPanel> slot_panels = new();

    static UISlotPanel() => StaticState.Register(slot_panels.Clear);

    protected override void OnCreate()
    {
        // Runs first because it prepares the canvas group and the hidden state; overrides of this
        // method need the base call for the slot wiring as well.
        base.OnCreate();
        slot_panels.Add(this);
        slots ??= Array.Empty<UISlot>();
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            // Gaps are allowed and keep their place: with entry 2 empty, the next slot still gets
            // index 3.
            if (slot == null) continue;
            // Replaces any index set in the designer, and so also decides which number key the
            // slot answers to.
            slot.index = i;
            slot.onClick += OnClickSlot;
            slot.onClickRight += OnClickSlotRight;
            slot.onClickLong += OnClickSlotLong;
            slot.onClickDouble += OnClickSlotDouble;
            slot.onDragStart += OnDragStart;
            slot.onDragEnd += OnDragEnd;
            slot.onDragTo += OnDragTo;
            slot.onPressAccept += OnPressAccept;
            slot.onPressCancel += OnPressCancel;
            slot.onPressUse += OnPressUse;
        }
    }

    protected override void OnDestroyed() => slot_panels.Remove(this);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        timer += EngineTime.Delta;
        // The timer also runs while the panel is not visible, so a refresh may come on the first
        // update after showing.
        if (visible && timer > refresh_rate)
        {
            // Restarts from zero, so one long frame causes one refresh, not several.
            timer = 0f;
            RefreshPanel();
        }
    }

    /// <summary>Fills the slots; each panel kind does it its own way.</summary>
    protected virtual void RefreshPanel() { }

    /// <summary>
    /// Refreshes at once, even when hidden, and leaves the timer as it is.
    /// </summary>
    public void SlowUpdate() => RefreshPanel();

    // ---- focus ---------------------------------------------------------------------------

    public void Focus()
    {
        UnfocusAll();
        focused = true;
        // A selection that still names a live slot is kept. Otherwise the first live slot is
        // taken: index 7 in a full panel of four becomes 0. Without live slots the index stays
        // unchanged.
        if (GetSlot(selection_index) == null && FirstSlot() is { } first) selection_index = first.index;
    }

    public static void UnfocusAll()
    {
        foreach (var p in slot_panels) p.focused = false;
    }

    public static UISlotPanel? GetFocusedPanel()
    {
        foreach (var p in slot_panels)
            if (p.focused) return p;
        return null;
    }

    public static IReadOnlyList<UISlotPanel> GetAll() => slot_panels;

    // ---- slots ---------------------------------------------------------------------------

    public UISlot? GetSlot(int index)
    {
        // Matches the slot's own index, not its array position, since that field can be changed
        // after creation.
        foreach (var s in slots)
            if (Alive(s) && s.index == index) return s;
        return null;
    }

    public UISlot? GetSelectSlot() => GetSlot(selection_index);

    private UISlot? FirstSlot()
    {
        foreach (var s in slots)
            if (Alive(s)) return s;
        return null;
    }

    public void PressSlot(int index)
    {
        // Raises the panel's event directly, passing by the slot's event and the OnPressAccept
        // override.
        if (GetSlot(index) is { } s) onPressAccept?.Invoke(s);
    }

    public bool IsSelectedValid() => GetSelectSlot() is { } s && s.IsVisible();
    /// <summary>
    /// Not the opposite of IsSelectedValid: both are false when the selection names no live slot.
    /// </summary>
    public bool IsSelectedInvisible() => GetSelectSlot() is { } s && !s.IsVisible();

    public int CountActiveSlots()
    {
        int n = 0;
        // Looks at each slot's own flag, so the count holds even while the panel object is
        // inactive.
        foreach (var s in slots)
            if (Alive(s) && s.SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>The slot of this panel being dragged; item panels read it as their item slot.</summary>
    public UISlot? GetDragSlot()
    {
        foreach (var s in slots)
            if (Alive(s) && s.IsDrag()) return s;
        return null;
    }

    // ---- forwarders ------------------------------------------------------------------------

    public virtual void OnClickSlot(UISlot slot) => onClickSlot?.Invoke(slot);
    public virtual void OnClickSlotRight(UISlot slot) => onRightClickSlot?.Invoke(slot);
    public virtual void OnClickSlotLong(UISlot slot) => onLongClickSlot?.Invoke(slot);
    public virtual void OnClickSlotDouble(UISlot slot) => onDoubleClickSlot?.Invoke(slot);
    public virtual void OnDragStart(UISlot slot) => onDragStart?.Invoke(slot);
    public virtual void OnDragEnd(UISlot slot) => onDragEnd?.Invoke(slot);
    /// <summary>
    /// Raised on the panel of the dragged slot; the target may belong to another panel, because the
    /// search covers all slots.
    /// </summary>
    public virtual void OnDragTo(UISlot slot, UISlot target) => onDragTo?.Invoke(slot, target);
    public virtual void OnPressAccept(UISlot slot) => onPressAccept?.Invoke(slot);
    public virtual void OnPressCancel(UISlot slot) => onPressCancel?.Invoke(slot);
    public virtual void OnPressUse(UISlot slot) => onPressUse?.Invoke(slot);
}
