/*
 * Checks auto-moves that use the navigation mesh. WithWall sets up a player, a wall and a baked
 * mesh; each test then starts a move by a tap or MoveTo, looks at the path at once, and steps the
 * host until the move ends. The three outcomes are a detour, an unreachable goal and a straight
 * walk without a mesh.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Navigation;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerPathTests
{
    /// <summary>
    /// The mesh is baked after the wall is placed, since a bake only knows the colliders present at
    /// that time. The caller owns the scene and disposes it.
    /// </summary>
    private static PlayerScene WithWall()
    {
        var s = new PlayerScene();
        s.Player.use_navmesh = true;
        // a wall across the way, open at both ends
        PlayerScene.Wall(new Vector3(0f, 1f, 4f), new Vector3(8f, 2f, 0.6f));
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.4f }));
        s.Frames(3);
        return s;
    }

    [Fact]
    public void A_tap_on_the_floor_behind_a_wall_walks_around_it_and_arrives()
    {
        using var s = WithWall();
        var target = new Vector3(0f, 0f, 8f);
        s.Tap(s.ScreenOf(target));
        Assert.True(s.Player.IsAutoMove());
        Assert.True(s.Player.IsPathFound());
        // More than two points means the path bends, as a straight one needs only its ends.
        Assert.True(s.Player.GetNavPath().Length > 2);

        float maxSide = 0f;
        bool arrived = s.Host.StepUntil(() =>
        {
            // The wall spans x -4 to 4, so the widest sideways position, sampled while stepping,
            // proves the detour.
            maxSide = MathF.Max(maxSide, MathF.Abs(s.Player.GetPosition().X));
            return !s.Player.IsAutoMove();
        }, 60 * 10);

        Assert.True(arrived);
        Assert.True(maxSide > 4f, "the player went round the end of the wall");
        var end = s.Player.GetPosition();
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z)) < 0.35f);
    }

    [Fact]
    public void A_path_to_an_unreachable_point_ends_with_the_player_stopped()
    {
        using var s = WithWall();
        // walled in on all sides: the target cannot be reached
        PlayerScene.Wall(new Vector3(0f, 1f, 20f), new Vector3(6f, 2f, 0.6f));
        PlayerScene.Wall(new Vector3(0f, 1f, 26f), new Vector3(6f, 2f, 0.6f));
        PlayerScene.Wall(new Vector3(-3f, 1f, 23f), new Vector3(0.6f, 2f, 6f));
        PlayerScene.Wall(new Vector3(3f, 1f, 23f), new Vector3(0.6f, 2f, 6f));
        // The earlier bake knows nothing of these four walls, so the mesh is built again before
        // the path is requested.
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.4f }));
        s.Player.MoveTo(new Vector3(0f, 0f, 23f));
        Assert.False(s.Player.IsPathFound());

        Assert.True(s.Host.StepUntil(() => !s.Player.IsAutoMove(), 60 * 20));
        var p = s.Player.GetPosition();
        s.Seconds(1f);
        Assert.True(Vector3.Distance(p, s.Player.GetPosition()) < 0.05f);
        // The near wall stands at z 20, so the player stopped outside the enclosure.
        Assert.True(p.Z < 20f);
    }

    [Fact]
    public void A_path_request_off_the_mesh_falls_back_to_walking_straight()
    {
        using var s = WithWall();
        NavMesh.Clear();
        // This target lies away from the wall, so the straight line to it is open.
        s.Player.MoveTo(new Vector3(2f, 0f, -3f));
        Assert.False(s.Player.IsPathFound());
        Assert.True(s.Host.StepUntil(() => !s.Player.IsAutoMove(), 60 * 5));
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, -3f), s.Player.GetPosition()) < 0.35f);
    }
}
