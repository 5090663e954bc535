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

    private static bool Solid(Collider c) => !c.IsTrigger && c.SceneObject.IsStatic;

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
        var grid = new NavGrid(ox, oz, cs, width, depth, MathF.Max(0f, s.StepHeight));
        float startY = top + 1f;
        float rayLength = startY - area.Min.Y + 1f;
        float minNormalY = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 90f) * MathX.Deg2Rad) - 1e-4f;
        float step = MathF.Max(0f, s.StepHeight);
        float clearance = MathF.Max(s.AgentHeight - step, 0.01f);
        Predicate<Collider> solid = Solid;

        for (int i = 0; i < grid.Count; i++)
        {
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
                    grid.Walkable[i] = true;
                    grid.Height[i] = h;
                }
                break;
            }
        }
        Erode(grid, MathF.Max(0f, s.AgentRadius));
        grid.Finish();
        return grid;
    }

    /// <summary>Drops walkable cells nearer than the radius to a blocked cell or the grid's edge (two-pass chamfer distance).</summary>
    private static void Erode(NavGrid g, float radius)
    {
        if (radius <= 0f) return;
        int w = g.Width, d = g.Depth;
        var dist = new float[g.Count];
        float cs = g.CellSize, diag = cs * MathF.Sqrt(2f);
        for (int i = 0; i < g.Count; i++) dist[i] = g.Walkable[i] ? float.MaxValue : 0f;
        float At(int x, int z) => x < 0 || z < 0 || x >= w || z >= d ? 0f : dist[z * w + x];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (dist[i] == 0f) continue;
                float v = dist[i];
                v = MathF.Min(v, At(x - 1, z) + cs);
                v = MathF.Min(v, At(x, z - 1) + cs);
                v = MathF.Min(v, At(x - 1, z - 1) + diag);
                v = MathF.Min(v, At(x + 1, z - 1) + diag);
                dist[i] = v;
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                if (dist[i] == 0f) continue;
                float v = dist[i];
                v = MathF.Min(v, At(x + 1, z) + cs);
                v = MathF.Min(v, At(x, z + 1) + cs);
                v = MathF.Min(v, At(x + 1, z + 1) + diag);
                v = MathF.Min(v, At(x - 1, z + 1) + diag);
                dist[i] = v;
            }
        // the obstacle may reach to the near edge of the blocked cell: half a cell nearer than its centre
        for (int i = 0; i < g.Count; i++)
            if (g.Walkable[i] && dist[i] - cs * 0.5f < radius - 1e-4f) g.Walkable[i] = false;
    }
}
