using Ringside.Game.Battle;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.OnlineDriver;

/// <summary>
/// "watch:FRIENDID": the friends view as an onlooker uses it: once the friend's entry says WATCH, the player taps it,
/// looks on at the battle to its end and says what the table showed.
/// </summary>
static class WatchScript
{
    public static int Run(HeadlessGame game, MainManager menu, string friendId, Action<string, (string, object)[]> say,
        Action<Func<bool>, double, string> pump, Action<string>? shot)
    {
        menu.ShowFriends();
        FriendElement? Entry() => menu.friendsPVPContent.Content.Children.Select(c => c.GetBehaviour<FriendElement>())
            .FirstOrDefault(f => f != null && f.friendID == friendId);
        // The list asks which friends can be watched each time it loads; it is asked again until the battle has begun.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        pump(() =>
        {
            if (waited.Elapsed.TotalSeconds > 2)
            {
                menu.ShowFriends();
                Ringside.Game.Net.Client.SendMessageTCP(Ringside.Game.Net.Client.R_GETFRIENDS());
                waited.Restart();
            }
            return Entry() is { } entry && entry.button.Label?.PlainText == "WATCH" && menu.shownFriends;
        }, 60, "WATCH on the friend's entry");
        shot?.Invoke("friends-watch.png");
        game.RunFrames(2);
        game.Tap(Entry()!.button);
        pump(() => GameManager.Current is { spectating: true }, 20, "the battle scene");
        var battle = GameManager.Current!;
        say("watching", []);
        pump(() => battle.Watched != null, 30, "the battle so far");
        say("watchstart", [("info", battle.infoText.PlainText)]);
        bool shotTaken = false;
        var started = System.Diagnostics.Stopwatch.StartNew();
        pump(() =>
        {
            // Once the battle so far has settled on the table.
            if (!shotTaken && started.Elapsed.TotalSeconds > 4 && battle.playerCardsOnField.Count + battle.opponentCardsOnField.Count >= 2 && shot != null)
            {
                shot("spectating.png");
                shotTaken = true;
            }
            return battle.battleOver;
        }, 600, "the end of the watched battle");
        game.RunSeconds(1);
        shot?.Invoke("spectated-end.png");
        game.RunFrames(2);
        say("end", [("info", battle.infoText.PlainText), ("playerhp", battle.playerHP), ("opponenthp", battle.opponentHP),
            ("hiddenhands", battle.playerHand.Children.Concat(battle.opponentHand.Children).Where(c => !c.IsDestroyed).All(c => c.Child(GameManager.CardBackName) != null))]);
        game.Tap("SpectatorLeave");
        pump(() => SceneManager.ActiveSceneName == Ringside.Game.GameApp.MainScene, 10, "the menu");
        game.RunFrames(10);
        return 0;
    }
}
