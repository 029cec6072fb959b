using System.Globalization;
using System.Text.Json.Nodes;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

/// <summary>
/// Ladder and event progress in the server's forms. Ladder progress number: the unlocked opponents counted
/// through easy, medium and hard in turn (23 and 47 mark a finished easy and medium list). Event progress
/// string: the six stages' counts joined by "_".
/// </summary>
public static partial class User
{
    public const string NoEventProgress = "0_0_0_0_0_0";
    const int EventStages = 6;
    const int MediumStart = 23, HardStart = 47;

    /// <summary>The ladder progress number of the three unlock lists on the device.</summary>
    public static int GetRTCProgressForServer()
    {
        var easy = StaticGeneralManager.LoadRTCUnlocks(0);
        if (!easy[^1])
            return easy.Count(f => f);
        var medium = StaticGeneralManager.LoadRTCUnlocks(1);
        if (!medium[^1])
            return MediumStart + medium.Count(f => f);
        return HardStart + StaticGeneralManager.LoadRTCUnlocks(2).Count(f => f);
    }

    /// <summary>Writes the three unlock lists from a ladder progress number.</summary>
    public static void SetRTCProgressWithIndex(int rtcProgress)
    {
        const int all = StaticGeneralManager.RTCOpponentCount;
        var (easy, medium, hard) = rtcProgress switch
        {
            >= HardStart => (all, all, rtcProgress - HardStart),
            >= MediumStart => (all, rtcProgress - MediumStart, 0),
            _ => (rtcProgress, 0, 0),
        };
        StaticGeneralManager.SaveRTCUnlocks(0, FirstTrue(easy));
        StaticGeneralManager.SaveRTCUnlocks(1, FirstTrue(medium));
        StaticGeneralManager.SaveRTCUnlocks(2, FirstTrue(hard));
    }

    static List<bool> FirstTrue(int count) =>
        Enumerable.Range(0, StaticGeneralManager.RTCOpponentCount).Select(i => i < count).ToList();

    /// <summary>
    /// Stores the event progress from its string (every part is taken, stage by stage) and shows it on the
    /// menu's event screen when the menu is up.
    /// </summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public static void SetEvent2ProgressWithIndex(string event2Progress)
    {
        var progress = new JsonObject();
        var parts = event2Progress.Split('_');
        for (int stage = 0; stage < parts.Length; stage++)
            progress[Decimal(stage)] = int.Parse(parts[stage], NumberStyles.Integer, CultureInfo.InvariantCulture);
        PreferenceStore.SetString("ironpacteventprogress", progress.ToJsonString());
        if (SceneManager.ActiveSceneName == GameApp.MainScene)
            Net.QueueHelper.menu?.SetIronPactEventProgress?.Invoke(progress);
    }

    /// <summary>The event progress string of the stored progress; a missing stage counts 0.</summary>
    public static string GetEvent2ProgressForServer()
    {
        var progress = Battle.GameManager.ReadEventProgress();
        return string.Join("_", Enumerable.Range(0, EventStages).Select(stage => Decimal(progress[Decimal(stage)]?.GetValue<int>() ?? 0)));
    }
}
