using Ringside.Protocol;
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    const string LastIncreaseKey = "datesincelastenergyrtcincrease";
    const int MaxCatchUpBars = 10;

    /// <summary>The event bar's fill and count, once on each event stage.</summary>
    public List<(ImageNode Fill, TextNode Text)> eventEnergyBars = new();
    public ImageNode rtcEnergyFill = null!;
    public TextNode rtcEnergyText = null!;
    public TextNode rtcEnergyTimer = null!;

    void RefreshEnergyBars()
    {
        int events = User.GetEnergyBarsEvent();
        foreach (var (fill, text) in eventEnergyBars)
        {
            fill.FillAmount = events * 0.125f;
            text.Text = Number(events) + "/8";
        }
        int ladder = User.GetEnergyBarsRTC();
        rtcEnergyFill.FillAmount = ladder / 10f;
        rtcEnergyText.Text = Number(ladder) + "/10";
    }

    /// <summary>Each second of the countdown: the timer, and one more ladder bar when it runs out.</summary>
    public void UpdateEnergyRTCCountdownValue()
    {
        int secs = GlobalVar.Get(StaticGeneralManager.EnergyCountdownKey, StaticGeneralManager.EnergyRegenSeconds);
        rtcEnergyTimer.Text = Number(secs / 60) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
        rtcEnergyTimer.ActiveSelf = User.GetEnergyBarsRTC() < User.MaxLadderBars;
        if (secs > 0)
            return;
        GlobalVar.Set(StaticGeneralManager.EnergyCountdownKey, StaticGeneralManager.EnergyRegenSeconds);
        User.AddEnergyBars(User.LadderBar, 1);
        PreferenceStore.SetString(LastIncreaseKey, GameClock.ToDateText(GameClock.Now));
    }

    /// <summary>The ladder bars earned while the game was closed, one per ten minutes, at most ten.</summary>
    public void SetEnergyRTCCountdownOnLaunch()
    {
        var now = GameClock.Now;
        if (!PreferenceStore.HasKey(LastIncreaseKey))
            PreferenceStore.SetString(LastIncreaseKey, GameClock.ToDateText(now));
        if (!GameClock.TryReadDateText(PreferenceStore.GetString(LastIncreaseKey), out var last))
        {
            Log.Warning("Couldn't read the last energy increase; counting from now.");
            last = now;
        }
        double minutes = (now - last).TotalMinutes;
        Log.Info("Minutes since last increase: " + minutes.ToString(CultureInfo.InvariantCulture));
        // A clock set back gives negative minutes: no bars, and a countdown above 600.
        int bars = (int)Math.Clamp(Math.Round(minutes / 10, MidpointRounding.ToEven), 0, MaxCatchUpBars);
        int countdown = StaticGeneralManager.EnergyRegenSeconds - (int)(minutes % 10 * 60);
        GlobalVar.Set(StaticGeneralManager.EnergyCountdownKey, countdown);
        Log.Info("There are " + bars + " bars to add. ");
        Log.Info("There are " + countdown + " seconds left to add another bar, or, " + countdown / 60 + " minutes. ");
        if (bars > 0)
            PreferenceStore.SetString(LastIncreaseKey, GameClock.ToDateText(now));
        User.AddEnergyBars(User.LadderBar, bars);
    }

    /// <summary>The daily refill of each bar, 24 hours after its last one.</summary>
    public void CheckEnergyBars()
    {
        DailyRefill("lasteventrefill", User.EventBar);
        DailyRefill("lastrtcrefill", User.LadderBar);
    }

    static void DailyRefill(string key, int bar)
    {
        var now = GameClock.Now;
        // An unreadable date counts as long ago: the bar is refilled and the date starts over.
        if (GameClock.TryReadTickText(PreferenceStore.GetString(key, "none"), out var last) && (now - last).AllHours() < 24)
            return;
        PreferenceStore.SetString(key, GameClock.ToTickText(now));
        User.RefillEnergy(bar);
    }

    /// <summary>The diamond refill dialog of a bar; the ladder's offers a rewarded advertisement instead.</summary>
    public void ConfirmRefillEnergy(int bar)
    {
        int price = bar == User.EventBar && PreferenceStore.GetInt("diamondrefillsevent", 0) > 1
            ? layout.EventRefillPriceAfterTwo
            : layout.RefillPrice;
        NoCallback? no = bar == User.LadderBar ? ShowEnergyAd : null;
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("refill.title"), LocalizedText.Text("refill.ask"), () => RefillForDiamonds(bar, price), no, null);
        dialog.Yes = LocalizedText.Text("refill.fordiamonds", Number(price));
        dialog.No = LocalizedText.Text(bar == User.LadderBar ? "refill.watchad" : "dialog.cancel");
        dialog.ShowMessage(FadeSpeed);
    }

    /// <summary>Shows the bar full and the diamonds taken at once; the server takes the diamonds itself.</summary>
    static void RefillForDiamonds(int bar, int price)
    {
        using (PreferenceStore.HoldWrites())
        {
            if (!User.ConsumeDiamonds(price))
            {
                StaticGeneralManager.ShowInfo(LocalizedText.Text("refill.nodiamonds.title"), LocalizedText.Text("refill.nodiamonds"));
                return;
            }
            User.RefillEnergy(bar);
            if (bar == User.LadderBar)
                PreferenceStore.SetInt("diamondrefillsevent", PreferenceStore.GetInt("diamondrefillsevent", 0) + 1);
            User.RequestChange(ToServer.RefillEnergy.Name, (ToServer.RefillEnergy.Bar, Number(bar)));
        }
        if (!Client.IsConnected)
            User.ShowWaitingForServer();
    }

    /// <summary>Shows the rewarded advertisement for one ladder bar, and loads the next one at once.</summary>
    public void ShowEnergyAd()
    {
        var ad = StaticGeneralManager.energyAd;
        if (ad == null || !ad.IsLoaded())
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("refill.noads.title"), LocalizedText.Text("refill.noads"));
            return;
        }
        ad.Show();
        StaticGeneralManager.energyAd = StaticGeneralManager.NewEnergyAd();
    }
}
