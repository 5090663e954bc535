/*
 * Checks how skill experience turns into levels and what a level brings. Each test opens its own
 * FightScene, feeds experience in by felling targets or through GainXP, then reads the totals back
 * from Attr. The effects are read elsewhere: damage from Combat, learnt recipes and stored records
 * from Data, and the debug text from ClockOverlay.
 */
using System.Numerics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.Player.FightScene;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerLevelTests
{
    [Fact]
    public void Felling_trees_raises_woodcutting_and_at_the_threshold_its_level_and_bonus_against_trees()
    {
        using var s = new FightScene();
        int gained = 0;
        s.Attr.onGainLevel += () => gained++;
        var first = Target(new Vector3(0f, 0f, 1f), hp: 10, xp: 5, xp_type: "woodcutting", groups: "trees");
        // At level 1 there is no bonus yet: 5 damage a hit, so the tree's 10 hp is two hits'
        // worth.
        Assert.Equal(5, s.Combat.GetAttackDamage(first));

        s.Player.Attack(first);
        Assert.True(s.Host.StepUntil(() => first.IsDead(), 60 * 10));
        Assert.Equal(5, s.Attr.GetXP("woodcutting"));
        Assert.Equal(1, s.Attr.GetLevel("woodcutting"));

        s.Frames(2);
        var second = Target(new Vector3(0f, 0f, 1f), hp: 10, xp: 5, xp_type: "woodcutting", groups: "trees");
        s.Player.Attack(second);
        Assert.True(s.Host.StepUntil(() => second.IsDead(), 60 * 10));
        // The 5 xp of each tree add up to 10, which reaches level 2 where 5 did not.
        Assert.Equal(10, s.Attr.GetXP("woodcutting"));
        Assert.Equal(2, s.Attr.GetLevel("woodcutting"));
        Assert.Equal(1, gained);

        var third = Target(new Vector3(0f, 0f, 1f), hp: 10, groups: "trees");
        var rock = Target(new Vector3(1f, 0f, 0f), hp: 10, groups: "rocks");
        Assert.Equal(8, s.Combat.GetAttackDamage(third)); // 5 x 1.5 = 7.5, halves to even
        Assert.Equal(5, s.Combat.GetAttackDamage(rock));
    }

    [Fact]
    public void Experience_past_several_thresholds_gains_each_level_and_stops_at_the_highest()
    {
        using var s = new FightScene();
        int gained = 0;
        s.Attr.onGainLevel += () => gained++;

        s.Attr.GainXP("woodcutting", 45);
        Assert.Equal(3, s.Attr.GetLevel("woodcutting"));
        Assert.Equal(45, s.Attr.GetXP("woodcutting"));
        Assert.Equal(2, gained);
        Assert.True(Data.IsIDUnlocked("berry")); // the level's recipe is learnt

        // The total is now 1045, yet the event count stays at 2 because level 3 is the last one.
        s.Attr.GainXP("woodcutting", 1000);
        Assert.Equal(3, s.Attr.GetLevel("woodcutting"));
        Assert.Equal(2, gained);
        Assert.Equal(1f, s.Attr.GetBonusEffectTotalSingle(BonusType.AttackBoost, Group("trees")));
    }

    [Fact]
    public void Experience_without_a_skill_or_for_a_skill_without_levels_changes_no_level()
    {
        using var s = new FightScene();
        s.Attr.GainXP("", 50);
        s.Attr.GainXP("fishing", 50);
        // An empty skill id must leave no record behind, whereas fishing keeps its 50 xp and stays
        // at level 1.
        Assert.False(Data.levels.ContainsKey(""));
        Assert.Equal(50, s.Attr.GetXP("fishing"));
        Assert.Equal(1, s.Attr.GetLevel("fishing"));
    }

    [Fact]
    public void The_F3_readout_lists_multipliers_and_skills_without_storing_skill_records()
    {
        using var s = new FightScene();
        Data.attributes[AttributeType.Hunger] = 0f;
        s.Frames(130);
        s.Attr.GainXP("woodcutting", 12);

        Assert.Equal("speed x0.50  attack x0.50  losing health",
            ClockOverlay.DescribeAttributes(s.Attr));
        Assert.Equal("woodcutting 2 (12 xp)", ClockOverlay.DescribeLevels(s.Attr));
        // With the records gone the readout falls back to level 1 and 0 xp. The emptiness check
        // comes last because reading a level could itself have added a record.
        Data.levels.Clear();
        Assert.Equal("woodcutting 1 (0 xp)", ClockOverlay.DescribeLevels(s.Attr));
        Assert.Empty(Data.levels);
    }
}
