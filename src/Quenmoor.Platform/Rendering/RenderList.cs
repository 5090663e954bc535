using System.Numerics;
using Quenmoor.Platform.Animation;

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

    /// <summary>Collects the live renderers; with a camera, marks which are inside its view.</summary>
    public void Build(Camera? camera = null)
    {
        var frustum = camera != null ? new ViewFrustum(camera) : default;
        var live = MeshRenderer.AllLive;
        if (items.Length < live.Count) items = new RenderItem[Math.Max(live.Count, items.Length * 2)];
        count = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            var mesh = r.ResolvedMesh;
            if (mesh == null || mesh.triangles.Length == 0) continue;
            var world = Posed(r);
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            float radius = mesh.BoundsRadius * scale;
            items[count++] = new RenderItem
            {
                Renderer = r,
                Mesh = mesh,
                World = world,
                BoundsCenter = centre,
                BoundsRadius = radius,
                InView = camera == null || frustum.Sees(centre, radius),
                Color = r.DrawColor,
                Material = r.material,
                CastShadows = r.castShadows,
            };
        }
        // drop stale references so destroyed objects can be collected
        AddParticles(camera != null ? frustum : (ViewFrustum?)null);
        if (lastCount > count) Array.Clear(items, count, lastCount - count);
        lastCount = count;
    }

    private int lastCount;

    private void AddParticles(ViewFrustum? frustum)
    {
        var mesh = Mesh.Box;
        foreach (var burst in ParticleBurst.AllLive)
        {
            var ps = burst.Particles;
            if (items.Length < count + ps.Length) Array.Resize(ref items, Math.Max(count + ps.Length, items.Length * 2));
            foreach (ref readonly var p in ps)
            {
                float shrink = 1f - 0.5f * MathX.Clamp01(p.Age / MathF.Max(0.001f, burst.lifetime));
                float s = burst.size * shrink;
                var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(p.Spin * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position);
                items[count++] = new RenderItem
                {
                    Mesh = mesh,
                    World = world,
                    Color = burst.ColorAt(p.Age),
                    BoundsCenter = p.Position,
                    BoundsRadius = s,
                    InView = frustum?.Sees(p.Position, s) ?? true,
                };
            }
        }
    }

    /// <summary>The renderer's world matrix with its animator's pose: the limb swing first, then the whole body.</summary>
    internal static Matrix4x4 Posed(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorld;
        if (r.BlendShapeCount > 0) world = Matrix4x4.CreateScale(r.BlendScale) * world;
        var a = r.PosingAnimator;
        if (a == null) return world;
        var pose = a.Pose;
        var animatorWorld = a.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(animatorWorld, out var inverse)) return world; // a zero scale shows nothing anyway
        if (r.Limb != Limb.None && !ReferenceEquals(r.SceneObject, a.SceneObject))
        {
            bool leg = r.Limb is Limb.LeftLeg or Limb.RightLeg;
            bool right = r.Limb is Limb.RightArm or Limb.RightLeg;
            float swing = (leg ? pose.LegSwing : pose.ArmSwing) * (right ? -1f : 1f);
            if (swing != 0f)
            {
                // about the top of the part, around the animator's right axis
                var pivot = Vector3.Transform(new Vector3(0, 0.5f, 0), world);
                var axis = MathX.SafeNormalize(Vector3.TransformNormal(Vector3.UnitX, animatorWorld));
                var turn = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(Quat.AngleAxis(-swing, axis))
                    * Matrix4x4.CreateTranslation(pivot);
                world *= turn;
            }
        }
        return world * (inverse * pose.Matrix * animatorWorld);
    }
}
