/*
 * Plays battles headlessly through BattleHarness and checks what their end credits, stores and
 * reports. The payout tests bring a battle to the player's placing phase, end it at once with 1000
 * damage, and read the result from User, PreferenceStore and the dialogs in
 * StaticGeneralManager.messages. That state is static, so balances are noted before the blow and
 * compared afterwards. Other tests let the automatic player run whole seeded battles until
 * battleOver. The record tests take the frames queued in User.PendingChanges after such a battle
 * and replay them through the rules with dice of the same seed.
 */
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Net;
using Ringside.Rules;

namespace Ringside.Game.Tests.Battle;

/// <summary>What a finished battle credits, by kind.</summary>
public sealed class BattleResultTests
{
    /// <summary>
    /// Single throws when the title is missing or appears twice, so each lookup also proves that
    /// exactly one such dialog was raised.
    /// </summary>
    static MessageScript Dialog(string title) => StaticGeneralManager.messages.Single(m => m.Title == title);

    [Fact]
    public void AFirstLadderWinPaysByDifficultyWithTheOneTimeBonusOnce()
    {
        using var b = new BattleHarness("rtc", opponent: 3, difficulty: 1).AtLocalPlacing();
        // These must be read before the blow: the win is paid inside DamageOpponent, with no frame
        // run in between.
        var (coins, diamonds, xp) = (User.coins, User.diamonds, User.xp);
        // 1000 exceeds the opponent's lifepoints, so one call ends the battle whatever the
        // difficulty.
        b.Gm.DamageOpponent(1000);
        var win = Dialog("YOU WIN").Content;
        // The win text may or may not name bonus diamonds, so the expected total follows the text:
        // 30 more diamonds without them, 40 with them.
        bool bonus = win.Contains("BONUS DIAMONDS");
        Assert.StartsWith("YOU WON THE BATTLE \nYOU GOT <color=yellow>75</color> COINS & <color=#2b79efff>30</color> EXP", win);
        Assert.Equal("YOU GOT A ONE TIME REWARD OF: <color=yellow>180</color> COINS & <color=RED>30</color> DIAMONDS & <color=#2b79efff>60</color> EXP "
            + GameManager.WaitingForServer, Dialog("ONE TIME REWARD").Content);
        // The two dialogs add up: 75 + 180 = 255 coins here, and 30 + 60 = 90 experience below.
        Assert.Equal(coins + 75 + 180, User.coins);
        Assert.Equal(diamonds + 30 + (bonus ? 10 : 0), User.diamonds);
        Assert.Equal(xp + 90, User.xp);
        Assert.True(StaticGeneralManager.RTCWrestlersStatus[3].difficultiesDefeatState[1]);
        Assert.False(StaticGeneralManager.RTCWrestlersStatus[3].oneTimeReward);
        // The list is indexed by opponent from 0. Beating opponent 3 at difficulty 1 sets entry 4,
        // the next opponent, and leaves the beaten one's own entry false.
        Assert.Equal("[false,false,false,false,true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]",
            PreferenceStore.GetString("rtcmedium", ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinNamesTheBonusDiamondsOnlyWhenTheServersDrawPaidThem(bool paid)
    {
        // Opponent 0 at difficulty 0 is only a convenient win; what matters is that the dialog
        // stays open while the server's answer arrives.
        using var b = new BattleHarness("rtc", opponent: 0, difficulty: 0).AtLocalPlacing();
        b.Gm.DamageOpponent(1000);
        var win = Dialog("YOU WIN");
        Assert.DoesNotContain("BONUS DIAMONDS", win.Content);
        // The answer repeats the current balances, so the bonus is the only news in it. Its
        // request id is taken from the pending battle record, which ties the answer to that
        // change; Single also proves that just one record is waiting.
        var answer = new Protocol.WireMessage
        {
            { "type", "accountchange" }, { "request", User.BattleRecordRequest },
            { "requestid", User.PendingChanges.Single(p => p.Type == User.BattleRecordRequest).Id }, { "outcome", "done" }, { "reason", "" },
            { "repeated", "0" }, { "coins", User.coins.ToString() }, { "crystals", User.diamonds.ToString() }, { "level", User.level.ToString() },
            { "xp", User.xp.ToString() }, { "rtcprogress", "0" }, { "event2progress", "0_0_0_0_0_0" }, { "inbox", User.GetInboxString() },
            { "cards", User.GetCardsString() }, { "deckcards", User.GetDeckString() },
        };
        // An unpaid draw is expressed by leaving the key out, not by sending a zero.
        if (paid)
            answer.Add("bonuscrystals", "10");

        // The answer is handed over directly, without a connection. The dialog held in win is then
        // read again, so the test relies on its text being updated in place.
        QueueHelper.ProcessServerMessage(answer);

        Assert.Equal(paid, win.Content.Contains("<color=RED>10</color> BONUS DIAMONDS", StringComparison.Ordinal));
        Assert.DoesNotContain(GameManager.WaitingForServer, win.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void ARepeatLadderWinPaysHalfAndNoOneTimeBonus()
    {
        using var b = new BattleHarness("rtc", opponent: 0, difficulty: 1).AtLocalPlacing();
        // Marking this difficulty as already beaten is what makes the win a repeat, so it has to
        // happen before the damage.
        StaticGeneralManager.RTCWrestlersStatus[0].difficultiesDefeatState[1] = true;
        int coins = User.coins;
        b.Gm.DamageOpponent(1000);
        // 1.5 x 0.5 x 20 = 15
        Assert.Equal(coins + 15, User.coins);
        Assert.DoesNotContain(StaticGeneralManager.messages, m => m.Title == "ONE TIME REWARD");
    }

    [Fact]
    public void BeatingTheLastOpponentUnlocksTheFirstOfTheNextDifficulty()
    {
        // Opponent 23 is the end of the ladder, so there is no next entry in the same difficulty.
        // The win at difficulty 0 opens entry 0 of the medium list instead.
        using var b = new BattleHarness("rtc", opponent: 23, difficulty: 0).AtLocalPlacing();
        b.Gm.DamageOpponent(1000);
        Assert.StartsWith("[true,", PreferenceStore.GetString("rtcmedium", ""));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 250)]
    [InlineData(2, 500)]
    [InlineData(3, 1500)]
    public void AScoreEventWinAddsItsScore(int difficulty, int score)
    {
        using var b = new BattleHarness("specialevent", difficulty: difficulty).AtLocalPlacing();
        // A starting score of 40 tells adding from overwriting: at difficulty 2 the stored value
        // must become 540, not 500.
        PreferenceStore.SetInt("eventscore_quillon", 40);
        b.Gm.DamageOpponent(1000);
        Assert.Equal(40 + score, PreferenceStore.GetInt("eventscore_quillon", 0));
        Assert.Contains("YOU GOT <color=red>" + score + "</color> SCORE POINTS", Dialog("YOU WIN").Content);
    }

    /// <summary>
    /// The card comes when the new count is a multiple of three: 1 becomes 2 and gives nothing, 2
    /// becomes 3 and 5 becomes 6, and both give a card.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void EveryThirdEventWinAgainstAnOpponentGivesItsCard(int progressBefore, bool prize)
    {
        // Progress is stored before the first frame because the battle's setup derives the
        // difficulty and the opponent's cards from it.
        using var b = new BattleHarness("specialevent2", opponent: 2,
            beforeFirstFrame: () => PreferenceStore.SetString("ironpacteventprogress", "{\"0\":0,\"1\":0,\"2\":" + progressBefore + ",\"3\":0,\"4\":0,\"5\":0}")).AtLocalPlacing();
        int owned = User.ownedCards.Count;
        b.Gm.DamageOpponent(1000);
        Assert.Contains("\"2\":" + (progressBefore + 1), PreferenceStore.GetString("ironpacteventprogress", ""));
        // The collection must grow by exactly one card on a prize win and stay the same size
        // otherwise.
        Assert.Equal(owned + (prize ? 1 : 0), User.ownedCards.Count);
        if (prize)
            Assert.Contains("VANCE HOLLOW (MAIN EVENT)", Dialog("YOU WIN").Content);
    }

    [Fact]
    public void EventProgressSetsTheDifficultyAndTheOpponentsUpgrades()
    {
        using var b = new BattleHarness("specialevent2", opponent: 2,
            beforeFirstFrame: () => PreferenceStore.SetString("ironpacteventprogress", "{\"0\":0,\"1\":0,\"2\":4,\"3\":0,\"4\":0,\"5\":0}"));
        // A few frames let the setup turn the stored progress into a match. With 4 wins that means
        // difficulty 1 and 200 lifepoints for the opponent.
        b.Game.RunFrames(3);
        Assert.Equal(1, MatchSetup.Current.Difficulty);
        Assert.Equal(200, b.Gm.opponentHP);
        var copy = b.Gm.opponentCards.First(c => c.cardID == 22);
        // Four level-ups, then the fuse starts the next round of levels.
        Assert.Equal((1, 2), (copy.cardLevel, copy.cardSubLevel));
        // A newly made card 22 is the unimproved yardstick, so a higher base attack shows that the
        // level-ups changed the stats and not just the level numbers.
        Assert.True(copy._attack > new Card(22)._attack);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTutorialMatchCountsAsDoneEitherWay(bool win)
    {
        using var b = new BattleHarness("tutorial").AtLocalPlacing();
        Assert.Equal((150, 150), (b.Gm.playerHP, b.Gm.opponentHP));
        if (win)
            b.Gm.DamageOpponent(1000);
        else
            b.Gm.DamageLocalPlayer(1000);
        // The flag is written for a loss too, so a player who loses the practice match is not left
        // with it undone.
        Assert.Equal(1, PreferenceStore.GetInt("tutorialmatchdone", 0));
    }

    [Fact]
    public void WhatABattleDoesToItsCardsNeverReachesTheCollection()
    {
        using var b = new BattleHarness("specialevent2", opponent: 0,
            beforeFirstFrame: () => PreferenceStore.SetString("ironpacteventprogress", "{\"0\":2,\"1\":0,\"2\":0,\"3\":0,\"4\":0,\"5\":0}")).AtLocalPlacing();
        // Spoiling a card that is really in the hand shows whether the battle works on copies: a
        // shared object would carry defence 1 and 9 turns into the collection.
        var drawn = GameManager.CardOf(b.Gm.playerHand.Children[0]);
        drawn._curDefense = 1;
        drawn.cardTurns = 9;
        b.Gm.DamageOpponent(1000);
        Assert.Equal(20, User.deckCards.Count);
        // Loading again makes the check cover what was stored, not merely the objects still in
        // memory.
        User.LoadPlayerOwnedCards();
        Assert.All(User.ownedCards, c => Assert.Equal((0, c._defense), (c.cardTurns, c._curDefense)));
    }

    [Fact]
    public void ALadderDeckHasTheWrestlerItsPartnerAndTenFittingMoves()
    {
        using var b = new BattleHarness();
        // Ladder opponent 14 plays wrestler 17, whose partner is 15.
        var deck = GameManager.OfflineOpponent("rtc", 14, 0, new Ringside.Rules.SeededDice(5))!.Deck.Select(s => new Card(s.CardId) { _cardType = s.Type }).ToList();
        // The deck has a fixed order and size: 15 + 5 = 20 wrestler cards come first, then 10
        // moves, which is why the moves are read by skipping 20.
        Assert.Equal(15, deck.Count(c => c.cardID == 17));
        Assert.Equal(5, deck.Count(c => c.cardID == 15));
        var moves = deck.Skip(20).ToList();
        Assert.Equal(10, moves.Count);
        Assert.All(moves, m => Assert.Equal(CardType.Move, m._cardType));
        // A move without an entry in the table fits everyone; a move with one must list wrestler
        // 15.
        Assert.All(moves, m => Assert.True(!StaticGeneralManager.wrestlerSpecificMoveCards.TryGetValue(m.cardID, out var only) || only.Contains(15)));
    }

    [Theory]
    [InlineData("rtc", 0)]
    [InlineData("rtc", 2)]
    [InlineData("specialevent", 1)]
    [InlineData("specialevent2", 0)]
    [InlineData("tutorial", 2)]
    public void AWholeBattleRunsToItsEndUnattended(string mode, int difficulty)
    {
        using var b = new BattleHarness(mode, opponent: 1, difficulty: difficulty, autoPlay: true, seed: 11);
        // Game time runs six times faster so that a full battle ends within the limit given to
        // RunUntil.
        GameTime.TimeScale = 6;
        b.Game.RunUntil(() => b.Gm.battleOver, 900, "the end of the battle");
        Assert.Contains(StaticGeneralManager.messages, m => m.Title is "YOU WIN" or "YOU LOSE");
        // A battle can reach its end and still have logged errors on the way, so the log is
        // checked as well as the result.
        Assert.DoesNotContain(b.Game.Logs, l => l.Level == LogLevel.Error);
        Assert.True(b.Gm.playerHP == 0 || b.Gm.opponentHP == 0);
    }

    /// <summary>
    /// The practice bout is won by a player who does what the coach says: place a wrestler each turn, then attack
    /// with what is on the table. Both sides start with the coach's 150 lifepoints, and the computer's cards are
    /// level 1, like the ones the player is dealt.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void APlayerWhoFollowsTheCoachWinsThePracticeBout(int seed)
    {
        using var b = new BattleHarness("tutorial", autoPlay: true, seed: seed);
        // The turn index is below zero until play begins. Lifepoints and card levels are checked
        // only after that, and before time is sped up.
        b.Game.RunUntil(() => b.Gm.turnIndex >= 0, 5, "the first turn");
        Assert.Equal((150, 150), (b.Gm.playerHP, b.Gm.opponentHP));
        Assert.All(b.Gm.opponentCards, c => Assert.Equal((1, 1), (c.cardLevel, c.cardSubLevel)));
        GameTime.TimeScale = 6;
        b.Game.RunUntil(() => b.Gm.battleOver, 900, "the end of the battle");
        Assert.Contains(StaticGeneralManager.messages, m => m.Title == "YOU WIN");
    }

    /// <summary>
    /// Each difficulty reads as its name: a new player's starter deck, played by the automatic player, wins nearly
    /// every easy bout and fewer the harder the name says the opponent is.
    /// </summary>
    [Theory]
    [InlineData("specialevent", 0, 4)]
    [InlineData("rtc", 12, 3)]
    public void EachDifficultyReadsAsItsName(string mode, int opponent, int difficulties)
    {
        const int Bouts = 10;
        var wins = new int[difficulties];
        for (int d = 0; d < difficulties; d++)
        {
            for (int seed = 1; seed <= Bouts; seed++)
            {
                // Each battle is disposed before the next begins, since they share static state.
                // The same ten seeds serve every difficulty, so the counts differ by difficulty
                // and not by the choice of seeds.
                using var b = new BattleHarness(mode, opponent, d, autoPlay: true, seed: seed);
                GameTime.TimeScale = 6;
                b.Game.RunUntil(() => b.Gm.battleOver, 900, "the end of the battle");
                if (b.Gm.opponentHP == 0)
                    wins[d]++;
            }
        }
        // Neighbouring middle difficulties may swap by a bout or two in so few; the ends may not.
        string seen = "wins by difficulty " + string.Join(", ", wins);
        // With ten bouts the bounds are 7 and 3. Wins of 9, 5, 6, 2 pass although the middle two
        // are out of order; 6 in the first place, 4 in the last, or a middle count above the first
        // would fail.
        Assert.True(wins[0] >= Bouts * 7 / 10, seen);
        Assert.All(wins, w => Assert.True(w <= wins[0], seen));
        Assert.True(wins[^1] <= Bouts * 3 / 10, seen);
    }
}

/// <summary>A battle the game plays against the computer replays by the rules from its record, as the server plays it.</summary>
public sealed class BattleRecordTests
{
    /// <summary>
    /// The seeds must be ones at which the automatic player wins, because only a won battle is
    /// examined. A change in rules or play may call for other seeds.
    /// </summary>
    [Theory]
    [InlineData("rtc", 0, 0, 2)]
    [InlineData("rtc", 1, 2, 2)]
    [InlineData("specialevent", 0, 0, 3)]
    [InlineData("specialevent2", 0, 0, 5)]
    public void AWonBattlesRecordReplaysToTheWin(string mode, int opponent, int difficulty, int seed)
    {
        using var b = new BattleHarness(mode, opponent: opponent, difficulty: difficulty, autoPlay: true, seed: seed);
        GameTime.TimeScale = 6;
        // The deck is cloned and the event wins are read before play, because the replay must
        // start from what the battle started from and a win raises the event count.
        var deck = User.deckCards.Select(c => c.Clone()).ToList();
        int progress = GameManager.EventWins(opponent);
        b.Game.RunUntil(() => b.Gm.battleOver, 900, "the end of the battle");
        Assert.True(b.Gm.opponentHP == 0, $"the player lost at seed {seed}");

        // The queued frame carries an end marker that is not part of its JSON, so it is removed
        // before parsing.
        var sent = Client.MyJsonToDictionary(User.PendingChanges.Single(p => p.Type == User.BattleRecordRequest).Frame.Replace("$eof$", ""));
        var record = ComputerBattleRecord.Parse(key => sent.TryGetValue(key, out var v) ? v : null);
        // The battle was paid for before it began, for its own seed: the server credits only such a record.
        var start = Client.MyJsonToDictionary(User.PendingChanges[0].Frame.Replace("$eof$", ""));
        Assert.Equal((User.StartBattleRequest, mode, difficulty.ToString(), sent["seed"], sent["ticketed"]),
            (start["type"], start["kind"], start["difficulty"], start["seed"], start["ticketed"]));
        // One dice object serves both the computer's deck and the replay. Drawing the deck first
        // advances it to where the battle's own draws begin; a second dice or another order would
        // shift later draws.
        var dice = new SeededDice(record.Seed);
        var computer = new ComputerDecks(id => GameManager.StateOf(new Card(id)), StaticGeneralManager.moveCards.Select(c => c.cardID))
            .For(mode, opponent, difficulty, progress, dice)!;
        var playerDeck = deck.Select(GameManager.StateOf).ToArray();

        Assert.Equal((mode, progress), (record.Kind, record.Progress));
        Assert.Equal(deck.Select(c => c.cardUserID), record.Deck);
        // Replay returns null when it accepts the record, so null is the passing result here.
        Assert.Null(ComputerBattleCheck.Replay(playerDeck, record.Lifepoints, computer, record.Moves, dice));
    }
}
