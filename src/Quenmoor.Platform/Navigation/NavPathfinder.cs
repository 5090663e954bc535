using System.Numerics;

namespace Quenmoor.Platform.Navigation;

/// <summary>Weighted A* with jump points over the grid's cells, then string pulling: corners are kept only where a straight line would leave walkable cells.</summary>
internal sealed class NavPathfinder
{
    private readonly NavGrid grid;
    /// <summary>Search state of one cell, kept together so a visit touches one cache line.</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        /// <summary>2 x search number when seen in this search, one more once closed.</summary>
        public int Mark;
    }

    /// <summary>
    /// A slightly greedy search: paths cost at most this factor more than the best grid path (string pulling
    /// then straightens them), and cluttered maps need far fewer cells searched.
    /// </summary>
    internal const float HeuristicWeight = 1.05f;

    private readonly Node[] nodes;
    private int generation;
    private readonly NodeHeap open = new();
    public int Expanded { get; private set; }

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        nodes = new Node[grid.Count];
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(grid.X(a) - grid.X(b)), dz = Math.Abs(grid.Z(a) - grid.Z(b));
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return grid.CellSize * (hi - lo + lo * MathF.Sqrt(2f));
    }

    /// <summary>
    /// The cells from start to goal, both included; null when the goal cannot be reached. Jump point search:
    /// straight and diagonal runs through open ground are followed without queueing each cell, and only cells
    /// where the way could bend around a wall (or where steps break the plain pattern) enter the open list.
    /// </summary>
    public List<int>? FindCells(int start, int goal)
    {
        if (grid.Region[start] != grid.Region[goal] || grid.Region[start] < 0) return null;
        generation++;
        open.Clear();
        int seenMark = generation * 2, closedMark = seenMark + 1;
        int w = grid.Width;
        int gx = grid.X(goal), gz = grid.Z(goal);
        float cs = grid.CellSize, diagExtra = cs * 1.41421356f - cs;
        var moves = grid.Moves;
        var plain = grid.Plain;
        var ns = nodes;
        ns[start] = new Node { G = 0f, Parent = -1, Mark = seenMark };
        open.Push(start, Heuristic(start, goal));
        Expanded = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            ref var node = ref ns[c];
            if (node.Mark == closedMark) continue;
            node.Mark = closedMark;
            Expanded++;
            if (c == goal) break;
            int cx = c % w, cz = c / w;
            int dirs = Successors(c, cx, cz, node.Parent, moves, plain);
            float gc = node.G;
            for (int d = 0; d < 8; d++)
            {
                if ((dirs & (1 << d)) == 0) continue;
                int n = d < 4 ? JumpStraight(c, d, goal) : JumpDiagonal(c, d, goal);
                if (n < 0) continue;
                int nx = n % w, nz = n / w;
                int sx = Math.Abs(nx - cx), sz = Math.Abs(nz - cz);
                float cost = gc + cs * Math.Max(sx, sz) + diagExtra * Math.Min(sx, sz);
                ref var next = ref ns[n];
                if (next.Mark == seenMark) { if (cost >= next.G) continue; }
                else if (next.Mark == closedMark) continue;
                next.Mark = seenMark;
                next.G = cost;
                next.Parent = c;
                int hx = Math.Abs(nx - gx), hz = Math.Abs(nz - gz);
                float h = cs * Math.Max(hx, hz) + diagExtra * Math.Min(hx, hz);
                open.Push(n, cost + h * HeuristicWeight);
            }
        }
        if (ns[goal].Mark != closedMark) return null;
        var cells = new List<int>();
        for (int c = goal; c >= 0; c = ns[c].Parent)
        {
            cells.Add(c);
            int p = ns[c].Parent;
            if (p < 0) break;
            // fill in the run between two jump points, one cell at a time
            int step = Math.Sign(grid.X(p) - grid.X(c)) + Math.Sign(grid.Z(p) - grid.Z(c)) * w;
            for (int i = c + step; i != p; i += step) cells.Add(i);
        }
        cells.Reverse();
        return cells;
    }

    /// <summary>
    /// The directions worth searching from a jump point: all moves at the start or off plain ground, otherwise
    /// the way it was entered plus the sides a wall just behind it hid from earlier cells.
    /// </summary>
    private int Successors(int c, int cx, int cz, int parent, byte[] moves, bool[] plain)
    {
        int m = moves[c];
        if (parent < 0 || !plain[c]) return m;
        int px = grid.X(parent), pz = grid.Z(parent);
        int d = DirIndex(Math.Sign(cx - px), Math.Sign(cz - pz));
        if (d >= 4) return m & ((1 << d) | (1 << XPart[d]) | (1 << ZPart[d]));
        int behind = moves[c - Offset(d)];
        int dirs = 1 << d;
        for (int k = 0; k < 2; k++)
        {
            int s = Sides[d * 2 + k];
            if ((m & (1 << s)) != 0 && (behind & (1 << s)) == 0)
                dirs |= (1 << s) | (1 << DirIndex(NavGrid.DirX[d] + NavGrid.DirX[s], NavGrid.DirZ[d] + NavGrid.DirZ[s]));
        }
        return m & dirs;
    }

    /// <summary>Runs straight from c; the first cell worth queueing, or -1 when the run hits a wall first.</summary>
    private int JumpStraight(int c, int d, int goal)
    {
        var moves = grid.Moves;
        var plain = grid.Plain;
        int off = Offset(d);
        int sides = (1 << Sides[d * 2]) | (1 << Sides[d * 2 + 1]);
        while ((moves[c] & (1 << d)) != 0)
        {
            int prev = c;
            c += off;
            if (c == goal || !plain[c]) return c;
            // a side opens here that was walled off beside the previous cell: the way may turn
            if ((moves[c] & ~moves[prev] & sides) != 0) return c;
        }
        return -1;
    }

    /// <summary>Runs diagonally from c, stopping where either straight run from a cell finds something.</summary>
    private int JumpDiagonal(int c, int d, int goal)
    {
        var moves = grid.Moves;
        var plain = grid.Plain;
        int off = Offset(d);
        int dx = XPart[d], dz = ZPart[d];
        while ((moves[c] & (1 << d)) != 0)
        {
            c += off;
            if (c == goal || !plain[c]) return c;
            if (JumpStraight(c, dx, goal) >= 0 || JumpStraight(c, dz, goal) >= 0) return c;
        }
        return -1;
    }

    private int Offset(int d) => NavGrid.DirX[d] + NavGrid.DirZ[d] * grid.Width;

    /// <summary>The direction index of a step (dx, dz), each -1, 0 or 1 and not both 0.</summary>
    private static int DirIndex(int dx, int dz) => DirTable[(dz + 1) * 3 + dx + 1];

    private static readonly int[] DirTable = { 7, 3, 5, 1, -1, 0, 6, 2, 4 };
    /// <summary>For a diagonal, its straight parts along x and along z.</summary>
    private static readonly int[] XPart = { 0, 1, 2, 3, 0, 0, 1, 1 };
    private static readonly int[] ZPart = { 0, 1, 2, 3, 2, 3, 2, 3 };
    /// <summary>For a straight direction, the two directions square to it.</summary>
    private static readonly int[] Sides = { 2, 3, 2, 3, 0, 1, 0, 1 };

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
