using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    /// <summary>The coach's screen of the menu tutorial, until its handler removes it.</summary>
    public Node? coachScreen;

    // The coach or the character once its turn came. It speaks of the home stage and is drawn above every stage,
    // so it shows on the home stage only and waits while another stage is open.
    Node? _guide;
    bool _guideWaits;
    FadingGroup? _chromeStage;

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
        _guide = PreferenceStore.GetInt("tutorialdone", 0) == 1 ? corvinScreen : coachScreen;
        _guideWaits = true;
        PlaceGuide();
    }

    /// <summary>Shows the guide whose turn came on the home stage, and puts it away while another stage is open.</summary>
    void PlaceGuide()
    {
        if (_guide is not { IsDestroyed: false })
            return;
        if ((_chromeStage ?? MainStage) == MainStage)
        {
            if (_guideWaits)
                _guide.ActiveSelf = true;
            _guideWaits = false;
        }
        else if (_guide.ActiveSelf)
        {
            _guide.ActiveSelf = false;
            _guideWaits = true;
        }
    }
}
