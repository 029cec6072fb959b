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
