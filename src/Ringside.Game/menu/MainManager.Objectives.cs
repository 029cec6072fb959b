using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    public MenuOverlay objectives = null!;
    /// <summary>One row per objective, in the order of the objective list.</summary>
    public List<ObjectiveUIManager> dailyObjectivesItems = new();

    public bool showingObjectives => objectives.showing;
    public bool shownObjectives => objectives.shown;

    /// <summary>Opens the objectives view; the first opening on a new day draws the day's objectives.</summary>
    public void ShowDailyObjectives()
    {
        var now = GameClock.Now;
        if (GameClock.DayKey(ReadTickDate("lastdailycheckobj")) != GameClock.DayKey(now))
        {
            PreferenceStore.SetString("giftedfriends", "[]");
            StaticGeneralManager.GenerateNewObjectives();
        }
        PreferenceStore.SetString("lastdailycheckobj", GameClock.ToTickText(now));
        if (!objectives.Show(this))
            return;
        for (int i = 0; i < dailyObjectivesItems.Count; i++)
            dailyObjectivesItems[i].SetObjective(StaticGeneralManager.dailyObjectives[i]);
    }

    public void HideDailyObjectives() => objectives.Hide(this);

    public void ClaimAllObjectives()
    {
        foreach (var row in dailyObjectivesItems)
            row.ClaimObjective();
    }
}
