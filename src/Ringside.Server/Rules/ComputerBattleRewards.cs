using System.Globalization;
using Ringside.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>What the server already knows of a player's ladder: which opponents were beaten at which difficulty.</summary>
public sealed record LadderHistory(bool BeatenBefore, bool AnyDifficultyBefore);

/// <summary>
/// What a judged win against the computer pays, as the game shows it: the ladder's rewards by difficulty (half
/// for a repeat), maybe bonus crystals and the one-time bonus once, and the next opponent unlocked; the score
/// event's points; the six-opponent event's win, with the opponent's card every third time.
/// </summary>
public static class ComputerBattleRewards
{
    /// <summary>The account after the win, the score points it adds (0 for no score) and the result keys of the answer.</summary>
    /// <param name="bonusRoll">A percentage draw of the server's generator, for the ladder's bonus crystals.</param>
    public static (PlayerRecord Account, int ScorePoints, List<(string Key, string Value)> Result) Credit(
        PlayerRecord account, ComputerBattleRecord record, LadderHistory ladder, int bonusRoll)
    {
        var result = new List<(string, string)> { ("kind", record.Kind) };
        switch (record.Kind)
        {
            case ComputerDecks.Ladder:
                return (Ladder(account, record, ladder, bonusRoll, result), 0, result);
            case ComputerDecks.ScoreEvent:
                int points = ComputerDecks.EventScores[record.Difficulty];
                result.Add(("score", Number(points)));
                return (account, points, result);
            default:
                return (SixOpponent(account, record.Opponent, result), 0, result);
        }
    }

    static PlayerRecord Ladder(PlayerRecord account, ComputerBattleRecord record, LadderHistory ladder, int bonusRoll, List<(string, string)> result)
    {
        int o = record.Opponent, d = record.Difficulty;
        var row = LadderRoster.Opponents[o];
        double f = LadderRoster.WinFactor(d), g = LadderRoster.OneTimeFactor(d), h = LadderRoster.RepeatFactor(ladder.BeatenBefore);
        long coins = LadderRoster.Round(f * h * row.Coins), xp = LadderRoster.Round(h * row.Xp[d]), crystals = 0;
        if (bonusRoll < LadderRoster.BonusChance)
        {
            crystals += LadderRoster.BonusCrystals;
            result.Add(("bonuscrystals", Number(LadderRoster.BonusCrystals)));
        }
        result.Add(("coinswon", Number(coins)));
        result.Add(("xpwon", Number(xp)));
        if (row.OneTime is { } bonus && !ladder.AnyDifficultyBefore)
        {
            int c = LadderRoster.Round(g * bonus.Coins[d]), x = LadderRoster.Round(g * bonus.Crystals), e = LadderRoster.Round(g * bonus.Xp);
            coins += c;
            crystals += x;
            xp += e;
            result.Add(("onetime", $"{c}_{x}_{e}"));
        }
        return Prize.WithXp(account with
        {
            Coins = account.Coins + coins,
            Crystals = account.Crystals + crystals,
            RtcProgress = LadderProgress.AfterWin(account.RtcProgress, o, d),
        }, xp);
    }

    static PlayerRecord SixOpponent(PlayerRecord account, int opponent, List<(string, string)> result)
    {
        var wins = ComputerBattleJudge.EventWins(account.Event2Progress);
        wins[opponent]++;
        var after = account with { Event2Progress = string.Join("_", wins.Select(w => Number(w))) };
        if (wins[opponent] % 3 != 0)
            return after;
        var (cards, userId) = AccountTexts.AddCard(account.Cards, ComputerDecks.EventOpponents[opponent]);
        result.Add(("prizecard", Number(ComputerDecks.EventOpponents[opponent])));
        result.Add(("carduserid", Number(userId)));
        return after with { Cards = cards };
    }

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
