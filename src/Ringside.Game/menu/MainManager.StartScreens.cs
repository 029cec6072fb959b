using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    /// <summary>The coach's screen of the menu tutorial, until its handler removes it.</summary>
    public Node? coachScreen;

    /// <summary>
    /// What a start shows of its own, one at a time, since each would cover the other: the sign-in question and
    /// the dialogs its answer opens (a guest's warning), then the day's prize, then the coach or the character.
    /// </summary>
    IEnumerator ShowStartScreensInTurn()
    {
        while (GamesService.IsAsking || StaticGeneralManager.messages.Count > 0)
            yield return null;
        ShowDailyLoginPrizes(false);
        while (daily.showing || daily.shown || StaticGeneralManager.messages.Count > 0)
            yield return null;
        // The coach leads until the tutorial is done; then the character greets the player, once.
        var guide = PreferenceStore.GetInt("tutorialdone", 0) == 1 ? corvinScreen : coachScreen;
        if (guide is { IsDestroyed: false })
            guide.ActiveSelf = true;
    }
}
