/*
 * Checks the PlayerUI itself: when its damage effect flashes, how it is found by player number,
 * and that its build hint is hidden outside build mode. The flash tests put a counting panel in
 * place of the effect and step time to see how often it is shown.
 */
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.UI.Hud;

public sealed class PlayerUITests
{
    private sealed class Flash : UIPanel
    {
        /// <summary>
        /// Counts calls to Show, including those made while the panel is already visible.
        /// </summary>
        public int Shows;

        public override void Show(bool instant = false)
        {
            Shows++;
            base.Show(instant);
        }
    }

    private static (HudScene s, Flash fx) WithFlash()
    {
        Flash? fx = null;
        // The build callback fills the variable before init reads it. The caller has to dispose
        // the returned scene.
        var s = new HudScene(build: hud =>
        {
            var o = HudScene.Child(hud, "Damage FX");
            o.AddComponent<CanvasGroup>();
            fx = o.AddComponent<Flash>();
        }, init: u => u.damage_fx = fx);
        return (s, fx!);
    }

    [Fact]
    public void Depletion_flashes_for_a_second_at_most_once_every_three_seconds()
    {
        var (s, fx) = WithFlash();
        using var _ = s;
        s.Attr.SetAttribute(AttributeType.Hunger, 0f);
        Assert.True(s.Fight.Host.StepUntil(() => s.Attr.IsDepletingHP(), 200));
        s.Frames();
        Assert.Equal(1, fx.Shows);
        Assert.True(fx.IsVisible());
        // Counted from the first flash, the effect is gone after 1.1 seconds, there is still only
        // one at 2.6 seconds, and the second has come by 3.2 seconds.
        s.Seconds(1.1f);
        Assert.False(fx.IsVisible());
        s.Seconds(1.5f);
        Assert.Equal(1, fx.Shows);
        s.Seconds(0.6f);
        Assert.Equal(2, fx.Shows);
    }

    [Fact]
    public void A_hit_flashes_at_once_even_inside_the_spacing_and_restarts_it()
    {
        var (s, fx) = WithFlash();
        using var _ = s;
        s.UI.DoDamageFX();
        Assert.Equal(1, fx.Shows);
        s.Seconds(0.5f);
        // Only half a second has passed, so a flash from depletion would still be held back, but a
        // hit shows at once. The negative timer shows that the spacing has started again.
        s.Fight.Combat.TakeDamage(5);
        Assert.Equal(2, fx.Shows);
        Assert.True(s.UI.damage_fx_timer < 0f);
    }

    [Fact]
    public void A_HUD_is_found_by_its_player_and_hides_its_build_hint_outside_build_mode()
    {
        Text? hint = null;
        using var s = new HudScene(build: hud => hint = HudScene.Child(hud, "Build Hint").AddComponent<Text>(), init: u => u.build_mode_text = hint);
        s.Frames();
        Assert.False(hint!.SceneObject.ActiveSelf);
        Assert.Same(s.UI, PlayerUI.Get(0));
        Assert.Same(s.UI, PlayerUI.GetFirst());
        Assert.Null(PlayerUI.Get(1));
        Assert.True(PlayerUI.IsUIVisible());
    }
}
