/*
 * Plays the island through scripted keys and mouse and checks where the player, the camera and the
 * world end up. Each test runs on a host of its own; in the second class Island creates it, waits
 * for the view to clear and hands it over. To click a thing, a test projects a world point through
 * the scene's camera and presses at that pixel. Where the time needed is not fixed, StepUntil
 * waits with a limit on the frames.
 */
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
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step(10);

        var player = PlayerCharacter.GetFirst()!;
        Assert.NotNull(player);
        Assert.NotNull(PlayerControls.Get(0));
        Assert.NotNull(PlayerControlsMouse.Get());
        var cam = TheCamera.Get()!;
        Assert.True(player.IsGrounded());
        var start = player.GetPosition();

        input.PressKey(Key.W);
        // Two seconds at 60 frames each, then half a second without the key for player and camera
        // to settle before both are measured.
        host.Step(120);
        input.ReleaseKey(Key.W);
        host.Step(30);
        Assert.True(player.GetPosition().Z - start.Z > 6f);
        Assert.True(Vector3.Distance(cam.GetTargetPos(), player.GetPosition()) < 0.5f);

        var tree = Scenes.FindObject("Tree 11")?.GetComponent<Destructible>()
            ?? throw new InvalidOperationException("no Tree 11 on the island");
        var screen = cam.GetCam()!.WorldToScreenPoint(tree.Transform.Position + new Vector3(0f, 1.6f, -0.3f));
        input.MovePointer(screen.X, screen.Y);
        host.Step(1);
        input.PressButton(0);
        host.Step(3);
        input.ReleaseButton(0);
        host.Step(1);
        // high on the trunk, above the inventory bar along the foot of the view
        Assert.Same(tree, player.GetAutoAttackTarget());

        // Up to a minute of game time, which has to cover the walk to the tree and all the
        // strikes.
        Assert.True(host.StepUntil(() => !EngineObject.Alive(tree), 60 * 60));
        // Equality shows that the tree's xp was granted once and that nothing else added to the
        // skill.
        Assert.Equal(tree.xp, player.Attributes!.GetXP("woodcutting"));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}

public sealed class FreshSceneShoreTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, ScriptedInput input, PlayerCharacter player) Island()
    {
        var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        host.LoadScene(Quenmoor.Game.Tests.Core.FixtureScenes.Register(host));
        host.Step(10);
        // the loading screen covers the view until the saved world is rebuilt
        Assert.True(host.StepUntil(() => !PlayerControlsMouse.Get()!.IsMouseOverUI(new Vector2(640f, 360f)), 1200));
        return (host, (ScriptedInput)Input.Source, PlayerCharacter.GetFirst()!);
    }

    [Fact]
    public void Walking_south_for_six_seconds_stops_at_the_waters_edge()
    {
        var (host, input, player) = Island();
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // host at the end, also when an assertion fails.
        using var _ = host;
        input.PressKey(Key.S);
        host.Step(360);
        var p = player.GetPosition();

        // the beach ends at z -11.25; the shore wall beyond it holds the capsule on the sand
        Assert.InRange(p.Z, -11.25f, -10f);
        Assert.InRange(p.Y, -0.15f, 0.05f);
        Assert.True(player.IsGrounded());
        // S is still held, so the player is pressing against the wall when this is read.
        Assert.True(player.IsFronted());
        Assert.Empty(host.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Without_the_shore_wall_a_fall_into_the_sea_puts_the_player_back_on_the_beach()
    {
        var (host, input, player) = Island();
        using var _ = host;
        // With the wall gone, nothing but the game's own rescue from a fall can bring the player
        // back.
        Scenes.FindObject("Water Block")!.SetActive(false);
        input.PressKey(Key.S);
        Assert.True(host.StepUntil(() => host.Log.At(LogLevel.Warning).Any(l => l.Contains("fell out of the world")), 600));
        // Let go as soon as the warning appears; with S still down the player would head for the
        // sea again during the next 60 frames and could fall twice, which the last assertion
        // forbids.
        input.ReleaseKey(Key.S);
        host.Step(60);

        var p = player.GetPosition();
        Assert.InRange(p.Z, -11.7f, -10f);
        Assert.InRange(p.Y, -0.15f, 0.05f);
        Assert.True(player.IsGrounded());
        Assert.Single(host.Log.At(LogLevel.Warning), l => l.Contains("fell out of the world"));
    }

    [Fact]
    public void With_the_debug_tool_on_a_click_it_uses_only_damages_and_a_click_on_bare_ground_still_walks()
    {
        var (host, input, player) = Island();
        using var _ = host;
        var cam = TheCamera.Get()!.GetCam()!;
        input.PressKey(Key.F3);
        host.Step(1);
        input.ReleaseKey(Key.F3);
        host.Step(1);

        var tree = Scenes.FindObject("Tree 11")!.GetComponent<Destructible>()!;
        int before = tree.hp;
        var at = cam.WorldToScreenPoint(tree.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Click(host, input, new Vector2(at.X, at.Y));
        host.Step(60);

        // One click costs the tree 25 hp, and a second later still only that. The next checks show
        // that it gave the hero no target and no walk: he is within 0.05 of the origin.
        Assert.Equal(before - 25, tree.hp);
        Assert.Null(player.GetAutoAttackTarget());
        Assert.False(player.IsAutoMove());
        Assert.True(player.GetPosition().Length() < 0.05f);

        // The tool is still on here. The spot is about 4.2 units from the origin, and the hero has
        // two seconds to come within 0.6 of it.
        var ground = cam.WorldToScreenPoint(new Vector3(3f, 0f, -3f));
        Click(host, input, new Vector2(ground.X, ground.Y));
        host.Step(120);
        Assert.True(Vector3.Distance(player.GetPosition(), new Vector3(3f, 0f, -3f)) < 0.6f);
    }

    /// <summary>
    /// Takes five frames: one with the pointer in place, three with the button down and one after
    /// the release, so the game sees each change in a frame of its own.
    /// </summary>
    private static void Click(HeadlessHost host, ScriptedInput input, Vector2 at)
    {
        input.MovePointer(at.X, at.Y);
        host.Step(1);
        input.PressButton(0);
        host.Step(3);
        input.ReleaseButton(0);
        host.Step(1);
    }

    [Fact]
    public void A_right_button_drag_on_the_island_turns_the_view_and_the_release_gives_the_cursor_back()
    {
        var (host, input, _) = Island();
        using var __ = host;
        var cam = TheCamera.Get()!;
        float yaw = Quat.ToEuler(cam.Transform.Rotation).Y;
        input.MovePointer(640f, 360f);
        host.Step(1);
        input.PressButton(1);
        host.Step(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        for (int i = 1; i <= 30; i++)
        {
            // Moves 10 pixels a frame for 30 frames, 300 in all, so the turn builds up as in a
            // real drag.
            input.MovePointer(640f + 10f * i, 360f);
            host.Step(1);
        }
        input.ReleaseButton(1);
        host.Step(30);

        // DeltaAngle takes the short way round, so a turn from 350 to 10 degrees counts as 20 and
        // not 340.
        float turned = MathF.Abs(MathX.DeltaAngle(yaw, Quat.ToEuler(cam.Transform.Rotation).Y));
        Assert.InRange(turned, 20f, 180f);
        Assert.NotEqual(CursorLockMode.Locked, Cursor.LockState);
        Assert.True(Cursor.Visible);
    }

    [Theory]
    [InlineData("Tree 11", 8, 10)]
    [InlineData("Rock 02", 8, 12)]
    public void Bare_hands_fell_a_tree_or_break_a_rock_in_a_handful_of_strikes_each_a_lunge_of_the_model(string name, int min, int max)
    {
        var (host, input, player) = Island();
        using var _ = host;
        var cam = TheCamera.Get()!.GetCam()!;
        var target = Scenes.FindObject(name)!.GetComponent<Destructible>()!;
        var model = player.GetComponentInChildren<Quenmoor.Platform.Animation.Animator>()!;
        int strikes = 0, lunges = 0;
        player.GetComponent<PlayerCharacterCombat>()!.onAttackHit += _ => strikes++;
        var at = cam.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 0.4f, 0f));
        Click(host, input, new Vector2(at.X, at.Y));

        // Counts entries into the attack state, not frames spent in it: idle, attack, attack,
        // idle, attack makes two lunges. The wait condition doubles as the sampler, since it is
        // checked as the host steps.
        bool lunging = false;
        Assert.True(host.StepUntil(() =>
        {
            bool now = model.CurrentStateName == "attack";
            if (now && !lunging) lunges++;
            lunging = now;
            return !EngineObject.Alive(target);
        }, 60 * 60));

        Assert.InRange(strikes, min, max);
        // Two strikes within one unbroken attack state would count as a single lunge and fail
        // here.
        Assert.Equal(strikes, lunges);
    }
}
