using System.Numerics;
using Quenmoor.Platform.UI;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Packages;

/// <summary>
/// A stick on the screen: press inside the background and drag; the handle follows within the radius
/// (<see cref="handleRange"/> times half the background's smaller side). <see cref="Direction"/> is the handle's
/// offset over the radius, length at most 1, zero within <see cref="deadZone"/>. Release puts it back to the centre.
/// Works with the mouse and with the first touch.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The area it is pressed and measured in; this object's rect when not set.</summary>
    [DesignerField] public RectTransform? background;
    /// <summary>The knob, anchored at the background's centre; moved by its anchored position.</summary>
    [DesignerField] public RectTransform? handle;
    [DesignerField] public float handleRange = 1f;
    [DesignerField] public float deadZone;
    /// <summary>A one-axis slider: the handle moves only sideways, over <see cref="handleRange"/> times half the width.</summary>
    [DesignerField] public bool horizontalOnly;

    private static readonly List<OnScreenJoystick> live = new();

    static OnScreenJoystick() => StaticState.Register(live.Clear);

    /// <summary>The joystick enabled last, or null when none is live.</summary>
    public static OnScreenJoystick? Current => live.Count > 0 ? live[^1] : null;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    /// <summary>Held down by the pointer.</summary>
    public bool IsActive { get; private set; }

    private RectTransform Area => background ?? RectTransform.Of(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        IsActive = true;
        eventData.useDragThreshold = false;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive && eventData.button == PointerButton.Left) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) Release();
    }

    private void Follow(Vector2 screen)
    {
        var area = Area;
        if (!area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.rect;
        float radius = handleRange * (horizontalOnly ? r.width : MathF.Min(r.width, r.height)) / 2f;
        if (!(radius > 0f)) { SetDirection(Vector2.Zero, 0f); return; }
        var d = (local - r.Center) / radius;
        if (horizontalOnly) d.Y = 0f;
        float len = d.Length();
        if (len > 1f) d /= len;
        if (len < deadZone) d = Vector2.Zero;
        SetDirection(d, radius);
    }

    private void Release()
    {
        IsActive = false;
        SetDirection(Vector2.Zero, 0f);
    }

    private void SetDirection(Vector2 d, float radius)
    {
        Direction = d;
        if (handle != null && !handle.IsDestroyed) handle.anchoredPosition = d * radius;
    }

    internal override void EngineEnable()
    {
        live.Remove(this);
        live.Add(this);
    }

    internal override void EngineDisable()
    {
        live.Remove(this);
        Release();
    }
}
