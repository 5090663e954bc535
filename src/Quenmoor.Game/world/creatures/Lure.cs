/*
 * Keeps a shared list of the lures that exist, each joining on creation and leaving on
 * destruction, so that other code can ask which one is nearest to a point or reaches it.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Draws wandering animals toward it, within its range.</summary>
public sealed class Lure : Behaviour
{
    public const float SearchRange = 999f;

    [DesignerField] public float range = 10f;

    public Selectable? selectable;

    private static readonly OrderedRegistry<Lure> lure_list = new();

    protected override void OnCreate()
    {
        selectable = GetComponent<Selectable>();
        lure_list.Add(this);
    }

    protected override void OnDestroyed() => lure_list.Remove(this);

    public void Kill()
    {
        if (selectable != null) selectable.Destroy(0f);
        else Destroy(SceneObject);
    }

    public static IReadOnlyList<Lure> GetAll() => lure_list.Items;

    /// <summary>
    /// Here range is the caller's limit; the lure's own range plays no part.
    /// </summary>
    public static Lure? GetNearest(Vector3 pos, float range) => lure_list.Nearest(pos, range);

    /// <summary>The nearest lure whose own range reaches <paramref name="pos"/>.</summary>
    public static Lure? GetNearestInRange(Vector3 pos)
    {
        Lure? best = null;
        float best_dist = SearchRange;
        foreach (var lure in lure_list.Items)
        {
            float d = Vector3.Distance(pos, lure.Transform.Position);
            // Nearest is not enough: with one lure 5 away reaching 3 and another 8 away reaching
            // 10, the second wins. At equal distance the earlier in the list stays.
            if (d < best_dist && d < lure.range)
            {
                best = lure;
                best_dist = d;
            }
        }
        return best;
    }
}
