using System.Numerics;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Navigation;

/// <summary>
/// Bakes a walkability grid from the physics world: only static objects' enabled, non-trigger colliders count.
/// A cell is walkable where the highest walkable surface under its centre is not too steep, has the agent's
/// height free above it (above the step height), and lies at least the agent radius from any blocked cell.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>Grids larger than this are refused (a map of 1,000 x 1,000 units at half-unit cells).</summary>
    private const long MaxCells = 4_000_000;

    private static bool Solid(Collider c) => !c.IsTrigger && c.SceneObject.IsStatic && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    public static NavGrid? Bake(NavMeshBuildSettings s)
    {
        float cs = MathF.Max(0.05f, s.CellSize);
        PhysicsWorld.Sync();
        Bounds? walkArea = null;
        float top = float.MinValue;
        foreach (var c in PhysicsWorld.Live)
        {
            if (!c.Valid || !Solid(c)) continue;
            top = MathF.Max(top, c.WorldBounds.Max.Y);
            if ((s.WalkableMask & (1 << c.Layer)) == 0) continue;
            walkArea = walkArea is { } w ? w.Encapsulate(c.WorldBounds) : c.WorldBounds;
        }
        if (walkArea is not { } area) return null;

        float ox = MathF.Floor(area.Min.X / cs) * cs, oz = MathF.Floor(area.Min.Z / cs) * cs;
        int width = (int)MathF.Ceiling((area.Max.X - ox) / cs) + 1;
        int depth = (int)MathF.Ceiling((area.Max.Z - oz) / cs) + 1;
        if ((long)width * depth > MaxCells)
        {
            Log.Warning($"NavMesh: the walkable area ({width} x {depth} cells) is too large to bake");
            return null;
        }
        var grid = new NavGrid(ox, oz, cs, width, depth, MathF.Max(0f, s.StepHeight))
        {
            RayTop = top + 1f,
            RayBottom = area.Min.Y - 1f,
        };
        Sample(grid, s, 0, 0, width - 1, depth - 1);
        Erode(grid, MathF.Max(0f, s.AgentRadius), 0, 0, width - 1, depth - 1);
        grid.Finish();
        return grid;
    }

    /// <summary>
    /// Bakes again only the cells under <paramref name="area"/> (a collider placed, moved or removed there) and the
    /// cells within the agent radius of them; false when the area misses the grid.
    /// </summary>
    public static bool Rebake(NavGrid g, NavMeshBuildSettings s, Bounds area)
    {
        if (!area.IsFinite) return false;
        int x0 = Math.Max(0, g.CellX(area.Min.X)), z0 = Math.Max(0, g.CellZ(area.Min.Z));
        int x1 = Math.Min(g.Width - 1, g.CellX(area.Max.X)), z1 = Math.Min(g.Depth - 1, g.CellZ(area.Max.Z));
        if (x0 > x1 || z0 > z1) return false;
        PhysicsWorld.Sync();
        // a new collider may stand above every earlier one: the rays must start above it
        g.RayTop = MathF.Max(g.RayTop, area.Max.Y + 1f);
        Sample(g, s, x0, z0, x1, z1);
        float radius = MathF.Max(0f, s.AgentRadius);
        int reach = radius > 0f ? (int)MathF.Ceiling(radius / g.CellSize) + 1 : 0;
        Erode(g, radius, x0 - reach, z0 - reach, x1 + reach, z1 + reach);
        g.Relink(x0 - reach, z0 - reach, x1 + reach, z1 + reach);
        return true;
    }

    /// <summary>Samples the surface of every cell in the rectangle into <see cref="NavGrid.Raw"/> and the heights.</summary>
    private static void Sample(NavGrid grid, NavMeshBuildSettings s, int x0, int z0, int x1, int z1)
    {
        float cs = grid.CellSize;
        float startY = grid.RayTop;
        float rayLength = startY - grid.RayBottom;
        float minNormalY = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 90f) * MathX.Deg2Rad) - 1e-4f;
        float step = MathF.Max(0f, s.StepHeight);
        float clearance = MathF.Max(s.AgentHeight - step, 0.01f);
        Predicate<Collider> solid = Solid;

        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = grid.Index(x, z);
                grid.Raw[i] = false;
                grid.Height[i] = 0f;
                var center = grid.Center(i);
                var hits = PhysicsWorld.RaycastAll(new Vector3(center.X, startY, center.Z), -Vector3.UnitY, rayLength, Physics.Physics.AllLayers, QueryTriggers.Ignore, solid);
                foreach (var hit in hits)
                {
                    if ((s.WalkableMask & (1 << hit.Collider.Layer)) == 0) continue; // an obstacle's top: look below it
                    if (hit.Normal.Y < minNormalY) break;
                    float h = hit.Point.Y;
                    var free = new Obb(new Vector3(center.X, h + step + clearance * 0.5f, center.Z), Quaternion.Identity,
                        new Vector3(cs * 0.49f, clearance * 0.5f, cs * 0.49f)); // a hair inside, so a wall that only touches the cell's border does not block it
                    var surface = hit.Collider;
                    var blockers = PhysicsWorld.Overlap(Probe.OrientedBox(free), Physics.Physics.AllLayers, QueryTriggers.Ignore, c => c != surface && Solid(c));
                    if (blockers.Count == 0)
                    {
                        grid.Raw[i] = true;
                        grid.Height[i] = h;
                    }
                    break;
                }
            }
    }

    /// <summary>
    /// Decides the cells of the rectangle from their raw samples: a cell nearer than the radius to a blocked cell
    /// or the grid's edge is dropped (two-pass chamfer distance). Distances are worked out over the rectangle grown
    /// by the radius, which holds every blocked cell near enough to matter.
    /// </summary>
    private static void Erode(NavGrid g, float radius, int x0, int z0, int x1, int z1)
    {
        int w = g.Width, d = g.Depth;
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(w - 1, x1); z1 = Math.Min(d - 1, z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) g.Walkable[g.Index(x, z)] = g.Raw[g.Index(x, z)];
        if (radius <= 0f) return;
        float cs = g.CellSize, diag = cs * MathF.Sqrt(2f);
        int reach = (int)MathF.Ceiling(radius / cs) + 1;
        int wx0 = Math.Max(0, x0 - reach), wz0 = Math.Max(0, z0 - reach), wx1 = Math.Min(w - 1, x1 + reach), wz1 = Math.Min(d - 1, z1 + reach);
        int ww = wx1 - wx0 + 1, wd = wz1 - wz0 + 1;
        var dist = new float[ww * wd];
        for (int z = 0; z < wd; z++)
            for (int x = 0; x < ww; x++) dist[z * ww + x] = g.Raw[g.Index(wx0 + x, wz0 + z)] ? float.MaxValue : 0f;
        // past the grid's edge is blocked; past the window inside the grid is too far to matter
        float At(int x, int z)
        {
            if (x < 0 || z < 0 || x >= ww || z >= wd)
                return g.InRange(wx0 + x, wz0 + z) ? float.MaxValue : 0f;
            return dist[z * ww + x];
        }
        for (int z = 0; z < wd; z++)
            for (int x = 0; x < ww; x++)
            {
                int i = z * ww + x;
                if (dist[i] == 0f) continue;
                float v = dist[i];
                v = MathF.Min(v, At(x - 1, z) + cs);
                v = MathF.Min(v, At(x, z - 1) + cs);
                v = MathF.Min(v, At(x - 1, z - 1) + diag);
                v = MathF.Min(v, At(x + 1, z - 1) + diag);
                dist[i] = v;
            }
        for (int z = wd - 1; z >= 0; z--)
            for (int x = ww - 1; x >= 0; x--)
            {
                int i = z * ww + x;
                if (dist[i] == 0f) continue;
                float v = dist[i];
                v = MathF.Min(v, At(x + 1, z) + cs);
                v = MathF.Min(v, At(x, z + 1) + cs);
                v = MathF.Min(v, At(x + 1, z + 1) + diag);
                v = MathF.Min(v, At(x - 1, z + 1) + diag);
                dist[i] = v;
            }
        // the obstacle may reach to the near edge of the blocked cell: half a cell nearer than its centre
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = g.Index(x, z);
                if (g.Walkable[i] && dist[(z - wz0) * ww + (x - wx0)] - cs * 0.5f < radius - 1e-4f) g.Walkable[i] = false;
            }
    }
}
