using System.Numerics;

namespace Quenmoor.Platform.Navigation;

/// <summary>
/// Baked walkability: one surface height per cell of a square grid over x and z, and which cells an agent may
/// stand in. Cells of one connected region share a region number.
/// </summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, CellSize, StepHeight;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    public readonly int[] Region;
    /// <summary>Per cell, one bit per direction of <see cref="dirs"/> that an agent can move in.</summary>
    private byte[] moves = Array.Empty<byte>();
    public byte[] Moves => moves;
    /// <summary>
    /// Per cell, true when it and its eight neighbours move exactly as walls of blocked cells allow (no step or
    /// slope cuts a link), so a jump search may run through it without looking at each neighbour.
    /// </summary>
    private bool[] plain = Array.Empty<bool>();
    public bool[] Plain => plain;

    /// <summary>Per cell, whether it moves exactly as walls of blocked cells allow (see <see cref="Plain"/>).</summary>
    private bool[] wallsOnly = Array.Empty<bool>();
    /// <summary>Per cell, whether its surface can be stood on before the agent radius is taken off (a bake's raw sample).</summary>
    public readonly bool[] Raw;
    /// <summary>Where a bake's rays start and how far down they reach, kept for re-baking parts of the grid.</summary>
    public float RayTop, RayBottom;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight)
    {
        OriginX = originX; OriginZ = originZ; CellSize = cellSize; Width = width; Depth = depth; StepHeight = stepHeight;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
        Raw = new bool[width * depth];
        Region = new int[width * depth];
    }

    public int Count => Width * Depth;
    public int Index(int x, int z) => z * Width + x;
    public int X(int index) => index % Width;
    public int Z(int index) => index / Width;
    public bool InRange(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector3 Center(int index) =>
        new(OriginX + (X(index) + 0.5f) * CellSize, Height[index], OriginZ + (Z(index) + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z) => InRange(x, z) && Walkable[Index(x, z)];

    /// <summary>Neighbouring walkable cells an agent can step between.</summary>
    public bool Linked(int a, int b) => Walkable[a] && Walkable[b] && MathF.Abs(Height[a] - Height[b]) <= StepHeight + 1e-4f;

    private bool Free(int a, int b) => Walkable[a] && Walkable[b];

    /// <summary>Works out the allowed moves of every cell, then numbers the connected regions.</summary>
    public void Finish()
    {
        moves = new byte[Count];
        wallsOnly = new bool[Count];
        plain = new bool[Count];
        UpdateLinks(0, 0, Width - 1, Depth - 1);
        LabelRegions();
    }

    /// <summary>
    /// After the walkability or height of the cells in the rectangle changed: works out again the moves of every
    /// cell they touch, then numbers the regions anew.
    /// </summary>
    public void Relink(int x0, int z0, int x1, int z1)
    {
        UpdateLinks(x0, z0, x1, z1);
        UpdateRegions(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
    }

    private void UpdateLinks(int x0, int z0, int x1, int z1)
    {
        // moves and walls-only reach one cell out, plain one more
        ForEach(x0 - 1, z0 - 1, x1 + 1, z1 + 1, c =>
        {
            moves[c] = Walkable[c] ? MovesOf(c, Linked) : (byte)0;
            wallsOnly[c] = !Walkable[c] || MovesOf(c, Free) == moves[c];
        });
        ForEach(x0 - 2, z0 - 2, x1 + 2, z1 + 2, c =>
        {
            int x = X(c), z = Z(c);
            bool ok = true;
            for (int nz = z - 1; nz <= z + 1 && ok; nz++)
                for (int nx = x - 1; nx <= x + 1 && ok; nx++)
                    if (InRange(nx, nz) && !wallsOnly[Index(nx, nz)]) ok = false;
            plain[c] = ok;
        });
    }

    private void ForEach(int x0, int z0, int x1, int z1, Action<int> visit)
    {
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Depth - 1, z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) visit(Index(x, z));
    }

    /// <summary>The directions from <paramref name="c"/> that <paramref name="linked"/> allows; a diagonal needs both side cells linked too.</summary>
    private byte MovesOf(int c, Func<int, int, bool> linked)
    {
        int x = X(c), z = Z(c);
        byte m = 0;
        for (int d = 0; d < dirs.Length; d++)
        {
            var (dx, dz) = dirs[d];
            int nx = x + dx, nz = z + dz;
            if (!InRange(nx, nz)) continue;
            int n = Index(nx, nz);
            if (!linked(c, n)) continue;
            if (dx != 0 && dz != 0)
            {
                int sx = Index(nx, z), sz = Index(x, nz);
                if (!linked(c, sx) || !linked(c, sz) || !linked(sx, n) || !linked(sz, n)) continue;
            }
            m |= (byte)(1 << d);
        }
        return m;
    }

    private int[] fill = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int seenMark;
    private int regionCount;

    /// <summary>Numbers the connected regions (8-neighbour moves that do not cut corners).</summary>
    private void LabelRegions()
    {
        Array.Fill(Region, -1);
        if (fill.Length < Count) fill = new int[Count];
        regionCount = 0;
        for (int i = 0; i < Count; i++)
            if (Walkable[i] && Region[i] < 0) Flood(i, regionCount++);
    }

    private void Flood(int from, int region)
    {
        Region[from] = region;
        int top = 0;
        fill[top++] = from;
        while (top > 0)
        {
            int c = fill[--top];
            int m = moves[c];
            for (int d = 0; m != 0; d++, m >>= 1)
            {
                if ((m & 1) == 0) continue;
                int n = c + DirX[d] + DirZ[d] * Width;
                if (Region[n] != region) { Region[n] = region; fill[top++] = n; }
            }
        }
    }

    // a search this large means the change touches a big region: numbering everything again is as cheap then
    private int SearchBudget => Math.Max(4096, Count / 8);

    /// <summary>
    /// Numbers the regions again after the moves of the cells in the rectangle changed. Every region a change can
    /// split or join has a walkable cell in the rectangle grown by one (the seeds): pieces cut off whole get new
    /// numbers, and the seeds that still reach each other take one number, which joined regions share. A search
    /// past its budget numbers the whole grid instead.
    /// </summary>
    private void UpdateRegions(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(0, x0 - 1); z0 = Math.Max(0, z0 - 1); x1 = Math.Min(Width - 1, x1 + 1); z1 = Math.Min(Depth - 1, z1 + 1);
        var seeds = new List<int>();
        var old = new HashSet<int>();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = Index(x, z);
                if (Region[c] >= 0) old.Add(Region[c]);
                if (!Walkable[c]) Region[c] = -1;
                else seeds.Add(c);
            }
        if (seen.Length < Count) seen = new int[Count];
        if (fill.Length < Count) fill = new int[Count];
        int work = 0;
        while (seeds.Count > 0)
        {
            bool progress = false;
            var tried = new HashSet<int>();
            foreach (var s in seeds)
            {
                if (tried.Contains(s)) continue;
                var result = Search(s, seeds, ref work, out var reached);
                if (result == SearchEnd.Budget)
                {
                    foreach (var r in reached) tried.Add(r);
                    continue;
                }
                if (result == SearchEnd.Closed)
                {
                    // a region complete in itself: its own new number
                    Flood(s, regionCount++);
                    seeds.RemoveAll(c => reached.Contains(c));
                }
                else
                {
                    // every seed left reaches every other: they and the old regions they touched are one region
                    int keep = -1;
                    foreach (var c in seeds)
                        if (Region[c] >= 0 && old.Contains(Region[c])) { keep = Region[c]; break; }
                    if (keep < 0) keep = regionCount++;
                    for (int i = 0; i < Count; i++)
                        if (Region[i] >= 0 && Region[i] != keep && old.Contains(Region[i]) && Walkable[i]) Region[i] = keep;
                    foreach (var c in seeds) if (Region[c] != keep) Flood(c, keep);
                    seeds.Clear();
                }
                progress = true;
                break;
            }
            if (!progress || work > Count)
            {
                LabelRegions();
                return;
            }
        }
    }

    private enum SearchEnd { Closed, AllSeeds, Budget }

    /// <summary>A breadth-first search from one seed that stops once it has met every seed, or ran out of cells, or of budget.</summary>
    private SearchEnd Search(int from, List<int> seeds, ref int work, out HashSet<int> reachedSeeds)
    {
        var wanted = new HashSet<int>(seeds);
        reachedSeeds = new HashSet<int>();
        int mark = ++seenMark;
        int head = 0, tail = 0, budget = SearchBudget;
        fill[tail++] = from;
        seen[from] = mark;
        while (head < tail)
        {
            int c = fill[head++];
            if (wanted.Contains(c))
            {
                reachedSeeds.Add(c);
                if (reachedSeeds.Count == wanted.Count) { work += head; return SearchEnd.AllSeeds; }
            }
            if (head > budget) { work += head; return SearchEnd.Budget; }
            int m = moves[c];
            for (int d = 0; m != 0; d++, m >>= 1)
            {
                if ((m & 1) == 0) continue;
                int n = c + DirX[d] + DirZ[d] * Width;
                if (seen[n] != mark) { seen[n] = mark; fill[tail++] = n; }
            }
        }
        work += head;
        return SearchEnd.Closed;
    }

    public static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    public static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private static readonly (int Dx, int Dz)[] dirs = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>The cells reachable in one move, with the move's length. Diagonals need both side cells free.</summary>
    public IEnumerable<(int Cell, float Cost)> Neighbours(int c)
    {
        var cells = new int[8];
        var costs = new float[8];
        int k = Neighbours(c, cells, costs);
        for (int i = 0; i < k; i++) yield return (cells[i], costs[i]);
    }

    /// <summary>Writes the reachable neighbours into the buffers and returns their count (no allocation).</summary>
    public int Neighbours(int c, Span<int> cells, Span<float> costs)
    {
        int m = moves[c], x = X(c), z = Z(c), k = 0;
        if (m == 0) return 0;
        float diag = CellSize * 1.41421356f;
        for (int d = 0; d < 8; d++)
        {
            if ((m & (1 << d)) == 0) continue;
            var (dx, dz) = dirs[d];
            cells[k] = Index(x + dx, z + dz);
            costs[k++] = d < 4 ? CellSize : diag;
        }
        return k;
    }
}
