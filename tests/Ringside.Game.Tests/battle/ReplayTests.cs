/*
 * Checks that finished battles can be watched again from the profile. One test plays a battle on
 * the device, notes its result, then taps through the menu to the replay and compares the two
 * endings. The other stands in for the server: it answers the battle list and replay requests by
 * hand, first with a refusal and then with a battle computed by DeviceBattle.Play. In both, the
 * replay is a GameManager with Watching set, reached through GameManager.Current.
 */
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Menu;
using Ringside.Game.Tests.Net;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>A battle played on this device, then watched again from the profile through the replay's controls.</summary>
public sealed class ReplayTests
{
    [Fact]
    public void AKeptBattleWatchedFromTheProfileReachesTheRecordedResultWithTheComputersHandHidden()
    {
        using var b = new BattleHarness("rtc", opponent: 2, difficulty: 1, autoPlay: true, seed: 21, beforeFirstFrame: MenuStart.Settled);
        var game = b.Game;
        GameTime.TimeScale = 6;
        game.RunUntil(() => b.Gm.battleOver, 900, "the end of the battle");
        // Which side wins is left open: the dialog's title is remembered and every later
        // expectation follows from it.
        var ending = StaticGeneralManager.messages.First(m => m.Title is "YOU WIN" or "YOU LOSE");
        // The results are copied now because the scene, and with it the battle's manager, is left
        // before the replay is compared.
        var (playerHp, opponentHp, turns) = (b.Gm.playerHP, b.Gm.opponentHP, b.Gm.turnIndex);
        var kept = Assert.Single(User.BattleHistory());
        Assert.Equal(ending.Title == "YOU WIN", kept.won);

        // The dialog fades in, so the test waits for full opacity before tapping its button.
        game.RunUntil(() => ending.canvasGroup.Alpha >= 1f, 5, "the end dialog");
        game.Tap(ending.OkButton);
        // The scene's name alone is not enough: the menu must also show its profile button, or the
        // next tap would find nothing.
        game.RunUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene && MainManagerShown(game), 10, "the menu");
        game.Tap("MyProfileButton");
        game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 3, "the profile");
        game.Tap("RecentBattlesButton");
        game.RunFrames(2);
        var row = game.Find("BattleRow0");
        Assert.Equal(ending.Title == "YOU WIN" ? "WIN" : "LOSS", ((TextNode)row.Find("BattleResult")!).PlainText);
        Assert.Equal("RTC LADDER", ((TextNode)row.Find("BattleWhat")!).PlainText);
        game.Tap(row.Find("WatchButton")!);
        game.RunUntil(() => GameManager.Current is { Watching: true }, 5, "the replay");
        var replay = GameManager.Current!;
        game.RunFrames(2);
        Assert.True(game.Find("ReplayControls").ActiveSelf);
        Assert.False(game.Find("SkipButton").ActiveSelf);

        // Paused, the table stands; the next turn comes at once; back to the start, the deal is undone.
        game.Tap("ReplayPlay");
        Assert.Equal("PLAY", ((TextNode)game.Find("ReplayPlay").Find("Text")!).PlainText);
        // Three seconds without a start prove that pausing really holds the replay.
        game.RunSeconds(3);
        Assert.False(replay.Battle.Started);
        game.Tap("ReplayNextTurn");
        Assert.True(replay.Battle.Started);
        // Hands and tables are counted together, so the ten dealt cards add up even if some have
        // already been placed.
        Assert.Equal(10, replay.Battle.Sides[0].HandCount + replay.Battle.Sides[1].HandCount + replay.Battle.Sides[0].TableCount + replay.Battle.Sides[1].TableCount);
        game.Tap("ReplayNextTurn");
        Assert.Equal(1, replay.Battle.TurnIndex);
        // The turn index counts from 0 and the display from 1, so index 1 reads as turn 2.
        Assert.Equal("TURN 2", game.TextOf("ReplayStatus"));
        game.Tap("ReplayStart");
        game.RunFrames(2);
        Assert.False(replay.Battle.Started);
        // Destroyed cards may still be listed as children, so only live ones count as left over.
        Assert.DoesNotContain(replay.playerHand.Children, c => !c.IsDestroyed);

        game.Tap("ReplaySpeed4");
        Assert.Equal(4, GameTime.TimeScale);
        game.Tap("ReplayPlay");
        // The flag gathers the check at every poll, because a card shown face up for a moment
        // would be missed by one look at the end.
        bool handHidden = true;
        game.RunUntil(() =>
        {
            // The computer's hand was never shown to the player: every card in it is a back.
            handHidden &= replay.opponentHand.Children.Where(c => !c.IsDestroyed).All(c => c.Child(GameManager.CardBackName) != null);
            return replay.battleOver;
        }, 900, "the end of the replay");

        Assert.True(handHidden);
        game.RunFrames(1);
        Assert.Equal("PLAY", ((TextNode)game.Find("ReplayPlay").Find("Text")!).PlainText);
        Assert.Equal(ending.Title, replay.infoText.PlainText);
        Assert.True(replay.infoPanel.ActiveSelf);
        Assert.Equal((playerHp, opponentHp, turns), (replay.playerHP, replay.opponentHP, replay.turnIndex));
        Assert.Equal(playerHp.ToString(System.Globalization.CultureInfo.InvariantCulture), replay.playerHPText.PlainText);
        // A refused move could still lead to a matching end, so the log is searched as well.
        Assert.DoesNotContain(game.Logs, l => l.Message.Contains("was refused", StringComparison.Ordinal));
        // Watching credits nothing and keeps nothing.
        Assert.Single(User.BattleHistory());

        game.Tap("ReplayLeave");
        game.RunUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene, 5, "the menu");
    }

    [Fact]
    public void AnOnlineBattleIsAskedOfTheServerAndPlayedFromItsAnswerUnderTheOpponentsName()
    {
        using var server = new FakeGameServer();
        using var menu = new MenuHarness(server: new ClientSettings { TcpPort = server.Port, LocalUdpPort = 0 }, prepare: MenuStart.Settled);
        var game = menu.Game;
        using var connection = game.AcceptGreeted(server);
        game.RunFrames(2);
        // Waits for the client's next request of the given type, so each answer below is delivered
        // only after the client has asked.
        WireMessage Next(string type) => game.NextRequest(connection, request => request.Type == type, "a " + type + " request");
        static void Deliver(WireMessage message) => QueueHelper.ProcessServerMessage(message);

        game.Tap("MyProfileButton");
        game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 3, "the profile");
        game.Tap("RecentBattlesButton");
        Next("getbattles");
        long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The list is text of alternating names and values split by #. The time is the present in
        // milliseconds, and won 0 makes the row a loss.
        Deliver(new WireMessage { { "type", "battles" }, { "battles", $"#id#7#opponent#BORIS#won#0#at#{at}" } });
        game.RunFrames(2);
        var row = game.Find("BattleRow0");
        Assert.Equal(("LOSS", "ONLINE VS BORIS"), (((TextNode)row.Find("BattleResult")!).PlainText, ((TextNode)row.Find("BattleWhat")!).PlainText));

        // A battle the server will not give is said so, and nothing opens.
        game.Tap(row.Find("WatchButton")!);
        Assert.Equal("7", Next("getreplay")["battleid"]);
        Deliver(new WireMessage { { "type", "replay" }, { "battleid", "7" }, { "found", "0" } });
        game.RunFrames(2);
        Assert.Equal("THIS BATTLE CANNOT BE SHOWN NOW", MenuHarness.Newest.contentText.PlainText);
        // The notice must be gone, with some frames to leave the screen, before the same row can
        // be tapped again.
        StaticGeneralManager.HideNewestMessage();
        game.RunFrames(30);

        // The server's answer: a real battle, as the player saw it.
        var deck = User.deckCards.Select(GameManager.StateOf).ToArray();
        // These dice build the opponent's deck and then go on into the battle, so the order of the
        // two calls decides the result; the second dice passed to Play has its own seed.
        var dice = new SeededDice(3);
        var other = GameManager.OfflineOpponent("rtc", 5, 0, dice)!;
        var (moves, winner) = DeviceBattle.Play(deck, 150, other, dice, new SeededDice(4));
        var record = WatchRecord.As(0, deck, other.Deck, 150, other.Lifepoints, true, false, moves, winner);
        var answer = new WireMessage { { "type", "replay" }, { "battleid", "7" }, { "found", "1" }, { "opponentname", "BORIS" } };
        // The record's fields are laid flat beside the envelope's own, in one message.
        foreach (var (key, value) in record.Fields())
            answer.Add(key, value);
        game.Tap(row.Find("WatchButton")!);
        Next("getreplay");
        Deliver(answer);
        game.RunUntil(() => GameManager.Current is { Watching: true }, 5, "the replay");
        var replay = GameManager.Current!;
        game.RunFrames(2);
        Assert.Equal("BORIS", replay.opponentNameText.PlainText);
        game.Tap("ReplaySpeed4");
        game.RunUntil(() => replay.battleOver, 900, "the end of the replay");
        Assert.Equal(winner == 0 ? "YOU WIN" : "YOU LOSE", replay.infoText.PlainText);
        // The lower of the two lifepoint counts must be 0, which holds whichever side the seeds
        // let win.
        Assert.Equal(0, Math.Min(replay.playerHP, replay.opponentHP));
    }

    /// <summary>
    /// A missing button gives null, which fails the pattern and reads as not shown, so this can be
    /// polled while the scene loads.
    /// </summary>
    static bool MainManagerShown(HeadlessGame game) => game.TryFind("MyProfileButton") is { ActiveInHierarchy: true };
}
