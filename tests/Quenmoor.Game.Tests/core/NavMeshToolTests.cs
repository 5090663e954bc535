/*
 * Checks path requests made through NavMeshTool against small worlds baked from box colliders. A
 * test places static floors and walls, bakes them with a NavMeshBaker, then calls CalculatePath
 * and reads the result its callback received. Baking has to come after the boxes are placed and
 * before the request. The result keeps two flags apart: completed says the request was answered,
 * success that the target was reached.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class NavMeshToolTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own host and Dispose
    /// closes it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    private static void BakeFloorWithWall()
    {
        var floor = new SceneObject("floor") { Layer = 9, IsStatic = true };
        // Half the box height below zero, so the top of the floor is at y = 0, where the requests
        // start and end.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(30, 1, 30));
        var wall = new SceneObject("wall") { IsStatic = true };
        wall.Transform.Position = new Vector3(0, 1, 0);
        // Covers x from -1 to 1 and z from -5 to 5, across the straight line from x = -6 to x = 6,
        // but leaves floor free at both ends.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 10));
        Assert.True(new SceneObject("NavMesh").AddComponent<NavMeshBaker>().Bake());
    }

    public static TheoryData<string, Vector3, int, bool, bool> Requests => new()
    {
        // what, target, area mask, success, has corners
        { "around the wall", new(6, 0, 0), 1, true, true },
        { "off the mesh", new(60, 0, 0), 1, false, false },
        { "onto the wall", new(0, 0, 0), 1, false, false },
        { "no usable area", new(6, 0, 0), 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Request_is_computed_and_called_back_before_the_call_returns(string what, Vector3 to, int mask, bool success, bool corners)
    {
        _ = what;
        BakeFloorWithWall();
        NavMeshToolPath? got = null;
        var from = new Vector3(-6, 0, 0);
        NavMeshTool.CalculatePath(from, to, mask, p => got = p);
        // Nothing is stepped or awaited before this, so the callback must have run inside the
        // call.
        Assert.NotNull(got);
        Assert.True(got!.completed);
        Assert.Equal(success, got.success);
        Assert.Equal(from, got.from);
        Assert.Equal(to, got.to);
        Assert.Equal(mask, got.layerMask);
        Assert.Equal(corners, got.path.Length > 0);
        if (success)
        {
            Assert.Equal(from, got.path[0]);
            Assert.Equal(to, got.path[^1]);
            Assert.True(got.path.Length >= 3); // it bends around the wall
        }
    }

    [Fact]
    public void Unreachable_target_is_not_a_success_but_keeps_the_partial_corners()
    {
        BakeFloorWithWall();
        var island = new SceneObject("island") { Layer = 9, IsStatic = true };
        island.Transform.Position = new Vector3(30, -0.5f, 0);
        // Spans x from 27 to 33 while the floor ends at 15, so the target is on the mesh but a gap
        // of 12 cuts it off.
        island.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 1, 6));
        Assert.True(new SceneObject("NavMesh2").AddComponent<NavMeshBaker>().Bake());
        NavMeshToolPath? got = null;
        NavMeshTool.CalculatePath(new(-6, 0, 0), new(30, 0, 0), 1, p => got = p);
        Assert.True(got!.completed);
        Assert.False(got.success);
        // Corners alone don't mean arrival; callers have to look at success.
        Assert.NotEmpty(got.path);
    }

    [Fact]
    public void Without_a_baked_mesh_every_request_fails()
    {
        NavMeshToolPath? got = null;
        NavMeshTool.CalculatePath(Vector3.Zero, Vector3.One, 1, p => got = p);
        // The callback comes even with no mesh, so a caller waiting for it isn't left hanging.
        Assert.True(got!.completed);
        Assert.False(got.success);
        Assert.Empty(got.path);
    }
}
