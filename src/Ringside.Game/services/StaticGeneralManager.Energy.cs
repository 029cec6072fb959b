using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>Seconds for the ladder bar to gain one bar by time.</summary>
    public const int EnergyRegenSeconds = 600;
    public const string EnergyCountdownKey = "rtcenergycountdown";

    /// <summary>Each second of the ladder energy countdown while the menu is the active scene; the menu shows it.</summary>
    public static event Action? EnergyCountdownTicked
    {
        add => ServicePart.energyCountdownTicked += value;
        remove => ServicePart.energyCountdownTicked -= value;
    }

    /// <summary>
    /// The ladder energy countdown, once per process: one second at a time, shown by the menu while it is the
    /// active scene. Outside the menu nothing resets it, so after about ten minutes away it ends for good.
    /// </summary>
    public static void StartCountdown()
    {
        Log.Info("Starting countdown..");
        GlobalVar.Set(EnergyCountdownKey, EnergyRegenSeconds);
        TaskRunner.Instance.StartTask(Countdown());
    }

    static IEnumerator Countdown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            int left = GlobalVar.Get(EnergyCountdownKey, EnergyRegenSeconds) - 1;
            GlobalVar.Set(EnergyCountdownKey, left);
            if (SceneManager.ActiveSceneName == GameApp.MainScene)
                ServicePart.energyCountdownTicked?.Invoke();
            if (GlobalVar.Get(EnergyCountdownKey, EnergyRegenSeconds) < -1)
                yield break;
        }
    }
}
