using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.UI;

/// <summary>
/// The common part of buttons, sliders and toggles: the interactable switch (combined with the groups above)
/// and the colour transition of the target graphic (normal, highlighted, pressed, disabled).
/// </summary>
public abstract class UiControl : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [DesignerField] public bool interactable = true;
    /// <summary>The graphic tinted by the transition; the graphic on this object when not set.</summary>
    [DesignerField] public Graphic? targetGraphic;
    [DesignerField] public Color normalColor = Color.White;
    [DesignerField] public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [DesignerField] public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [DesignerField] public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private static readonly List<UiControl> live = new();

    static UiControl() => StaticState.Register(live.Clear);

    internal static IReadOnlyList<UiControl> Live => live;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Enabled, switched interactable, and every group above interactable.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.StateAt(SceneObject).Interactable;

    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) IsPressed = false;
    }

    /// <summary>The transition colour for the current state.</summary>
    public Color StateColor => !IsInteractable() ? disabledColor : IsPressed && IsHovered ? pressedColor : IsHovered ? highlightedColor : normalColor;

    internal virtual void Refresh()
    {
        var g = TargetGraphic;
        if (g != null) g.Tint = StateColor;
    }

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable()
    {
        live.Remove(this);
        IsHovered = IsPressed = false;
        var g = TargetGraphic;
        if (g != null && !g.IsDestroyed) g.Tint = Color.White;
    }
}
