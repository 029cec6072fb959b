using Ringside.Game.Account;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>The platform whose advertising units are in use.</summary>
    const string AdPlatform = "android";

    public static ref string rewardedAdUnitId => ref ServicePart.rewardedAdUnitId;
    public static ref string interstitialAdUnitId => ref ServicePart.interstitialAdUnitId;
    /// <summary>The interstitial shown between offline matches; replaced by a fresh one each time it is shown.</summary>
    public static ref Advert? interstitial => ref ServicePart.interstitial;
    /// <summary>The rewarded advertisement that gives one ladder energy bar.</summary>
    public static ref Advert? energyAd => ref ServicePart.energyAd;

    static void ChooseAdUnits()
    {
        var units = AdsSettings.Current.Units[AdPlatform];
        interstitialAdUnitId = units.Interstitial;
        rewardedAdUnitId = units.Rewarded;
    }

    static void PrepareAds()
    {
        interstitial = new Advert(interstitialAdUnitId, rewarded: false);
        interstitial.LoadAd();
        energyAd = NewEnergyAd();
    }

    /// <summary>A rewarded advertisement, loading, whose reward is one ladder bar.</summary>
    public static Advert NewEnergyAd()
    {
        var ad = new Advert(rewardedAdUnitId, rewarded: true);
        ad.LoadAd();
        ad.OnUserEarnedReward += EnergyAd_OnUserEarnedReward;
        return ad;
    }

    /// <summary>One ladder bar shown at once; the bar is the server's, so it is asked for too ("energyad").</summary>
    public static void EnergyAd_OnUserEarnedReward()
    {
        using (PreferenceStore.HoldWrites())
        {
            User.AddEnergyBars(User.LadderBar, 1);
            User.RequestChange(User.EnergyAdRequest);
        }
    }

    /// <summary>Shows the interstitial when one is ready and starts loading the next.</summary>
    public static void ShowAd()
    {
        if (interstitial == null || !interstitial.IsLoaded())
        {
            Log.Info("Ad not loaded yet. Can't show it.");
            return;
        }
        interstitial.Show();
        interstitial = new Advert(interstitialAdUnitId, rewarded: false);
        interstitial.LoadAd();
    }
}
