/*
 * Checks the HUD's bars from the bare fill calculation up to the attribute and experience bars
 * that feed a ProgressBar. Apart from the fill test, each builds a HudScene, adds its bar in the
 * build callback, changes the player's values and steps frames before reading the bar. The last
 * two tests cover a HUD without its player and a player without attributes, where the bars keep
 * their values and one warning is logged however many frames pass.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

public sealed class HudBarTests
{
    /// <summary>
    /// With a real range the fill is (value - min) / (max - min), held at 1 above it: 50 in 0 to
    /// 100 gives 0.5 and 150 gives 1. Where the maximum does not exceed the minimum, a value at or
    /// above the maximum gives 1 and a lower one gives 0.
    /// </summary>
    [Theory]
    // value, min, max, fill
    [InlineData(50f, 0, 100, 0.5f)]
    [InlineData(0f, 0, 0, 1f)]      // an experience bar with no experience and no next level is full
    [InlineData(5f, 5, 5, 1f)]
    [InlineData(4f, 5, 5, 0f)]
    [InlineData(2f, 10, 3, 0f)]     // bounds crossed: empty below the maximum
    [InlineData(150f, 0, 100, 1f)]
    public void The_fill_lies_between_the_bounds_and_a_bar_without_range_is_full_or_empty(float value, int min, int max, float fill)
    {
        float got = ProgressBar.Fill(value, min, max);
        Assert.False(float.IsNaN(got));
        Assert.Equal(fill, got, 4);
    }

    [Fact]
    public void SetValueRoll_rolls_from_the_settled_value_and_reaches_its_value_after_two_seconds()
    {
        using var s = new HudScene();
        var (_, bar, fill, text) = HudScene.Bar(s.UI.SceneObject);
        s.Frames();
        bar.SetValue(20);
        s.Frames();
        Assert.Equal("20", text.text);

        bar.SetValueRoll(80);
        s.Seconds(1f);
        // One second is half of the two-second roll, so the value should be near 50, midway from
        // 20 to 80. The band allows for a few frames either way.
        Assert.InRange(bar.current_value, 45, 55);
        // Brings the total to 123 frames, just past the 120 that two seconds take.
        s.Seconds(1.05f);
        Assert.Equal(80, bar.current_value);
        Assert.Equal("80", text.text);
        Assert.Equal(0.8f, fill.fillAmount, 3);
        // One more frame lets the bar settle, after which start_value is 80 and a later roll would
        // begin there.
        s.Frames();
        Assert.Equal(80, bar.start_value);
    }

    [Theory]
    [InlineData(54.5f, 54)]
    [InlineData(55.5f, 56)]
    [InlineData(55.4f, 55)]
    public void An_attribute_bar_shows_its_value_rounded_half_to_even(float value, int shown)
    {
        var bar = default(ProgressBar);
        // The build callback runs inside the HudScene constructor, so the captured variable is set
        // by the time the test goes on.
        using var s = new HudScene(build: hud =>
        {
            var made = HudScene.Bar(hud, "Hunger");
            made.obj.AddComponent<AttributeBar>(a => a.attribute = AttributeType.Hunger);
            bar = made.bar;
        });
        s.Attr.SetAttribute(AttributeType.Hunger, value);
        s.Frames(2);
        Assert.Equal(shown, bar!.current_value);
        Assert.Equal(100, bar.max_value);
        Assert.Equal(shown.ToString(), bar.bar_text!.text);
    }

    [Theory]
    // skill, experience, shown level, bar maximum, fill
    [InlineData("woodcutting", 5, "Level 1", 10, 0.5f)]
    [InlineData("woodcutting", 45, "Level 3", 45, 1f)]   // the highest level: the maximum is the experience
    [InlineData("fishing", 0, "Level 1", 0, 1f)]         // no levels at all and no experience: full, not NaN
    public void An_experience_bar_runs_to_the_next_threshold(string skill, int xp, string level, int max, float fill)
    {
        ProgressBar? bar = null;
        Text? label = null;
        using var s = new HudScene(build: hud =>
        {
            var made = HudScene.Bar(hud, "XP");
            label = HudScene.Child(hud, "Level").AddComponent<Text>();
            made.obj.AddComponent<XPBar>(x => { x.level_id = skill; x.level_txt = label; });
            bar = made.bar;
        });
        // The fishing row skips this call, so it tests a skill for which nothing was ever gained.
        if (xp > 0) s.Attr.GainXP(skill, xp);
        s.Frames(2);
        Assert.Equal(level, label!.text);
        Assert.Equal(max, bar!.max_value);
        Assert.Equal(fill, bar.GetFill(), 3);
        Assert.Equal(fill, bar.bar_fill!.fillAmount, 3);
    }

    [Fact]
    public void Bars_of_a_HUD_without_its_player_stay_as_they_are_and_the_gold_shows_zero()
    {
        ProgressBar? bar = null;
        Text? gold = null;
        using var s = new HudScene(player_id: 3, build: hud =>
        {
            var made = HudScene.Bar(hud, "Health");
            made.obj.AddComponent<AttributeBar>(a => a.attribute = AttributeType.Health);
            // Starts as a question mark so that a zero can only have been written by the HUD.
            gold = HudScene.Child(hud, "Gold").AddComponent<Text>(t => t.text = "?");
            bar = made.bar;
        }, init: u => u.gold_value = gold);
        s.Frames(5);
        Assert.Equal(0, bar!.current_value);
        Assert.Equal("0", gold!.text);
        Assert.Single(s.Fight.Host.Log.At(LogLevel.Warning), w => w.Contains("no player 3"));
    }

    [Fact]
    public void A_player_without_attributes_gets_one_warning_and_its_bar_is_left_alone()
    {
        ProgressBar? bar = null;
        using var s = new HudScene(build: hud =>
        {
            var made = HudScene.Bar(hud, "Health");
            made.obj.AddComponent<AttributeBar>(a => a.attribute = AttributeType.Health);
            bar = made.bar;
        });
        // The component is removed after the scene has started, and ten frames follow to show that
        // the warning is not repeated each frame.
        EngineObject.Destroy(s.Attr);
        s.Frames(10);
        Assert.Single(s.Fight.Host.Log.At(LogLevel.Warning), w => w.Contains("has no PlayerCharacterAttribute"));
    }
}
