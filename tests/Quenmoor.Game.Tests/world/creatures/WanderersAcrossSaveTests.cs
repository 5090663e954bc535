using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

/// <summary>The generated world's animals stand on their islands and, after wandering a while, come back from a save where they stood.</summary>
public sealed class WanderersAcrossSaveTests
{
    [Fact]
    public void Animals_stand_on_their_islands_and_after_wandering_come_back_from_a_save_where_they_stood()
    {
        using var host = HeadlessHost.Create(Path.Combine(GameHost.RepoRoot(), "content"), new[] { typeof(TheData).Assembly });
        Rng.Seed(21);
        host.LoadScene("MainMenu");
        PlayerData.NewGame("wanderers");
        host.LoadScene(TheGame.GameSceneName);
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        // island spawners place their animals a few frames after the end of spawning
        host.Step(60);
        var born = Character.GetAll().ToDictionary(c => c.GetUID(), c => c.Transform.Position);
        Assert.True(born.Count > 20);
        // none is pushed under its island's floor by an object standing on its spawn point
        Assert.All(Character.GetAll(), c => Assert.True(c.Transform.Position.Y > -0.2f, c.data!.id + " stands under the floor at " + c.Transform.Position));

        // animals near the hero wake and wander
        host.Step(8 * 60);
        var saved = Character.GetAll().Where(c => !c.IsDead()).ToDictionary(c => c.GetUID(), c => (c.Transform.Position, c.data!.id));
        int wandered = saved.Count(kv => Vector3.Distance(kv.Value.Position, born[kv.Key]) > 1f);
        Assert.True(wandered >= 2, wandered + " animals wandered");
        Assert.True(TheGame.Get()!.Save("wanderers"));

        Assert.True(TheGame.Load("wanderers"));
        if (Scenes.IsLoadPending) host.Step();
        var game = TheGame.Get()!;
        // before their first wander step: the frame the re-created world is handed over
        var back = new Dictionary<string, (Vector3 pos, string kind)>();
        game.OnEndSpawning += () =>
        {
            foreach (var c in Character.GetAll()) back[c.GetUID()] = (c.Transform.Position, c.data!.id);
        };
        GameHost.StepUntilSpawned(host, game);

        Assert.Equal(saved.Keys.Order(), back.Keys.Order());
        foreach (var (uid, (pos, kind)) in saved)
        {
            Assert.Equal(kind, back[uid].kind);
            Assert.True(Vector3.Distance(pos, back[uid].pos) < 0.05f, $"{kind} {uid} saved at {pos} is back at {back[uid].pos}");
        }
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
