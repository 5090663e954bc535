/*
 * Turns pointer callbacks into slot events, with the timing split between the callbacks and
 * OnUpdate. OnDown starts a hold, which ends in one of three ways: release, a long click raised by
 * OnUpdate, or an exit that turns it into a drag. OnUp closes the drag and looks through the
 * static list of all slots for a drop target. That search compares positions in canvas units, so
 * the pointer and the slots have to be converted through the same canvas. Key and button code can
 * raise the same events through the small public methods.
 */
using Quenmoor.Platform.Content;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// One clickable cell of a slot panel: turns the pointer's press, release and exit into clicks (raised on press),
/// double clicks within 0.3 s, a long click after 0.5 s, and drags that end on the nearest slot.
/// </summary>
public class UISlot : Behaviour
{
    public const float DoubleClickWindow = 0.3f;
    public const float LongClickTime = 0.5f;
    public const float DragRange = 50f;

    private static readonly string[] KeyNames = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    [DesignerField] public UISlot? top, down, left, right;
    [DesignerField] public int index = -1;
    [DesignerField] public UISlotPanel? parent;
    [DesignerField] public bool active = true;

    public event Action<UISlot>? onClick;
    public event Action<UISlot>? onClickRight;
    public event Action<UISlot>? onClickLong;
    public event Action<UISlot>? onClickDouble;
    public event Action<UISlot>? onDragStart;
    public event Action<UISlot>? onDragEnd;
    public event Action<UISlot, UISlot>? onDragTo;
    public event Action<UISlot>? onPressKey;
    public event Action<UISlot>? onPressAccept;
    public event Action<UISlot>? onPressCancel;
    public event Action<UISlot>? onPressUse;

    protected Button? button;
    protected PointerEventTrigger? evt_trigger;
    protected RectTransform? rect;

    /// <summary>
    /// Selection flags are only stored here; changing them raises no event.
    /// </summary>
    protected bool selected;
    protected bool selectedMerge;
    protected bool key_hover;
    protected bool is_holding;
    protected bool is_dragging;
    protected bool can_click;
    protected float holding_timer;
    /// <summary>
    /// Below zero while a second left press would count as a double click; zero or more means the
    /// next press is a single one.
    /// </summary>
    protected float double_timer;

    /// <summary>
    /// Holds slots from OnCreate to OnDestroyed, inactive ones included, so readers that need
    /// active slots must filter it.
    /// </summary>
    private static readonly List<UISlot> slot_list = new();

    static UISlot() => StaticState.Register(slot_list.Clear);

    protected override void OnCreate()
    {
        slot_list.Add(this);
        rect = RectTransform.Of(SceneObject);
        evt_trigger = GetComponent<PointerEventTrigger>();
        button = GetComponent<Button>();
        if (evt_trigger != null)
        {
            evt_trigger.onPointerDown += OnDown;
            evt_trigger.onPointerUp += OnUp;
            evt_trigger.onPointerExit += OnExit;
            evt_trigger.onPointerClick += OnClick;
        }
    }

    protected override void OnDestroyed() => slot_list.Remove(this);

    protected override void OnStart()
    {
        // A Button's click goes straight to onClick, past the double-click timing of OnDown.
        if (button != null) button.onClick += ClickSlot;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.Delta;
        // Counts up from -0.3 after a single click, so the window closes once it reaches zero.
        // Above zero the exact value no longer matters, hence the stop at 1.
        if (double_timer < 1f) double_timer += dt;

        if (is_holding)
        {
            holding_timer += dt;
            if (holding_timer > LongClickTime)
            {
                // Ending the hold makes the long click fire once per press, and also keeps a later
                // exit from starting a drag.
                is_holding = false;
                can_click = false;
                onClickLong?.Invoke(this);
            }
        }

        // Slots follow the keyboard's digit row: index 0 answers to "1", index 8 to "9" and index
        // 9 wraps to "0". From index 10 on, n exceeds 9 and the slot has no key.
        int n = index + 1;
        if (n == 10) n = 0;
        if (n <= 9 && PlayerControls.Get(0) is { } controls && controls.IsPressedByName(KeyNames[n]))
            onPressKey?.Invoke(this);

        key_hover = false;
        // joins here: KeyControlsUI sets key_hover

        if (!active && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    // ---- pointer -------------------------------------------------------------------------

    public virtual void OnDown(PointerEventData data)
    {
        // Reset for whichever button is pressed, so a right press can also grow into a long click.
        holding_timer = 0f;
        can_click = true;
        is_holding = true;
        is_dragging = false;
        if (data.button == PointerButton.Left)
        {
            if (double_timer < 0f)
            {
                // Zero closes the window, so a quick third press is a single click again. Presses
                // at 0, 0.2 and 0.4 s raise click, double click, click; a double click therefore
                // always follows a plain onClick.
                double_timer = 0f;
                onClickDouble?.Invoke(this);
            }
            else
            {
                double_timer = -DoubleClickWindow;
                onClick?.Invoke(this);
            }
        }
        else if (data.button == PointerButton.Right)
        {
            onClickRight?.Invoke(this);
        }
    }

    public virtual void OnUp(PointerEventData data)
    {
        is_holding = false;
        if (!is_dragging) return;
        // Cleared before the events, so handlers of onDragEnd and onDragTo already see IsDrag as
        // false.
        is_dragging = false;
        // Raised for every finished drag and ahead of onDragTo, which follows only if another slot
        // is in range.
        onDragEnd?.Invoke(this);
        var pos = PointerScreenPosition();
        var target = GetNearestActive(ScreenToCanvas(pos), DragRange);
        // The dragged slot takes part in the search too; when it is itself the nearest, the drop
        // has no target.
        if (target != null && target != this) onDragTo?.Invoke(this, target);
    }

    public virtual void OnExit(PointerEventData data)
    {
        // Without mouse controls in the scene, the raw left button decides whether the pointer is
        // held.
        bool held = PlayerControlsMouse.Get()?.IsMouseHoldUI() ?? Input.GetMouseButton(0);
        // Leaving the slot starts a drag only during a live hold; a plain hover or a press already
        // spent as a long click does not.
        if (!held || !is_holding) return;
        is_holding = false;
        is_dragging = true;
        onDragStart?.Invoke(this);
    }

    public virtual void OnClick(PointerEventData data) { }

    // ---- raised from code ----------------------------------------------------------------------

    public void ClickSlot() => onClick?.Invoke(this);
    public void ClickRightSlot() => onClickRight?.Invoke(this);
    public void KeyPressAccept() => onPressAccept?.Invoke(this);
    public void KeyPressCancel() => onPressCancel?.Invoke(this);
    public void KeyPressUse() => onPressUse?.Invoke(this);

    // ---- state ---------------------------------------------------------------------------

    public virtual void Show()
    {
        active = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    /// <summary>
    /// Only lowers the flag; OnUpdate deactivates the object at its end. A Show before that cancels
    /// the hide.
    /// </summary>
    public virtual void Hide() => active = false;

    public void SelectSlot() => selected = true;
    public void UnselectSlot() => selected = false;
    public void SetSelected(bool value) => selected = value;
    public bool IsSelected() => selected;
    public void SelectMergeSlot() => selectedMerge = true;
    public void UnSelectMergeSlot() => selectedMerge = false;
    public bool IsSelectedMerge() => selectedMerge;
    public bool IsKeyHover() => key_hover;

    /// <summary>
    /// Follows the panel's wanted state, so slots of a panel that is fading out count as invisible
    /// while their objects are still active.
    /// </summary>
    public bool IsVisible() => SceneObject.ActiveInHierarchy && (!Alive(parent) || parent!.IsVisible());
    public bool IsDrag() => is_dragging;
    public RectTransform? GetRect() => rect;
    public UISlotPanel? GetParent() => parent;

    /// <summary>
    /// With several slots dragging, the one created first is returned.
    /// </summary>
    public static UISlot? GetDrag()
    {
        foreach (var s in slot_list)
            if (s.is_dragging) return s;
        return null;
    }

    public static IReadOnlyList<UISlot> GetAll() => slot_list;

    /// <summary>The nearest slot active in the scene strictly within <paramref name="range"/> canvas units; ties keep the earlier slot.</summary>
    public static UISlot? GetNearestActive(Vector2 canvasPos, float range)
    {
        UISlot? nearest = null;
        foreach (var s in slot_list)
        {
            if (!s.SceneObject.ActiveInHierarchy) continue;
            // An unseen slot has a NaN position, hence a NaN distance, and the comparison below is
            // then false.
            float d = Vector2.Distance(s.GetCanvasPos(), canvasPos);
            if (d < range)
            {
                nearest = s;
                // Each match tightens the limit: with range 50 and distances 40, 25, 25, the limit
                // goes to 40, then 25, and the third slot fails the strict test.
                range = d;
            }
        }
        return nearest;
    }

    /// <summary>The slot's centre in the UI root's canvas coordinates (origin at the canvas centre, y up).</summary>
    public Vector2 GetCanvasPos()
    {
        // The fallback covers a call before OnCreate has stored the rect.
        var r = rect ?? RectTransform.Of(SceneObject);
        var ui = TheUI.Get();
        var screen = UICoords.ScreenPosition(r);
        // unseen world slots stay out of every range
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return screen;
        // Must pick the canvas by the same rule as ScreenToCanvas below, or pointer and slot
        // positions would not be comparable.
        return UICoords.ScreenToCanvas(ui != null ? ui.canvas : r.Canvas, screen);
    }

    /// <summary>
    /// Pixels, not canvas units; pass the result through ScreenToCanvas before measuring distances.
    /// </summary>
    private static Vector2 PointerScreenPosition()
    {
        var m = PlayerControlsMouse.Get();
        if (m == null) return Input.MousePosition;
        var p = m.GetMousePosition();
        return new Vector2(p.X, p.Y);
    }

    private Vector2 ScreenToCanvas(Vector2 screen)
    {
        var ui = TheUI.Get();
        return UICoords.ScreenToCanvas(ui != null ? ui.canvas : (rect ?? RectTransform.Of(SceneObject)).Canvas, screen);
    }
}
