/*
 * Checks the static probes of PhysicsTool against box colliders placed in a headless scene: ground
 * detection under a mover, ground search from a position, directed raycasts and layer-mask
 * arithmetic. Tests lay their floors with Slab and, where a root transform is needed, make one
 * with Mover, then compare distances, normals and hit points with values worked out by hand. The
 * host field is created before the helpers run and disposed after the test. xUnit builds a new
 * instance of the class for each test case, so the colliders of one case go into a host of its
 * own.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class PhysicsToolTests : IDisposable
{
    /// <summary>
    /// Only bit 9 is set, matching the default layer of Slab. Mover and the feet box also use layer
    /// 9, so the mask alone can't tell the mover's own colliders from the floor.
    /// </summary>
    private const int Ground = 1 << 9;
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    /// <summary>A static box with its top face at <paramref name="top"/>.</summary>
    private static BoxCollider Slab(float minX, float maxX, float minZ, float maxZ, float top, int layer = 9, bool trigger = false)
    {
        var o = new SceneObject("slab") { Layer = layer, IsStatic = true };
        // The box is 1 unit high, so its centre sits 0.5 below the wanted top: a top of 0.2 gives
        // a centre at y = -0.3.
        o.Transform.Position = new Vector3((minX + maxX) / 2f, top - 0.5f, (minZ + maxZ) / 2f);
        return o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(maxX - minX, 1f, maxZ - minZ); c.IsTrigger = trigger; });
    }

    private static Transform Mover(Vector3 pos)
    {
        var o = new SceneObject("mover") { Layer = 9 };
        o.Transform.Position = pos;
        return o.Transform;
    }

    [Fact]
    public void Mover_half_over_a_ledge_averages_the_rays_that_hit()
    {
        // The +x ray stands at x = 0.5, past the edge at 0.2, so it finds no floor and drops out
        // of the mean instead of counting as zero; the divisor is 5, not 6.
        Slab(-10, 0.2f, -10, 10, 0f);          // ends between the centre and the +x ray
        Slab(-0.2f, 0.2f, 0.4f, 0.6f, 0.2f);   // a small step under the +z ray
        var root = Mover(new(0, 1, 0));
        Assert.True(PhysicsTool.DetectGround(root, new(0, 1, 0), 1.5f, 0.5f, Ground, out float dist, out var normal));
        // centre 0, -x 0, +z 0.2, -z 0 and the sixth ray 0: mean 0.04, one unit below the root
        Assert.Equal(0.04f - 1f, dist, 4);
        Assert.Equal(Vector3.UnitY, normal);
    }

    [Fact]
    public void Only_the_longer_sixth_ray_hitting_gives_false_with_defaults()
    {
        // The floor lies 1.8 below the probe centre, beyond the 1.5 passed in, so the five
        // ordinary rays miss. A hit by the sixth alone is not enough for true, and the outputs
        // stay at distance 0 and normal up.
        Slab(-10, 10, -10, 10, -0.8f);
        var root = Mover(new(0, 1, 0));
        Assert.False(PhysicsTool.DetectGround(root, new(0, 1, 0), 1.5f, 0.5f, Ground, out float dist, out var normal));
        Assert.Equal(0f, dist);
        Assert.Equal(Vector3.UnitY, normal);
    }

    [Fact]
    public void Ray_that_first_hits_the_movers_own_collider_does_not_count()
    {
        Slab(-10, 10, -10, 10, 0f);
        var root = Mover(new(0, 1, 0));
        // Being a child of root is what makes this box the mover's own. Its layer 9 passes the
        // mask, so only the own-collider test can discard the centre ray's hit.
        var feet = new SceneObject("feet", root) { Layer = 9 };
        feet.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        feet.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.2f)); // top at y = 0.4, under the centre ray only
        Assert.True(PhysicsTool.DetectGround(root, new(0, 1, 0), 1.5f, 0.5f, Ground, out float dist, out _));
        // the four side rays reach the floor at 0; the sixth ray has no own-collider test and stops on the feet at 0.4
        Assert.Equal((0f + 0f + 0f + 0f + 0.4f) / 5f - 1f, dist, 4);
    }

    [Fact]
    public void Ground_normal_is_the_mean_of_the_upturned_normals()
    {
        var o = new SceneObject("ramp") { Layer = 9, IsStatic = true };
        // A flat ramp gives the same normal wherever a ray lands, so the mean must equal the
        // tilted up vector. The distance is ignored because the rays hit at different heights.
        o.Transform.Rotation = Quat.Euler(0, 0, 20);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 0.2f, 20));
        var root = Mover(new(0, 2, 0));
        Assert.True(PhysicsTool.DetectGround(root, new(0, 2, 0), 3f, 0.5f, Ground, out _, out var normal));
        var expected = Vector3.Transform(Vector3.UnitY, Quat.Euler(0, 0, 20));
        Assert.True(Vector3.Distance(expected, normal) < 1e-4f, $"{normal}");
        // FlipNormalUp turns a downward vector over without normalising it: length 0.5 goes in and
        // comes out.
        Assert.Equal(new Vector3(0, 0.5f, 0), PhysicsTool.FlipNormalUp(new Vector3(0, -0.5f, 0)));
    }

    [Fact]
    public void Ground_probes_ignore_triggers_and_other_layers()
    {
        Slab(-10, 10, -10, 10, 0f);
        // Both decoys lie above the floor, at 0.5 and 0.3, so counting either would lift the
        // distance above -1.
        Slab(-10, 10, -10, 10, 0.5f, layer: 0, trigger: true);
        Slab(-10, 10, -10, 10, 0.3f, layer: 4);
        var root = Mover(new(0, 1, 0));
        Assert.True(PhysicsTool.DetectGround(root, new(0, 1, 0), 1.5f, 0.5f, Ground, out float dist, out _));
        Assert.Equal(-1f, dist, 4);
    }

    [Fact]
    public void DetectGroundLayers_gives_every_hit_below_with_its_layer()
    {
        Slab(-10, 10, -10, 10, 0f, layer: 9);
        Slab(-10, 10, -10, 10, 1f, layer: 4);
        Slab(-10, 10, -10, 10, 1.5f, layer: 0, trigger: true);
        // No mask is passed, so both solid layers are reported, nearest first, and the trigger at
        // 1.5 is left out. From y = 3 the tops at 1 and 0 are 2 and 3 away.
        var hits = PhysicsTool.DetectGroundLayers(new(0, 3, 0), 5f, out var layers);
        Assert.Equal(new[] { 4, 9 }, layers);
        Assert.Equal(new[] { 2f, 3f }, hits.Select(h => MathF.Round(h.Distance, 4)));
    }

    /// <summary>
    /// The ray runs from max_y above the position to max_y below it. A miss gives false and a zero
    /// position, while a hit on a layer outside the mask gives false but still fills in the point,
    /// so callers can't judge success by the position.
    /// </summary>
    public static TheoryData<Vector3, float, int, bool, Vector3> GroundSearches => new()
    {
        // position, max_y, ground layer mask, expected result, expected ground position
        { new(1, 0.5f, 1), 2f, 1 << 9, true, new(1, 0, 1) },
        { new(1, 0.5f, 1), 2f, ~0, true, new(1, 0, 1) },
        { new(1, 0.5f, 1), 0.2f, 1 << 9, false, Vector3.Zero },  // the ray from 0.7 down to 0.3 misses
        { new(5, 0.5f, 1), 2f, 1 << 9, false, new(5, 0.8f, 1) }, // water on top: its hit point, but not ground
        { new(5, 0.5f, 1), 2f, 1 << 4, true, new(5, 0.8f, 1) },
        { new(50, 0.5f, 1), 2f, ~0, false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(GroundSearches))]
    public void FindGroundPosition_reports_the_first_hit_and_whether_it_is_ground(Vector3 pos, float maxY, int mask, bool expected, Vector3 expectedPos)
    {
        Slab(-10, 10, -10, 10, 0f);
        Slab(4, 6, -10, 10, 0.8f, layer: 4);
        Slab(-10, 10, -10, 10, 1.2f, layer: 0, trigger: true);
        Assert.Equal(expected, PhysicsTool.FindGroundPosition(pos, maxY, mask, out var ground));
        Assert.True(Vector3.Distance(expectedPos, ground) < 1e-4f, $"{ground}");
        // The overload without a mask must treat every layer as ground, so it is compared only for
        // rows whose mask is ~0.
        if (mask == ~0)
        {
            Assert.Equal(expected, PhysicsTool.FindGroundPosition(pos, maxY, out var g2));
            Assert.Equal(ground, g2);
        }
    }

    public static TheoryData<Vector3, int, bool> Rays => new()
    {
        // direction (its length is the ray's), layer mask, hit
        { new(0, 0, 3), ~0, true },
        { new(0, 0, 2), ~0, false },          // the box face is 2.5 away
        { new(0, 0, 3), 1 << 9, false },
        { new(0, 0, 3), 1 << 0, true },
        { Vector3.Zero, ~0, false },          // a ray of length 0
        { new(0, 0, 1e-6f), ~0, false },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastCollision_casts_as_far_as_the_direction_is_long(Vector3 dir, int mask, bool expected)
    {
        // The object keeps its default layer, which the 1 << 0 row shows to be 0. A box of default
        // size 1 centred at z = 3 has its near face at 2.5.
        var o = new SceneObject("wall");
        o.Transform.Position = new Vector3(0, 0, 3);
        o.AddComponent<BoxCollider>();
        Assert.Equal(expected, PhysicsTool.RaycastCollisionLayer(Vector3.Zero, dir, mask, out var hit));
        if (mask == ~0) Assert.Equal(expected, PhysicsTool.RaycastCollision(Vector3.Zero, dir, out _));
        if (expected) Assert.Equal(2.5f, hit.Distance, 4);
        // A zero or tiny direction can't be turned into a useful ray, yet it must end as a plain
        // miss, with no warning logged.
        Assert.Equal(0, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Layer_and_mask_conversions()
    {
        for (int n = 0; n < 32; n++) Assert.True(PhysicsTool.IsLayerInLayerMask(n, PhysicsTool.LayerToLayerMask(n)));
        // Layers come back highest first: bits 0, 4 and 9 give 9, 4, 0.
        Assert.Equal(new[] { 9, 4, 0 }, PhysicsTool.LayerMaskToLayers((1 << 0) | (1 << 4) | (1 << 9)));
        Assert.Empty(PhysicsTool.LayerMaskToLayers(0));
        Assert.Equal(32, PhysicsTool.LayerMaskToLayers(~0).Count);
        // C# uses only the low five bits of an int shift count, so 33 acts as 1 and -1 as 31.
        Assert.Equal(1 << 1, PhysicsTool.LayerToLayerMask(33));
        Assert.Equal(1 << 31, PhysicsTool.LayerToLayerMask(-1));
        // An empty list has no layer to match, so the answer is false even with all bits set.
        Assert.False(PhysicsTool.IsAnyLayerInLayerMask(Array.Empty<int>(), ~0));
        Assert.True(PhysicsTool.IsAnyLayerInLayerMask(new[] { 3, 9 }, 1 << 9));
        Assert.False(PhysicsTool.IsAnyLayerInLayerMask(new[] { 3, 8 }, 1 << 9));
        Assert.False(PhysicsTool.IsLayerInLayerMask(4, 1 << 9));
    }
}
