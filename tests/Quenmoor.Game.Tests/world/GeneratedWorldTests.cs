/*
 * Starts a new game headless, moves from the main menu into the game scene, waits until spawning
 * has ended and then inspects the generated world. The checks run from the log and the spawned
 * counts to the player's footing, and end with a walk by scripted key. No seed is set here, so
 * island and object counts are held to ranges or minimums.
 */
using System.Diagnostics;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using Quenmoor.Game.Tests.Core;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>A new game in the shipped game scene generates the archipelago and puts the player on an island.</summary>
public sealed class GeneratedWorldTests
{
    [Fact]
    public void A_new_game_generates_islands_of_every_shape_with_their_objects_and_the_player_walks_on_one()
    {
        using var host = HeadlessHost.Create(Path.Combine(GameHost.RepoRoot(), "content"), new[] { typeof(TheData).Assembly });
        host.LoadScene("MainMenu");
        PlayerData.NewGame("archipelago");
        host.LoadScene(TheGame.GameSceneName);
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        host.Step(30);

        Assert.Empty(host.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
        var islands = Scenes.FindAll<SpawnManager>();
        Assert.InRange(islands.Count, 40, 100);
        Assert.Equal(4, islands.Select(i => i.isleData!.id).Distinct().Count());
        Assert.True(Spawnable.GetAll().Count > 500);
        Assert.NotEmpty(Character.GetAll());
        // Debris does not depend on the draws that choose between island and rock, so its count
        // can be exact while the island count is a range.
        Assert.Equal(100, PlayerData.Get()!.spawned_objects.Values.Count(r => r.id == "debris"));

        // the player stands on an island's floor and can walk across it
        var player = PlayerCharacter.GetFirst()!;
        var pos = player.GetPosition();
        // The ray starts 1 above the player and is 3 long, so it finds a floor down to 2 below the
        // player's position. The mask 1 << 9 limits it to layer 9.
        Assert.True(Physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f, 1 << 9));
        var island = islands.OrderBy(i => Vector3.Distance(i.Transform.Position, pos)).First();
        Assert.True(Vector3.Distance(island.playerSpawn!.Position, pos) < 0.5f);
        var path = new NavMeshPath();
        // Turning the 3.5 step by the island's rotation keeps it along the island's own z axis,
        // whatever yaw was drawn.
        var across = pos + Vector3.Transform(new Vector3(0, 0, 3.5f), island.Transform.Rotation);
        Assert.True(NavMesh.CalculatePath(pos, across, -1, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.NotNull(hit.Collider);

        // walking on and on, the player stops at the sea walls off the beach
        var input = (ScriptedInput)Input.Source;
        input.PressKey(Key.S);
        host.Step(300);
        input.ReleaseKey(Key.S);
        host.Step(10);
        var end = player.GetPosition();
        Assert.True(Vector3.Distance(pos, end) > 3f, "the player did not walk");
        Assert.True(Physics.Raycast(end + Vector3.UnitY, -Vector3.UnitY, 3f, 1 << 9), $"the player walked off the island to {end}");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
