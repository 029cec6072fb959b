using System.Globalization;
using Ringside.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>
/// Judges a battle a player says it won against the computer: the record must use a legal deck of the player's
/// cards and the player's lifepoints, an opponent the player has reached, and replay by the rules to the player's win from its seed.
/// </summary>
public sealed class ComputerBattleJudge(CardCatalogue catalogue)
{
    /// <summary>Offline battles are fought with at least this many cards.</summary>
    public const int MinDeck = 20;

    /// <summary>A six-opponent event opponent is beaten for good after this many wins; the next opens after three.</summary>
    public const int EventWinsToFinish = 12, EventWinsToOpenNext = 3;

    readonly ComputerDecks _decks = new(
        id => catalogue.Build(id, 0, 1, 1) ?? throw new InvalidOperationException($"The catalogue has no card {id}."),
        catalogue.OfType(CardCatalogue.Move));

    /// <summary>Null when the record is a win of this account's player; otherwise why not.</summary>
    public string? Problem(ComputerBattleRecord record, PlayerRecord account)
    {
        // Any legal deck of the player's cards, in the order it was fought: a deck changed after the battle (a change
        // that waited offline may reach the server after the record) or before the first sync is still the player's.
        if (BattleDecks.Refusal(catalogue, account.Cards, record.Deck) is { } illegal)
            return "the deck is not one of the player's: " + illegal;
        var deck = BattleDecks.Read(catalogue, account.Cards, string.Join("$", record.Deck));
        if (deck.Length < MinDeck)
            return $"the deck has {deck.Length} cards, fewer than {MinDeck}";
        long lifepoints = 2 * account.Level + 148;
        if (record.Lifepoints <= 0 || record.Lifepoints > lifepoints)
            return $"the player's lifepoints {record.Lifepoints} are not those of level {account.Level}";
        int progress = 0;
        switch (record.Kind)
        {
            case ComputerDecks.Ladder when !LadderProgress.IsOpen(account.RtcProgress, record.Opponent, record.Difficulty):
                return $"ladder opponent {record.Opponent} at difficulty {record.Difficulty} is not unlocked";
            case ComputerDecks.SixOpponentEvent:
                var wins = EventWins(account.Event2Progress);
                if (record.Opponent < 0 || record.Opponent >= wins.Length)
                    return $"the event has no opponent {record.Opponent}";
                progress = wins[record.Opponent];
                if (record.Progress != progress)
                    return $"the record counts {record.Progress} wins against event opponent {record.Opponent}, the server {progress}";
                if (progress >= EventWinsToFinish || (record.Opponent > 0 && wins[record.Opponent - 1] < EventWinsToOpenNext))
                    return $"event opponent {record.Opponent} is not open";
                break;
        }
        var dice = new SeededDice(record.Seed);
        var computer = _decks.For(record.Kind, record.Opponent, record.Difficulty, progress, dice);
        if (computer == null)
            return $"there is no offline battle {ServerLog.Value(record.Kind)} {record.Opponent} at difficulty {record.Difficulty}";
        return ComputerBattleCheck.Replay(deck, record.Lifepoints, computer, record.Moves, dice);
    }

    /// <summary>The six stages' wins of an event progress string; a part that is not a number counts 0.</summary>
    public static int[] EventWins(string progress)
    {
        var parts = progress.Split('_');
        return Enumerable.Range(0, ComputerDecks.EventOpponents.Length)
            .Select(i => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0)
            .ToArray();
    }
}
