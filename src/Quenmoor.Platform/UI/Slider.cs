using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown left to right by <see cref="fillRect"/>
/// (its right anchor) and <see cref="handleRect"/> (both its x anchors). Pressing or dragging sets the value
/// from the pointer's place across the fill's parent rect (the slider's own when there is no fill).
/// </summary>
public sealed class Slider : UiControl, IDragHandler
{
    [DesignerField] public float minValue;
    [DesignerField] public float maxValue = 1f;
    [DesignerField] public bool wholeNumbers;
    [DesignerField] public RectTransform? fillRect;
    [DesignerField] public RectTransform? handleRect;

    private float current;

    public event Action<float>? onValueChanged;

    [DesignerField] public float value
    {
        get => Clamp(current);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : MathX.InverseLerp(minValue, maxValue, value);
        set => this.value = minValue + (maxValue - minValue) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        float before = value;
        // kept as given and clamped on read, so content may set the value before the range
        current = v;
        UpdateVisuals();
        float after = value;
        if (notify && after != before) onValueChanged?.Invoke(after);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        eventData.useDragThreshold = false;
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = fillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform.Of(SceneObject);
        if (!area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.x) / r.width;
    }

    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin.X = 0f; fillRect.anchorMax.X = n; }
        if (handleRect != null) { handleRect.anchorMin.X = n; handleRect.anchorMax.X = n; }
    }

    internal override void Refresh()
    {
        base.Refresh();
        UpdateVisuals();
    }
}
