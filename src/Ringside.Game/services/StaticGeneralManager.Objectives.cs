using System.Text.Json;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    const int DailyObjectiveCount = 3;

    /// <summary>Today's objectives: three different kinds, in the order drawn.</summary>
    public static ref List<Objective> dailyObjectives => ref ServicePart.dailyObjectives;

    /// <summary>Reads today's objectives from the store; nothing stored, or a text that cannot be read, draws a new set.</summary>
    public static void LoadObjectivesFromDevice()
    {
        var stored = PreferenceStore.GetString("dailyobjectives", "");
        if (stored.Length == 0)
        {
            GenerateNewObjectives();
            return;
        }
        try
        {
            dailyObjectives = StoredJson.ReadList<Objective>(stored);
        }
        catch (JsonException e)
        {
            Log.Warning("Couldn't read the daily objectives; drawing new ones. \n Exception: " + e.Message);
            GenerateNewObjectives();
        }
    }

    /// <summary>Draws three objectives of different kinds with a target each, makes them today's, stores and returns them.</summary>
    public static List<Objective> GenerateNewObjectives()
    {
        Log.Info("Generating new objectives!");
        dailyObjectives = new();
        var candidates = Enumerable.Range(0, Objective.Kinds.Count).ToList();
        for (int i = 0; i < DailyObjectiveCount; i++)
        {
            int kind = candidates.GetRandomListElement();
            candidates.Remove(kind);
            dailyObjectives.Add(new Objective
            {
                objectiveType = kind,
                maxProgress = Objective.Kinds[kind].targets.GetRandomListElement(),
            });
        }
        SaveDailyObjectives();
        return dailyObjectives;
    }

    /// <summary>Advances every current objective of the kind, finished and claimed ones too, and stores the list.</summary>
    public static void IncreaseObjective(int objectiveType, int increaseTicks)
    {
        foreach (var objective in dailyObjectives)
            if (objective.objectiveType == objectiveType)
                objective.progress += increaseTicks;
        SaveDailyObjectives();
    }

    /// <summary>Stores <see cref="dailyObjectives"/>; the objectives screen calls it after a claim.</summary>
    public static void SaveDailyObjectives() =>
        PreferenceStore.SetString("dailyobjectives", StoredJson.Write(dailyObjectives));
}
