/*
 * Checks two HUD displays that follow the game's state: the day clock and the hit point bar of a
 * target. Both tests build a HudScene, set the state directly in the save data or on the target,
 * and step frames before reading texts, fills and visibility.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

public sealed class HudClockTests
{
    /// <summary>
    /// The fill is the distance from midnight over 12 hours, so 6.25 gives 6.25 / 12 = 0.5208 and
    /// 18 gives (24 - 18) / 12 = 0.5, now counterclockwise. Minutes are cut off, not rounded:
    /// 23.999 reads 23:59.
    /// </summary>
    [Theory]
    // day time, text, fill, clockwise
    [InlineData(6.25f, "6:15", 0.5208f, true)]
    [InlineData(0.1f, "0:06", 0.0083f, true)]
    [InlineData(0f, "0:00", 0f, true)]
    [InlineData(12f, "12:00", 1f, true)]
    [InlineData(18f, "18:00", 0.5f, false)]
    [InlineData(23.999f, "23:59", 0f, false)]
    public void The_clock_shows_hours_and_minutes_and_a_face_full_at_noon(float time, string text, float fill, bool clockwise)
    {
        Text? day = null, clock = null;
        Image? face = null;
        using var s = new HudScene(build: hud =>
        {
            var o = HudScene.Child(hud, "Clock");
            day = HudScene.Child(o, "Day").AddComponent<Text>();
            clock = HudScene.Child(o, "Time").AddComponent<Text>();
            face = HudScene.Child(o, "Face").AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; });
            o.AddComponent<TimeClockUI>(c => { c.day_txt = day; c.time_txt = clock; c.clock_fill = face; });
        });
        var save = PlayerData.Get()!;
        // Pausing first keeps the game from moving the time on before the clock reads it.
        s.Fight.Game.Pause();
        save.day = 3;
        save.day_time = time;
        s.Frames();
        Assert.Equal("DAY 3", day!.text);
        Assert.Equal(text, clock!.text);
        Assert.Equal(fill, face!.fillAmount, 3);
        Assert.Equal(clockwise, face.fillClockwise);
    }

    [Fact]
    public void An_hp_bar_is_hidden_while_full_shows_a_damaged_target_and_goes_with_a_dead_one()
    {
        using var s = new HudScene();
        var target = FightScene.Target(new Vector3(3f, 0f, 3f), hp: 40);
        s.Frames();
        var o = new SceneObject("HP Bar");
        var group = HudScene.Child(o, "Group");
        group.AddComponent<CanvasGroup>();
        var fill = HudScene.Child(group, "Fill").AddComponent<Image>(i => i.type = ImageType.Filled);
        o.AddComponent<HPBar>(b => { b.fill = fill; b.target = target; });
        s.Frames(2);
        var alpha = group.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, alpha.alpha);
        Assert.Equal(1f, fill.fillAmount);

        // 10 of 40 hit points fill a quarter, and the loss makes the group visible.
        target.hp = 10;
        s.Frames();
        Assert.Equal(0.25f, fill.fillAmount, 3);
        Assert.Equal(1f, alpha.alpha);

        // The bar's whole object must go with its target, not just fade out.
        target.Kill();
        s.Frames(2);
        Assert.True(o.IsDestroyed);
    }
}
