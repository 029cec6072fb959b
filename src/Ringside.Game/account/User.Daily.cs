using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Account;

/// <summary>
/// The day's objectives and login prize are the server's, on its clock: the game shows and predicts them, asks the
/// server to pay a claim or the day's prize, and takes the server's word whenever an account answer brings it.
/// </summary>
public static partial class User
{
    public static readonly string ClaimObjectiveRequest = ToServer.ClaimObjective.Name, CollectPrizeRequest = ToServer.CollectPrize.Name,
        StartBattleRequest = ToServer.StartBattle.Name, EnergyAdRequest = ToServer.EnergyAd.Name;

    /// <summary>
    /// Takes the server's objectives and login prize state when the answer has them, and marks today as checked,
    /// so the device's own day change draws nothing over them.
    /// </summary>
    static void AdoptServerDaily(WireMessage account)
    {
        if (!account.TryGetValue("objectives", out var objectives))
            return;
        string now = GameClock.ToTickText(GameClock.Now);
        PreferenceStore.SetString("dailyobjectives", objectives);
        PreferenceStore.SetString("lastdailycheckobj", now);
        StaticGeneralManager.LoadObjectivesFromDevice();
        PreferenceStore.SetInt("lastdailycollect", Int(account, "lastdailycollect"));
        PreferenceStore.SetInt("dailycollectable", Int(account, "dailycollectable"));
        PreferenceStore.SetString("lastdailycheck", now);
        AdoptServerEnergy(account, now);
    }

    /// <summary>
    /// The server's bars and the time to its next ladder bar. Its daily refills are its own, so the device's
    /// refill clocks start again from now rather than fill the bars a second time.
    /// </summary>
    static void AdoptServerEnergy(WireMessage account, string now)
    {
        if (!account.TryGetValue("energyrtc", out _))
            return;
        PreferenceStore.SetInt("energybarsevent", Int(account, "energyevent"));
        PreferenceStore.SetInt("energybarsrtc", Int(account, "energyrtc"));
        PreferenceStore.SetString("lasteventrefill", now);
        PreferenceStore.SetString("lastrtcrefill", now);
        GlobalVar.Set(StaticGeneralManager.EnergyCountdownKey, Int(account, "energyrtcseconds"));
    }
}
