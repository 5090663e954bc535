using Quenmoor.Platform.Content;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The base of every panel: keeps one wanted state and fades its group alpha towards it on engine time
/// (so panels fade while the game is paused); a panel that has faded out deactivates its own object.
/// Only the alpha is driven: a fading-out panel still takes clicks until it is deactivated.
/// </summary>
public class UIPanel : Behaviour
{
    [DesignerField] public float display_speed = 4f;

    public event Action? onShow;
    public event Action? onHide;

    protected CanvasGroup? canvas_group;
    protected bool visible;

    protected override void OnCreate()
    {
        canvas_group = GetComponent<CanvasGroup>();
        // without its group a panel could not fade or hide; it gets one rather than failing every frame
        canvas_group ??= SceneObject.AddComponent<CanvasGroup>();
        canvas_group.alpha = 0f;
        visible = false;
    }

    // checked at start, not creation: code-built panels are parented after their creation step
    protected override void OnStart()
    {
        if (GetComponentInParent<Canvas>() == null)
            Log.Warning($"UIPanel {SceneObject.Name} is not under a canvas: it works but is never drawn");
    }

    protected override void OnUpdate()
    {
        float step = visible ? display_speed : -display_speed;
        float alpha = MathX.Clamp01(GetAlpha() + step * EngineTime.Delta);
        if (canvas_group != null) canvas_group.alpha = alpha;
        if (alpha < 0.01f && !visible) AfterHide();
    }

    public virtual void Toggle(bool instant = false)
    {
        if (visible) Hide(instant);
        else Show(instant);
    }

    public virtual void Show(bool instant = false)
    {
        visible = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if ((instant || display_speed < 0.01f) && canvas_group != null) canvas_group.alpha = 1f;
        onShow?.Invoke();
    }

    public virtual void Hide(bool instant = false)
    {
        visible = false;
        if ((instant || display_speed < 0.01f) && canvas_group != null) canvas_group.alpha = 0f;
        onHide?.Invoke();
    }

    public virtual void AfterHide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>Shows or hides only on a change, so callers may call it every frame.</summary>
    public void SetVisible(bool v)
    {
        if (v && !visible) Show(false);
        else if (!v && visible) Hide(false);
    }

    public bool IsVisible() => visible;
    public bool IsFullyVisible() => visible && GetAlpha() > 0.99f;
    public bool IsFullyHidden() => !visible && !SceneObject.ActiveSelf;
    public float GetAlpha() => canvas_group != null && float.IsFinite(canvas_group.alpha) ? MathX.Clamp01(canvas_group.alpha) : 0f;
}
