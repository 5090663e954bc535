/*
 * Tests a particle burst by stepping a headless host by hand, so the age of the particles is known
 * when their count, height and alpha are read, and checks that spawning them draws nothing from
 * the shared random sequence.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class ParticleBurstTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_burst_throws_its_particles_upwards_they_fall_fade_and_are_gone_after_their_lifetime()
    {
        var o = new SceneObject("Chips");
        o.Transform.Position = new Vector3(0, 1, 0);
        var burst = o.AddComponent<ParticleBurst>(b => { b.count = 10; b.lifetime = 1f; b.spread = 30f; b.destroyWhenDone = true; });
        var list = new RenderList();

        host.Step(1, 0.05f);
        Assert.Equal(10, burst.AliveCount);
        list.Build();
        Assert.Equal(10, list.Count);
        Assert.All(list.Items.ToArray(), p => Assert.True(p.World.Translation.Y > 1f, "a particle starts upwards"));
        float firstAlpha = list.Items[0].Color.a;

        host.Step(10, 0.05f);
        list.Build();
        Assert.True(list.Items[0].Color.a < firstAlpha, "particles fade");

        // The steps now total 23 × 0.05 = 1.15 s, past the 1 s lifetime.
        host.Step(12, 0.05f);
        Assert.Equal(0, burst.AliveCount);
        host.Step();
        Assert.False(EngineObject.Alive(o));
    }

    [Fact]
    public void A_burst_leaves_the_shared_random_sequence_alone()
    {
        // Seeding twice with 7 rewinds the sequence, so even one draw by the burst would make the
        // last Rng.Value differ from expected.
        Rng.Seed(7);
        float expected = Rng.Value;
        Rng.Seed(7);
        new SceneObject("Sparks").AddComponent<ParticleBurst>(b => b.count = 50);
        host.Step();
        Assert.Equal(expected, Rng.Value);
    }
}
