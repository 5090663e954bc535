/*
 * Checks how the player's attributes start, decay, exhaust, take bonuses and lead to death. Most
 * of the work happens in ticks two seconds apart, so tests step 130 frames of 1/60 s, about 2.17
 * s, to get exactly one tick. FightScene supplies the player and the static helpers such as Data
 * and Equip, which reach the running game's saved state; tests write Data.attributes directly to
 * set up a case. The last test builds its own host because it needs a damaged save in place before
 * the player starts.
 */
using System.Numerics;
using Quenmoor.Platform;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.FightScene;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerAttributeTests
{
    // 24 game hours per real hour: each 2 s tick is 2 x 24 / 3600 game hours
    private const float TickHours = 2f * 24f / 3600f;

    [Fact]
    public void Start_values_are_stored_clamped_to_the_maximum_and_saved_values_stay()
    {
        using var s = new FightScene(new[] { "health", "hunger", "happiness" });
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Happiness)); // start 150 over a maximum of 100
        Assert.False(Data.HasAttribute(AttributeType.Thirst));

        // Writing 40 straight into the data skips the component, so the reset has a value to
        // replace with the start value of 100.
        Data.attributes[AttributeType.Hunger] = 40f;
        s.Attr.ResetAttribute(AttributeType.Hunger);
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Hunger));
    }

    [Theory]
    [InlineData(1f, 4f * TickHours)]       // about 0.053
    [InlineData(8f, 8f * 4f * TickHours)]  // sleeping's game speed
    public void A_tick_moves_an_attribute_by_its_hourly_rate_in_game_hours(float speedMult, float drop)
    {
        using var s = new FightScene();
        // The multiplier stretches game time and leaves the two second tick alone: at 8 a tick
        // takes 8 x 0.053, about 0.427.
        s.Game.speed_multiplier = speedMult;
        // 110 frames are 1.83 s, just short of the first tick.
        s.Frames(110);
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Hunger));
        s.Frames(20); // past 2 s
        Assert.Equal(100f - drop, Data.GetAttributeValue(AttributeType.Hunger), 4);
        // Now at 230 frames, or 3.83 s, still short of a second tick at 4 s, so the value must not
        // have moved again.
        s.Frames(100);
        Assert.Equal(100f - drop, Data.GetAttributeValue(AttributeType.Hunger), 4);
    }

    [Fact]
    public void A_long_frame_gives_one_tick_and_its_excess_is_dropped()
    {
        using var s = new FightScene();
        s.Attr.Enabled = false; // frames come from the test alone
        // The tick is worth two seconds whatever the frame's length: hunger loses 4 x TickHours,
        // not the larger amount 2.5 s would give.
        s.Attr.UpdateAttributes(2.5f);
        float once = 100f - 4f * TickHours;
        Assert.Equal(once, Data.GetAttributeValue(AttributeType.Hunger), 4);
        s.Attr.UpdateAttributes(1.9f); // with the dropped 0.5 s this would pass 2 s
        Assert.Equal(once, Data.GetAttributeValue(AttributeType.Hunger), 4);
        // 1.9 + 0.2 = 2.1 s since the last tick brings the second one, for a total loss of 8 x
        // TickHours, about 0.107.
        s.Attr.UpdateAttributes(0.2f);
        Assert.Equal(100f - 8f * TickHours, Data.GetAttributeValue(AttributeType.Hunger), 4);
    }

    [Fact]
    public void Exhausted_attributes_slow_the_player_and_drain_health_only_while_exhausted()
    {
        using var s = new FightScene();
        float speed = s.Player.GetMoveSpeed();
        // Two attributes are emptied so that their effects can be seen to combine: speed
        // multiplies, 0.5 x 0.5 = 0.25, while the health drain adds up, 10 an hour from both.
        Data.attributes[AttributeType.Hunger] = 0f;
        Data.attributes[AttributeType.Thirst] = 0f;
        Assert.Equal(1f, s.Attr.GetSpeedMult()); // not before the next tick

        s.Frames(130);
        Assert.Equal(0.25f, s.Attr.GetSpeedMult(), 5);
        Assert.Equal(0.25f, s.Attr.GetAttackMult(), 5);
        Assert.Equal(speed * 0.25f, s.Player.GetMoveSpeed(), 4);
        // The attack multiplier divides the cooldown, so a quarter of the speed makes the wait
        // four times as long.
        Assert.Equal(s.Combat.attack_cooldown / 0.25f, s.Combat.GetAttackCooldown(), 4);
        Assert.True(s.Attr.IsDepletingHP());
        Assert.Equal(100f - 2f * 10f * TickHours, Data.GetAttributeValue(AttributeType.Health), 4);

        Data.attributes[AttributeType.Hunger] = 50f;
        Data.attributes[AttributeType.Thirst] = 50f;
        // Read before the next tick. The exact comparison below then shows that a tick with
        // nothing exhausted takes no health at all.
        float health = Data.GetAttributeValue(AttributeType.Health);
        s.Frames(130);
        Assert.Equal(1f, s.Attr.GetSpeedMult());
        Assert.False(s.Attr.IsDepletingHP());
        Assert.Equal(health, Data.GetAttributeValue(AttributeType.Health));
    }

    [Fact]
    public void Health_below_a_hundredth_kills_at_once_even_while_paused_and_ticks_stand_still_then()
    {
        using var s = new FightScene();
        int deaths = 0;
        s.Combat.onDeath += () => deaths++;
        s.Game.Pause();
        // More than two seconds pass while paused, enough for a tick had the game been running.
        s.Frames(130);
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Hunger)); // paused: no tick

        // Just under the 0.01 limit. The game is still paused here, so the death check cannot
        // depend on ticks.
        Data.attributes[AttributeType.Health] = 0.009f;
        s.Frames();
        Assert.True(s.Player.IsDead());
        // Health stays below the limit during these frames, and the death event must not be raised
        // again.
        s.Frames(5);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Death_by_damage_ends_the_game_two_seconds_later_and_revival_restores_full_health()
    {
        using var s = new FightScene();
        int deaths = 0, revivals = 0;
        s.Combat.onDeath += () => deaths++;
        s.Combat.OnRevive += () => revivals++;

        // Damage beyond the remaining health leaves 0, not -50.
        s.Combat.TakeDamage(150);
        Assert.Equal(0f, Data.GetAttributeValue(AttributeType.Health));
        s.Frames();
        Assert.True(s.Player.IsDead());
        Assert.Equal(1, deaths);
        // With the frame above this makes 101 frames, 1.68 s after the blow; the next 30 bring it
        // to 2.18 s, past the two second delay.
        s.Frames(100);
        Assert.True(s.Game.Enabled);
        s.Frames(30);
        Assert.False(s.Game.Enabled); // game over

        s.Game.Respawn();
        Assert.False(s.Player.IsDead());
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(1, revivals);
        // Had health stayed near zero, the check made on every frame would kill the player again
        // here.
        s.Frames(10);
        Assert.False(s.Player.IsDead());
    }

    [Fact]
    public void Sleeping_applies_the_beds_hourly_rates_at_the_faster_game_speed()
    {
        using var s = new FightScene();
        // Starting at half leaves room for the gain to show below the maximum of 100.
        Data.attributes[AttributeType.Health] = 50f;
        var bed = new SceneObject("Bed");
        bed.AddComponent<Construction>();
        var select = bed.AddComponent<Selectable>();
        var sleep = new ActionSleep { sleep_hp_hour = 10f, sleep_hunger_hour = 1f, sleep_speed_mult = 8f };
        s.Frames();
        s.Player.Sleep(sleep, select);
        Assert.True(s.Player.IsSleeping());

        s.Frames(130);
        // One tick at eight times the speed is about 0.107 game hours. Health gains 10 x h and
        // reaches about 51.07.
        float h = 8f * TickHours;
        Assert.Equal(50f + 10f * h, Data.GetAttributeValue(AttributeType.Health), 3);
        // The usual decay goes on during sleep and the bed's rate is added to it: 100 - 0.427 +
        // 0.107 = 99.68.
        Assert.Equal(100f - 4f * h + 1f * h, Data.GetAttributeValue(AttributeType.Hunger), 3);
    }

    [Fact]
    public void Bonus_totals_add_levels_equipment_auras_in_range_and_timed_bonuses()
    {
        using var s = new FightScene();
        var trees = Group("trees");
        Assert.Equal(0f, s.Attr.GetBonusEffectTotalSingle(BonusType.SpeedBoost, null));

        Equip("boots");
        Assert.Equal(0.1f, s.Attr.GetBonusEffectTotalSingle(BonusType.SpeedBoost, null), 5);

        // The range of 5 is exclusive: the aura at 4.9 adds its 0.2 to the boots' 0.1, and the one
        // at exactly 5 adds nothing.
        Aura(new Vector3(4.9f, 0f, 0f), BonusType.SpeedBoost, 0.2f);
        Aura(new Vector3(0f, 0f, 5f), BonusType.SpeedBoost, 1f); // at the range: outside
        Assert.Equal(0.3f, s.Attr.GetBonusEffectTotalSingle(BonusType.SpeedBoost, null), 5);

        Data.AddTimedBonus(BonusType.SpeedBoost, 0.5f, 2f);
        Assert.Equal(0.8f, s.Attr.GetBonusEffectTotalSingle(BonusType.SpeedBoost, null), 5);
        // The summed bonus is a fraction on top of the base speed of 4: 4 x (1 + 0.8) = 7.2.
        Assert.Equal(4f * 1.8f, s.Player.GetMoveSpeed(), 4);

        // a group target matches only its group; timed bonuses are general
        Equip("axe");
        Data.AddTimedBonus(BonusType.AttackBoost, 1f, 2f);
        Data.SetLevel("woodcutting", 2);
        // The axe gives 0.25 against trees and the woodcutting level the other 0.5. The timed
        // bonus of 1 is general, so it is missing here and shows up for the null target below.
        Assert.Equal(0.75f, s.Attr.GetBonusEffectTotalSingle(BonusType.AttackBoost, trees), 5);
        Assert.Equal(1f, s.Attr.GetBonusEffectTotalSingle(BonusType.AttackBoost, null), 5);
        // Trees give 0.75, rocks nothing, and the general bonus is counted once, not once per
        // group: 0.75 + 0 + 1 = 1.75.
        Assert.Equal(1.75f, s.Attr.GetBonusEffectTotal(BonusType.AttackBoost, new[] { trees, Group("rocks") }), 5);
        Assert.Equal(1f, s.Attr.GetBonusEffectTotal(BonusType.AttackBoost, null), 5);
    }

    [Fact]
    public void Values_are_clamped_between_zero_and_the_maximum_with_its_bonus()
    {
        using var s = new FightScene();
        s.Attr.AddAttribute(AttributeType.Health, 50f);
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
        s.Attr.AddAttribute(AttributeType.Hunger, -500f);
        Assert.Equal(0f, Data.GetAttributeValue(AttributeType.Hunger));

        // The amulet raises the maximum by 20. Health does not follow by itself; SetAttributeToMax
        // fills it.
        Equip("amulet");
        Assert.Equal(120f, s.Attr.GetAttributeMax(AttributeType.Health));
        s.Attr.SetAttributeToMax(AttributeType.Health);
        Assert.Equal(120f, Data.GetAttributeValue(AttributeType.Health));

        Equipment.UnequipItem(EquipSlot.Accessory);
        Assert.Equal(120f, Data.GetAttributeValue(AttributeType.Health)); // until the next change
        // 120 - 1 = 119 is above the maximum of 100 that applies without the amulet, so a loss of
        // one point brings health down by 20.
        s.Attr.AddAttribute(AttributeType.Health, -1f);
        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
    }

    [Fact]
    public void Attributes_the_player_lacks_are_left_alone_and_answer_a_maximum_of_100()
    {
        using var s = new FightScene();
        // None of these three calls may create the entry: the player's set has no energy, and
        // HasAttribute must still say so afterwards.
        s.Attr.AddAttribute(AttributeType.Energy, 10f);
        s.Attr.SetAttribute(AttributeType.Energy, 10f);
        s.Attr.SetAttributeToMax(AttributeType.Energy);
        Assert.False(Data.HasAttribute(AttributeType.Energy));
        Assert.Equal(100f, s.Attr.GetAttributeMax(AttributeType.Energy));
        Assert.Equal(0f, s.Attr.GetAttributeValue(AttributeType.Energy));
    }

    [Fact]
    public void A_missing_attribute_asset_and_changes_that_are_not_numbers_are_logged_once_and_never_reach_health()
    {
        // The unknown key stands between two good ones, so hunger shows that the attributes after
        // it are still set up.
        using var s = new FightScene(new[] { "health", "missing", "hunger" });
        Assert.Single(s.Host.Log.At(LogLevel.Warning), l => l.Contains("names no attribute asset"));

        s.Attr.AddAttribute(AttributeType.Health, float.NaN);
        // Clamping would turn minus infinity into 0 and kill the player, so such a change has to
        // be refused before it is applied.
        s.Attr.AddAttribute(AttributeType.Health, float.NegativeInfinity);
        s.Attr.SetAttribute(AttributeType.Health, float.NaN);
        Data.AddTimedBonus(BonusType.HungerUp, float.NaN, 5f);
        // Lets a tick run with the bonus that is not a number in force, which is when it could
        // spoil hunger.
        s.Frames(130);

        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
        Assert.False(float.IsNaN(Data.GetAttributeValue(AttributeType.Hunger)));
        // Two bad additions were made, yet one line is logged.
        Assert.Single(s.Host.Log.At(LogLevel.Warning), l => l.Contains("Health by"));
        Assert.False(s.Player.IsDead());
    }

    [Fact]
    public void A_saved_value_that_is_not_a_number_starts_afresh()
    {
        using var host = Quenmoor.Game.Tests.Core.GameHost.Create("player");
        var save = new PlayerData("player");
        save.GetPlayerCharacter(0).attributes[AttributeType.Health] = float.NaN;
        save.GetPlayerCharacter(0).attributes[AttributeType.Hunger] = 42f;
        // The save goes in before the player object exists, so its attribute component meets the
        // bad value as it starts.
        Quenmoor.Game.Tests.Core.GameHost.StartGame(save);
        var o = new SceneObject("Player");
        o.AddComponent<PlayerCharacter>();
        o.AddComponent<PlayerCharacterCombat>();
        o.AddComponent<PlayerCharacterAttribute>(a => a.attributes = new[] { "health", "hunger" }
            .Select(k => Quenmoor.Platform.Content.Assets.Get<AttributeData>("attributes/" + k)).ToArray());
        // Three frames let the components start without reaching a tick, so the saved 42 can be
        // compared exactly.
        host.Step(3);

        Assert.Equal(100f, Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(42f, Data.GetAttributeValue(AttributeType.Hunger));
        Assert.False(o.GetComponent<PlayerCharacter>()!.IsDead());
        Assert.Single(host.Log.At(LogLevel.Warning), l => l.Contains("not a number; starting it afresh"));
    }
}
