/*
 * Tests the overlap queries and ClosestPoint against known geometry. The table test builds one
 * target shape by name, runs a sphere or box query near it and checks whether that target is in
 * the result. The other tests cover filtering, result order, bad input and the nearest point on a
 * collider. Each test instance has its own host, which is disposed after it.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using P = Quenmoor.Platform.Physics.Physics;

namespace Quenmoor.Platform.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The names are keys shared with the Cases table; a key without an arm here throws, so a
    /// misspelt row fails and is not skipped.
    /// </summary>
    private static Collider Build(string shape) => shape switch
    {
        "box" => Make.Box(Vector3.Zero, new(2, 2, 2)),
        "box-yaw45" => Make.Box(Vector3.Zero, new(2, 2, 2), euler: new(0, 45, 0)),
        "box-scaled" => Make.Box(Vector3.Zero, Vector3.One, scale: new(4, 1, 1)),
        "sphere" => Make.Sphere(Vector3.Zero, 1f),
        "capsule" => Make.Capsule(Vector3.Zero, 0.5f, 4f),
        "capsule-z" => Make.Capsule(Vector3.Zero, 0.5f, 4f, direction: 2),
        "quad" => Make.Quad(Vector3.Zero, 5f),
        "convex-cube" => Make.CubeMesh(Vector3.Zero, 2f, convex: true),
        "open-cube" => Make.CubeMesh(Vector3.Zero, 2f, convex: false),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Many rows sit close to the limit on purpose of the geometry. A sphere of radius 0.5 at (1.3,
    /// 1.3) is 0.3 * sqrt(2) = 0.42 from the box corner and touches it; at (1.4, 1.4) the gap is
    /// 0.57 and it does not. For the sphere target, turning the query box by 45 degrees moves its
    /// nearest edge from x = 0.8 to about 0.593, and with y = 0.8 the distance falls from 1.13 to
    /// 0.996, just inside radius 1.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, float, bool> Cases => new()
    {
        // target shape, query kind, centre, box half size (or sphere radius in x), yaw of a box query, expected
        { "box", "sphere", new(1.4f, 0, 0), new(0.5f, 0, 0), 0f, true },
        { "box", "sphere", new(2.4f, 0, 0), new(0.5f, 0, 0), 0f, false },
        { "box", "sphere", new(1.3f, 1.3f, 0), new(0.5f, 0, 0), 0f, true },
        { "box", "sphere", new(1.4f, 1.4f, 0), new(0.5f, 0, 0), 0f, false }, // corner: the boxes around them meet, the shapes do not
        { "box-yaw45", "box", new(1.2f, 0, 1.2f), new(0.3f, 0.3f, 0.3f), 0f, false },
        { "box-yaw45", "box", new(2.3f, 0, 0), new(1, 1, 1), 0f, true },
        { "box-yaw45", "box", new(0.9f, 0, 0.9f), new(0.3f, 0.3f, 0.3f), 45f, true },
        { "box-scaled", "sphere", new(2.3f, 0, 0), new(0.5f, 0, 0), 0f, true },
        { "box-scaled", "sphere", new(2.6f, 0, 0), new(0.5f, 0, 0), 0f, false },
        { "sphere", "box", new(1.4f, 0, 0), new(0.5f, 0.5f, 0.5f), 0f, true },
        { "sphere", "box", new(1.3f, 1.3f, 0), new(0.5f, 0.5f, 0.5f), 0f, false },
        { "sphere", "box", new(1.3f, 1.3f, 0), new(0.5f, 0.5f, 0.5f), 45f, true },
        { "capsule", "sphere", new(0, 2.3f, 0), new(0.4f, 0, 0), 0f, true },
        { "capsule", "sphere", new(0.8f, 1.5f, 0), new(0.2f, 0, 0), 0f, false },
        { "capsule", "box", new(0.9f, 1.4f, 0), new(0.5f, 0.1f, 0.5f), 0f, true },
        { "capsule", "box", new(1.1f, 0, 0), new(0.5f, 0.5f, 0.5f), 0f, false },
        { "capsule-z", "sphere", new(0, 0, 2.2f), new(0.3f, 0, 0), 0f, true },
        { "capsule-z", "sphere", new(0, 2.2f, 0), new(0.3f, 0, 0), 0f, false },
        { "quad", "box", new(1, 0.4f, 1), new(0.5f, 0.5f, 0.5f), 0f, true },
        { "quad", "box", new(1, 0.6f, 1), new(0.5f, 0.5f, 0.5f), 0f, false },
        { "quad", "sphere", new(4.9f, -0.3f, 4.9f), new(0.4f, 0, 0), 0f, true },
        { "quad", "sphere", new(6f, 0, 0), new(0.9f, 0, 0), 0f, false },
        { "convex-cube", "sphere", Vector3.Zero, new(0.5f, 0, 0), 0f, true },   // wholly inside a solid
        { "open-cube", "sphere", Vector3.Zero, new(0.5f, 0, 0), 0f, false },    // a plain mesh is only its surface
        { "convex-cube", "box", new(2.4f, 0, 0), new(0.5f, 0.5f, 0.5f), 0f, true },
        { "convex-cube", "box", new(2.6f, 0, 0), new(0.5f, 0.5f, 0.5f), 0f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_queries_against_each_shape(string shape, string query, Vector3 center, Vector3 size, float yaw, bool expected)
    {
        var target = Build(shape);
        // Any kind other than "sphere" runs as a box query. Sphere rows use just the x of the size
        // and ignore the yaw.
        var found = query == "sphere"
            ? P.OverlapSphere(center, size.X)
            : P.OverlapBox(center, size, Quat.Euler(0, yaw, 0));
        Assert.Equal(expected, found.Contains(target));
    }

    [Fact]
    public void Overlap_filters_layers_and_triggers_and_keeps_creation_order()
    {
        var a = Make.Box(Vector3.Zero, Vector3.One, layer: 9);
        var zone = Make.Sphere(Vector3.Zero, 2f, trigger: true);
        var b = Make.Capsule(Vector3.Zero, 0.5f, 2f, layer: 4);
        // The trigger is found without asking for it, so overlap queries include triggers by
        // default. The sequence comparison also fixes the order as the order of creation.
        Assert.Equal(new Collider[] { a, zone, b }, P.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { a, b }, P.OverlapSphere(Vector3.Zero, 1f, triggers: QueryTriggers.Ignore));
        Assert.Equal(new Collider[] { b }, P.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, 1 << 4));
        Assert.Empty(P.OverlapBox(new(float.NaN, 0, 0), Vector3.One, Quaternion.Identity));
        // The NaN centre accounts for the single warning, so the valid queries before it must have
        // logged none.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Closest_point_is_the_point_itself_inside_and_on_the_surface_outside()
    {
        var box = Make.Box(Vector3.Zero, new(2, 2, 2), euler: new(0, 45, 0));
        var inside = new Vector3(0.1f, 0.2f, 0.3f);
        // Exact equality: an inside point must come back unchanged, without a rounding trip
        // through the box's local space.
        Assert.Equal(inside, box.ClosestPoint(inside));
        float h = MathF.Sqrt(0.5f);
        // A 45 degree yaw puts a face centre at (h, 0, -h), one unit from the origin. The query
        // point lies five units out on the same line.
        Make.AssertNear(new Vector3(h, 0, -h), box.ClosestPoint(new Vector3(5 * h, 0, -5 * h)));
        var cap = Make.Capsule(new(10, 0, 0), 0.5f, 3f);
        Make.AssertNear(new Vector3(10, 1.5f, 0), cap.ClosestPoint(new Vector3(10, 9, 0)));
    }
}
