using System.Diagnostics;
using Ringside.Game;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>
/// A new player's first stretch against a real server, paced in real time (the server's silence rule is on the
/// wall clock): first start, the tutorial bout, ladder battles left on their end dialog for a minute, a pause of a
/// minute, then RANDOM OPPONENT. Every frame notes whether "CONNECTING TO SERVER..." shows; the longest stretch it
/// showed after the first sync is printed at the end. Battles play themselves (the automatic player) at a sped-up
/// game clock, which leaves real time, and so the keep-alive, as it is.
/// </summary>
public static class NewcomerTour
{
    const float Fps = 60f;

    public static void Run(Action draw, Action<HeadlessGame, string> shot, int port, float minute)
    {
        using var game = new HeadlessGame(GameApp.MainScene, seed: 11, signInAs: "Newbie",
            configure: o => o with { Server = new ClientSettings { TcpPort = port, LocalUdpPort = 0 }, StarterDeck = true });
        game.DrawFrame = draw;
        var clock = Stopwatch.StartNew();
        double onlineSince = -1, shownSince = -1, longestShown = 0;

        void Frame()
        {
            var start = clock.Elapsed.TotalSeconds;
            game.RunFrames(1);
            bool shown = MainManager.Current is { } m && m.connectingIndicator.ActiveInHierarchy;
            double now = clock.Elapsed.TotalSeconds;
            if (!shown && MainManager.Current != null && onlineSince < 0 && GlobalVar.Get("canplayonline", false))
                onlineSince = now;
            if (shown && onlineSince >= 0 && shownSince < 0)
                shownSince = now;
            if (!shown && shownSince >= 0)
            {
                longestShown = Math.Max(longestShown, now - shownSince);
                shownSince = -1;
            }
            double rest = 1 / Fps - (clock.Elapsed.TotalSeconds - start);
            if (rest > 0)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
        void Live(float seconds)
        {
            var until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until)
                Frame();
        }
        void Until(Func<bool> condition, float seconds, string what)
        {
            var until = clock.Elapsed.TotalSeconds + seconds;
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > until)
                {
                    shot(game, "newcomer-gave-up.png");
                    throw new TimeoutException("Gave up waiting for " + what + ".");
                }
                Frame();
            }
        }
        void Say(string what) => Console.WriteLine($"{clock.Elapsed.TotalSeconds,7:0.0} s  {what}  (online: {GlobalVar.Get("canplayonline", false)}, connecting shown longest {longestShown:0.0} s)");
        void Answer(string button)
        {
            var dialog = StaticGeneralManager.messages[^1];
            Until(() => dialog.canvasGroup.Alpha >= 1, 3, "a dialog");
            game.Tap(dialog.Node.FindDescendant(button)!);
            Live(0.5f);
        }
        void BackInMenu(string name)
        {
            Until(() => MainManager.Current != null, 15, "the menu");
            Live(3f);
            shot(game, name);
            Say("menu after " + name);
            // Every few offline matches the menu starts with an advertisement; the player closes it.
            if (game.TryFind("AdCloseButton") is { ActiveInHierarchy: true } close)
            {
                // Its countdown runs on the game's clock, which falls behind the wall clock on a loaded machine.
                Until(() => close is Button { InteractableInHierarchy: true }, 30, "the advertisement's close button");
                game.Tap(close);
                Live(1.5f);
            }
        }
        void PlayOnItsOwn()
        {
            Until(() => GameManager.Current != null, 15, "the battle");
            GameTime.Speed = 4;
            GameManager.Current!.Node.AddBehaviour(new AutoPlayer { pause = 0.2f });
        }
        void LeaveEndDialogForAMinute(string name)
        {
            Until(() => StaticGeneralManager.messages.Any(d => d.Title is "YOU WIN" or "YOU LOSE"), 240, "the end of the battle");
            GameTime.Speed = 1;
            Live(2f);
            shot(game, name + "-end.png");
            Say("end dialog shown: " + StaticGeneralManager.messages.Last().Title);
            Live(minute);
            shot(game, name + "-end-after-a-minute.png");
            Say("a minute on the end dialog");
            var end = StaticGeneralManager.messages.Last(d => d.Title is "YOU WIN" or "YOU LOSE");
            game.Tap(end.OkButton);
        }

        // First start: the day's prize, then the coach.
        Until(() => GlobalVar.Get("canplayonline", false), 20, "the first sync");
        Live(2f);
        shot(game, "newcomer-01-first-start.png");
        Say("first start");
        // Today's prize, then whatever the menu tells a new player, then the coach's NEXT (each press after its
        // text has been typed) into the tutorial bout.
        game.Tap("Day1");
        Live(1f);
        shot(game, "newcomer-01b-prize.png");
        var until = clock.Elapsed.TotalSeconds + 90;
        while (GameManager.Current == null && clock.Elapsed.TotalSeconds < until)
        {
            if (StaticGeneralManager.messages.Count > 0)
                Answer(StaticGeneralManager.messages[^1].OkButton.ActiveSelf ? "OkButton" : "YesButton");
            else if (MainManager.Current is { shownDaily: true } m)
                m.HideDaily();
            else if (game.TryFind("TutorialScreen")?.FindDescendant("NextButton") is { ActiveInHierarchy: true } next)
            {
                Live(3f);
                if (next.ActiveInHierarchy)
                    game.Tap(next);
            }
            Live(0.5f);
        }
        PlayOnItsOwn();
        Live(3f);
        shot(game, "newcomer-02-tutorial-bout.png");
        LeaveEndDialogForAMinute("newcomer-03-tutorial");
        BackInMenu("newcomer-04-menu-after-tutorial.png");

        for (int battle = 1; battle <= 3; battle++)
        {
            while (StaticGeneralManager.messages.Count > 0)
                Answer("CloseButton");
            if (game.TryFind("TutorialScreen")?.FindDescendant("SkipTutorialButton") is { ActiveInHierarchy: true } skip)
            {
                game.Tap(skip);
                Live(0.5f);
                Answer("YesButton");
            }
            game.Tap("LadderTile");
            Live(1f);
            game.Tap(game.Find("Opponent0").Children[0]);
            Live(0.5f);
            Answer("YesButton");
            PlayOnItsOwn();
            LeaveEndDialogForAMinute($"newcomer-1{battle}-ladder");
            BackInMenu($"newcomer-1{battle}-menu-after-ladder.png");
        }

        // A pause of a minute in a ladder battle, then QUIT.
        game.Tap("LadderTile");
        Live(1f);
        game.Tap(game.Find("Opponent0").Children[0]);
        Live(0.5f);
        Answer("YesButton");
        Until(() => GameManager.Current is { turnIndex: >= 1 }, 30, "the first turns");
        game.Tap("PauseButton");
        Live(minute);
        shot(game, "newcomer-20-paused-a-minute.png");
        Say("a minute paused");
        var paused = StaticGeneralManager.messages.Last(d => d.Title == "PAUSED");
        game.Tap(paused.NoButton);
        Live(0.5f);
        Answer("YesButton");
        BackInMenu("newcomer-21-menu-after-pause.png");

        game.Tap("RandomOpponentButton");
        Live(2f);
        shot(game, "newcomer-30-random-opponent.png");
        Say("random opponent: " + (MainManager.Current?.activeStage.Name ?? "?") + ", dialogs: " + string.Join(", ", StaticGeneralManager.messages.Select(d => d.Title)));
        Console.WriteLine($"RESULT longest CONNECTING TO SERVER after the first sync: {longestShown:0.0} s; waiting room: {MainManager.Current?.activeStage == MainManager.Current?.MatchmakingStage}");
    }
}
