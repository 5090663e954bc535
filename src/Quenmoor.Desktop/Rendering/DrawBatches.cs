using System.Numerics;
using System.Runtime.InteropServices;
using Quenmoor.Platform.Rendering;
using GameMaterial = Quenmoor.Platform.Rendering.Material;
using GameMesh = Quenmoor.Platform.Rendering.Mesh;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// Groups the frame's draws by what they share (mesh, colour, material), so copies of one thing can go to
/// the GPU as one instanced draw. The groups and their matrix lists are reused from frame to frame.
/// </summary>
internal sealed class DrawBatches
{
    public readonly record struct Key(GameMesh Mesh, uint Color, GameMaterial? Material);

    public sealed class Batch
    {
        public Key Key;
        public Quenmoor.Platform.Color Color;
        public int Queue;
        /// <summary>Raylib model matrices.</summary>
        public readonly List<Matrix4x4> Models = new();
        public Span<Matrix4x4> Span => CollectionsMarshal.AsSpan(Models);
    }

    private readonly Dictionary<Key, Batch> byKey = new();
    private readonly List<Batch> pool = new();
    private int used;

    public int Count => used;
    public Batch this[int i] => pool[i];

    public void Clear()
    {
        byKey.Clear();
        for (int i = 0; i < used; i++) pool[i].Models.Clear();
        used = 0;
    }

    public void Add(in RenderItem it, bool byColour)
    {
        var key = new Key(it.Mesh, byColour ? Pack(it.Color) : 0u, byColour ? it.Material : null);
        if (!byKey.TryGetValue(key, out var b))
        {
            if (used == pool.Count) pool.Add(new Batch());
            b = pool[used++];
            b.Key = key;
            b.Color = it.Color;
            b.Queue = it.Material?.EffectiveQueue ?? GameMaterial.DefaultQueue;
            byKey[key] = b;
        }
        b.Models.Add(Handedness.ModelMatrix(it.World));
    }

    /// <summary>Lower render queues first; the order within a queue does not matter for opaque surfaces.</summary>
    public void SortByQueue() => pool.Sort(0, used, QueueOrder.Instance);

    private static uint Pack(Quenmoor.Platform.Color c) =>
        (uint)MeshCache.ToByte(c.r) << 24 | (uint)MeshCache.ToByte(c.g) << 16 | (uint)MeshCache.ToByte(c.b) << 8 | MeshCache.ToByte(c.a);

    private sealed class QueueOrder : IComparer<Batch>
    {
        public static readonly QueueOrder Instance = new();
        public int Compare(Batch? x, Batch? y) => x!.Queue.CompareTo(y!.Queue);
    }
}
