using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

public static partial class User
{
    /// <summary>Bar code of the special events' energy.</summary>
    public const int EventBar = 0;
    /// <summary>Bar code of the ladder's energy.</summary>
    public const int LadderBar = 1;
    public const int MaxEventBars = 8;
    public const int MaxLadderBars = 10;

    /// <summary>The event bar's count; a stored value above the cap is cut back to it and saved.</summary>
    public static int GetEnergyBarsEvent() => ReadCapped("energybarsevent", MaxEventBars);

    /// <summary>The ladder bar's count; time and catch-up may store more than 10, which reads (and is saved) as 10.</summary>
    public static int GetEnergyBarsRTC() => ReadCapped("energybarsrtc", MaxLadderBars);

    static int ReadCapped(string key, int max)
    {
        int count = PreferenceStore.GetInt(key, max);
        if (count <= max)
            return count;
        PreferenceStore.SetInt(key, max);
        return max;
    }

    /// <summary>Takes bars from a bar (0 event, 1 ladder); false, changing nothing, when it holds fewer.</summary>
    public static bool ConsumeEnergy(int barsToConsume, int barToConsumeFrom)
    {
        var (key, count) = barToConsumeFrom == LadderBar
            ? ("energybarsrtc", GetEnergyBarsRTC())
            : ("energybarsevent", GetEnergyBarsEvent());
        if (count < barsToConsume)
            return false;
        PreferenceStore.SetInt(key, count - barsToConsume);
        return true;
    }

    /// <summary>
    /// Adds bars while the bar is below its cap. The ladder's sum may pass 10 (reads cut it); the event bar,
    /// which no rule fills bar by bar, stops at 8.
    /// </summary>
    public static void AddEnergyBars(int barToAddTo, int barsToAdd)
    {
        if (barToAddTo == LadderBar)
        {
            int count = GetEnergyBarsRTC();
            if (count < MaxLadderBars)
                PreferenceStore.SetInt("energybarsrtc", count + barsToAdd);
        }
        else if (barToAddTo == EventBar)
        {
            int count = GetEnergyBarsEvent();
            if (count < MaxEventBars)
                PreferenceStore.SetInt("energybarsevent", Math.Min(MaxEventBars, count + barsToAdd));
        }
    }

    /// <summary>Fills a bar (0 event, 1 ladder); every call counts for "REFILL ENERGY ONCE".</summary>
    public static void RefillEnergy(int barToRefill)
    {
        if (barToRefill == LadderBar)
            PreferenceStore.SetInt("energybarsrtc", MaxLadderBars);
        else if (barToRefill == EventBar)
            PreferenceStore.SetInt("energybarsevent", MaxEventBars);
        StaticGeneralManager.IncreaseObjective(Objective.RefillEnergy, 1);
    }
}
