using System.Numerics;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Navigation;

/// <summary>
/// Path queries over the baked walkability grid. Points are snapped to the nearest walkable cell within
/// <see cref="SnapDistance"/> sideways and the agent height vertically; farther off the mesh a query is Invalid.
/// Area bit 0 (mask 1) is the only area.
/// </summary>
public static class NavMesh
{
    /// <summary>How far (sideways) a point may lie off the walkable cells and still be snapped onto them.</summary>
    public const float SnapDistance = 1f;
    public const int AllAreas = ~0;

    /// <summary>One baked grid for one agent size.</summary>
    private sealed class Surface(NavGrid grid, NavMeshBuildSettings settings, object? owner)
    {
        public readonly NavGrid Grid = grid;
        public readonly NavPathfinder Finder = new(grid);
        public readonly NavMeshBuildSettings Settings = settings;
        public readonly object? Owner = owner;
    }

    private static readonly Dictionary<int, Surface> surfaces = new();

    static NavMesh() => StaticState.Register(Clear);

    private static Surface? Default => surfaces.GetValueOrDefault(0);
    private static NavGrid? grid => Default?.Grid;

    /// <summary>True once a bake of the default agent (type 0) produced walkable cells.</summary>
    public static bool HasData => grid != null;

    public static float CellSize => grid?.CellSize ?? 0f;

    /// <summary>Grows by one with every bake, re-bake and clear, so a reader can tell its copy of the cells is stale.</summary>
    public static int Version { get; private set; }

    internal static NavGrid? Grid => grid;

    /// <summary>Removes the baked data of every agent type.</summary>
    public static void Clear()
    {
        surfaces.Clear();
        Version++;
    }

    /// <summary>
    /// Bakes the agent type of <paramref name="buildSettings"/> from the current physics world, replacing that
    /// type's earlier data; false when nothing walkable was found.
    /// </summary>
    public static bool Bake(NavMeshBuildSettings buildSettings) => Bake(buildSettings, null);

    internal static bool Bake(NavMeshBuildSettings buildSettings, object? by)
    {
        var g = NavMeshBuilder.Bake(buildSettings);
        if (g == null) surfaces.Remove(buildSettings.AgentTypeID);
        else surfaces[buildSettings.AgentTypeID] = new Surface(g, buildSettings, by);
        Version++;
        return g != null;
    }

    internal static void ReleaseFrom(object by)
    {
        foreach (var (type, surface) in surfaces.ToArray())
            if (surface.Owner == by) surfaces.Remove(type);
        Version++;
    }

    /// <summary>
    /// Bakes again, for every agent type, only the cells under <paramref name="area"/> and those within the agent's
    /// radius of them: call it after a static collider there was placed, moved or removed. False when no baked
    /// grid covers the area (nothing changes then).
    /// </summary>
    public static bool RebakeArea(Bounds area)
    {
        bool any = false;
        foreach (var surface in surfaces.Values)
            any |= NavMeshBuilder.Rebake(surface.Grid, surface.Settings, area);
        if (any) Version++;
        return any;
    }

    /// <summary>
    /// <see cref="RebakeArea"/> over the colliders of <paramref name="obj"/> and its children. After placing an
    /// object call it once it stands; when removing one, call it right after destroying it (a destroyed object's
    /// colliders no longer count, and their place is still known).
    /// </summary>
    public static bool RebakeUnder(SceneObject? obj)
    {
        if (obj is null) return false;
        PhysicsWorld.Sync();
        Bounds? area = null;
        // a destroyed object's colliders too: their place is what must be baked again
        foreach (var o in SceneObject.Descendants(obj, includeInactive: true))
        foreach (var c in o.Components.OfType<Collider>())
        {
            var b = c.WorldBounds;
            if (!b.IsFinite) continue;
            area = area is { } a ? a.Encapsulate(b) : b;
        }
        return area is { } bounds && RebakeArea(bounds);
    }

    /// <summary>The centres of the default agent's walkable cells, at surface height (for drawing the mesh).</summary>
    public static IReadOnlyList<Vector3> WalkableCells => WalkableCellsOf(0);

    /// <summary>The centres of the walkable cells baked for one agent type; none when it is not baked.</summary>
    public static IReadOnlyList<Vector3> WalkableCellsOf(int agentTypeID)
    {
        var g = surfaces.GetValueOrDefault(agentTypeID)?.Grid;
        if (g == null) return Array.Empty<Vector3>();
        var list = new List<Vector3>();
        for (int i = 0; i < g.Count; i++)
            if (g.Walkable[i]) list.Add(g.Center(i));
        return list;
    }

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (grid == null || (areaMask & 1) == 0 || !Finite(source) || !(maxDistance >= 0f)) return false;
        if (!Snap(grid, source, MathF.Min(maxDistance, 1e4f), maxDistance, out int cell, out var p)) return false;
        _ = cell;
        hit = new NavMeshHit(p, Vector3.Distance(p, source));
        return true;
    }

    /// <summary>
    /// Computes a path at once. Complete: it reaches <paramref name="to"/> (snapped onto the mesh). Partial: the
    /// target is on the mesh but cannot be reached, and the path ends at the reachable point nearest to it.
    /// Invalid (no corners): no mesh, a point off the mesh, or an area mask without area 0.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) =>
        CalculatePath(from, to, areaMask, path, 0);

    /// <summary>
    /// <see cref="CalculatePath(Vector3, Vector3, int, NavMeshPath)"/> on the grid baked for
    /// <paramref name="agentTypeID"/>, so a large agent keeps clear of gaps a small one passes; an agent type that
    /// was never baked walks the default agent's grid.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path, int agentTypeID)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var surface = surfaces.GetValueOrDefault(agentTypeID) ?? Default;
        if (surface == null || (areaMask & 1) == 0 || !Finite(from) || !Finite(to)) return false;
        var g = surface.Grid;
        var finder = surface.Finder;
        float vertical = MathF.Max(surface.Settings.AgentHeight, 1f);
        if (!Snap(g, from, SnapDistance, vertical, out int startCell, out var start)) return false;
        if (!Snap(g, to, SnapDistance, vertical, out int goalCell, out var goal)) return false;

        var status = NavMeshPathStatus.Complete;
        if (g.Region[startCell] != g.Region[goalCell])
        {
            goalCell = NearestInRegion(g, g.Region[startCell], goal);
            goal = g.Center(goalCell);
            status = NavMeshPathStatus.Partial;
        }
        var cells = finder.FindCells(startCell, goalCell);
        if (cells == null) return false;
        path.Corners = finder.Smooth(start, goal, cells).ToArray();
        path.Status = status;
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The walkable cell nearest to p (sideways within <paramref name="side"/>, vertically within <paramref name="vertical"/>) and p's place on it.</summary>
    private static bool Snap(NavGrid g, Vector3 p, float side, float vertical, out int cell, out Vector3 snapped)
    {
        cell = -1; snapped = default;
        float cs = g.CellSize;
        int cx = g.CellX(p.X), cz = g.CellZ(p.Z);
        int reach = (int)MathF.Ceiling(side / cs) + 1;
        if (cx + reach < 0 || cz + reach < 0 || cx - reach >= g.Width || cz - reach >= g.Depth) return false;
        float best = float.MaxValue;
        if (g.IsWalkable(cx, cz) && MathF.Abs(p.Y - g.Height[g.Index(cx, cz)]) <= vertical)
        {
            // the point's own cell wins over neighbours it merely touches
            cell = g.Index(cx, cz);
            snapped = new Vector3(p.X, g.Height[cell], p.Z);
            return true;
        }
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(g.Depth - 1, cz + reach); z++)
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(g.Width - 1, cx + reach); x++)
            {
                int i = g.Index(x, z);
                if (!g.Walkable[i]) continue;
                float h = g.Height[i];
                if (MathF.Abs(p.Y - h) > vertical) continue;
                float minX = g.OriginX + x * cs, minZ = g.OriginZ + z * cs;
                var q = new Vector3(Math.Clamp(p.X, minX, minX + cs), h, Math.Clamp(p.Z, minZ, minZ + cs));
                float sideD = MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z));
                if (sideD > side) continue;
                float d = Vector3.DistanceSquared(q, p);
                if (d < best) { best = d; cell = i; snapped = q; }
            }
        if (cell < 0) return false;
        // a point pulled onto a neighbouring cell stays just inside it, not on the border with a blocked one
        float inset = cs * 0.001f;
        float mx = g.OriginX + g.X(cell) * cs, mz = g.OriginZ + g.Z(cell) * cs;
        snapped = new Vector3(Math.Clamp(snapped.X, mx + inset, mx + cs - inset), snapped.Y, Math.Clamp(snapped.Z, mz + inset, mz + cs - inset));
        return true;
    }

    /// <summary>
    /// The region's cell whose centre is nearest to the target (sideways), the lowest index among equals. Searched in
    /// square rings outward from the target's cell, stopping once no farther ring can hold a nearer centre.
    /// </summary>
    internal static int NearestInRegion(NavGrid g, int region, Vector3 target)
    {
        int best = -1; float bestD = float.MaxValue;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z)) return -1;
        long tx = (long)MathF.Floor((target.X - g.OriginX) / g.CellSize), tz = (long)MathF.Floor((target.Z - g.OriginZ) / g.CellSize);
        tx = Math.Clamp(tx, -1, g.Width); tz = Math.Clamp(tz, -1, g.Depth);
        long maxR = Math.Max(Math.Max(tx + 1, g.Width - tx), Math.Max(tz + 1, g.Depth - tz));
        for (long r = 0; r <= maxR; r++)
        {
            // the target lies in (or next to the grid beside) its cell, so a ring-r centre is at least (r - 1) cells away
            if (best >= 0 && (r - 1) * g.CellSize > MathF.Sqrt(bestD)) break;
            for (long z = tz - r; z <= tz + r; z++)
            {
                if (z < 0 || z >= g.Depth) continue;
                bool edgeRow = z == tz - r || z == tz + r;
                for (long x = tx - r; x <= tx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (x < 0 || x >= g.Width) continue;
                    int i = g.Index((int)x, (int)z);
                    if (g.Region[i] != region) continue;
                    var c = g.Center(i);
                    float d = (c.X - target.X) * (c.X - target.X) + (c.Z - target.Z) * (c.Z - target.Z);
                    if (d < bestD || (d == bestD && i < best)) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }
}
