using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class FreshScenePlayerTests
{
    [Fact]
    public void On_the_island_the_player_walks_by_keys_and_fells_a_tapped_tree()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var input = (ScriptedInput)Input.Source;
        host.LoadScene("FreshScene");
        host.Step(10);

        var player = PlayerCharacter.GetFirst()!;
        Assert.NotNull(player);
        Assert.NotNull(PlayerControls.Get(0));
        Assert.NotNull(PlayerControlsMouse.Get());
        var cam = TheCamera.Get()!;
        Assert.True(player.IsGrounded());
        var start = player.GetPosition();

        input.PressKey(Key.W);
        host.Step(120);
        input.ReleaseKey(Key.W);
        host.Step(30);
        Assert.True(player.GetPosition().Z - start.Z > 6f);
        Assert.True(Vector3.Distance(cam.GetTargetPos(), player.GetPosition()) < 0.5f);

        var tree = Scenes.FindObject("Tree 11")?.GetComponent<Destructible>()
            ?? throw new InvalidOperationException("no Tree 11 on the island");
        var screen = cam.GetCam()!.WorldToScreenPoint(tree.Transform.Position + new Vector3(0f, 0.2f, -0.3f));
        input.MovePointer(screen.X, screen.Y);
        host.Step(1);
        input.PressButton(0);
        host.Step(3);
        input.ReleaseButton(0);
        host.Step(1);
        Assert.Same(tree, player.GetAutoAttackTarget());

        Assert.True(host.StepUntil(() => !EngineObject.Alive(tree), 60 * 60));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
