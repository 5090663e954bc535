/*
 * Checks a performance shortcut against its own slow path: every ray and overlap is run twice on
 * one scene, with PhysicsWorld.UseBroadPhase on and then off, and the plain scan's answer is taken
 * as the expected one. Scatter fills the world from the seeded Rng, so seeding comes first and a
 * failing run can be repeated. The flag is static state, so each iteration sets it before each
 * half of the comparison.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using P = Quenmoor.Platform.Physics.Physics;

namespace Quenmoor.Platform.Tests.Physics;

/// <summary>The broad phase may only skip work: with it and without it every query must agree.</summary>
public sealed class BroadPhaseOracleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    private static Vector3 In(float range, float yRange) =>
        new(Rng.Range(-range, range), Rng.Range(-yRange, yRange), Rng.Range(-range, range));

    /// <summary>
    /// Cycles through five shapes by index, so a count of 500 gives 100 of each, plus two large
    /// floors. The draws share one random sequence, so adding, removing or reordering one changes
    /// the whole scene and the queries after it.
    /// </summary>
    private static void Scatter(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var pos = In(60f, 10f);
            var euler = new Vector3(Rng.Range(0f, 360f), Rng.Range(0f, 360f), Rng.Range(0f, 360f));
            var scale = new Vector3(Rng.Range(0.5f, 2f), Rng.Range(0.5f, 2f), Rng.Range(0.5f, 2f));
            int layer = Rng.Range(0, 4);
            bool trigger = Rng.Range(0, 10) == 0;
            switch (i % 5)
            {
                case 0: Make.Box(pos, new(Rng.Range(0.2f, 4f), Rng.Range(0.2f, 4f), Rng.Range(0.2f, 4f)), euler, scale, layer, trigger); break;
                case 1: Make.Sphere(pos, Rng.Range(0.2f, 2f), In(1f, 1f), euler, scale, layer, trigger); break;
                case 2: Make.Capsule(pos, Rng.Range(0.2f, 1f), Rng.Range(0.5f, 5f), Rng.Range(0, 3), euler, scale, layer, trigger); break;
                case 3: Make.CubeMesh(pos, Rng.Range(0.3f, 2f), convex: true, euler, layer); break;
                default: Make.Quad(pos, Rng.Range(0.5f, 3f), euler, scale, layer); break;
            }
        }
        // a few map-sized floors that the grid keeps apart
        Make.Quad(new(0, -12, 0), 200f);
        Make.Box(new(0, 12, 0), new(300, 1, 300));
    }

    [Fact]
    public void Two_thousand_random_rays_agree_with_a_plain_scan()
    {
        Rng.Seed(7);
        Scatter(500);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var o = In(70f, 14f);
            var d = Rng.OnUnitSphere;
            // Scaling X and Z by 0.05 leaves a direction slightly longer than one, so these rays
            // are not normalised.
            if (i % 4 == 0) d = new Vector3(d.X * 0.05f, -1f, d.Z * 0.05f); // many near-vertical ones, like ground probes
            float max = i % 3 == 0 ? float.PositiveInfinity : Rng.Range(1f, 150f);
            // Binary 0101 lets through layers 0 and 2 alone, so one ray in seven also tests
            // filtering.
            int mask = i % 7 == 0 ? 0b0101 : P.AllLayers;
            var mode = i % 5 == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore;

            PhysicsWorld.UseBroadPhase = true;
            bool a = P.Raycast(o, d, out var ha, max, mask, mode);
            var allA = P.RaycastAll(o, d, max, mask, mode);
            PhysicsWorld.UseBroadPhase = false;
            bool b = P.Raycast(o, d, out var hb, max, mask, mode);
            var allB = P.RaycastAll(o, d, max, mask, mode);

            Assert.Equal(b, a);
            if (a)
            {
                hits++;
                Assert.Same(hb.Collider, ha.Collider);
                Assert.Equal(hb.Distance, ha.Distance, 4);
            }
            // Compares whole sequences, so the order of the hits must match as well as their set.
            Assert.Equal(allB.Select(h => h.Collider), allA.Select(h => h.Collider));
        }
        // Agreement on misses proves little, so more than a quarter of the 2000 rays must hit
        // something.
        Assert.True(hits > 500, $"only {hits} rays hit: the scene does not test much");
    }

    [Fact]
    public void Random_overlaps_agree_with_a_plain_scan()
    {
        Rng.Seed(11);
        Scatter(500);
        for (int i = 0; i < 500; i++)
        {
            var c = In(65f, 14f);
            var half = new Vector3(Rng.Range(0.1f, 6f), Rng.Range(0.1f, 6f), Rng.Range(0.1f, 6f));
            var rot = Quat.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
            PhysicsWorld.UseBroadPhase = true;
            var a = P.OverlapBox(c, half, rot);
            var sa = P.OverlapSphere(c, half.X);
            PhysicsWorld.UseBroadPhase = false;
            Assert.Equal(P.OverlapBox(c, half, rot), a);
            Assert.Equal(P.OverlapSphere(c, half.X), sa);
        }
    }
}
