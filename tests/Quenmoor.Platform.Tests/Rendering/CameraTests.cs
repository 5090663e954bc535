/*
 * Checks the camera's conversions between world and screen, and which camera counts as
 * Camera.Main. Screen points are in pixels, with the depth along the camera's forward axis in Z.
 * The conversions depend on the static Screen size, so tests that expect fixed pixel values set it
 * first, and the others work from Screen.Width and Screen.Height. Each test runs on its own host,
 * which starts without a camera.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    /// <summary>
    /// The tolerance is on the distance between the points, not on each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row is a camera position, its Euler angles in degrees and a world point. A new row must
    /// keep its point in front of the camera, since the test requires a positive depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 2, 10) },
        { new Vector3(0, 8, -12), new Vector3(35, 0, 0), new Vector3(-3, 0.5f, 4) },
        { new Vector3(5, 3, 5), new Vector3(20, 225, 0), new Vector3(-2, 0, -1) },
        { new Vector3(-4, 10, 2), new Vector3(80, 90, 10), new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_through_the_ray_finds_the_same_point(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        var cam = MakeCamera(camPos, camEuler);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");

        Near(world, cam.ScreenToWorldPoint(screen));

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0, "the ray runs towards the point");
        // The length is measured from the ray's origin, which lies on the near plane and not at
        // the camera. GetPoint lands on the world point only if the direction is right and has
        // unit length.
        Near(world, ray.GetPoint(toPoint.Length()));
    }

    [Fact]
    public void Screen_points_have_the_origin_bottom_left_with_y_up_and_x_right()
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // Half of 800 x 600, with the 5 units of depth kept in Z.
        Near(new Vector3(400, 300, 5), centre);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(upRight.X > 400 && upRight.Y > 300, $"{upRight}");
    }

    [Fact]
    public void A_point_on_the_edge_of_the_vertical_field_of_view_lands_on_the_top_edge()
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);

        // at 90 degrees the top edge at depth d is d units up
        var top = cam.WorldToScreenPoint(new Vector3(0, 4, 4));
        Assert.Equal(720f, top.Y, 2);
        // The horizontal view widens with the aspect ratio: at depth 4 the half height is 4, so
        // the half width is 4 * 1280 / 720, about 7.11.
        var right = cam.WorldToScreenPoint(new Vector3(4 * 1280f / 720f, 0, 4));
        Assert.Equal(1280f, right.X, 2);
    }

    [Fact]
    public void The_ray_through_the_screen_centre_runs_along_the_camera_forward_from_the_near_plane()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(30, 60, 0));
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        Near(cam.Transform.Forward, ray.Direction, 1e-4f);
        Near(cam.Transform.Position + cam.Transform.Forward * cam.nearClip, ray.Origin, 1e-4f);
    }

    [Fact]
    public void Main_is_the_first_live_camera_and_moves_on_when_it_is_disabled_or_destroyed()
    {
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(a, Camera.Main);

        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        a.Enabled = true;
        // With a enabled again and b destroyed, a is the one live camera left, so the result does
        // not depend on where a stands in the order after being enabled again. The step lets the
        // destruction take effect before Main is read.
        EngineObject.Destroy(b.SceneObject);
        host.Step();
        Assert.Same(a, Camera.Main);

        // Here the camera component stays enabled; an inactive object alone takes it out of the
        // choice.
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void World_canvases_take_their_pointer_ray_from_the_main_camera()
    {
        var ui = Quenmoor.Platform.UI.UiRaycaster.Camera!;
        // With no main camera the call reports false and does not throw, so a canvas can exist
        // before any camera does.
        Assert.False(ui.ScreenPointToRay(new Vector2(10, 10), out _, out _));

        // A pitch of 90 degrees looks straight down, which is why the ray must run along -Y.
        var cam = MakeCamera(new Vector3(0, 5, 0), new Vector3(90, 0, 0));
        Assert.True(ui.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f), out var origin, out var direction));
        var expected = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Near(expected.Origin, origin);
        Near(-Vector3.UnitY, direction);
    }
}
