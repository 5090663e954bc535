using System.Numerics;
using InputState = Quenmoor.Platform.Input.Input;

namespace Quenmoor.Platform.UI;

/// <summary>
/// Sends pointer events to UI objects once per frame, after the input snapshot and before the updates.
/// The pointer is the mouse (which the first touch also drives); other fingers send no pointer events.
/// Rules: the hit object is the topmost graphic under the pointer; each event goes to the nearest object up its
/// parents that handles it. Enter and exit are hierarchical: moving between children of a hovered object sends
/// no exit to it. Up goes to the pressed object wherever the pointer is. Click goes to the nearest click handler
/// when the release is over the same click handler as the press. A drag begins once the pointer moved
/// <see cref="DragThreshold"/> pixels from the press. Objects that went inactive lose hover and press silently.
/// </summary>
public static class EventSystem
{
    public const float DragThreshold = 10f;
    /// <summary>Presses on the same object closer together than this count up <see cref="PointerEventData.clickCount"/>.</summary>
    public const float MultiClickTime = 0.3f;

    private static readonly PointerEventData[] buttons = NewButtons();
    private static readonly List<SceneObject> hovered = new();
    private static SceneObject? lastClickTarget;
    private static bool hasPosition;

    static EventSystem() => StaticState.Register(Reset);

    /// <summary>The left button's event data: what it pressed, what it drags, what it is over.</summary>
    public static PointerEventData Pointer => buttons[0];

    public static PointerEventData GetPointerData(PointerButton button) => buttons[(int)button];

    /// <summary>Objects under the pointer that got an enter and no exit yet, the topmost first.</summary>
    public static IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>True when a UI graphic is under the pointer: the mouse (id -1) or the finger with that id.</summary>
    public static bool IsPointerOverUI(int pointerId = PointerEventData.MousePointerId)
    {
        if (pointerId == PointerEventData.MousePointerId) return IsPointerOverUI(InputState.MousePosition);
        foreach (var t in InputState.Touches)
            if (t.FingerId == pointerId) return IsPointerOverUI(t.Position);
        return false;
    }

    public static bool IsPointerOverUI(Vector2 screenPoint) => UiRaycaster.RaycastAll(screenPoint).Count > 0;

    internal static void Process()
    {
        DropDead();
        var pos = InputState.MousePosition;
        var hits = UiRaycaster.RaycastAll(pos);
        UiHit? top = hits.Count > 0 ? hits[0] : null;
        var current = top?.SceneObject;
        foreach (var d in buttons)
        {
            d.delta = hasPosition ? pos - d.position : Vector2.Zero;
            d.position = pos;
            d.pointerCurrentRaycast = top;
            d.pointerEnter = current;
            d.used = false;
        }

        hasPosition = true;
        UpdateHover(current);

        for (int b = 0; b < buttons.Length; b++)
        {
            var d = buttons[b];
            if (InputState.GetMouseButtonDown(b)) Press(d, current);
            else if (InputState.GetMouseButtonUp(b)) Release(d, current);
            else if (InputState.GetMouseButton(b)) Drag(d);
        }
    }

    private static void UpdateHover(SceneObject? current)
    {
        var chain = new List<SceneObject>();
        for (var t = current?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (chain.Contains(h)) continue;
            hovered.RemoveAt(i--);
            Send<IPointerExitHandler>(h, x => x.OnPointerExit(Pointer));
        }
        foreach (var o in chain)
        {
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            Send<IPointerEnterHandler>(o, x => x.OnPointerEnter(Pointer));
        }
        hovered.Sort((a, b) => chain.IndexOf(a).CompareTo(chain.IndexOf(b)));
    }

    private static void Press(PointerEventData d, SceneObject? current)
    {
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.rawPointerPress = current;

        var down = FindHandler<IPointerDownHandler>(current);
        var click = FindHandler<IPointerClickHandler>(current);
        d.pointerPress = down ?? click;
        d.pressClickHandler = click;
        d.pointerDrag = FindHandler<IDragHandler>(current) ?? FindHandler<IBeginDragHandler>(current);

        float now = EngineTime.Now;
        d.clickCount = d.pointerPress != null && d.pointerPress == lastClickTarget && now - d.clickTime < MultiClickTime ? d.clickCount + 1 : 1;
        d.clickTime = now;
        lastClickTarget = d.pointerPress;

        if (down != null) Send<IPointerDownHandler>(down, x => x.OnPointerDown(d));
    }

    private static void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging)
        {
            bool far = (d.position - d.pressPosition).Length() >= DragThreshold;
            if (!far && d.useDragThreshold) return;
            if (!far && d.delta == Vector2.Zero) return;
            d.dragging = true;
            Send<IBeginDragHandler>(d.pointerDrag, x => x.OnBeginDrag(d));
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                // the drag takes the pointer over: the pressed object lets go and will not be clicked
                var pressed = d.pointerPress;
                d.pointerPress = null;
                d.eligibleForClick = false;
                Send<IPointerUpHandler>(pressed, x => x.OnPointerUp(d));
            }
        }
        if (d.dragging && d.pointerDrag != null && d.delta != Vector2.Zero)
            Send<IDragHandler>(d.pointerDrag, x => x.OnDrag(d));
    }

    private static void Release(PointerEventData d, SceneObject? current)
    {
        var pressed = d.pointerPress;
        if (pressed != null) Send<IPointerUpHandler>(pressed, x => x.OnPointerUp(d));
        var click = FindHandler<IPointerClickHandler>(current);
        if (d.eligibleForClick && click != null && click == d.pressClickHandler)
            Send<IPointerClickHandler>(click, x => x.OnPointerClick(d));
        if (d.dragging && d.pointerDrag != null) Send<IEndDragHandler>(d.pointerDrag, x => x.OnEndDrag(d));
        ClearPress(d);
    }

    private static void ClearPress(PointerEventData d)
    {
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pressClickHandler = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    private static void DropDead()
    {
        hovered.RemoveAll(o => !IsLive(o));
        foreach (var d in buttons)
        {
            if (d.pointerPress != null && !IsLive(d.pointerPress)) { d.pointerPress = null; d.eligibleForClick = false; }
            if (d.pressClickHandler != null && !IsLive(d.pressClickHandler)) d.pressClickHandler = null;
            if (d.pointerDrag != null && !IsLive(d.pointerDrag)) { d.pointerDrag = null; d.dragging = false; }
        }
    }

    private static bool IsLive(SceneObject o) => EngineObject.Alive(o) && o.ActiveInHierarchy;

    /// <summary>The nearest object at or above <paramref name="start"/> with a live component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && IsLiveComponent(c)) return true;
        return false;
    }

    private static bool IsLiveComponent(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (!EngineObject.Alive(target)) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLiveComponent(c)) continue;
            try { call(handler); }
            catch (Exception e) { World.LogFailure(c, typeof(T).Name, e); }
        }
    }

    private static PointerEventData[] NewButtons() =>
        new[] { PointerButton.Left, PointerButton.Right, PointerButton.Middle }
            .Select(b => new PointerEventData { button = b }).ToArray();

    private static void Reset()
    {
        hovered.Clear();
        lastClickTarget = null;
        hasPosition = false;
        for (int i = 0; i < buttons.Length; i++)
        {
            ClearPress(buttons[i]);
            buttons[i].position = buttons[i].delta = buttons[i].pressPosition = Vector2.Zero;
            buttons[i].clickCount = 0;
            buttons[i].clickTime = 0;
            buttons[i].pointerEnter = null;
            buttons[i].pointerCurrentRaycast = null;
        }
    }
}
