using Quenmoor.Platform.UI;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Packages;

/// <summary>
/// A bar showing a value in 0..1. <see cref="SetValue"/> moves the shown value to the target over
/// <see cref="duration"/> seconds of engine time (the game's pause does not stop it); <see cref="SetValueInstant"/>
/// jumps. The fill image shows it by its fill amount when it is a filled image, else by its right anchor.
/// Open for game components built on it; the engine advances it, so subclasses keep their own callbacks.
/// </summary>
public class TweenBar : Behaviour
{
    [DesignerField] public Image? fill;
    [DesignerField] public float duration = 0.5f;
    /// <summary>Shown until the first set.</summary>
    [DesignerField] public float startValue = 1f;

    private static readonly List<TweenBar> live = new();
    private bool initialised;
    private float from, target, shown, elapsed;

    static TweenBar() => StaticState.Register(live.Clear);

    /// <summary>The value shown now.</summary>
    public float Value { get { Init(); return shown; } }
    public float TargetValue { get { Init(); return target; } }
    public bool IsAnimating => initialised && shown != target;

    public void SetValue(float value)
    {
        Init();
        value = Sanitize(value);
        if (value == target) return;
        from = shown;
        target = value;
        elapsed = 0f;
        if (!(duration > 0f)) SetValueInstant(value);
    }

    public void SetValueInstant(float value)
    {
        Init();
        from = target = shown = Sanitize(value);
        elapsed = 0f;
        Show();
    }

    internal void Advance(float dt)
    {
        Init();
        if (shown != target)
        {
            elapsed += dt;
            float t = duration > 0f ? elapsed / duration : 1f;
            // land exactly on the target, so equality tests on it hold
            shown = t >= 1f ? target : from + (target - from) * t;
        }
        Show();
    }

    private void Init()
    {
        if (initialised) return;
        initialised = true;
        from = target = shown = Sanitize(startValue);
    }

    private void Show()
    {
        if (fill == null || fill.IsDestroyed) return;
        if (fill.type == ImageType.Filled) fill.fillAmount = shown;
        else
        {
            var rt = fill.RectTransform;
            rt.anchorMin.X = 0f;
            rt.anchorMax.X = shown;
        }
    }

    private static float Sanitize(float v) => float.IsNaN(v) ? 0f : MathX.Clamp01(v);

    private static readonly List<TweenBar> advancing = new();

    internal static void AdvanceAll(float dt)
    {
        // a copy, since a bar may go away while advancing; reused so a frame allocates nothing
        advancing.Clear();
        advancing.AddRange(live);
        foreach (var bar in advancing)
            if (bar.IsActiveAndEnabled) bar.Advance(dt);
        advancing.Clear();
    }

    internal override void EngineEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        Init();
        Show();
    }

    internal override void EngineDisable() => live.Remove(this);
}
