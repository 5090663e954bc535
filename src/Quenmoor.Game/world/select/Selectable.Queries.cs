using System.Numerics;

namespace QuenmoorEngine;

// Registry searches. Each walks the active set, in its order, and passes over a selectable whose component
// is disabled or whose object is inactive.
public sealed partial class Selectable
{
    private static bool Searchable(Selectable s) => s.Enabled && s.SceneObject.ActiveInHierarchy;

    private static Vector3 InteractPoint(Selectable s, Vector3 pos) => s.GetClosestInteractPoint(pos);

    public static Selectable? GetNearest(Vector3 pos, float range) => active_list.Nearest(pos, range, Searchable);

    public static Selectable? GetNearestHover(Vector3 pos, float range) =>
        active_list.Nearest(pos, range, s => Searchable(s) && s.is_hovered);

    public static Selectable? GetNearestAutoInteract(Vector3 pos, float range) =>
        active_list.Nearest(pos, range, s => Searchable(s) && s.CanAutoInteract(), InteractPoint,
            s => s.type == SelectableType.InteractSurface ? 2f : 0f);

    public static Selectable? GetNearestGroup(GroupData? group, Vector3 pos, float range) =>
        active_list.Nearest(pos, range, s => Searchable(s) && s.HasGroup(group), InteractPoint,
            s => s.type == SelectableType.InteractSurface ? 1f : 0f);

    public static Selectable? GetNearestGroup(GroupData?[]? groups, Vector3 pos, float range) =>
        active_list.Nearest(pos, range, s => Searchable(s) && s.HasGroup(groups), InteractPoint,
            s => s.type == SelectableType.InteractSurface ? 1f : 0f);

    /// <summary>Only selectables in the active set: one switched off by the optimisation is not found.</summary>
    public static Selectable? GetByUID(string? uid) => active_list.ByUID(uid, s => s.GetUID());

    /// <summary>For other classes' searches over the active set, with their own filter.</summary>
    internal static Selectable? NearestActive(Vector3 pos, float range, Func<Selectable, bool> filter) => active_list.Nearest(pos, range, filter);

    public static IReadOnlyList<Selectable> GetAll() => selectable_list.Items;
    public static IReadOnlyList<Selectable> GetAllActive() => active_list.Items;
}
