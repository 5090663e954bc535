/*
 * Checks rotation helpers, parenting, point conversion and component lookup through the hierarchy.
 * The expected numbers rest on a left-handed frame with +z as forward, on angles in degrees and on
 * scale being applied before rotation and translation. Near compares vectors, since the results
 * carry float error.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The distance must be strictly below eps; the message shows both vectors because Assert.True
    /// alone would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    public void Euler_angles_turn_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.Rotation = Quat.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // Pitch 350 is the same turn as -10, so it passes only if negative results are wrapped by
        // 360. The tolerance is wider because the values are degrees recovered through
        // trigonometry.
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_is_identity_for_zero()
    {
        // The input has length 2.83, so this also shows that the direction need not be normalised.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(new Vector3(2, 0, 2))));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_when_asked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(10, 0, 5), child.Position);
        Near(Vector3.UnitZ, child.Forward);
        // The child lies 5 along world +z from the parent. A yaw of 90 points the parent's local
        // +x to world -z, so that is -5 on local x, and scale 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, keepWorldPose: false);
        // The local pose is kept, so the world position moves: (0, 0, 1) is scaled to 2, turned to
        // +x and added to the parent's 10, giving 12.
        Near(new Vector3(12, 0, 0), other.Position);
        Assert.True(other.IsChildOf(parent));
        Assert.Same(other, parent.Find("o"));
    }

    [Fact]
    public void Transform_point_and_inverse_round_trip()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Quat.Euler(10, 40, 70);
        // The uneven scale matters: the inverse has to undo translation, rotation and scale in the
        // reverse order, which an even scale would not reveal.
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, -4, 7);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
    }

    [Fact]
    public void Components_are_found_by_base_class_interface_and_in_children()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var inactive = new SceneObject("off", root.Transform);
        inactive.SetActive(false);
        var p = child.AddComponent<EarlyLifeProbe>();
        var q = inactive.AddComponent<LifeProbe>();
        // Search by base class finds the derived probe, and the inactive branch is skipped unless
        // asked for.
        Assert.Same(p, root.GetComponentInChildren<LifeProbe>());
        Assert.Single(root.GetComponentsInChildren<LifeProbe>());
        Assert.Equal(2, root.GetComponentsInChildren<LifeProbe>(includeInactive: true).Length);
        // The upward search starts at the object itself; root holds no behaviour.
        Assert.Same(p, child.GetComponentInParent<Behaviour>());
        // A direct lookup works on an inactive object.
        Assert.Same(q, inactive.GetComponent<LifeProbe>());
    }
}
