/*
 * Tests ray queries: exact hit points and normals for each shape, ordering, layer and trigger
 * filters, degenerate input, and how soon changes to the scene become visible. The table tests
 * pass a shape name to Build, which creates the collider, and then cast the ray from the same row.
 * The remaining tests place their own colliders, mostly along +z from the origin, so the expected
 * distances can be worked out by hand. Each test instance owns a host, whose log also shows
 * whether bad input was warned about.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using P = Quenmoor.Platform.Physics.Physics;

namespace Quenmoor.Platform.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sine and cosine of 45 degrees, so (H, 0, -H) has length one and a factor of 5 in front is a
    /// distance of 5.
    /// </summary>
    private static readonly float H = MathF.Sqrt(0.5f);

    /// <summary>
    /// Distances are in world units even when the direction is not of length one: the row with
    /// direction (0, 0, -2) starts at z = 9, hits at z = 1 and expects 8. In "sphere-offset-yaw90"
    /// the yaw carries the centre from (1, 0, 0) to (0, 0, -1), so the ray down from y = 10 meets
    /// the top at 0.5 after 9.5. In "capsule-scaled" height 2 times scale 2 puts the top at y = 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Cases => new()
    {
        // shape, origin, direction, expected point, expected normal, expected distance
        { "box", new(-5, 0, 0), new(1, 0, 0), new(-1, 0, 0), new(-1, 0, 0), 4f },
        { "box-yaw45", new(-5 * H, 0, 5 * H), new(H, 0, -H), new(-H, 0, H), new(-H, 0, H), 4f },
        { "box-scaled", new(0.8f, 5, 0), new(0, -1, 0), new(0.8f, 0.5f, 0), new(0, 1, 0), 4.5f },
        { "box-negative-size", new(0, 0, 9), new(0, 0, -2), new(0, 0, 1), new(0, 0, 1), 8f },
        { "sphere-scaled", new(0, 0, -10), new(0, 0, 1), new(0, 0, -2), new(0, 0, -1), 8f },
        { "sphere-offset-yaw90", new(0, 10, -1), new(0, -1, 0), new(0, 0.5f, -1), new(0, 1, 0), 9.5f },
        { "capsule-side", new(-5, 0.7f, 0), new(1, 0, 0), new(-0.5f, 0.7f, 0), new(-1, 0, 0), 4.5f },
        { "capsule-cap", new(0, 10, 0), new(0, -1, 0), new(0, 2, 0), new(0, 1, 0), 8f },
        { "capsule-x-yaw90", new(0, 0, 10), new(0, 0, -1), new(0, 0, 2), new(0, 0, 1), 8f },
        { "capsule-scaled", new(0, 10, 0), new(0, -1, 0), new(0, 2, 0), new(0, 1, 0), 8f },
        { "quad-from-above", new(1, 3, 1), new(0, -1, 0), new(1, 0, 1), new(0, 1, 0), 3f },
        { "quad-from-below", new(1, -3, 1), new(0, 1, 0), new(1, 0, 1), new(0, -1, 0), 3f },
        { "quad-scaled-raised", new(1.5f, 5, 1.5f), new(0, -1, 0), new(1.5f, 1, 1.5f), new(0, 1, 0), 4f },
        { "quad-pitch90-wall", new(0.5f, 0.5f, -6), new(0, 0, 1), new(0.5f, 0.5f, 0), new(0, 0, -1), 6f },
        { "convex-cube", new(-5, 0.2f, 0.3f), new(1, 0, 0), new(-1, 0.2f, 0.3f), new(-1, 0, 0), 4f },
        { "convex-cube-yaw45", new(-5 * H, 0, 5 * H), new(H, 0, -H), new(-H, 0, H), new(-H, 0, H), 4f },
    };

    /// <summary>
    /// Keys are shared by Cases and Insides, so changing a shape here shifts the expected numbers
    /// of both tables. The scaled shapes are chosen so that ignoring the scale gives a wrong
    /// answer: the box ray at x = 0.8 would miss an unscaled half width of 0.5.
    /// </summary>
    private static Collider Build(string shape) => shape switch
    {
        "box" => Make.Box(Vector3.Zero, new(2, 2, 2)),
        "box-yaw45" => Make.Box(Vector3.Zero, new(2, 2, 2), euler: new(0, 45, 0)),
        "box-scaled" => Make.Box(Vector3.Zero, Vector3.One, scale: new(2, 1, 1)),
        "box-negative-size" => Make.Box(Vector3.Zero, new(-2, -2, -2)),
        "sphere-scaled" => Make.Sphere(Vector3.Zero, 1f, scale: new(2, 2, 2)),
        "sphere-offset-yaw90" => Make.Sphere(Vector3.Zero, 0.5f, center: new(1, 0, 0), euler: new(0, 90, 0)),
        "capsule-side" => Make.Capsule(Vector3.Zero, 0.5f, 4f),
        "capsule-cap" => Make.Capsule(Vector3.Zero, 0.5f, 4f),
        "capsule-x-yaw90" => Make.Capsule(Vector3.Zero, 0.5f, 4f, direction: 0, euler: new(0, 90, 0)),
        "capsule-scaled" => Make.Capsule(Vector3.Zero, 0.5f, 2f, scale: new(1, 2, 1)),
        "quad-from-above" or "quad-from-below" => Make.Quad(Vector3.Zero, 5f),
        "quad-scaled-raised" => Make.Quad(new(0, 1, 0), 1f, scale: new(2, 2, 2)),
        "quad-pitch90-wall" => Make.Quad(Vector3.Zero, 2f, euler: new(90, 0, 0)),
        "convex-cube" => Make.CubeMesh(Vector3.Zero, 1f, convex: true),
        "convex-cube-yaw45" => Make.CubeMesh(Vector3.Zero, 1f, convex: true, euler: new(0, 45, 0)),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_hits_each_shape_at_the_exact_point_and_normal(string shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        var c = Build(shape);
        Assert.True(P.Raycast(origin, dir, out var hit, 100f), "no hit");
        Assert.Same(c, hit.Collider);
        Make.AssertNear(point, hit.Point);
        Make.AssertNear(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_shorter_than_the_hit_distance_misses(string shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        _ = point; _ = normal;
        Build(shape);
        // Brackets the surface from both sides: with an expected distance of 4, a limit of 3.99
        // must miss and 4.01 must hit.
        Assert.False(P.Raycast(origin, dir, distance - 0.01f));
        Assert.True(P.Raycast(origin, dir, distance + 0.01f));
    }

    /// <summary>
    /// Origins inside a shape, or exactly on it for "box-top-face". The capsule origin at y = 1.8
    /// is inside the cap, 0.3 from the cap's centre at 1.5 with radius 0.5.
    /// </summary>
    public static TheoryData<string, Vector3> Insides => new()
    {
        { "box", new(0.5f, 0.5f, 0.5f) },
        { "box-top-face", new(0, 1, 0) },
        { "sphere-scaled", new(1.5f, 0, 0) },
        { "capsule-cap", new(0, 1.8f, 0) },
        { "convex-cube", new(0.9f, -0.9f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Insides))]
    public void Ray_starting_inside_or_on_a_collider_does_not_report_it(string shape, Vector3 origin)
    {
        // "box-top-face" names a starting point, not a shape, so it is mapped to the plain box
        // before Build sees it.
        var inner = Build(shape == "box-top-face" ? "box" : shape);
        // Something further down must be hit, so the test shows that the ray passes on through the
        // inner collider and does not simply fail.
        var floor = Make.Box(new(0, -20, 0), new(50, 1, 50));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit, 100f));
        Assert.Same(floor, hit.Collider);
        Assert.DoesNotContain(P.RaycastAll(origin, -Vector3.UnitY, 100f), h => h.Collider == inner);
    }

    [Fact]
    public void Raycast_reports_the_nearest_and_RaycastAll_every_hit_in_ascending_distance()
    {
        // Created far, near, mid, so a result in creation order would not pass for one sorted by
        // distance.
        var far = Make.Box(new(0, 0, 10), Vector3.One);
        var near = Make.Sphere(new(0, 0, 4), 0.5f);
        var mid = Make.Capsule(new(0, 0, 7), 0.5f, 2f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new Collider[] { near, mid, far }, all.Select(h => h.Collider).ToArray());
        // Each shape reaches 0.5 towards the ray, giving 4 - 0.5, 7 - 0.5 and 10 - 0.5. Rounding
        // to four places makes exact comparison possible.
        Assert.Equal(new[] { 3.5f, 6.5f, 9.5f }, all.Select(h => MathF.Round(h.Distance, 4)).ToArray());
    }

    [Fact]
    public void Layer_mask_filters_by_the_object_layer()
    {
        var water = Make.Box(new(0, 0, 5), Vector3.One, layer: 4);
        var floor = Make.Box(new(0, 0, 8), Vector3.One, layer: 9);
        // The water box stands in front but its layer is not in the mask, so the ray must go
        // through it to the floor box.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 9));
        Assert.Same(floor, hit.Collider);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, (1 << 9) | (1 << 4)));
        Assert.Same(water, hit.Collider);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 0));
        Assert.Empty(P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, 0));
    }

    [Fact]
    public void Trigger_mode_decides_whether_rays_see_triggers()
    {
        var zone = Make.Box(new(0, 0, 5), Vector3.One, trigger: true);
        var wall = Make.Box(new(0, 0, 8), Vector3.One);
        // Without a trigger argument rays ignore triggers, unlike the overlap queries.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Collide));
        Assert.Same(zone, hit.Collider);
        Assert.Single(P.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(2, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, triggers: QueryTriggers.Collide).Length);
    }

    /// <summary>
    /// A zero direction or a limit of zero or less is a quiet miss. NaN in any argument, or an
    /// infinite origin or direction, is a miss with a warning.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int> BadRays => new()
    {
        // origin, direction, max distance, warnings expected
        { Vector3.Zero, Vector3.Zero, 100f, 0 },
        { Vector3.Zero, Vector3.UnitZ, 0f, 0 },
        { Vector3.Zero, Vector3.UnitZ, -3f, 0 },
        { new(float.NaN, 0, 0), Vector3.UnitZ, 100f, 1 },
        { Vector3.Zero, new(0, float.PositiveInfinity, 1), 100f, 1 },
        { Vector3.Zero, Vector3.UnitZ, float.NaN, 1 },
        { new(0, float.NegativeInfinity, 0), Vector3.UnitZ, 100f, 1 },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Degenerate_or_bad_rays_hit_nothing(Vector3 origin, Vector3 dir, float max, int warnings)
    {
        Make.Box(new(0, 0, 5), new(20, 20, 2));
        Assert.False(P.Raycast(origin, dir, out _, max));
        Assert.Empty(P.RaycastAll(origin, dir, max));
        // Raycast and RaycastAll both receive the bad ray, yet one warning is expected, so the
        // second call must not log again.
        Assert.Equal(warnings, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Infinite_max_distance_is_a_ray_without_end()
    {
        // Positive infinity is a valid limit, unlike NaN, so the distant box is found and no
        // warning appears.
        var far = Make.Box(new(0, 0, 5000), Vector3.One);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, float.PositiveInfinity));
        Assert.Same(far, hit.Collider);
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Mesh_without_triangles_never_hits()
    {
        var m = Make.Obj("empty", Vector3.Zero).AddComponent<MeshCollider>();
        // The three points lie on the x axis. The first ray below crosses that line at x = 1, so a
        // flat triangle taken for a real one could show up here.
        m.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2 }, new[] { 0, 1, 2 }); // collinear: no area
        // This collider never gets a mesh, and queries must still cope with it.
        Make.Obj("none", new(0, 0, 3)).AddComponent<MeshCollider>();
        Assert.False(P.Raycast(new(1, 5, 0), -Vector3.UnitY, 100f));
        Assert.False(P.Raycast(new(0, 0, -5), Vector3.UnitZ, 100f));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, 10f));
    }

    [Fact]
    public void Moved_new_disabled_and_inactive_colliders_are_seen_at_once()
    {
        var box = Make.Box(new(0, 0, 5), Vector3.One);
        // A query before the first change gives the world a chance to store the old position, so
        // the later checks would expose stale data.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        box.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8.5f, hit.Distance, 4);

        var parent = Make.Obj("parent", Vector3.Zero);
        box.Transform.SetParent(parent.Transform);
        // Moves the parent and not the box: the box goes from z = 9 to 7, and its face is hit at
        // 6.5. A change higher in the hierarchy must reach the collider.
        parent.Transform.Position = new Vector3(0, 0, -2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 4);

        box.Enabled = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Enabled = true;
        parent.SetActive(false);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        parent.SetActive(true);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));

        var fresh = Make.Sphere(new(0, 0, 2), 0.5f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(fresh, hit.Collider);

        // No frame is stepped between the destruction and the next ray, so the sphere must be gone
        // at once and the box behind it visible.
        EngineObject.DestroyNow(fresh.SceneObject);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Size_changed_by_code_after_a_query_is_seen_from_the_next_frame()
    {
        var box = Make.Box(new(0, 0, 5), Vector3.One);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        box.Size = new Vector3(4, 4, 4);
        // The new size is promised from the next frame, so the step must come before the query.
        // Half of size 4 moves the face to z = 3.
        host.Step();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3f, hit.Distance, 4);
        Assert.Equal(new Vector3(2, 2, 2), box.Bounds.Extents);
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale()
    {
        var box = Make.Box(new(1, 2, 3), new(2, 2, 2), euler: new(0, 45, 0), scale: new(1, 3, 1));
        Make.AssertNear(new Vector3(1, 2, 3), box.Bounds.Center);
        // The yaw turns a half width of 1 into sqrt(2) along x and z, while the scale of 3
        // stretches y.
        Make.AssertNear(new Vector3(MathF.Sqrt(2), 3, MathF.Sqrt(2)), box.Bounds.Extents);
        var cap = Make.Capsule(Vector3.Zero, 0.5f, 3f, direction: 2);
        Make.AssertNear(new Vector3(0.5f, 0.5f, 1.5f), cap.Bounds.Extents);
    }
}
