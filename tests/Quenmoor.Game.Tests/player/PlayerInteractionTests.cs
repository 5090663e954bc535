/*
 * Plays whole interactions through screen taps and keys: walking up to a target, attacking or
 * using it, dropping it again, and sleeping in a bed. Tree and Prop build the targets from code,
 * and ScreenOf turns a world point into the tap position, so a tap goes through the camera to a
 * collider as it would in play. A tap sets an auto target on the player, frames then carry out the
 * walk, and the tests read the outcome from events, position or remaining hp. Most scenes run a
 * few frames before the first tap.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerInteractionTests
{
    /// <summary>
    /// Makes a tree whose capsule is 3 high and centred at 1.5, so it stands on the ground. The
    /// default 15 hp lasts three hits at the 5 damage the tests rely on.
    /// </summary>
    private static Destructible Tree(Vector3 at, int hp = 15)
    {
        var o = new SceneObject("Tree") { IsStatic = true };
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 1.5f, 0f); c.Radius = 0.35f; c.Height = 3f; });
        // built from code each part finds only those made before it: the selectable must find its destructible
        var d = o.AddComponent<Destructible>(d => { d.hp = hp; d.hit_range = 0.5f; });
        o.AddComponent<Selectable>();
        return d;
    }

    /// <summary>
    /// Makes a unit box resting on the ground with a use range of 1.5. The extra callback runs
    /// before the Selectable is added so that the Selectable can find the parts it adds; init then
    /// adjusts the Selectable itself.
    /// </summary>
    private static Selectable Prop(Vector3 at, Action<Selectable>? init = null, Action<SceneObject>? extra = null)
    {
        var o = new SceneObject("Prop") { IsStatic = true };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 0.5f, 0f); b.Size = Vector3.One; });
        extra?.Invoke(o);
        return o.AddComponent<Selectable>(s => { s.use_range = 1.5f; init?.Invoke(s); });
    }

    /// <summary>
    /// Aims one unit up the trunk, so the tap meets the tree's collider and not the floor at its
    /// foot.
    /// </summary>
    private static Vector2 TreeTrunk(PlayerScene s, Destructible tree) => s.ScreenOf(tree.Transform.Position + new Vector3(0f, 1f, 0f));

    [Fact]
    public void A_tap_on_a_tree_walks_up_to_it_and_attacks_it_until_it_falls()
    {
        using var s = new PlayerScene();
        var tree = Tree(new Vector3(0f, 0f, 6f));
        s.Frames(3);
        int hits = 0;
        s.Player.Combat!.onAttackHit += _ => hits++;

        s.Tap(TreeTrunk(s, tree));
        Assert.Same(tree, s.Player.GetAutoAttackTarget());
        Assert.True(s.Player.IsAutoMove());
        Assert.Same(tree.GetComponent<Selectable>(), s.Player.GetLastSelected());

        Assert.True(s.Host.StepUntil(() => !EngineObject.Alive(tree), 60 * 15));
        // Three hits of 5 use up the 15 hp exactly; a fourth would mean the attack went on after
        // the tree had fallen.
        Assert.Equal(3, hits);
        // it stopped within reach: attack range 1.2 plus the tree's hit range 0.5
        Assert.InRange(Vector3.Distance(s.Player.GetPosition(), new Vector3(0f, 0f, 6f)), 1f, 1.7f);
        s.Frames(2);
        Assert.Null(s.Player.GetAutoAttackTarget());
    }

    [Fact]
    public void Moving_by_keys_during_the_walk_to_a_tree_drops_the_attack()
    {
        using var s = new PlayerScene();
        var tree = Tree(new Vector3(0f, 0f, 8f));
        s.Frames(3);
        s.Tap(TreeTrunk(s, tree));
        // The tree is 8 away, so after 0.3 s the player is still walking and the key interrupts
        // the approach before any blow.
        s.Seconds(0.3f);
        s.Input.PressKey(Key.A);
        s.Frames(2);
        Assert.False(s.Player.IsAutoMove());
        Assert.Null(s.Player.GetAutoAttackTarget());
        s.Input.ReleaseKey(Key.A);
        // With the key up again there is time for the walk to resume; full hp shows that the
        // attack was dropped and not just put off.
        s.Seconds(3f);
        Assert.Equal(15, tree.hp);
    }

    [Fact]
    public void A_tap_on_an_object_walks_up_to_it_and_uses_it_in_range()
    {
        using var s = new PlayerScene();
        var prop = Prop(new Vector3(3f, 0f, 5f));
        PlayerCharacter? user = null;
        prop.onUse += p => user = p;
        s.Frames(3);

        s.Tap(s.ScreenOf(new Vector3(3f, 0.5f, 5f)));
        Assert.Same(prop, s.Player.GetAutoSelectTarget());
        Assert.True(s.Host.StepUntil(() => user != null, 60 * 5));
        Assert.Same(s.Player, user);
        Assert.False(s.Player.IsAutoMove());
        // The player stops at the use range of 1.5, with 0.1 allowed for the last step.
        Assert.True(Vector3.Distance(s.Player.GetPosition(), new Vector3(3f, 0f, 5f)) < 1.5f + 0.1f);
    }

    [Fact]
    public void A_tap_on_a_locked_object_without_its_tool_still_walks_up_to_it_and_uses_it()
    {
        using var s = new PlayerScene();
        var pick = new GroupData { group_id = "pickaxe" };
        // The Destructible is passed as an extra so the Selectable sees it. The player has no
        // pickaxe, so the tap must fall back from attacking to using.
        var rock = Prop(new Vector3(-2f, 0f, 5f), extra: o => o.AddComponent<Destructible>(d => d.required_item = pick));
        PlayerCharacter? user = null;
        rock.onUse += p => user = p;
        s.Frames(3);

        s.Tap(s.ScreenOf(new Vector3(-2f, 0.5f, 5f)));
        Assert.Null(s.Player.GetAutoAttackTarget());
        Assert.Same(rock, s.Player.GetAutoSelectTarget());
        Assert.True(s.Host.StepUntil(() => user != null, 60 * 5));
    }

    [Fact]
    public void With_interact_only_a_tap_on_a_far_object_does_nothing()
    {
        // The default player is left out because interact_type has to be set while the player is
        // being added.
        using var s = new PlayerScene(withPlayer: false);
        var p = s.AddPlayer(0, Vector3.Zero, pc => pc.interact_type = PlayerInteractBehavior.InteractOnly);
        var prop = Prop(new Vector3(0f, 0f, 6f));
        int used = 0;
        prop.onUse += _ => used++;
        s.Frames(3);
        s.Tap(s.ScreenOf(new Vector3(0f, 0.5f, 6f)));
        s.Seconds(1f);
        Assert.Equal(0, used);
        Assert.False(p.IsAutoMove());
        Assert.Equal(0f, p.GetPosition().Z, 2);
    }

    [Fact]
    public void The_action_key_uses_the_nearest_object()
    {
        using var s = new PlayerScene();
        var near = Prop(new Vector3(1f, 0f, 2f));
        var far = Prop(new Vector3(-3f, 0f, 3f));
        int nearUsed = 0, farUsed = 0;
        near.onUse += _ => nearUsed++;
        far.onUse += _ => farUsed++;
        // Both objects carry an action, which leaves distance to decide: about 2.24 for the near
        // one against 4.24 for the far one.
        near.actions = new QAction?[] { new AAction() };
        far.actions = new QAction?[] { new AAction() };
        s.Frames(3);
        s.Input.PressKey(Key.Space);
        s.Frames();
        s.Input.ReleaseKey(Key.Space);
        Assert.True(s.Host.StepUntil(() => nearUsed > 0, 60 * 3));
        Assert.Equal(0, farUsed);
    }

    [Fact]
    public void A_tap_on_the_sky_changes_nothing()
    {
        using var s = new PlayerScene();
        s.Frames(3);
        // The camera's own movement is switched off first so that it does not overwrite the
        // rotation. The negative pitch then tilts the view up, away from the floor and any object.
        s.Camera.move_enabled = false;
        s.Camera.Transform.Rotation = Quat.Euler(-30f, 0f, 0f);
        s.Tap(new Vector2(640f, 600f));
        s.Seconds(1f);
        Assert.Equal(0f, s.Player.GetPosition().Z, 2);
        Assert.Equal(0f, s.Player.GetPosition().X, 2);
    }

    [Fact]
    public void With_free_look_a_tap_on_an_object_strikes_ahead()
    {
        using var s = new PlayerScene();
        var tree = Tree(new Vector3(0f, 0f, 1.2f));
        s.Frames(3);
        // a locked cursor points through the screen's centre: aim that at the trunk
        s.Camera.move_enabled = false;
        s.Camera.Transform.Rotation = Quat.Euler(35f, 0f, 0f);
        s.Camera.freelook_mode = FreelookMode.Toggle;
        s.Camera.SetLockMode(true);
        Assert.True(s.Camera.IsFreeRotation());
        int strikes = 0;
        // Counts only attacks without a target, since a strike ahead must not pick the tree even
        // though the view points at it.
        s.Player.Combat!.onAttack += (target, _) => { if (target == null) strikes++; };
        // The tapped point lies away from the centre on purpose: with the cursor locked it must
        // have no influence.
        s.Tap(new Vector2(200f, 100f));
        Assert.Equal(1, strikes);
        Assert.True(s.Player.IsDoingAction());
        Assert.Null(s.Player.GetAutoAttackTarget());
        s.Seconds(1.5f);
        // The blow had no target but still reached the tree 1.2 ahead, and one hit of 5 takes it
        // from 15 to 10.
        Assert.Equal(10, tree.hp);
    }

    [Fact]
    public void A_tap_on_the_floor_clears_the_outline_of_the_last_object()
    {
        using var s = new PlayerScene();
        var prop = Prop(new Vector3(2f, 0f, 4f));
        s.Frames(3);
        s.Tap(s.ScreenOf(new Vector3(2f, 0.5f, 4f)));
        Assert.True(prop.IsHovered());
        // This floor point is well to the side of the prop, so the tap cannot meet its collider
        // again.
        s.Tap(s.ScreenOf(new Vector3(-2f, 0f, 1f)));
        Assert.False(prop.IsHovered());
        Assert.Null(s.Player.GetLastSelected());
    }

    [Fact]
    public void Sleeping_speeds_the_clock_by_the_beds_factor_and_stops_on_input()
    {
        // Sleeping changes the speed multiplier on the game object, so this scene has to be
        // created with one.
        using var s = new PlayerScene(withGame: true);
        // a bed the player lies in: its volume is a trigger, so the body is not pushed out of it
        var bed = Prop(new Vector3(2f, 0f, 2f), extra: o => o.AddComponent<Construction>());
        bed.GetComponent<BoxCollider>()!.IsTrigger = true;
        var sleep = new ActionSleep { sleep_speed_mult = 6f };
        s.Spawned();
        sleep.DoAction(s.Player, bed);
        Assert.True(s.Player.IsSleeping());
        Assert.Equal(6f, s.Game!.speed_multiplier);
        float before = PlayerData.Get()!.day_time;
        s.Seconds(1f);
        float slept = PlayerData.Get()!.day_time - before;
        // The clock counts hours and runs 24 game seconds per real second. At six times the speed,
        // one second adds 6 × 24 / 3600 = 0.04 hours.
        Assert.Equal(6f * 24f / 3600f, slept, 4);
        Assert.Equal(2f, s.Player.GetPosition().X, 2);

        s.Input.PressKey(Key.W);
        // A movement key is enough to wake the player, and the multiplier must return to 1 with
        // it, or the clock would keep racing.
        s.Frames(2);
        Assert.False(s.Player.IsSleeping());
        Assert.Equal(1f, s.Game.speed_multiplier);
    }

    [Fact]
    public void A_sleep_without_a_construction_on_the_object_does_nothing()
    {
        using var s = new PlayerScene(withGame: true);
        var rock = Prop(new Vector3(2f, 0f, 2f));
        s.Frames(3);
        // The rock is selectable but has no Construction, so the action must end before it touches
        // either the player or the clock.
        new ActionSleep().DoAction(s.Player, rock);
        Assert.False(s.Player.IsSleeping());
        Assert.Equal(1f, s.Game!.speed_multiplier);
    }
}
