namespace Quenmoor.Platform.Rendering;

/// <summary>
/// What the window backend draws after each step: every live mesh renderer with its world matrix.
/// The buffer is reused from frame to frame, so building it allocates nothing once it has grown.
/// </summary>
public sealed class RenderList
{
    private RenderItem[] items = new RenderItem[256];
    private int count;

    public int Count => count;
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

    public void Build()
    {
        var live = MeshRenderer.AllLive;
        if (items.Length < live.Count) items = new RenderItem[Math.Max(live.Count, items.Length * 2)];
        count = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            var mesh = r.ResolvedMesh;
            if (mesh == null || mesh.triangles.Length == 0) continue;
            items[count++] = new RenderItem
            {
                Renderer = r,
                Mesh = mesh,
                World = r.Transform.LocalToWorld,
                Color = r.DrawColor,
                Material = r.material,
                CastShadows = r.castShadows,
            };
        }
        // drop stale references so destroyed objects can be collected
        if (lastCount > count) Array.Clear(items, count, lastCount - count);
        lastCount = count;
    }

    private int lastCount;
}
