/*
 * Tests how rigid bodies move under the host's fixed physics steps: stopping at walls, resting on
 * floors, falling, kinematic moves, frozen axes and ignored layers. Tests build colliders with
 * Make, attach a Rigidbody through Body, then advance time with host.Step, or with Walk when the
 * velocity must be renewed for each step. They judge the outcome by the final position and
 * velocity.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float Step = EngineTime.FixedStep;
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    private static Rigidbody Body(Collider c, bool gravity = true, bool kinematic = false) =>
        c.SceneObject.AddComponent<Rigidbody>(b => { b.UseGravity = gravity; b.IsKinematic = kinematic; });

    private void Walk(Rigidbody body, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // the way creatures move: set the velocity in every physics step
            body.Velocity = new Vector3(velocity.X, body.Velocity.Y, velocity.Z);
            // One frame as long as one fixed step, which pairs each velocity assignment with one
            // physics step.
            host.Step(1, Step);
        }
    }

    /// <summary>
    /// Fifty steps make a second, so the fast walker covers 0.8 units in a step, four times the
    /// thickness of its wall.
    /// </summary>
    public static TheoryData<string, float> Walls => new()
    {
        // wall shape, walking speed
        { "box", 3f },
        { "box-yaw90", 3f },
        { "mesh", 3f },
        { "capsule", 3f },
        { "sphere", 3f },
        { "thin-box-fast", 40f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Capsule_walking_into_a_wall_stops_at_the_wall(string wall, float speed)
    {
        // The top of the floor is y = 0, so a capsule of height 2 centred at y = 1 starts in
        // contact with it.
        Make.Box(new(0, -0.5f, 0), new(40, 1, 40), isStatic: true);
        // the wall's face towards the walker is the plane x = 4 in every case
        switch (wall)
        {
            case "box": Make.Box(new(5, 1, 0), new(2, 2, 6)); break;
            case "box-yaw90": Make.Box(new(5, 1, 0), new(6, 2, 2), euler: new(0, 90, 0)); break;
            case "mesh": Make.Quad(new(4, 1, 0), 3f, euler: new(0, 0, 90)); break;
            case "capsule": Make.Capsule(new(5, 1, 0), 1f, 20f, direction: 2); break;
            case "sphere": Make.Sphere(new(5, 1, 0), 1f); break;
            case "thin-box-fast": Make.Box(new(4.1f, 1, 0), new(0.2f, 2, 6)); break;
        }
        var walker = Make.Capsule(new(0, 1, 0), 0.5f, 2f);
        var body = Body(walker);
        // Three seconds at speed 3 would cover 9 units, far past the wall, so the walker spends
        // most of the run pushing against it.
        Walk(body, new Vector3(speed, 0, 0), 150);

        var p = walker.Transform.Position;
        // radius 0.5 against the face at x = 4; round walls curve away, so the walker may slide a little
        Assert.InRange(p.X, wall is "capsule" or "sphere" ? 3.3f : 3.49f, 3.51f);
        Assert.InRange(p.Y, 0.98f, 1.02f); // still standing on the floor
        Assert.True(MathF.Abs(p.Z) < 0.01f, $"slid sideways: {p}");
        // Walk sets X back to the full speed before each step, so a value near zero shows that the
        // contact removed it during the last step.
        Assert.True(body.Velocity.X < 0.01f, $"still pushing: {body.Velocity}");
    }

    public static TheoryData<string> Droppers => new() { "sphere", "capsule", "box" };

    [Theory]
    [MemberData(nameof(Droppers))]
    public void Body_dropped_on_a_mesh_floor_rests_on_it(string shape)
    {
        Make.Quad(Vector3.Zero, 10f, isStatic: true);
        Collider c = shape switch
        {
            "sphere" => Make.Sphere(new(1, 3, 1), 0.5f),
            "capsule" => Make.Capsule(new(1, 3, 1), 0.5f, 2f),
            _ => Make.Box(new(1, 3, 1), new(1, 1, 1)),
        };
        var body = Body(c);
        host.Step(150, Step);
        // Rest height is the distance from centre to underside: half the capsule's height of 2, or
        // 0.5 for the sphere and the box.
        float rest = shape == "capsule" ? 1f : 0.5f;
        Assert.Equal(rest, c.Transform.Position.Y, 2);
        Make.AssertNear(new Vector3(1, rest, 1), c.Transform.Position, 0.01f);
        // One step of gravity adds about 0.2, so the limit tolerates that much but not a body that
        // is still falling.
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.25f, $"still falling: {body.Velocity}");
    }

    [Fact]
    public void Body_without_floor_falls_with_gravity()
    {
        var c = Make.Sphere(new(0, 10, 0), 0.5f);
        Body(c);
        host.Step(50, Step); // one second
        // Compared to whole units, because stepwise integration ends about 0.1 away from the exact
        // formula's 5.095.
        Assert.Equal(10f - 0.5f * 9.81f, c.Transform.Position.Y, 0);
        Assert.Equal(-9.81f, c.SceneObject.GetComponent<Rigidbody>()!.Velocity.Y, 1);
    }

    [Fact]
    public void Kinematic_body_moves_only_by_MovePosition_and_MoveRotation()
    {
        var c = Make.Capsule(new(0, 1, 0), 0.5f, 2f);
        var body = Body(c, kinematic: true);
        body.Velocity = new Vector3(5, 0, 0);
        host.Step(5, Step);
        // Velocity is set but must have no effect on a kinematic body.
        Assert.Equal(new Vector3(0, 1, 0), c.Transform.Position);

        body.MovePosition(new Vector3(3, 1, 3));
        body.MoveRotation(Quat.Euler(0, 90, 0));
        Assert.Equal(new Vector3(0, 1, 0), c.Transform.Position); // applied in the step, not at once
        host.Step(1, Step);
        Assert.Equal(new Vector3(3, 1, 3), c.Transform.Position);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Dynamic_bodies_pass_through_each_other_and_through_triggers()
    {
        Make.Box(new(3, 1, 0), new(2, 2, 2), trigger: true);
        var other = Make.Sphere(new(6, 1, 0), 0.5f);
        Body(other, gravity: false);
        var walker = Make.Sphere(new(0, 1, 0), 0.5f);
        var body = Body(walker, gravity: false);
        Walk(body, new Vector3(5, 0, 0), 100); // two seconds: 10 units
        // Five units a second for two seconds, the full free distance; any contact with the
        // trigger at x = 3 or the body at x = 6 would shorten it.
        Assert.Equal(10f, walker.Transform.Position.X, 1);
    }

    [Fact]
    public void Frozen_position_axis_is_not_integrated()
    {
        var c = Make.Sphere(new(0, 5, 0), 0.5f);
        var body = Body(c);
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        body.Velocity = new Vector3(1, 0, 0);
        host.Step(50, Step);
        // Gravity is on, so without the frozen axis the body would drop about 5 units in this
        // second.
        Assert.Equal(5f, c.Transform.Position.Y, 4);
        Assert.Equal(1f, c.Transform.Position.X, 2);
    }

    [Fact]
    public void Body_on_a_layer_that_ignores_the_wall_walks_through_it()
    {
        var wall = Make.Box(new(3, 1, 0), new(1, 2, 6), layer: 14);
        _ = wall;
        var walker = Make.Sphere(new(0, 1, 0), 0.5f);
        walker.SceneObject.Layer = 10;
        var body = Body(walker, gravity: false);
        // Must come before the walk: the wall covers x from 2.5 to 3.5 and would otherwise hold
        // the walker's centre near 2. Five units of free travel take it past 4.5.
        Layers.IgnoreCollision(10, 14);
        Walk(body, new Vector3(5, 0, 0), 50);
        Assert.True(walker.Transform.Position.X > 4.5f);
    }

    [Fact]
    public void Capsule_walks_smoothly_across_a_finely_triangulated_mesh_floor()
    {
        // a 20 x 20 floor of 1-unit squares: the body crosses many inner triangle edges
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= 20; z++)
            for (int x = 0; x <= 20; x++) verts.Add(new Vector3(x - 10, 0, z - 10));
        for (int z = 0; z < 20; z++)
            for (int x = 0; x < 20; x++)
            {
                // Each row has 21 vertices, so the next row's neighbour is 21 further on. The
                // first square uses 0, 1, 21 and 22, and its two triangles share the diagonal from
                // a to d.
                int a = z * 21 + x, b = a + 1, c = a + 21, d = c + 1;
                tris.AddRange(new[] { a, c, d, a, d, b });
            }
        var floor = Make.Obj("floor", Vector3.Zero, isStatic: true).AddComponent<MeshCollider>();
        floor.SetMesh(verts.ToArray(), tris.ToArray());
        var walker = Make.Capsule(new(-8, 1, 0.3f), 0.5f, 2f);
        var body = Body(walker);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            // The sideways part makes the path cross edges in both grid directions as well as the
            // diagonals.
            body.Velocity = new Vector3(4, body.Velocity.Y, 1);
            host.Step(1, Step);
            // The first eleven steps are left out so that settling on the floor does not count as
            // a bump.
            if (i > 10) { lowest = MathF.Min(lowest, walker.Transform.Position.Y); highest = MathF.Max(highest, walker.Transform.Position.Y); }
        }
        Assert.InRange(lowest, 0.99f, 1.01f);
        Assert.InRange(highest, 0.99f, 1.01f);
        // Four seconds at speed 4 lead from -8 to 8, so catching on inner edges may cost less than
        // one unit.
        Assert.True(walker.Transform.Position.X > 7f, $"held back: {walker.Transform.Position}");
    }
}
