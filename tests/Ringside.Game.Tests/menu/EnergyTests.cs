/*
 * Checks how the ladder and event energy bars fill: by elapsed time, by the daily refill, for
 * diamonds and for a watched advertisement. Each test seeds PreferenceStore in the harness's
 * prepare callback, because the menu works out missed energy from stored times as it starts. It
 * then runs frames or seconds of game time and reads back the store, User, the countdown in
 * GlobalVar or the text on screen. The ladder bar holds 10 and gains one per 600 seconds, while
 * the event bar holds 8.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class EnergyTests
{
    /// <summary>
    /// Returns a callback, so the values of a test case are captured now and written when the
    /// harness prepares. Settled runs first and the bar and its time are written last, so that they
    /// stand. A negative number of minutes puts the last increase in the future.
    /// </summary>
    static Action ClosedFor(double minutes, int ladderBars) => () =>
    {
        MenuStart.Settled();
        MenuHarness.RefilledToday();
        PreferenceStore.SetInt("energybarsrtc", ladderBars);
        PreferenceStore.SetString("datesincelastenergyrtcincrease", GameClock.ToDateText(MenuHarness.Today.AddMinutes(-minutes)));
    };

    /// <summary>
    /// Whole bars are the minutes divided by 10 and rounded, with halves going to the even number:
    /// 1.5 gives 2, 2.5 gives 2 and 9.5 gives 10. The countdown is 600 less the seconds left over
    /// from full ten-minute spans: 12.5 minutes is 750 seconds, 150 over, so 450. A time 5 minutes
    /// ahead adds no bar and lengthens the wait to 600 + 300 = 900.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 360)]
    [InlineData(12.5, 0, 1, 450)]
    [InlineData(14.9, 0, 1, 306)]
    [InlineData(15, 0, 2, 300)]
    [InlineData(25, 0, 2, 300)]
    [InlineData(95, 0, 10, 300)]
    [InlineData(-5, 3, 3, 900)]
    public void TheLadderBarCatchesUpForTheTimeTheGameWasClosed(double minutes, int before, int stored, int countdown)
    {
        using var menu = new MenuHarness(prepare: ClosedFor(minutes, before));
        menu.Game.RunFrames(1);
        // The default of -1 is no valid count, so a missing key fails the test instead of passing
        // as zero bars.
        Assert.Equal(stored, PreferenceStore.GetInt("energybarsrtc", -1));
        Assert.Equal(countdown, GlobalVar.Get(StaticGeneralManager.EnergyCountdownKey, -1));
    }

    [Fact]
    public void ACatchUpPastTheCapIsShownAndStoredAsTen()
    {
        // Thirty minutes are worth three bars, and 9 + 3 = 12 must be cut to 10. The log line
        // still names the three bars before the cut.
        using var menu = new MenuHarness(prepare: ClosedFor(30, 9));
        menu.Game.RunFrames(1);
        Assert.True(menu.Game.Logged(LogLevel.Info, "There are 3 bars to add. "));
        Assert.Equal("10/10", menu.Game.TextOf("RTCEnergyText"));
        Assert.Equal(10, PreferenceStore.GetInt("energybarsrtc", -1));
    }

    [Fact]
    public void WhenTheTimerRunsOutTheBarGainsOneAndTheTimerHidesOnceFull()
    {
        using var menu = new MenuHarness(prepare: ClosedFor(0, 9));
        menu.TapAndSettle("LadderTile");
        // Set after the tile has opened, so that the time spent settling does not use up the two
        // seconds.
        GlobalVar.Set(StaticGeneralManager.EnergyCountdownKey, 2);
        // The extra 0.05 seconds puts the readings a little after a whole second, not right on the
        // edge of a tick.
        menu.Game.RunSeconds(1.05f);
        Assert.Equal("0:01", menu.Game.TextOf("RTCEnergyTimer"));
        Assert.True(menu.M.rtcEnergyTimer.ActiveSelf);
        menu.Game.RunSeconds(1f);
        Assert.Equal(10, User.GetEnergyBarsRTC());
        // Reaching zero adds the bar and starts the countdown again at 600, even though the bar is
        // now full. The timer is checked for hiding one second later.
        Assert.Equal(600, GlobalVar.Get(StaticGeneralManager.EnergyCountdownKey, -1));
        menu.Game.RunSeconds(1f);
        Assert.False(menu.M.rtcEnergyTimer.ActiveSelf);
        Assert.Equal("10/10", menu.Game.TextOf("RTCEnergyText"));
    }

    /// <summary>
    /// The limit is inclusive: exactly 24 hours refills the bar, while 23.99 hours, 36 seconds
    /// short, leaves it at 2.
    /// </summary>
    [Theory]
    [InlineData(24.0, true)]
    [InlineData(23.99, false)]
    public void EachBarIsRefilledADayAfterItsLastDailyRefill(double hoursAgo, bool refilled)
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("energybarsevent", 2);
            PreferenceStore.SetString("lasteventrefill", GameClock.ToTickText(MenuHarness.Today.AddHours(-hoursAgo)));
            // The ladder's own refill is stamped as just done, so the event bar is the one that is
            // due.
            PreferenceStore.SetString("lastrtcrefill", GameClock.ToTickText(MenuHarness.Today));
        });
        menu.Game.RunFrames(2);
        Assert.Equal(refilled ? 8 : 2, User.GetEnergyBarsEvent());
        Assert.Equal(refilled ? "8/8" : "2/8", menu.Game.TextOf("ScoreEventEnergyText"));
    }

    /// <summary>
    /// The stored count raises the event price from 50 to 100 once it reaches 2; the ladder price
    /// stays at 50 with the same count.
    /// </summary>
    [Theory]
    [InlineData("RTCEnergyRefillButton", 0, 50)]
    [InlineData("ScoreEventEnergyRefillButton", 1, 50)]
    [InlineData("ScoreEventEnergyRefillButton", 2, 100)]
    [InlineData("RTCEnergyRefillButton", 2, 50)]
    public void TheEventRefillCostsMoreAfterTwoLadderRefillsADay(string refill, int ladderRefillsToday, int price)
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            MenuHarness.RefilledToday();
            PreferenceStore.SetInt("diamondrefillsevent", ladderRefillsToday);
        });
        // The button's prefix picks the tile to open, since the refill button has to be on screen
        // to be tapped.
        var stage = refill.StartsWith("RTC", StringComparison.Ordinal) ? "LadderTile" : "QuillonTile";
        menu.TapAndSettle(stage);
        // 120 diamonds cover the dearer refill and leave 20, or 70 after the cheaper one. The
        // final check needs the account to start with none.
        User.DepositDiamonds(120);
        // Both bars are set low after the menu has settled, so a full bar at the end can come from
        // the refill alone.
        PreferenceStore.SetInt("energybarsrtc", 1);
        PreferenceStore.SetInt("energybarsevent", 1);
        menu.Game.Tap(refill);
        Assert.Equal("REFILL BAR", MenuHarness.Newest.Title);
        Assert.Equal("REFILL FOR " + price + " DIAMONDS", MenuHarness.Newest.Yes);
        menu.Answer("YesButton");
        Assert.Equal(120 - price, User.diamonds);
        Assert.Equal(stage == "LadderTile" ? 10 : 8, stage == "LadderTile" ? User.GetEnergyBarsRTC() : User.GetEnergyBarsEvent());
    }

    [Fact]
    public void WithoutEnoughDiamondsTheRefillIsRefused()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            MenuHarness.RefilledToday();
            // This tile draws on the event bar too. No diamonds are deposited, so the purchase
            // must fail and the three bars must stay.
            PreferenceStore.SetInt("energybarsevent", 3);
        });
        menu.TapAndSettle("IronPactTile");
        menu.Game.Tap("IronPactEnergyRefillButton");
        Assert.Equal("CANCEL", MenuHarness.Newest.No);
        menu.Answer("YesButton");
        Assert.Equal("NOT ENOUGH DIAMONDS", MenuHarness.Newest.Title);
        Assert.Equal(3, User.GetEnergyBarsEvent());
    }

    [Fact]
    public void AWatchedRewardedAdvertisementGivesOneLadderBar()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            MenuHarness.RefilledToday();
            PreferenceStore.SetInt("energybarsrtc", 4);
        });
        menu.TapAndSettle("LadderTile");
        // Lets the advertisement finish loading; before that there is nothing to show.
        menu.Game.RunSeconds(AdsSettings.Current.LoadSeconds);
        menu.Game.Tap("RTCEnergyRefillButton");
        // For the ladder bar the second button offers the advertisement, where the event refill
        // has a plain CANCEL.
        Assert.Equal("WATCH AD FOR 1 ENERGY ( MAX 10 )", MenuHarness.Newest.No);
        menu.Answer("NoButton");
        var panel = AdsPanel.Showing ?? throw new InvalidOperationException("No advertisement shows.");
        Assert.True(panel.advert.Rewarded);
        // Showing the advertisement uses it up, so another has to load before the next one can be
        // shown.
        Assert.False(StaticGeneralManager.energyAd!.IsLoaded());
        // Stops one second before the end, when no bar may be given yet. The next 1.2 seconds pass
        // the end by 0.2, and the bar comes while the panel is still open.
        menu.Game.RunSeconds(AdsSettings.Current.RewardedSeconds - 1);
        Assert.Equal(4, User.GetEnergyBarsRTC());
        menu.Game.RunSeconds(1.2f);
        Assert.Equal(5, User.GetEnergyBarsRTC());
        // The bar is the server's: it is asked for, and the server's answer settles it.
        Assert.Single(User.PendingChanges, p => p.Type == User.EnergyAdRequest);
        // Drawn whole over the screen, its close control inside it.
        var advert = menu.Game.Find("Advert");
        Assert.True(advert.ContainsWorldPoint(System.Numerics.Vector2.Zero) && advert.ContainsWorldPoint(Engine.DesignSize));
        var close = HeadlessGame.CenterOf(menu.Game.Find("AdCloseButton"));
        Assert.InRange(close.X, 0, Engine.DesignSize.X);
        Assert.InRange(close.Y, 0, Engine.DesignSize.Y);
        menu.Game.ClickAt(close);
        menu.Game.RunSeconds(0.5f);
        // Closing after the end must not pay a second time.
        Assert.Equal(5, User.GetEnergyBarsRTC());
        Assert.Null(menu.Game.TryFind("Advert"));
        Assert.True(StaticGeneralManager.energyAd!.IsLoaded());
    }

    [Fact]
    public void ARewardedAdvertisementSkippedBeforeItsEndGivesNothing()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            MenuHarness.RefilledToday();
            PreferenceStore.SetInt("energybarsrtc", 4);
        });
        menu.TapAndSettle("LadderTile");
        menu.Game.RunSeconds(AdsSettings.Current.LoadSeconds);
        menu.M.ShowEnergyAd();
        menu.Game.RunSeconds(1f);
        menu.Game.Tap("AdCloseButton");
        // Runs for the full length after the early close, to show that no timer left behind grants
        // the bar later.
        menu.Game.RunSeconds(AdsSettings.Current.RewardedSeconds);
        Assert.Equal(4, User.GetEnergyBarsRTC());
        Assert.DoesNotContain(User.PendingChanges, p => p.Type == User.EnergyAdRequest);
    }

    [Fact]
    public void NoLoadedAdvertisementSaysSo()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        // Two frames are too short for an advertisement to load, so the request finds none and
        // must give a message instead of a panel.
        menu.Game.RunFrames(2);
        menu.M.ShowEnergyAd();
        Assert.Equal("NO ADS AVAILABLE", MenuHarness.Newest.Title);
        Assert.Null(AdsPanel.Showing);
    }
}
