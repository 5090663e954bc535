/*
 * Checks the arithmetic and the timing of the player's fighting: damage taken through armour,
 * damage dealt, cooldowns, reach and ranged shots. FightScene builds the player, and its combat
 * callback adjusts the combat component; Equip, Target and Inventory then set up the rest. An
 * attack runs as a task over many frames: wind-up, strike or shot, wind-out, then a cooldown
 * before an automatic repeat. Tests therefore start it, step frames of 1/60 s and read the
 * target's hp, the event counters or an item's durability.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.FightScene;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerCombatTests
{
    /// <summary>
    /// Read afresh on each use from the running game's data, so after a second scene is built it
    /// gives that scene's player.
    /// </summary>
    private static float Health => Data.GetAttributeValue(AttributeType.Health);

    /// <summary>
    /// Armour is subtracted, but a blow it would stop still costs one point: 3 - 5 gives 1, 7 - 5
    /// gives 2. Invulnerability then scales what is left, and above 0.5 it stops the blow
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 0f, 1)]    // armour 3 + tunic 2 = 5 against 3: one point passes
    [InlineData(6, 3, false, 0f, 1)]
    [InlineData(7, 3, false, 0f, 2)]
    [InlineData(12, 0, false, 0f, 10)]
    [InlineData(12, 0, false, 0.5f, 5)]  // half of the 10 after armour
    [InlineData(12, 0, false, 0.6f, 0)]  // above a half: nothing at all
    [InlineData(12, 0, true, 0f, 9)]     // tunic and boots: 3 armour
    public void Damage_passes_armour_and_invulnerability(int damage, int baseArmor, bool boots, float invulnerable, int lost)
    {
        using var s = new FightScene(combat: c => c.base_armor = baseArmor);
        Equip("tunic");
        if (boots) Equip("boots");
        if (invulnerable > 0f) Data.AddTimedBonus(BonusType.Invulnerable, invulnerable, 5f);
        int damaged = 0;
        s.Combat.onDamaged += () => damaged++;

        s.Combat.TakeDamage(damage);

        Assert.Equal(100f - lost, Health);
        // A blow that costs no health raises no event and does not wear the armour; one that does
        // wears it by a single point, however hard it was.
        Assert.Equal(lost > 0 ? 1 : 0, damaged);
        Assert.Equal(lost > 0 ? 49f : 50f, Equipment.GetEquippedItem(EquipSlot.Body)!.durability); // armour wears per blow
    }

    [Fact]
    public void Armour_boost_rounds_half_to_even_and_negative_armour_counts_as_none()
    {
        using var s = new FightScene(combat: c => c.base_armor = 3);
        Equip("tunic");
        // The boost is a share of the armour, rounded before it is added: 5 x 0.5 = 2.5 becomes 2,
        // for 7 in all.
        Data.AddTimedBonus(BonusType.ArmorBoost, 0.5f, 5f);
        Assert.Equal(5 + 2, s.Combat.GetArmor()); // 2.5 rounds to 2

        using var t = new FightScene(combat: c => c.base_armor = -8);
        Assert.Equal(0, t.Combat.GetArmor());
        // If the armour of -8 were subtracted as it is, 4 damage would grow to 12; counted as
        // none, it costs exactly 4.
        t.Combat.TakeDamage(4);
        Assert.Equal(96f, Health);
        Assert.Single(t.Host.Log.At(LogLevel.Warning), l => l.Contains("armour adds up to"));
    }

    /// <summary>
    /// The enchantment is cut to whole seconds before it is subtracted, so 0.9 does nothing and 1.2
    /// takes one second off the axe's 1.5. The multiplier divides last: 1.5 / 0.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 1f)]
    [InlineData("axe", null, null, 1.5f)]
    [InlineData("axe", "quick", null, 1.5f)]  // 0.9 truncates to 0
    [InlineData("axe", "rapid", null, 0.5f)]  // 1.2 truncates to 1
    [InlineData("axe", null, "hunger", 3f)]   // an exhausted attribute halves the attack multiplier
    public void The_cooldown_is_the_weapons_less_its_enchantment_over_the_attack_multiplier(string? weapon, string? ench, string? exhausted, float cooldown)
    {
        using var s = new FightScene();
        if (weapon != null) Equip(weapon, ench);
        if (exhausted == "hunger")
        {
            Data.attributes[AttributeType.Hunger] = 0f;
            // Multipliers change on an attribute tick, so the emptied hunger needs its two seconds
            // before it slows attacks.
            s.Frames(130);
        }
        Assert.Equal(cooldown, s.Combat.GetAttackCooldown(), 4);
    }

    /// <summary>
    /// Bare hands deal 5 and the axe 10. The enchantment's 3 is added before the boost multiplies,
    /// and rounding comes last: (10 + 3) x 1.25 = 16.25 gives 16.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 5)]
    [InlineData(null, null, 0.25f, 6)]   // 6.25
    [InlineData("axe", null, 0.25f, 12)] // 12.5 to even
    [InlineData("axe", "sharp", 0.25f, 16)] // 13 x 1.25 = 16.25
    [InlineData("stick", null, 0f, 0)]   // a weapon without damage
    public void Melee_damage_takes_the_weapon_its_enchantment_and_the_boost_rounding_half_to_even(string? weapon, string? ench, float boost, int damage)
    {
        using var s = new FightScene();
        if (weapon != null) Equip(weapon, ench);
        if (boost > 0f) Data.AddTimedBonus(BonusType.AttackBoost, boost, 5f);
        // A rock keeps the axe's own bonus against trees out of the result.
        var rock = Target(new Vector3(0f, 0f, 1f), groups: "rocks");
        Assert.Equal(damage, s.Combat.GetAttackDamage(rock));
    }

    [Fact]
    public void A_boost_aimed_at_a_group_counts_only_against_objects_of_it()
    {
        using var s = new FightScene();
        Equip("axe"); // +0.25 against trees
        var tree = Target(new Vector3(0f, 0f, 1f), groups: "trees");
        var rock = Target(new Vector3(0f, 0f, 1f), groups: "rocks");
        // 10 x 1.25 = 12.5 rounds to the even 12; the rock gets the plain 10.
        Assert.Equal(12, s.Combat.GetAttackDamage(tree));
        Assert.Equal(10, s.Combat.GetAttackDamage(rock));
    }

    [Fact]
    public void A_boost_that_is_not_a_number_is_dropped_once_with_a_warning()
    {
        using var s = new FightScene();
        Data.AddTimedBonus(BonusType.AttackBoost, float.NaN, 5f);
        Data.AddTimedBonus(BonusType.Invulnerable, float.NaN, 5f);
        var rock = Target(new Vector3(0f, 0f, 1f), groups: "rocks");
        Assert.Equal(5, s.Combat.GetAttackDamage(rock));
        // Asked twice on purpose: the second call must give the same damage without a second
        // warning.
        Assert.Equal(5, s.Combat.GetAttackDamage(rock));
        s.Combat.TakeDamage(10);
        Assert.Equal(90f, Health);
        Assert.Single(s.Host.Log.At(LogLevel.Warning), l => l.Contains("attack boost"));
        Assert.Single(s.Host.Log.At(LogLevel.Warning), l => l.Contains("Invulnerable"));
    }

    /// <summary>
    /// The sword's wind-up is 0.3 / 2 = 0.15 s. Its end at 0.8 s is the last strike at 0.55, one
    /// more interval of 0.2, and a wind-out of 0.1 / 2 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0.7f }, 1.1f)]                 // hand: wind-up 0.7, wind-out 0.4
    [InlineData("axe", new[] { 0.7f }, 1.1f)]
    [InlineData("sword", new[] { 0.15f, 0.35f, 0.55f }, 0.8f)] // its model's 0.3 and 0.1 at attack speed 2; three strikes 0.2 apart
    public void An_attack_winds_up_strikes_and_winds_out_at_its_animation_speed(string? weapon, float[] strikes, float end)
    {
        using var s = new FightScene();
        if (weapon != null) Equip(weapon);
        s.Frames(); // the equipped model appears
        // 1000 hp keep the target standing through several strikes.
        var target = Target(new Vector3(0f, 0f, 1f), hp: 1000, groups: "rocks");
        var hits = new List<float>();
        s.Combat.onAttackHit += _ => hits.Add(EngineTime.Now);
        float start = EngineTime.Now;

        s.Combat.DoAttack(target);
        Assert.True(s.Player.IsDoingAction());
        // Gives up after 200 steps, about 3.3 s, so an attack that does not end fails here.
        Assert.True(s.Host.StepUntil(() => !s.Combat.IsAttacking(), 200));
        float done = EngineTime.Now - start;

        Assert.Equal(strikes.Length, hits.Count);
        // A strike lands on the first frame at or after its time, so it may be late by up to one
        // frame of 0.0167 s; the small margin below allows for float error.
        for (int i = 0; i < strikes.Length; i++) Assert.InRange(hits[i] - start, strikes[i] - 0.001f, strikes[i] + 0.02f);
        Assert.InRange(done, end - 0.001f, end + 0.02f);
        Assert.False(s.Player.IsDoingAction());
        // One point per attack, even for the sword with its three strikes.
        if (weapon != null) Assert.Equal(99f, Equipment.GetEquippedItem(EquipSlot.Hand)!.durability);
    }

    [Fact]
    public void A_weapon_that_counts_uses_wears_on_every_attack_hit_or_miss()
    {
        using var s = new FightScene();
        Equip("axe");
        // Eight units away is out of the axe's reach, so the strike misses and hp stays at 100.
        var far = Target(new Vector3(0f, 0f, 8f), groups: "rocks");
        s.Combat.DoAttack(far);
        s.Frames(120);
        Assert.Equal(100, far.hp);
        Assert.Equal(99f, Equipment.GetEquippedItem(EquipSlot.Hand)!.durability);
        // With no target given, the swing still costs the axe a point.
        s.Combat.DoAttackNoTarget();
        s.Frames(120);
        Assert.Equal(98f, Equipment.GetEquippedItem(EquipSlot.Hand)!.durability);
    }

    [Fact]
    public void A_ranged_weapon_without_a_projectile_cannot_attack_from_afar_and_with_one_it_shoots()
    {
        using var s = new FightScene();
        Equip("bow");
        var deer = Target(new Vector3(0f, 0f, 6f), group: AttackGroup.Enemy, groups: "rocks");
        deer.attack_melee_only = false;
        // With no arrow in the bag the bow counts as unable to attack, and the reach falls back to
        // the player's own attack_range, too short for a deer at 6 units.
        Assert.False(s.Combat.CanWeaponAttack());
        Assert.False(s.Combat.CanWeaponHitTarget(deer));
        Assert.Equal(s.Combat.attack_range, s.Combat.GetAttackRange());
        Assert.False(s.Combat.IsAttackTargetInRange(deer));

        Inventory.AddItem("arrow", 2, 0f, "arrows");
        Assert.True(s.Combat.CanWeaponAttack());
        Assert.Equal(new Vector3(0f, 1f, 0f), s.Combat.GetProjectileSpawnPos()); // no attach point on this player
        Assert.Equal(10f, s.Combat.GetAttackRange());
        Assert.True(s.Combat.IsAttackTargetInRange(deer));

        // Starts as null so that an event that is not raised differs from one raised with false.
        bool? ranged = null;
        s.Combat.onAttack += (_, r) => ranged = r;
        s.Combat.DoAttack(deer);
        Assert.True(ranged);
        s.Frames(60); // wind-up 0.7 s, the shot still in flight
        // The arrow leaves the bag when the shot is fired, before the hit.
        Assert.Equal(1, Inventory.CountItem("arrow"));
        Assert.Equal(100, deer.hp);
        s.Frames(30); // about 0.6 s of flight for 6 units
        // The hit costs 7, not the 5 of bare hands.
        Assert.Equal(93, deer.hp);
    }

    [Fact]
    public void A_melee_only_target_is_not_shot_at_and_a_bow_then_strikes_at_arms_length()
    {
        using var s = new FightScene();
        Equip("bow");
        Inventory.AddItem("arrow", 2, 0f, "arrows");
        var tree = Target(new Vector3(0f, 0f, 6f), groups: "trees"); // melee only by default
        Assert.False(s.Combat.CanWeaponHitTarget(tree));
        Assert.False(s.Combat.IsAttackTargetInRange(tree));
        // For a target the bow cannot shoot, the damage is that of bare hands, even with arrows in
        // the bag.
        Assert.Equal(5, s.Combat.GetAttackDamage(tree));
    }

    [Fact]
    public void Ally_objects_need_their_required_item_equipped()
    {
        using var s = new FightScene();
        // An ally object that names no required item stays protected whatever is equipped; the
        // gate opens to attack once an item of its group is in use.
        var wall = Target(new Vector3(0f, 0f, 1f), group: AttackGroup.Ally);
        var gate = Target(new Vector3(0f, 0f, 1f), group: AttackGroup.Ally, required: "keys");
        Assert.False(s.Combat.CanAttack(wall));
        Assert.False(s.Combat.CanAttack(gate));
        Equip("axe"); // in the keys group
        Assert.False(s.Combat.CanAttack(wall));
        Assert.True(s.Combat.CanAttack(gate));
        Assert.True(s.Combat.CanAutoAttack(gate));
    }

    [Theory]
    [InlineData(PlayerAttackBehavior.AutoAttack, 2)]
    [InlineData(PlayerAttackBehavior.ClickToHit, 1)]
    public void Auto_attack_strikes_again_after_the_cooldown_and_click_to_hit_strikes_once(PlayerAttackBehavior type, int hits)
    {
        using var s = new FightScene(combat: c => c.attack_type = type);
        // Plenty of hp, so the number of hits depends on the attack behaviour and not on the
        // target's death.
        var rock = Target(new Vector3(0f, 0f, 1f), hp: 1000, groups: "rocks");
        int count = 0;
        s.Combat.onAttackHit += _ => count++;
        s.Player.AttackTarget(rock);
        // strikes at about 1.7 s and 3.8 s: the 1 s cooldown counts from the end of each 0.4 s wind-out
        s.Frames(60 * 5);
        Assert.Equal(hits, count);
    }

    [Fact]
    public void Eating_restores_attributes_and_its_timed_bonus_speeds_the_player()
    {
        using var s = new FightScene();
        // Both values start well below 100, so the berry's gains of 10 and 5 are not cut off by
        // the maximum.
        Data.attributes[AttributeType.Hunger] = 50f;
        Data.attributes[AttributeType.Health] = 80f;
        Inventory.AddItem("berry", 1, 0f, "berry1");
        int slot = Inventory.items.Keys.First();

        s.Inv.EatItem(slot);

        Assert.Equal(60f, Data.GetAttributeValue(AttributeType.Hunger));
        Assert.Equal(85f, Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(4f * 1.1f, s.Player.GetMoveSpeed(), 4);
    }

    [Fact]
    public void A_cancelled_attack_strikes_nothing_and_frees_the_player()
    {
        using var s = new FightScene();
        var rock = Target(new Vector3(0f, 0f, 1f), groups: "rocks");
        s.Player.AttackTarget(rock);
        // AttackTarget sets the target to repeat on; DoAttack starts a strike at once, without
        // waiting for the cooldown. Cancelling has to clear both.
        s.Combat.DoAttack(rock);
        // 20 frames are 0.33 s, still inside the 0.7 s wind-up, so the strike has not happened
        // yet.
        s.Frames(20);
        s.Combat.CancelAttack();
        Assert.False(s.Combat.IsAttacking());
        Assert.False(s.Player.IsDoingAction());
        Assert.Null(s.Player.GetAutoAttackTarget());
        // Goes past the moment the strike would have landed.
        s.Frames(60);
        Assert.Equal(100, rock.hp);
    }

    [Fact]
    public void A_running_attack_strikes_through_a_pause_while_the_cooldown_stands_still()
    {
        using var s = new FightScene();
        var rock = Target(new Vector3(0f, 0f, 1f), groups: "rocks");
        s.Player.AttackTarget(rock);
        s.Combat.DoAttack(rock);
        s.Game.Pause();
        // 1.5 s cover the whole 1.1 s attack, which costs the rock 5 although the game is paused.
        s.Frames(90);
        Assert.Equal(95, rock.hp); // the task counts engine time
        s.Frames(300);
        Assert.Equal(95, rock.hp); // no new attack while paused
        s.Game.Unpause();
        // 2.5 s fit the 1 s cooldown and a 0.7 s wind-up, but not the third strike, due about 3.8
        // s after unpausing.
        s.Frames(150);
        Assert.Equal(90, rock.hp);
    }

    [Fact]
    public void A_shot_without_a_target_takes_what_lies_ahead_and_uses_an_arrow()
    {
        using var s = new FightScene();
        Equip("bow");
        Inventory.AddItem("arrow", 1, 0f, "arrows");
        var ahead = Target(new Vector3(0f, 0f, 5f), group: AttackGroup.Enemy, groups: "rocks");
        // Stands nearer than the other target but well off the forward line, so hitting it would
        // show a choice by distance alone.
        var aside = Target(new Vector3(4f, 0f, 1f), group: AttackGroup.Enemy, groups: "rocks");
        ahead.attack_melee_only = false;
        aside.attack_melee_only = false;

        s.Combat.DoAttackNoTarget();
        s.Frames(120);
        Assert.Equal(0, Inventory.CountItem("arrow"));
        Assert.Equal(93, ahead.hp);
        Assert.Equal(100, aside.hp);

        // The bow is still equipped but the bag is empty, so the attack runs without a projectile
        // and the target ahead keeps its 93 hp.
        s.Combat.DoAttackNoTarget(); // no arrow left: nothing flies
        s.Frames(120);
        Assert.Equal(93, ahead.hp);
    }
}
