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

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight)
    {
        OriginX = originX; OriginZ = originZ; CellSize = cellSize; Width = width; Depth = depth; StepHeight = stepHeight;
        Height = new float[width * depth];
        Walkable = new bool[width * depth];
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

    /// <summary>Works out the allowed moves of every cell, then numbers the connected regions.</summary>
    public void Finish()
    {
        moves = new byte[Count];
        for (int c = 0; c < Count; c++)
        {
            if (!Walkable[c]) continue;
            int x = X(c), z = Z(c);
            byte m = 0;
            for (int d = 0; d < dirs.Length; d++)
            {
                var (dx, dz) = dirs[d];
                int nx = x + dx, nz = z + dz;
                if (!InRange(nx, nz)) continue;
                int n = Index(nx, nz);
                if (!Linked(c, n)) continue;
                if (dx != 0 && dz != 0)
                {
                    int sx = Index(nx, z), sz = Index(x, nz);
                    if (!Linked(c, sx) || !Linked(c, sz) || !Linked(sx, n) || !Linked(sz, n)) continue;
                }
                m |= (byte)(1 << d);
            }
            moves[c] = m;
        }
        MarkPlain();
        LabelRegions();
    }

    private void MarkPlain()
    {
        var wallsOnly = new bool[Count];
        for (int c = 0; c < Count; c++)
        {
            if (!Walkable[c]) { wallsOnly[c] = true; continue; }
            int x = X(c), z = Z(c);
            byte m = 0;
            for (int d = 0; d < dirs.Length; d++)
            {
                var (dx, dz) = dirs[d];
                if (!IsWalkable(x + dx, z + dz)) continue;
                if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                m |= (byte)(1 << d);
            }
            wallsOnly[c] = m == moves[c];
        }
        plain = new bool[Count];
        for (int c = 0; c < Count; c++)
        {
            int x = X(c), z = Z(c);
            bool ok = true;
            for (int nz = z - 1; nz <= z + 1 && ok; nz++)
                for (int nx = x - 1; nx <= x + 1 && ok; nx++)
                    if (InRange(nx, nz) && !wallsOnly[Index(nx, nz)]) ok = false;
            plain[c] = ok;
        }
    }

    /// <summary>Numbers the connected regions (8-neighbour moves that do not cut corners).</summary>
    private void LabelRegions()
    {
        Array.Fill(Region, -1);
        int next = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < Count; i++)
        {
            if (!Walkable[i] || Region[i] >= 0) continue;
            Region[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                foreach (var (n, _) in Neighbours(c))
                    if (Region[n] < 0) { Region[n] = next; stack.Push(n); }
            }
            next++;
        }
    }

    public static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    public static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private static readonly (int Dx, int Dz)[] dirs = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>The cells reachable in one move, with the move's length. Diagonals need both side cells free.</summary>
    public IEnumerable<(int Cell, float Cost)> Neighbours(int c)
    {
        int x = X(c), z = Z(c);
        float diag = CellSize * MathF.Sqrt(2f);
        foreach (var (dx, dz) in dirs)
        {
            int nx = x + dx, nz = z + dz;
            if (!InRange(nx, nz)) continue;
            int n = Index(nx, nz);
            if (!Linked(c, n)) continue;
            if (dx != 0 && dz != 0)
            {
                int sx = Index(nx, z), sz = Index(x, nz);
                if (!Linked(c, sx) || !Linked(c, sz) || !Linked(sx, n) || !Linked(sz, n)) continue;
                yield return (n, diag);
            }
            else yield return (n, CellSize);
        }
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
