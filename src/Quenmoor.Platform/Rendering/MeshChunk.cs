namespace Quenmoor.Platform.Rendering;

/// <summary>
/// A piece of a mesh small enough for 16-bit indices: <see cref="Vertices"/> names, for each chunk vertex, the
/// mesh vertex it copies; <see cref="Triangles"/> index the chunk's own vertices.
/// </summary>
public sealed record MeshChunk(int[] Vertices, int[] Triangles)
{
    public const int MaxVertices = 65535;

    /// <summary>
    /// The mesh as chunks of at most <paramref name="maxVertices"/> vertices; one chunk over the whole mesh when
    /// it fits. Triangles keep their order and are never cut. Empty when a triangle names a missing vertex.
    /// </summary>
    public static IReadOnlyList<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var tris = mesh.triangles;
        int n = mesh.vertices.Length;
        foreach (var t in tris)
            if ((uint)t >= (uint)n) return Array.Empty<MeshChunk>();
        int whole = tris.Length - tris.Length % 3;
        if (n <= maxVertices)
        {
            var all = new int[n];
            for (int i = 0; i < n; i++) all[i] = i;
            return new[] { new MeshChunk(all, tris[..whole]) };
        }
        var chunks = new List<MeshChunk>();
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        void Flush()
        {
            if (local.Count == 0) return;
            chunks.Add(new MeshChunk(order.ToArray(), local.ToArray()));
            map.Clear(); order.Clear(); local.Clear();
        }
        for (int t = 0; t < whole; t += 3)
        {
            if (order.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!map.TryGetValue(v, out var li))
                {
                    li = order.Count;
                    map[v] = li;
                    order.Add(v);
                }
                local.Add(li);
            }
        }
        Flush();
        return chunks;
    }
}
