/*
 * Checks how a Character carries out attack, escape and follow orders against a player or a
 * destructible target. A test gives an order, steps the scene's frames and reads the creature's
 * position, its attack flags and the health that is left. The attack timer counts up toward the
 * cooldown, so tests that need a prompt strike set it to 10 first. Fight also serves the animal
 * tests, and its caller must dispose the scene.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

public class CharacterCombatTests
{
    /// <summary>
    /// Read from the player's data on each access, so a test keeps an earlier value in a local to
    /// compare with.
    /// </summary>
    private static float Health => FightScene.Data.GetAttributeValue(AttributeType.Health);

    /// <summary>
    /// Steps until the game has finished spawning, so that the frames a test counts afterwards
    /// belong to the fight alone.
    /// </summary>
    internal static FightScene Fight(Action<PlayerCharacterCombat>? combat = null)
    {
        var fight = new FightScene(combat: combat);
        GameHost.StepUntilSpawned(fight.Host, fight.Game);
        return fight;
    }

    /// <summary>
    /// The expected values below rest on these numbers: 12 damage, a reach of 1.2, and a straight
    /// approach because avoidance is off.
    /// </summary>
    private static Character Wolf(Vector3 pos) => Creatures.Make(pos, c =>
    {
        c.attack_damage = 12;
        c.attack_range = 1.2f;
        c.move_speed = 4f;
        c.avoid_obstacles = false;
    }, name: "Wolf");

    [Fact]
    public void A_wolf_closes_in_winds_up_strikes_through_armour_and_waits_its_cooldown()
    {
        using var fight = Fight(c => c.base_armor = 3);
        var wolf = Wolf(new Vector3(0f, 0f, 6f));
        int attacks = 0;
        wolf.onAttack += () => attacks++;
        // Puts the cooldown behind it, so the first attack starts as soon as the wolf is in reach.
        wolf.attack_timer = 10f;
        wolf.Attack(fight.Player);
        float start = Health;

        Assert.True(fight.Host.StepUntil(() => attacks == 1, 600), "never attacked");
        Assert.False(wolf.IsTryMoving());
        float h = Vector3.Distance(wolf.Transform.Position, fight.Player.GetPosition());
        // The wolf stops at 80 % of its reach, 0.96 units. With 0.2 allowed for overshoot the
        // distance may lie between 0.76 and 1.2, still close enough to hit.
        Assert.InRange(h, 0.8f * 1.2f - 0.2f, 1.2f);
        // the strike lands after the wind-up, not at the start
        fight.Host.Step(25);
        Assert.Equal(start, Health);
        fight.Host.Step(10);
        // No damage after 25 frames and a hit by 35 puts the strike at roughly half a second.
        // Armour is subtracted from the damage: 12 - 3 = 9.
        Assert.Equal(start - 9f, Health);

        // one strike per attack; the next start is cooldown + duration after this one
        fight.Host.Step(60 * 3);
        Assert.Equal(1, attacks);
        Assert.Equal(start - 9f, Health);
        // The second attack starts between 215 and 285 frames after the first, about 3.6 to 4.8
        // seconds.
        fight.Host.Step(60 * 1 + 10);
        Assert.Equal(2, attacks);
    }

    [Fact]
    public void A_target_that_steps_out_of_reach_during_the_wind_up_takes_nothing()
    {
        using var fight = Fight();
        var wolf = Wolf(new Vector3(0f, 0f, 1f));
        wolf.Attack(fight.Player);
        wolf.attack_timer = 10f;
        fight.Host.Step();
        Assert.True(wolf.is_attacking);
        float start = Health;
        fight.Player.Transform.Position = new Vector3(0f, 0f, -8f);
        fight.Host.Step(40);
        // The strike counts as done although it reached nobody: 40 frames outlast the wind-up, and
        // reach is checked when the blow lands.
        Assert.True(wolf.attack_hit);
        Assert.Equal(start, Health);
    }

    /// <summary>
    /// The attack timer is left alone here, so the wolf arrives before it may strike. Standing
    /// still while waiting must not end the chase.
    /// </summary>
    [Fact]
    public void A_chaser_that_stopped_short_goes_after_a_target_that_moved_away()
    {
        using var fight = Fight();
        var wolf = Wolf(new Vector3(0f, 0f, 4f));
        wolf.Attack(fight.Player);
        // cooldown not passed yet: it stops at 80 % of its reach and waits
        Assert.True(fight.Host.StepUntil(() => !wolf.IsTryMoving(), 300));
        Assert.False(wolf.is_attacking);

        fight.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        fight.Host.Step(60);
        Assert.True(wolf.IsTryMoving());
        Assert.True(wolf.Transform.Position.Z < 3f);
    }

    [Fact]
    public void An_escaping_creature_keeps_its_run_point_four_units_away()
    {
        using var fight = Fight();
        var deer = Creatures.Make(new Vector3(2f, 0f, 0f), c => c.attack_enabled = false, name: "Deer");
        deer.Escape(fight.Player.SceneObject);
        for (int i = 0; i < 30; i++)
        {
            fight.Host.Step();
            var away = deer.move_target - deer.Transform.Position;
            // The run point moves along with the deer, so it is checked on every frame and not
            // once. Height is left out of the distance, and the dot product shows that the point
            // lies on the side away from the player.
            Assert.Equal(4f, new Vector2(away.X, away.Z).Length(), 3);
            Assert.True(Vector3.Dot(away, deer.Transform.Position - fight.Player.GetPosition()) > 0f);
        }
        Assert.True(deer.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void A_follower_stops_within_its_distance_and_stays_until_told_again()
    {
        using var fight = Fight();
        var dog = Creatures.Make(new Vector3(0f, 0f, 10f), c => c.avoid_obstacles = false, name: "Dog");
        dog.Follow(fight.Player.SceneObject);
        Assert.True(fight.Host.StepUntil(() => !dog.IsTryMoving(), 600));
        Assert.True(Vector3.Distance(dog.Transform.Position, fight.Player.GetPosition()) < dog.follow_distance + 0.1f);

        // Unlike a chaser, a follower that has arrived does not set off again by itself, even with
        // its leader now far away.
        fight.Player.Transform.Position = new Vector3(0f, 0f, -10f);
        fight.Host.Step(60);
        Assert.False(dog.IsTryMoving());
    }

    [Fact]
    public void Attack_orders_on_itself_the_dead_or_the_untouchable_are_ignored()
    {
        using var fight = Fight();
        var wolf = Wolf(new Vector3(0f, 0f, 5f));
        var rock = FightScene.Target(new Vector3(3f, 0f, 3f), group: AttackGroup.CantAttack);
        var corpse = FightScene.Target(new Vector3(-3f, 0f, 3f));
        corpse.Kill();

        wolf.Attack(wolf.GetDestructible());
        wolf.Attack(rock);
        wolf.Attack(corpse);
        // One check covers the three refused orders, as any accepted one would have left a target.
        Assert.False(wolf.HasTarget());

        var stump = FightScene.Target(new Vector3(3f, 0f, 5f), hp: 30, group: AttackGroup.Enemy);
        stump.hit_range = 1f;
        wolf.attack_timer = 10f;
        wolf.Attack(stump);
        // The target's own hit range adds to the wolf's reach, 1.2 + 1 = 2.2. The stump then loses
        // the full 12 of its 30 points.
        Assert.Equal(1.2f + 1f, wolf.GetAttackTargetHitRange(), 4);
        Assert.True(fight.Host.StepUntil(() => stump.hp < 30, 600));
        Assert.Equal(18, stump.hp);
    }

    [Fact]
    public void A_dead_player_is_no_longer_chased()
    {
        using var fight = Fight();
        var wolf = Wolf(new Vector3(0f, 0f, 5f));
        wolf.Attack(fight.Player);
        fight.Host.Step(10);
        // The order is already running when the player dies, so the wolf has to drop its target
        // during the next frames.
        fight.Combat.Kill();
        fight.Host.Step(2);
        Assert.False(wolf.HasTarget());
        Assert.False(wolf.IsTryMoving());
    }
}
