/*
 * Checks how an animal notices threats, reacts, gives up, wanders and dies, on top of the movement
 * and attacks of its Character. The tests take a scene with a player, mostly from
 * CharacterCombatTests.Fight, and put an animal with fixed senses in it. Some then call a decision
 * method such as DetectThreat or FindWanderTarget directly and read the fields it leaves; others
 * step frames and read the state. Step counts stand for time at 60 frames per second, so moving a
 * check by a few frames can carry it across a timer's limit.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World.Creatures;

public class AnimalWildTests
{
    /// <summary>
    /// Detection makes each team once and hands the same instance to both creatures in the
    /// same-team cases.
    /// </summary>
    private static GroupData Team(string id) => new() { group_id = id };

    /// <summary>
    /// Builds an animal at a known pose with known senses, so that a target's z alone decides
    /// whether it can be noticed: 5 is ahead and in range, -5 is behind, -1 is behind but inside
    /// the 1.5 close radius, 9 is past the range of 8.
    /// </summary>
    private static AnimalWild Animal(Vector3 pos, AnimalBehavior behavior, Action<AnimalWild>? wild = null, GroupData? team = null,
        string name = "Animal")
    {
        var c = Creatures.Make(pos, c => c.avoid_obstacles = false, d => d.team_group = team, wild: w =>
        {
            w.behavior = behavior;
            // Without wandering the animal stays at its pose until it reacts to something, which
            // keeps the distances in the tests valid.
            w.wander = WanderBehavior.None;
            w.detect_range = 8f;
            w.detect_angle = 120f;
            w.detect_360_range = 1.5f;
            // The caller's settings run last, so a test can override any default above, as the
            // give-up test does with its shorter range.
            wild?.Invoke(w);
        }, name: name);
        // The body's rotation and the facing field are both pointed along +z, so the 120 degree
        // cone opens toward positive z whichever of the two is read.
        c.Transform.Rotation = Quaternion.Identity;
        c.facing = Vector3.UnitZ;
        return c.GetComponent<AnimalWild>()!;
    }

    // what stands where (ahead +z or behind), how far, and whether the animal takes it as a threat
    [Theory]
    [InlineData(AnimalBehavior.Aggressive, "player", 5f, true, false, true)]
    [InlineData(AnimalBehavior.Aggressive, "player", -5f, true, false, false)]    // behind, outside the cone
    [InlineData(AnimalBehavior.Aggressive, "player", -1f, true, false, true)]     // behind but within the close radius
    [InlineData(AnimalBehavior.Aggressive, "player", 9f, true, false, false)]     // beyond the range
    [InlineData(AnimalBehavior.Aggressive, "ally", 5f, true, false, true)]
    [InlineData(AnimalBehavior.Aggressive, "enemy_other_team", 5f, true, false, true)]
    [InlineData(AnimalBehavior.Aggressive, "enemy_same_team", 5f, true, false, false)]
    [InlineData(AnimalBehavior.Aggressive, "neutral", 5f, true, false, false)]
    [InlineData(AnimalBehavior.Aggressive, "cantattack", 5f, true, false, false)]
    [InlineData(AnimalBehavior.Aggressive, "dead_enemy", 5f, true, false, false)] // corpses are no targets
    [InlineData(AnimalBehavior.Escape, "player", 5f, true, false, true)]
    [InlineData(AnimalBehavior.Escape, "attacker_other_team", 5f, true, false, true)]
    [InlineData(AnimalBehavior.Escape, "attacker_same_team", 5f, true, false, false)]
    [InlineData(AnimalBehavior.Escape, "enemy_other_team", 5f, true, false, false)] // not an attacker
    public void Detection(AnimalBehavior behavior, string what, float z, bool cone, bool placing, bool detected)
    {
        using var fight = CharacterCombatTests.Fight();
        // Parks the player about 57 units away, far past the range of 8, so that only the case's
        // own subject can be found. The player cases move it back below.
        fight.Player.Transform.Position = new Vector3(40f, 0f, 40f);
        var herbivore = Team("herbivore");
        var predator = Team("predator");
        var animal = Animal(Vector3.Zero, behavior, team: herbivore);
        Assert.True(cone);
        var at = new Vector3(0f, 0f, z);
        object? expected = null;
        switch (what)
        {
            case "player":
                fight.Player.Transform.Position = at;
                expected = fight.Player;
                break;
            case "ally":
            case "neutral":
            case "cantattack":
                var group = what == "ally" ? AttackGroup.Ally : what == "neutral" ? AttackGroup.Neutral : AttackGroup.CantAttack;
                expected = FightScene.Target(at, group: group);
                break;
            case "enemy_other_team":
            case "enemy_same_team":
            case "dead_enemy":
                // This creature cannot attack, which is what separates it from the attacker cases:
                // an aggressive animal still targets it, an escaping one ignores it. The dead
                // enemy is put on the other team too, so its death is the only difference from the
                // enemy that is detected.
                var other = Creatures.Make(at, c => c.attack_enabled = false,
                    d => d.team_group = what == "enemy_same_team" ? herbivore : predator, name: "Other");
                if (what == "dead_enemy") other.GetDestructible()!.Kill();
                expected = other.GetDestructible();
                break;
            case "attacker_other_team":
            case "attacker_same_team":
                // Attacking is left as the factory sets it here, so an escaping animal takes this
                // creature as a threat unless both share a team.
                expected = Creatures.Make(at, life: d => d.team_group = what == "attacker_same_team" ? herbivore : predator,
                    name: "Attacker").GetDestructible();
                break;
        }
        fight.Host.Step();
        Assert.False(placing);

        animal.DetectThreat(animal.detect_range);

        // A noticed player lands in player_target and anything else in attack_target, so the two
        // are read as one result. The null cases therefore prove that both fields are empty.
        var found = (object?)animal.player_target ?? animal.attack_target;
        if (detected) Assert.Same(expected, found);
        else Assert.Null(found);
    }

    /// <summary>
    /// The fence at 3 units is nearer than the player at 6, and both are within the range of 8, so
    /// the first detection picks the fence. The same call in build mode must clear that target and
    /// take the player instead.
    /// </summary>
    [Fact]
    public void While_the_player_places_a_part_only_players_are_noticed()
    {
        using var f = new CraftFixture();
        f.Player.Transform.Position = new Vector3(0f, 0f, 6f);
        var wolf = Animal(Vector3.Zero, AnimalBehavior.Aggressive);
        var fence = FightScene.Target(new Vector3(0f, 0f, 3f), group: AttackGroup.Ally);
        f.Host.Step();
        wolf.DetectThreat(wolf.detect_range);
        Assert.Same(fence, wolf.attack_target);

        f.Give("wood", 3);
        f.Craft.StartCraftingOrBuilding(CraftFixture.Recipe("hut"));
        // Confirms that build mode has begun; without it the second detection would run under the
        // same conditions as the first.
        Assert.True(f.Craft.IsBuildMode());
        wolf.DetectThreat(wolf.detect_range);
        Assert.Null(wolf.attack_target);
        Assert.Same(f.Player, wolf.player_target);
    }

    /// <summary>
    /// An animal enters its reaction in one of three ways: a forced attack, a forced escape, or an
    /// ordinary threat passed to ReactToThreat. Only the ordinary way may end by distance, and a
    /// very aggressive animal does not give up even then.
    /// </summary>
    [Theory]
    [InlineData(AnimalBehavior.Aggressive, false, true)]
    [InlineData(AnimalBehavior.VeryAggressive, false, false)]
    [InlineData(AnimalBehavior.Aggressive, true, false)]       // a forced attack never gives up by distance
    [InlineData(AnimalBehavior.PassiveEscape, false, true)]
    [InlineData(AnimalBehavior.PassiveEscape, true, false)]
    public void Gives_up_after_its_action_time_once_far(AnimalBehavior behavior, bool forced, bool gives_up)
    {
        using var fight = CharacterCombatTests.Fight();
        // The range of 4 covers the player at 3 units and leaves it far outside once it is moved
        // to 30.
        var animal = Animal(Vector3.Zero, behavior, w => { w.action_duration = 2f; w.detect_range = 4f; });
        fight.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        fight.Host.Step();
        // The order has to match the behavior: of the forced rows, the aggressive animal is told
        // to attack and the passive one to escape.
        if (forced && animal.HasAttackBehavior()) animal.AttackTarget(fight.Player);
        else if (forced) animal.EscapeTarget(fight.Player);
        else
        {
            animal.player_target = fight.Player;
            animal.ReactToThreat();
        }
        // The state differs between the rows, attack for some and escape for others, so it is
        // remembered and compared with itself later.
        var acting = animal.state;
        Assert.NotEqual(AnimalState.Wander, acting);

        fight.Player.Transform.Position = new Vector3(0f, 0f, 30f);
        // After 60 frames, one second, the two-second action time is still running, so distance
        // alone must not end the action. The next 90 frames bring the total to 2.5 seconds, past
        // the limit.
        fight.Host.Step(60);
        Assert.Equal(acting, animal.state);
        fight.Host.Step(90);
        Assert.Equal(gives_up ? AnimalState.Wander : acting, animal.state);
    }

    /// <summary>
    /// The player stands 1 unit away, inside the close radius, for two seconds without causing a
    /// reaction, so only damage can start the escape.
    /// </summary>
    [Fact]
    public void A_passive_animal_ignores_an_approaching_player_and_flees_once_hit_but_not_within_two_seconds()
    {
        using var fight = CharacterCombatTests.Fight();
        var deer = Animal(Vector3.Zero, AnimalBehavior.PassiveEscape);
        fight.Player.Transform.Position = new Vector3(0f, 0f, 1f);
        fight.Host.Step(120);
        Assert.Equal(AnimalState.Wander, deer.state);

        // Entering the state again restarts its time. The first hit comes 60 frames later and is
        // ignored although three seconds have passed since the start; the second comes after 130
        // frames, about 2.2 seconds, and is answered.
        deer.ChangeState(AnimalState.Wander);
        fight.Host.Step(60);
        deer.destruct!.TakeDamage(fight.Player, 1);
        Assert.Equal(AnimalState.Wander, deer.state);

        fight.Host.Step(70);
        deer.destruct!.TakeDamage(fight.Player, 1);
        Assert.Equal(AnimalState.Escape, deer.state);
        Assert.Same(fight.Player, deer.player_target);
        fight.Host.Step(30);
        // The player is on the +z side, so fleeing must carry the deer toward negative z.
        Assert.True(deer.character!.Transform.Position.Z < -0.3f);
    }

    /// <summary>
    /// With the animal at the origin and the bait at x = 6, each search picks a point on a circle
    /// whose radius is the current interest, but at least 1. At an interest of 4 or more the circle
    /// is centred halfway, at x = 3; below 4 it is centred on the bait itself.
    /// </summary>
    [Fact]
    public void Lure_interest_halves_at_each_lured_move_and_starts_again()
    {
        using var fight = CharacterCombatTests.Fight();
        var rabbit = Animal(Vector3.Zero, AnimalBehavior.Escape, w => { w.wander = WanderBehavior.WanderNear; w.wander_range = 10f; });
        var lure = new SceneObject("Bait");
        lure.Transform.Position = new Vector3(6f, 0f, 0f);
        lure.AddComponent<Lure>();
        fight.Host.Step();

        var seen = new List<float>();
        var radius = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // The interest is read before the search because the search halves it; reading it
            // afterwards would pair a radius with the wrong value.
            seen.Add(rabbit.lure_interest);
            float interest = rabbit.lure_interest;
            rabbit.FindWanderTarget();
            var centre = interest < 4f ? new Vector3(6f, 0f, 0f) : new Vector3(3f, 0f, 0f);
            radius.Add(Vector3.Distance(rabbit.wander_target, centre));
        }
        Assert.Equal(new[] { 8f, 4f, 2f, 1f, 0.5f, 0.25f, 8f }, seen);
        // The radius follows the interest down to 1 and stays there for 0.5 and 0.25. The seventh
        // search uses 8 again, since the interest starts over after 0.25.
        Assert.Equal(new[] { 8f, 4f, 2f, 1f, 1f, 1f, 8f }, radius.Select(r => MathF.Round(r, 3)));

        // The seventh search left the interest at 4 and this one halves it again, so the 8 read
        // below can only come from entering the wander state.
        rabbit.FindWanderTarget();
        rabbit.ChangeState(AnimalState.Wander);
        Assert.Equal(8f, rabbit.lure_interest);
    }

    [Fact]
    public void A_candidate_over_ground_it_cannot_walk_is_dropped_and_the_animal_stays_home()
    {
        using var fight = CharacterCombatTests.Fight();
        var home = new Vector3(20f, 0f, 20f);
        // the whole floor is on a layer outside the mask: every candidate fails
        var crab = Animal(home, AnimalBehavior.Escape, w =>
        {
            w.wander = WanderBehavior.WanderNear;
            w.walkMaskLayer = 1 << 12;
            // A short interval gives the animal many chances to wander off during the 120 frames
            // below.
            w.wander_interval = 0.1f;
        });
        fight.Host.Step(5);
        float timer = crab.state_timer;
        crab.FindWanderTarget();
        // A failed search leaves both the timer and the target as they were. The target is still
        // home even though home itself does not count as walkable.
        Assert.Equal(timer, crab.state_timer);
        Assert.Equal(home, crab.wander_target);

        fight.Host.Step(120);
        Assert.True(Vector3.Distance(crab.character!.Transform.Position, home) < 0.5f);
        Assert.False(crab.IsWalkable(home));
        Assert.False(crab.IsAttackable(home));
    }

    /// <summary>
    /// The interval is one second and each sample comes 70 frames after the last, so at least one
    /// turn falls between two samples. Three different facings out of four are enough, which leaves
    /// room for two random directions that round to the same value.
    /// </summary>
    [Fact]
    public void A_statue_that_cannot_move_turns_to_a_new_direction_every_interval()
    {
        using var fight = CharacterCombatTests.Fight();
        var statue = Creatures.Make(new Vector3(10f, 0f, 10f), c => c.move_enabled = false, wild: w =>
        {
            w.wander = WanderBehavior.None;
            w.behavior = AnimalBehavior.PassiveEscape;
            w.wander_interval = 1f;
        });
        var facings = new HashSet<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            fight.Host.Step(70);
            facings.Add((MathF.Round(statue.facing.X, 2), MathF.Round(statue.facing.Z, 2)));
        }
        Assert.True(facings.Count >= 3);
        Assert.Equal(new Vector3(10f, 0f, 10f), statue.Transform.Position);
    }

    /// <summary>
    /// The wolf looks along +z from z = -5, so the player at the origin is 5 units straight ahead.
    /// The alert must come within two seconds and the attack within one more.
    /// </summary>
    [Fact]
    public void An_aggressive_animal_sees_the_player_is_alerted_and_attacks_after_its_reaction_time()
    {
        using var fight = CharacterCombatTests.Fight();
        var wolf = Animal(new Vector3(0f, 0f, -5f), AnimalBehavior.Aggressive);
        fight.Player.Transform.Position = Vector3.Zero;
        Assert.True(fight.Host.StepUntil(() => wolf.state == AnimalState.Alerted, 120));
        Assert.True(fight.Host.StepUntil(() => wolf.state == AnimalState.Attack, 60));
        // The state alone would not show that the order reached the Character, which does the
        // chasing and striking.
        Assert.Same(fight.Player, wolf.character!.attack_player);
    }

    /// <summary>
    /// A defending animal answers a hit with an attack after a single frame, without the two-second
    /// wait of the fleeing one.
    /// </summary>
    [Fact]
    public void Hurt_animals_raise_their_events_and_a_dead_one_stops()
    {
        using var fight = CharacterCombatTests.Fight();
        var boar = Animal(Vector3.Zero, AnimalBehavior.PassiveDefense);
        fight.Host.Step();
        int damaged = 0, died = 0;
        boar.onDamaged += () => damaged++;
        boar.onDeath += () => died++;
        boar.destruct!.TakeDamage(fight.Player, 5);
        Assert.Equal(1, damaged);
        Assert.Equal(AnimalState.Attack, boar.state);
        boar.destruct!.Kill();
        Assert.Equal(1, died);
        Assert.Equal(AnimalState.Dead, boar.state);
        // A dead animal's body no longer answers to forces and its colliders are off, so the
        // corpse neither slides nor blocks others.
        Assert.True(boar.character!.rigid!.IsKinematic);
        Assert.All(boar.character.colliders, c => Assert.False(c.Enabled));
    }
}
