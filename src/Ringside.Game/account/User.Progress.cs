using System.Text.Json;
using System.Globalization;
using System.Text.Json.Nodes;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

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

    /// <summary>The ladder progress number of the three unlock lists on the device.</summary>
    public static int GetRTCProgressForServer() =>
        LadderProgress.Number([.. Enumerable.Range(0, StaticGeneralManager.RTCDifficultyCount).Select(StaticGeneralManager.LoadRTCUnlocks)]);

    /// <summary>Writes the three unlock lists from a ladder progress number.</summary>
    public static void SetRTCProgressWithIndex(int rtcProgress)
    {
        var lists = LadderProgress.Lists(rtcProgress);
        for (int d = 0; d < lists.Length; d++)
            StaticGeneralManager.SaveRTCUnlocks(d, lists[d]);
    }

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

    /// <summary>The stored six-opponent event progress, stage by stage; empty when there is none or it cannot be read.</summary>
    public static JsonObject ReadEventProgress()
    {
        try
        {
            return JsonNode.Parse(PreferenceStore.GetString("ironpacteventprogress", "{}")) as JsonObject ?? new JsonObject();
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the event progress. \n Exception: " + e.Message);
            return new JsonObject();
        }
    }

    /// <summary>The event progress string of the stored progress; a missing stage counts 0.</summary>
    public static string GetEvent2ProgressForServer()
    {
        var progress = ReadEventProgress();
        return string.Join("_", Enumerable.Range(0, EventStages).Select(stage => Decimal(progress[Decimal(stage)]?.GetValue<int>() ?? 0)));
    }
}
