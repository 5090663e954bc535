/*
 * Checks what a render list holds after Build: which renderers are in it, and the world matrix,
 * mesh, colour and view flag of their items. Tests create scene objects through the Renderer
 * helper, change them, then call Build again, since the items read afterwards come from that call.
 * Renderers are never handed to the list; it finds the live ones itself, which is why a headless
 * host has to exist around each test.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so scene objects left by one test go with its
    /// host and can't turn up in the next test's list.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Renderer(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_with_their_world_matrices()
    {
        // The child's world position is its parent's plus its own offset: (10, 0, 0) + (0, 2, 0) =
        // (10, 2, 0).
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = Renderer("Child", new Vector3(0, 2, 0), parent.Transform);
        var hidden = Renderer("Hidden", Vector3.Zero);
        var off = Renderer("Off", Vector3.Zero);
        hidden.SceneObject.SetActive(false);
        off.Enabled = false;

        var list = new RenderList();
        list.Build();

        var item = Assert.Single(list.Items.ToArray());
        Assert.Same(child, item.Renderer);
        Assert.Equal(new Vector3(10, 2, 0), item.World.Translation);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_list_at_the_end_of_the_frame()
    {
        var a = Renderer("A", Vector3.Zero);
        var b = Renderer("B", Vector3.One);
        var c = Renderer("C", Vector3.One * 2);
        // Destroy only marks the object; the step that follows carries the frame to its end, where
        // the renderer leaves the list.
        EngineObject.Destroy(a.SceneObject);
        host.Step();

        var list = new RenderList();
        list.Build();
        // Sorting by name keeps the check independent of list order, which a removal may change.
        Assert.Equal(new[] { "B", "C" }, list.Items.ToArray().Select(i => i.Renderer!.Name).OrderBy(n => n));

        // the swap-removal must keep every other renderer removable
        b.Enabled = false;
        c.Enabled = false;
        list.Build();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_renderer_draws_its_own_mesh_over_the_primitive_and_tints_its_material()
    {
        var r = Renderer("R", Vector3.Zero);
        var custom = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, triangles = new[] { 0, 1, 2 } };
        r.mesh = custom;
        r.color = new Color(0.5f, 1, 1);
        r.material = new Material { color = new Color(1, 0.5f, 1) };

        // The tint is a product per channel: (0.5, 1, 1) × (1, 0.5, 1) = (0.5, 0.5, 1).
        var list = new RenderList();
        list.Build();

        Assert.Same(custom, list.Items[0].Mesh);
        Assert.Equal(new Color(0.5f, 0.5f, 1), list.Items[0].Color);
    }

    [Fact]
    public void An_instance_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material { color = Color.Red };
        var a = Renderer("A", Vector3.Zero);
        var b = Renderer("B", Vector3.Zero);
        a.material = shared;
        b.material = shared;

        // The first call gives this renderer its own copy and later calls return that same copy,
        // so turning it blue leaves the shared material and renderer B red.
        var own = a.InstanceMaterial();
        own.color = Color.Blue;

        Assert.Same(own, a.InstanceMaterial());
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.material);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -3f, 0.5f, false)]    // behind
    [InlineData(30f, 0f, 10f, 0.5f, false)]   // far off to the right
    [InlineData(30f, 0f, 10f, 30f, true)]     // big enough to reach into view
    [InlineData(0f, 0f, 2000f, 1f, false)]    // past the far plane
    [InlineData(0f, 0f, 0.1f, 0.05f, false)]  // closer than the near plane
    public void Renderers_outside_the_camera_view_are_marked_out_of_view(float x, float y, float z, float size, bool seen)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>(c => { c.nearClip = 0.3f; c.farClip = 1000f; });
        var r = Renderer("R", new Vector3(x, y, z));
        r.primitive = PrimitiveType.Sphere;
        // The scale is twice the size, so size acts as the sphere's radius. At x = 30, z = 10 a
        // radius of 0.5 stays out of view while 30 reaches it; at z = 0.1 a radius of 0.05 ends at
        // 0.15, short of the 0.3 near plane.
        r.Transform.LocalScale = new Vector3(size * 2f);

        var list = new RenderList();
        list.Build(cam);

        // A renderer out of view still has an item, only with InView false, so index 0 is valid in
        // the unseen cases too.
        Assert.Equal(seen, list.Items[0].InView);
    }

    [Fact]
    public void A_blend_shape_weight_shows_as_a_scale_of_the_part_and_unknown_shapes_are_ignored()
    {
        var r = Renderer("Line", Vector3.Zero);
        r.blendShapeScales = new[] { new Vector3(1, 4, 1) };
        var list = new RenderList();

        // Weights run from 0 to 100 and blend from scale 1 to the shape's scale: at 50, Y is 1 +
        // 0.5 × (4 − 1) = 2.5. Index 3 is past the single shape, so that weight is dropped and
        // reads back as 0.
        r.SetBlendShapeWeight(0, 50f);
        r.SetBlendShapeWeight(3, 100f);
        list.Build();
        Assert.Equal(2.5f, Vector3.TransformNormal(Vector3.UnitY, list.Items[0].World).Y, 4);
        Assert.Equal(0f, r.GetBlendShapeWeight(3));

        r.SetBlendShapeWeight(0, 0f);
        list.Build();
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitY, list.Items[0].World).Y, 4);
    }
}
