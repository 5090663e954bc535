using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.UI;

/// <summary>
/// Fades, disables and un-blocks a whole subtree. Nested groups multiply their alphas and combine their
/// switches, up to the first group that ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [DesignerField] public float alpha = 1f;
    /// <summary>Buttons, sliders and toggles below take no input when false.</summary>
    [DesignerField] public bool interactable = true;
    /// <summary>Graphics below are not hit by the pointer when false, so it reaches what lies behind.</summary>
    [DesignerField] public bool blocksRaycasts = true;
    [DesignerField] public bool ignoreParentGroups;

    /// <summary>The combined state of the groups at and above <paramref name="obj"/>.</summary>
    public static GroupState StateAt(SceneObject obj) => StateAt(obj.Transform);

    // the parents' state first, then this object's group on top; a group that ignores its parents starts afresh
    private static GroupState StateAt(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            return g.ignoreParentGroups ? GroupState.Default.With(g) : StateAt(t.Parent).With(g);
        }
        return GroupState.Default;
    }
}

public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Default => new(1f, true, true);

    public GroupState With(CanvasGroup g)
    {
        float a = float.IsFinite(g.alpha) ? MathX.Clamp01(g.alpha) : 0f;
        return g.ignoreParentGroups
            ? new GroupState(a, g.interactable, g.blocksRaycasts)
            : new GroupState(Alpha * a, Interactable && g.interactable, BlocksRaycasts && g.blocksRaycasts);
    }
}
