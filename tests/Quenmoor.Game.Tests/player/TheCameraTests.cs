/*
 * Exercises the follow camera through PlayerScene: pinch and scroll zoom, orbiting, free look,
 * smoothing, shake and the directions it reports to others. Most tests step a frame or two first
 * so that the camera has settled on the player, then give input and step again before they compare
 * positions. Expected values come from the scene's offset (0, 12, -14), whose length is about
 * 18.44, and from a rate of 60 frames a second.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class TheCameraTests
{
    /// <summary>
    /// Places the fingers at opposite ends of a line through (640, 360), so spread is the full
    /// distance between them. A spread of 200 at angle 0 gives (540, 360) and (740, 360). Calling
    /// it again with the same two touch ids moves the fingers.
    /// </summary>
    private static void TwoFingers(PlayerScene s, float spread, float angleDegrees)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * spread * 0.5f;
        var c = new Vector2(640f, 360f);
        s.Input.BeginTouch(1, c - d).BeginTouch(2, c + d);
    }

    [Fact]
    public void Pinching_out_zooms_in_and_twisting_turns_the_view()
    {
        using var s = new PlayerScene();
        s.Frames(2);
        float yawBefore = Quat.ToEuler(s.Camera.Transform.Rotation).Y;

        // This first frame gives the gesture a starting spread and angle, against which the five
        // later steps are measured.
        TwoFingers(s, 200f, 0f);
        s.Frames();
        for (int i = 1; i <= 5; i++)
        {
            TwoFingers(s, 200f + 20f * i, 4f * i);
            s.Frames();
        }

        // Five steps of 20 widen the spread by 100, which is divided by 720 to give a zoom of
        // about 0.139.
        Assert.Equal(100f / 720f, s.Camera.current_zoom, 3);
        float yaw = MathX.DeltaAngle(yawBefore, Quat.ToEuler(s.Camera.Transform.Rotation).Y);
        // 20 degrees of twist at 10 degrees per second per unit, over five frames of 1/60 s
        Assert.Equal(4f * 10f / 60f * 5f, MathF.Abs(yaw), 2);
        Assert.True(Vector3.Distance(s.Camera.Transform.Position, s.Player.GetPosition()) < PlayerScene.CameraOffset.Length());
    }

    /// <summary>
    /// Both scrolls are large enough to hit a limit. At zoom 0.5 the distance is 18.44 * 0.5 =
    /// 9.22, and at zoom -1 it doubles to 36.88.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.5f)]
    [InlineData(-40f, -1f)]
    public void Scroll_zoom_stays_within_its_bounds_and_scales_the_offset(float scroll, float zoom)
    {
        using var s = new PlayerScene();
        s.Frames(2);
        s.Input.Scroll(scroll);
        s.Frames(2);

        Assert.Equal(zoom, s.Camera.current_zoom);
        var offset = s.Camera.Transform.Position - s.Player.GetPosition();
        Assert.Equal(PlayerScene.CameraOffset.Length() * (1f - zoom), offset.Length(), 3);
    }

    [Fact]
    public void Without_smoothing_the_camera_sits_at_the_followed_point_plus_its_offset()
    {
        using var s = new PlayerScene();
        s.Input.PressKey(Key.W);
        s.Seconds(0.5f);
        // Compared without a tolerance while W is still held, so a camera that trailed the player
        // by even one frame would fail.
        Assert.Equal(s.Player.GetPosition() + s.Camera.current_offset, s.Camera.Transform.Position);
        Assert.Equal(s.Player.GetPosition().Z, s.Camera.GetTargetPos().Z, 4);
    }

    [Fact]
    public void Smooth_following_catches_up_with_a_moved_player()
    {
        using var s = new PlayerScene(smoothCamera: true);
        s.Frames(2);
        s.Player.Transform.Position = new Vector3(5f, 0f, 5f);
        s.Frames();
        var mid = s.Camera.Transform.Position;
        // One frame after the jump the camera must still be on its way; without this check a
        // camera that snaps would pass too.
        Assert.NotEqual(new Vector3(5f, 0f, 5f) + PlayerScene.CameraOffset, mid);
        s.Seconds(2f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f) + PlayerScene.CameraOffset, s.Camera.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Q_held_orbits_the_camera_around_the_player()
    {
        using var s = new PlayerScene();
        s.Frames(2);
        s.Input.PressKey(Key.Q);
        s.Seconds(1f);
        // 90 degrees a second, turning left
        var off = s.Camera.Transform.Position - s.Player.GetPosition();
        // A quarter turn carries the offset (0, 12, -14) round to (14, 12, 0), with the height
        // unchanged.
        Assert.Equal(14f, off.X, 1);
        Assert.Equal(0f, off.Z, 1);
        Assert.Equal(12f, off.Y, 3);
    }

    [Fact]
    public void A_shake_moves_the_camera_a_little_for_its_duration_only()
    {
        using var s = new PlayerScene();
        s.Frames(2);
        var rest = s.Camera.Transform.Position;
        s.Camera.Shake(2f, 0.5f);
        float maxOff = 0f;
        for (int i = 0; i < 30; i++)
        {
            s.Frames();
            maxOff = MathF.Max(maxOff, Vector3.Distance(rest, s.Camera.Transform.Position));
        }
        // The lower bound proves that the camera moved at all. The upper one is the diagonal of
        // two axes at 0.02 * 2 = 0.04 each, about 0.057.
        Assert.InRange(maxOff, 0.001f, MathF.Sqrt(2f) * 0.02f * 2f);
        // The 30 frames above cover the 0.5 second shake; these two let it end before the exact
        // comparison with the rest position.
        s.Frames(2);
        Assert.Equal(rest, s.Camera.Transform.Position);
    }

    [Fact]
    public void Free_look_pitch_that_would_tip_the_view_over_is_undone()
    {
        using var s = new PlayerScene();
        s.Camera.freelook_mode = FreelookMode.Always;
        s.Camera.freelook_speed_y = 6000f;
        s.Frames(2);
        Assert.True(s.Camera.IsFreeRotation());
        Assert.False(Cursor.Visible);
        var before = s.Camera.Transform.Rotation;
        // Fixes a known pointer position first, so that the next move is a clean 200 pixels.
        s.Input.MovePointer(640f, 360f);
        s.Frames();
        s.Input.MovePointer(640f, 360f + 200f);
        s.Frames();
        // 20 units of "Mouse Y" times 6000 degrees a second over one frame would turn it 2000 degrees
        Assert.True(Quat.Angle(before, s.Camera.Transform.Rotation) < 0.01f);

        // a small pitch passes
        s.Camera.freelook_speed_y = 60f;
        // Only 20 pixels further, which is 2 units: at 60 degrees a second over one frame that
        // pitches the view by about 2 degrees.
        s.Input.MovePointer(640f, 360f + 220f);
        s.Frames();
        Assert.True(Quat.Angle(before, s.Camera.Transform.Rotation) > 1f);
    }

    [Fact]
    public void Facing_front_of_a_camera_looking_straight_down_is_zero()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Camera.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        // Looking straight down leaves no horizontal part to normalize, so the result must be
        // exactly zero, and the rotation must fall back to identity.
        Assert.Equal(Vector3.Zero, s.Camera.GetFacingFront());
        Assert.Equal(Quaternion.Identity, s.Camera.GetFacingRotation());
    }

    [Fact]
    public void With_no_player_the_camera_stays_until_one_exists()
    {
        using var s = new PlayerScene(withPlayer: false);
        var start = s.Camera.Transform.Position;
        s.Frames(5);
        Assert.Equal(start, s.Camera.Transform.Position);

        s.AddPlayer(0, new Vector3(10f, 0f, 0f));
        s.Frames(3);
        Assert.Equal(new Vector3(10f, 0f, 0f) + PlayerScene.CameraOffset, s.Camera.Transform.Position);
    }

    [Fact]
    public void Yaw_rotation_drops_the_cameras_pitch()
    {
        using var s = new PlayerScene(withPlayer: false);
        s.Camera.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        var e = Quat.ToEuler(s.Camera.GetRotation());
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(30f, e.Y, 3);
    }

    [Fact]
    public void The_camera_effect_sits_at_the_followed_point_and_faces_the_cameras_flat_front()
    {
        using var s = new PlayerScene();
        s.Player.Transform.Position = new Vector3(3f, 0f, 2f);
        var fx = new SceneObject("Weather FX").AddComponent<CameraFX>();
        s.Input.PressKey(Key.Q);
        s.Seconds(0.5f);
        // The key is released and a few frames pass, so the effect is compared with a view that no
        // longer turns.
        s.Input.ReleaseKey(Key.Q);
        s.Frames(3);

        Assert.True(Vector3.Distance(s.Player.GetPosition(), fx.Transform.Position) < 0.001f);
        var front = s.Camera.GetFacingFront();
        // Guards the next check: if the view had not turned, an effect that never rotates could
        // pass it.
        Assert.True(MathF.Abs(front.X) > 0.1f, "the view has turned");
        Assert.True(Vector3.Distance(front, fx.Transform.Forward) < 0.001f);
    }
}
