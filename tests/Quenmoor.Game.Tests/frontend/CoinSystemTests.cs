/*
 * Drives the gem wallet through headless hosts and compares the balance it reports with what it
 * leaves in the preferences. A test creates a host, may seed the preferences, and only then adds
 * the CoinSystem, because the gift and the stored balance are settled during the wallet's first
 * frame. The reported total is the stored "gems" number plus the packs marked as bought, so the
 * two may differ. Restart opens a second host on the same data folder to show what survives a run.
 * The last two areas covered are the claim button and the respawn offer on the game-over screen.
 */
using Quenmoor.Game.Tests.Core;
using Quenmoor.Game.Tests.Player;
using Quenmoor.Game.Tests.UI;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.UI;

namespace Quenmoor.Game.Tests.Frontend;

public sealed class CoinSystemTests
{
    /// <summary>A wallet in an empty scene, past its first frame.</summary>
    private static CoinSystem Wallet(HeadlessHost host)
    {
        var w = new SceneObject("Coin System").AddComponent<CoinSystem>();
        host.Step();
        return w;
    }

    /// <summary>A later run over the same data folder; the first host still owns (and later deletes) it.</summary>
    private static HeadlessHost Restart(HeadlessHost first) => GameHost.Create(dataFolder: first.DataFolder);

    /// <summary>
    /// Replaces the whole preferences file, so a key left out of the JSON is absent. Call it before
    /// Wallet, which reads the balance in its first frame. A "newuser" of 1 keeps the 100 gem gift
    /// from being added to the seeded amount.
    /// </summary>
    private static void WritePreferences(HeadlessHost host, string json) =>
        File.WriteAllText(Path.Combine(host.DataFolder, "preferences.json"), json);

    [Fact]
    public void The_first_launch_gives_the_gift_once_per_device()
    {
        using var host = GameHost.Create();
        var w = Wallet(host);
        Assert.Equal(100, w.coinQuantity);
        // The gift is stored as plain gems, and "newuser" is set to 1 beside it to record that it
        // was given.
        Assert.Equal(100, Preferences.GetInt("gems"));
        Assert.Equal(1, Preferences.GetInt("newuser"));
        Assert.Equal(5, CoinSystem.GetProducts().Count);
        Assert.Equal(new[] { "500gems", "2500gems", "5000gems", "10000gems", "25000gems" }, CoinSystem.GetProducts().Select(p => p.prefid));
        Assert.Equal("2500 Gems Pack", CoinSystem.GetProducts()[1].title);
        Assert.Equal("Adds 2500 gems that can be used in game", CoinSystem.GetProducts()[1].description);

        // The new host finds "newuser" already at 1 in the shared folder, so the total stays at
        // 100 and does not grow to 200.
        using var again = Restart(host);
        Assert.Equal(100, Wallet(again).coinQuantity);
        // a second copy in a later scene gives way to the live one
        var copy = new SceneObject("Copy").AddComponent<CoinSystem>();
        // One frame is enough for the copy to be destroyed, and Instance must still lead to the
        // earlier wallet with its balance.
        again.Step();
        Assert.False(EngineObject.Alive(copy));
        Assert.Equal(100, CoinSystem.Instance!.coinQuantity);
    }

    /// <summary>
    /// Traces a balance made of two parts. The 500 pack is kept as its own mark and never added to
    /// "gems", so a respawn costing 300 takes "gems" from 0 to -300 while the total is -300 + 500 =
    /// 200. A negative stored number is therefore valid as long as the packs cover it.
    /// </summary>
    [Fact]
    public void Pack_gems_spent_on_a_respawn_leave_the_balance_below_zero_and_the_total_holds_after_a_restart()
    {
        using var host = GameHost.Create();
        WritePreferences(host, """{"newuser": 1}""");
        var w = Wallet(host);
        int changes = 0;
        w.OnCoinAmountChanged += _ => changes++;
        w.BuyProduct(CoinSystem.GetProducts()[0]);
        Assert.Equal(500, w.coinQuantity);
        Assert.True(w.CanRespawn());
        Assert.True(w.BuyRespawn());
        Assert.Equal(200, w.coinQuantity);
        Assert.Equal(-300, Preferences.GetInt("gems"));
        // One change comes from the purchase and one from the respawn.
        Assert.Equal(2, changes);

        using var again = Restart(host);
        // The total is worked out afresh from the stored -300 and the pack's mark. At 200 it is
        // below the price of 300, so the refused respawn must leave both numbers as they were and
        // log the reason.
        var w2 = Wallet(again);
        Assert.Equal(200, w2.coinQuantity);
        Assert.True(CoinSystem.GetProducts()[0].unlocked);
        Assert.False(w2.CanRespawn());
        Assert.False(w2.BuyRespawn());
        Assert.Equal(200, w2.coinQuantity);
        Assert.Equal(-300, Preferences.GetInt("gems"));
        Assert.True(again.Log.Contains("Not enough coins to respawn"));
    }

    /// <summary>
    /// The gift of 100 plus one pack of 2500 makes 2600. The second grant still raises
    /// OnBuyProduct, but "2500gems" is a mark that stays at 1, not a count, so listeners can hear
    /// of a purchase that leaves the total unchanged.
    /// </summary>
    [Fact]
    public void A_pack_granted_twice_counts_once()
    {
        using var host = GameHost.Create();
        var w = Wallet(host);
        int bought = 0;
        w.OnBuyProduct += () => bought++;
        var pack = CoinSystem.GetProducts()[1];
        w.BuyProduct(pack);
        w.BuyProduct(pack);
        Assert.Equal(2600, w.coinQuantity);
        Assert.Equal(2, bought);
        Assert.Equal(1, Preferences.GetInt("2500gems"));
    }

    [Fact]
    public void The_claim_is_offered_every_300_seconds_paused_or_not_and_one_press_gives_100()
    {
        using var host = GameHost.Create();
        var w = Wallet(host);
        var o = new SceneObject("Gems");
        var label = new SceneObject("Label").AddComponent<Text>();
        var claim = new SceneObject("Claim").AddComponent<Button>();
        // Only the button is put under the Gems object. The label stays outside it, so its text
        // can still be read once that object is destroyed.
        claim.SceneObject.Transform.SetParent(o.Transform);
        var ui = o.AddComponent<CoinSystemUI>(u => { u.coinLabel = label; u.claimButton = claim; });
        host.Step();
        Assert.Equal("100", label.text);
        Assert.False(ui.IsClaimOffered());

        // At 60 frames a second this stops just short of 300 seconds, and the 61 frames that
        // follow carry the timer over the limit.
        host.Step(299 * 60);
        Assert.False(ui.IsClaimOffered());
        host.Step(61);
        Assert.True(ui.IsClaimOffered());
        // No frame runs between the two clicks, so the first must withdraw the offer at once: 100
        // + 100 = 200, not 300. Calling Claim directly with no offer open pays nothing either.
        claim.Click();
        claim.Click();
        Assert.Equal(200, w.coinQuantity);
        Assert.Equal("200", label.text);
        Assert.False(ui.IsClaimOffered());
        ui.Claim();
        Assert.Equal(200, w.coinQuantity);

        EngineObject.Destroy(o);
        // The destruction needs a frame to take effect before the wallet changes again.
        host.Step();
        w.ReceiveCoins(5); // the destroyed label no longer listens
        Assert.Equal("200", label.text);
    }

    /// <summary>
    /// What counts as damaged is the total, not the sign of "gems". Stored -50 with the 500 pack is
    /// a sound 450, while -50 alone, or -900 with that pack (-400), reads as 0 with a warning. Text
    /// reads as 0, 12.9 drops to 12, and amounts too large stop at MaxBalance.
    /// </summary>
    [Theory]
    [InlineData("""{"newuser": 1, "gems": "lots"}""", 0, true)]
    [InlineData("""{"newuser": 1, "gems": -50}""", 0, true)]
    [InlineData("""{"newuser": 1, "gems": -50, "500gems": 1}""", 450, false)]
    [InlineData("""{"newuser": 1, "gems": -900, "500gems": 1}""", 0, true)]
    [InlineData("""{"newuser": 1, "gems": 1e15}""", CoinSystem.MaxBalance, true)]
    [InlineData("""{"newuser": 1, "gems": 2147483647}""", CoinSystem.MaxBalance, true)]
    [InlineData("""{"newuser": 1, "gems": 12.9}""", 12, true)]
    [InlineData("""{"newuser": 1, "gems": 40}""", 40, false)]
    public void A_damaged_balance_reads_clamped_with_one_warning_and_later_payments_add_to_the_mended_value(string prefs, int total, bool warned)
    {
        using var host = GameHost.Create();
        WritePreferences(host, prefs);
        var w = Wallet(host);
        Assert.Equal(total, w.coinQuantity);
        Assert.Equal(warned ? 1 : 0, host.Log.At(LogLevel.Warning).Count(l => l.Contains("Gem balance")));
        // The payment builds on the mended value: a lone -50 becomes 0 and then 10, not -40. At
        // the upper limit it adds nothing. Reading the storage again must not repeat the warning.
        w.ReceiveCoins(10);
        w.GetStorageQuantity();
        Assert.Equal(Math.Min(total + 10, CoinSystem.MaxBalance), w.coinQuantity);
        Assert.Equal(warned ? 1 : 0, host.Log.At(LogLevel.Warning).Count(l => l.Contains("Gem balance")));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_game_over_respawn_charges_before_reviving_once_and_does_nothing_without_enough_gems()
    {
        var s = new PlayerScene(withGame: true);
        using var _s = s;
        // Both keys are set before the wallet exists, so it starts at 350 without the gift, enough
        // for one respawn at 300 but not for two.
        Preferences.SetInt("newuser", 1);
        Preferences.SetInt("gems", 350);
        var w = Wallet(s.Host);
        var ui = ScreensUi.Build(withCover: false);
        s.Frames(15);

        s.Player.Combat!.Kill();
        s.Seconds(2.5f);
        Assert.True(ui.GameOver.IsVisible());
        Assert.True(ui.Respawn.interactable);
        Assert.Equal("300", ui.RespawnPrice.text);
        int revived = 0;
        s.Player.Combat.OnRevive += () => revived++;
        s.Tap(ScreensUi.SaveAt);
        // The second tap must find nothing left to buy: one revival, one charge, and 350 - 300 =
        // 50 both in the wallet and in the preferences.
        s.Tap(ScreensUi.SaveAt);
        Assert.Equal(1, revived);
        Assert.Equal(50, w.coinQuantity);
        Assert.Equal(50, Preferences.GetInt("gems"));

        s.Frames(20);
        s.Player.Combat.Kill();
        s.Seconds(2.5f);
        Assert.True(ui.GameOver.IsVisible());
        Assert.False(ui.Respawn.interactable);
        Assert.Equal("300", ui.RespawnPrice.text); // the greyed offer still says what it would cost
        // Calling the handler directly skips the button's interactable state, so the refusal has
        // to come from the balance check behind it.
        ui.UI.Respawn(); // even when reached past the greyed button
        Assert.True(s.Player.IsDead());
        Assert.Equal(1, revived);
        Assert.Equal(50, w.coinQuantity);
        Assert.Equal(50, Preferences.GetInt("gems"));
    }
}
