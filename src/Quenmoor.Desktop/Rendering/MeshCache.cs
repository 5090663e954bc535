using Quenmoor.Platform;
using Raylib_cs;
using Quenmoor.Platform.Rendering;
using GameMesh = Quenmoor.Platform.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// GPU copies of game meshes, uploaded once and re-uploaded only when the mesh's version changes.
/// Raylib indexes with 16 bits, so a mesh with more vertices is split into chunks. Entries not drawn
/// for a while are released, so meshes the game throws away do not pile up on the GPU.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public Mesh[] Chunks = Array.Empty<Mesh>();
    }

    private readonly Dictionary<GameMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameMesh> evict = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>The uploaded chunks of the mesh, current with its data.</summary>
    public Mesh[] Get(GameMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Chunks = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Chunks;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }
        evict.Clear();
    }

    private static Mesh[] Upload(GameMesh m)
    {
        var chunks = MeshChunk.Split(m);
        if (chunks.Count == 0 && m.triangles.Length > 0)
            Log.Warning($"Mesh '{m.name}' has a triangle index outside its {m.vertices.Length} vertices; not drawn");
        var uploaded = new Mesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++) uploaded[i] = UploadChunk(m, chunks[i].Vertices, chunks[i].Triangles, 0, chunks[i].Triangles.Length);
        return uploaded;
    }

    /// <summary>Uploads the vertices named by <paramref name="source"/> (chunk index to mesh index) and triangles over chunk indices.</summary>
    private static Mesh UploadChunk(GameMesh m, int[] source, int[] tris, int start, int count)
    {
        var mesh = new Mesh { VertexCount = source.Length, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(source.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(source.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(source.Length * 2 * sizeof(float)));
        bool hasNormals = m.normals.Length == m.vertices.Length;
        bool hasUvs = m.uvs.Length == m.vertices.Length;
        bool hasColors = m.colors.Length == m.vertices.Length;
        // always white when the mesh has none: instanced draws get no default for a missing colour stream
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(source.Length * 4));
        for (int i = 0; i < source.Length; i++)
        {
            int s = source[i];
            var v = m.vertices[s];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            var n = hasNormals ? m.normals[s] : System.Numerics.Vector3.UnitY;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            var uv = hasUvs ? m.uvs[s] : System.Numerics.Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var c = hasColors ? m.colors[s] : Platform.Color.White;
            mesh.Colors[i * 4] = ToByte(c.r); mesh.Colors[i * 4 + 1] = ToByte(c.g);
            mesh.Colors[i * 4 + 2] = ToByte(c.b); mesh.Colors[i * 4 + 3] = ToByte(c.a);
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        for (int i = 0; i < count; i++) mesh.Indices[i] = (ushort)tris[start + i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Release(Entry e)
    {
        foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        e.Chunks = Array.Empty<Mesh>();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
