/*
 * Checks how MeshChunk.Split cuts a mesh into pieces small enough for 16-bit indices. A chunk's
 * Vertices holds indices into the source mesh, and its Triangles index into that list, so getting
 * back to a source vertex takes two lookups.
 */
using System.Numerics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class MeshChunkTests
{
    /// <summary>A flat grid of (n + 1)² vertices, like a large generated floor.</summary>
    private static Mesh Grid(int n)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) v[z * (n + 1) + x] = new Vector3(x, 0, z);
        var t = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Two triangles per cell, sharing the edge from a + 1 to a + n + 1. With n = 10,
                // the first cell gives 0, 11, 1 and 1, 11, 12.
                int a = z * (n + 1) + x;
                t.AddRange(new[] { a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2 });
            }
        return new Mesh { vertices = v, triangles = t.ToArray() };
    }

    [Fact]
    public void A_mesh_that_fits_sixteen_bit_indices_is_one_chunk_over_all_its_vertices()
    {
        var m = Grid(10);
        var c = Assert.Single(MeshChunk.Split(m));
        Assert.Equal(Enumerable.Range(0, m.vertices.Length), c.Vertices);
        Assert.Equal(m.triangles, c.Triangles);
    }

    [Fact]
    public void A_mesh_past_the_limit_splits_into_chunks_that_keep_every_triangle_in_order()
    {
        var m = Grid(300); // 90,601 vertices
        var chunks = MeshChunk.Split(m);

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= MeshChunk.MaxVertices));
        // Maps each local index back to its source vertex. Equality with the source list shows
        // that no triangle was lost, repeated or moved.
        var rebuilt = chunks.SelectMany(c => c.Triangles.Select(i => c.Vertices[i])).ToArray();
        Assert.Equal(m.triangles, rebuilt);
    }

    [Fact]
    public void A_triangle_naming_a_missing_vertex_gives_nothing_to_draw()
    {
        // Three vertices allow indices 0 to 2, so 3 is out of range and Split returns no chunks.
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 3 } };
        Assert.Empty(MeshChunk.Split(m));
    }
}
