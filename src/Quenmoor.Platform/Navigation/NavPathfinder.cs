using System.Numerics;

namespace Quenmoor.Platform.Navigation;

/// <summary>A* over the grid's cells, then string pulling: corners are kept only where a straight line would leave walkable cells.</summary>
internal sealed class NavPathfinder
{
    private readonly NavGrid grid;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly bool[] closed;
    private int generation;
    private readonly PriorityQueue<int, float> open = new();

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        g = new float[grid.Count];
        parent = new int[grid.Count];
        seen = new int[grid.Count];
        closed = new bool[grid.Count];
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(grid.X(a) - grid.X(b)), dz = Math.Abs(grid.Z(a) - grid.Z(b));
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return grid.CellSize * (hi - lo + lo * MathF.Sqrt(2f));
    }

    /// <summary>The cells from start to goal, both included; null when the goal cannot be reached.</summary>
    public List<int>? FindCells(int start, int goal)
    {
        if (grid.Region[start] != grid.Region[goal] || grid.Region[start] < 0) return null;
        generation++;
        open.Clear();
        g[start] = 0f; parent[start] = -1; seen[start] = generation; closed[start] = false;
        open.Enqueue(start, Heuristic(start, goal));
        Span<int> ns = stackalloc int[8];
        Span<float> costs = stackalloc float[8];
        while (open.TryDequeue(out int c, out _))
        {
            if (closed[c]) continue;
            closed[c] = true;
            if (c == goal) break;
            int k = grid.Neighbours(c, ns, costs);
            for (int i = 0; i < k; i++)
            {
                int n = ns[i];
                float cost = g[c] + costs[i];
                if (seen[n] != generation) { seen[n] = generation; closed[n] = false; g[n] = float.MaxValue; }
                if (closed[n] || cost >= g[n]) continue;
                g[n] = cost;
                parent[n] = c;
                open.Enqueue(n, cost + Heuristic(n, goal));
            }
        }
        if (seen[goal] != generation || !closed[goal]) return null;
        var cells = new List<int>();
        for (int c = goal; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
        return cells;
    }

    /// <summary>Corners from <paramref name="from"/> to <paramref name="to"/> along the cells, keeping only those a straight line cannot skip.</summary>
    public List<Vector3> Smooth(Vector3 from, Vector3 to, List<int> cells)
    {
        var corners = new List<Vector3> { from };
        var anchor = from;
        int anchorCell = cells[0], anchorIdx = 0, lastVisible = 0;
        for (int idx = 1; idx < cells.Count; idx++)
        {
            var p = Point(cells, idx, to);
            if (Visible(anchor, anchorCell, p, cells[idx])) { lastVisible = idx; continue; }
            if (lastVisible > anchorIdx)
            {
                anchor = Point(cells, lastVisible, to);
                anchorCell = cells[lastVisible];
                anchorIdx = lastVisible;
                corners.Add(anchor);
                if (Visible(anchor, anchorCell, p, cells[idx])) { lastVisible = idx; continue; }
            }
            // an off-centre start or rounding: take the grid step as it is
            anchor = p;
            anchorCell = cells[idx];
            anchorIdx = lastVisible = idx;
            corners.Add(anchor);
        }
        if (corners[^1] != to) corners.Add(to);
        return corners;
    }

    private Vector3 Point(List<int> cells, int index, Vector3 to) => index == cells.Count - 1 ? to : grid.Center(cells[index]);

    /// <summary>True when the straight line from a (in aCell) to b (in bCell) crosses only walkable cells, each a step from the last.</summary>
    public bool Visible(Vector3 a, int aCell, Vector3 b, int bCell)
    {
        float cs = grid.CellSize;
        float ax = (a.X - grid.OriginX) / cs, az = (a.Z - grid.OriginZ) / cs;
        float dx = (b.X - grid.OriginX) / cs - ax, dz = (b.Z - grid.OriginZ) / cs - az;
        int x = grid.X(aCell), z = grid.Z(aCell);
        int tx = grid.X(bCell), tz = grid.Z(bCell);
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        bool noX = MathF.Abs(dx) < 1e-9f, noZ = MathF.Abs(dz) < 1e-9f;
        float tMaxX = noX ? float.PositiveInfinity : ((sx > 0 ? x + 1 : x) - ax) / dx;
        float tMaxZ = noZ ? float.PositiveInfinity : ((sz > 0 ? z + 1 : z) - az) / dz;
        float tDX = noX ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float tDZ = noZ ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        int prev = aCell;
        if (!grid.Walkable[prev]) return false;
        int limit = Math.Abs(tx - x) + Math.Abs(tz - z) + 4;
        for (int guard = 0; !(x == tx && z == tz); guard++)
        {
            float tNext = MathF.Min(tMaxX, tMaxZ);
            if (guard > limit || tNext > 1f + 1e-5f)
            {
                // the line ended a cell short of the target (points on a cell border): allow a last plain step
                return Math.Abs(x - tx) + Math.Abs(z - tz) == 1 && Step(prev, tx, tz);
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // through a grid corner: both side cells must be free too
                if (!Step(prev, x + sx, z) || !Step(prev, x, z + sz) ||
                    !Step(grid.Index(x + sx, z), x + sx, z + sz) || !Step(grid.Index(x, z + sz), x + sx, z + sz)) return false;
                x += sx; z += sz; tMaxX += tDX; tMaxZ += tDZ;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDX; }
            else { z += sz; tMaxZ += tDZ; }
            if (!Step(prev, x, z)) return false;
            prev = grid.Index(x, z);
        }
        return true;
    }

    private bool Step(int from, int x, int z) => grid.InRange(x, z) && grid.Linked(from, grid.Index(x, z));
}
