/*
 * Sorts colliders into square columns so that a query looks only at those near it. Update files a
 * collider by its world box and records the cell range on the collider itself, which Remove later
 * uses to find the same lists. Box queries go through Collect; rays step through RayWalk and look
 * up each key with Cell. The walk yields cells only, so a ray query has to test Oversize itself.
 * World boxes must be refreshed before Update is called.
 */
using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>
/// A uniform grid over x and z: each cell lists the colliders whose world box covers it. The world is mostly
/// flat, so columns suit it and a downward ray touches one cell. Very large colliders (floors of a whole map)
/// go to a short list that every query tests.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 4f;
    private const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> cells = new();
    public readonly List<Collider> Oversize = new();
    /// <summary>
    /// The rectangle of cells used so far. Update only widens it and Clear resets it; Remove leaves
    /// it alone, which costs some empty lookups but misses nothing. While minX exceeds maxX no cell
    /// has been filled.
    /// </summary>
    private int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public void Clear()
    {
        cells.Clear();
        Oversize.Clear();
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
    }

    /// <summary>
    /// x takes the high 32 bits and z the low ones. The uint cast stops a negative z from spreading
    /// its sign bits over x.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    /// <summary>
    /// Floor, not truncation, puts -1 in cell -1 instead of sharing cell 0 with +1. The clamp keeps
    /// the result within int range for huge coordinates.
    /// </summary>
    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / CellSize);

    public void Update(Collider c)
    {
        var b = c.WorldBounds;
        if (!c.Valid) { Remove(c); return; }
        int x0 = CellOf(b.Min.X), z0 = CellOf(b.Min.Z), x1 = CellOf(b.Max.X), z1 = CellOf(b.Max.Z);
        // The long product avoids overflow for very wide boxes. A 64 by 64 box aligned to the grid
        // covers 17 by 17 cells, 289, and so goes to the oversize list.
        bool oversize = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        // A collider that moved within the same cells keeps its entries, so small movements cost
        // no list changes.
        if (c.InGrid && c.Oversize == oversize && (oversize || (c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)))
            return;
        Remove(c);
        c.InGrid = true;
        c.Oversize = oversize;
        if (oversize) { Oversize.Add(c); return; }
        c.CellMinX = x0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) cells[Key(x, z)] = list = new List<Collider>(4);
                list.Add(c);
            }
        minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0); maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversize) { Oversize.Remove(c); return; }
        // Uses the range saved when the collider was filed, since its world box may have moved
        // since then.
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(c);
                    if (list.Count == 0) cells.Remove(Key(x, z));
                }
    }

    /// <summary>Every collider listed in the cells under the box (with repeats; callers stamp them) plus the oversize ones.</summary>
    public void Collect(Bounds box, List<Collider> into)
    {
        into.AddRange(Oversize);
        if (minX > maxX) return;
        // Clamping to the used rectangle keeps a huge query box from looping over cells that were
        // never filled.
        int x0 = Math.Max(CellOf(box.Min.X), minX), z0 = Math.Max(CellOf(box.Min.Z), minZ);
        int x1 = Math.Min(CellOf(box.Max.X), maxX), z1 = Math.Min(CellOf(box.Max.Z), maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) into.AddRange(list);
    }

    public List<Collider>? Cell(long key) => cells.TryGetValue(key, out var l) ? l : null;

    /// <summary>Walks the cells a ray crosses, in order, within the occupied part of the grid.</summary>
    public struct RayWalk
    {
        private int cx, cz, stepX, stepZ;
        private float tMaxX, tMaxZ, tDeltaX, tDeltaZ, tEnd;
        private readonly int gx0, gz0, gx1, gz1;
        private bool done;

        public RayWalk(BroadPhaseGrid grid, Vector3 o, Vector3 d, float maxDist)
        {
            gx0 = grid.minX; gz0 = grid.minZ; gx1 = grid.maxX; gz1 = grid.maxZ;
            cx = cz = stepX = stepZ = 0;
            tMaxX = tMaxZ = tDeltaX = tDeltaZ = tEnd = 0f;
            done = gx0 > gx1;
            if (done) return;
            // clip to the occupied rectangle
            float t0 = 0f, t1 = maxDist;
            if (!Clip(o.X, d.X, gx0 * CellSize, (gx1 + 1) * CellSize, ref t0, ref t1) ||
                !Clip(o.Z, d.Z, gz0 * CellSize, (gz1 + 1) * CellSize, ref t0, ref t1)) { done = true; return; }
            tEnd = t1;
            // The starting cell comes from the clipped entry point, but Init gets the unclipped
            // origin, so exit distances are measured from the ray's real start.
            var p = o + d * t0;
            cx = Math.Clamp(CellOf(p.X), gx0, gx1);
            cz = Math.Clamp(CellOf(p.Z), gz0, gz1);
            Init(o.X, d.X, cx, out stepX, out tMaxX, out tDeltaX);
            Init(o.Z, d.Z, cz, out stepZ, out tMaxZ, out tDeltaZ);
        }

        private static void Init(float o, float d, int c, out int step, out float tMax, out float tDelta)
        {
            // A ray with almost no movement on this axis never crosses its boundaries; infinity
            // makes Next step along the other axis.
            if (MathF.Abs(d) < 1e-12f) { step = 0; tMax = float.PositiveInfinity; tDelta = float.PositiveInfinity; return; }
            step = d > 0f ? 1 : -1;
            // The boundary ahead is the cell's upper edge when moving up and its lower edge when
            // moving down. From x = 1 along +x in cell 0, the edge is 4, tMax is 3 and each
            // further cell adds 4.
            float boundary = (c + (step > 0 ? 1 : 0)) * CellSize;
            tMax = (boundary - o) / d;
            tDelta = CellSize / MathF.Abs(d);
        }

        private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            // A parallel ray cannot enter the slab later, so it either starts within it or misses.
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }

        /// <summary>The next cell and the distance at which the ray leaves it.</summary>
        public bool Next(out long key, out float tExit)
        {
            key = 0; tExit = 0f;
            if (done) return false;
            key = Key(cx, cz);
            tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), tEnd);
            // The ray ends in this cell, so it is still returned, as the last one.
            if (tExit >= tEnd) { done = true; return true; }
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            // The cell being returned is valid even when the step just taken leaves the rectangle;
            // only the following call stops.
            if (cx < gx0 || cx > gx1 || cz < gz0 || cz > gz1) done = true;
            return true;
        }
    }
}
