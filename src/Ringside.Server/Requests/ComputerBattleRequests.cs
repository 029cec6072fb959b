using System.Security.Cryptography;
using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// Battles against the computer: the game fights them on its own, and the server credits one only after it has
/// played it again from its record by the rules. A ticket is a seed the server issues for the game's next such
/// battle, so a connected player cannot pick a battle's luck; a battle fought offline brings a seed of its own.
/// Either seed is paid for with energy by "startbattle" before the battle, and credits at most one battle of that player.
/// </summary>
public sealed class ComputerBattleRequests(RequestContext context, AccountChanges changes)
{
    /// <summary>Tickets a player may hold at once; asking for more lets the oldest go.</summary>
    public const int OpenTickets = 4;

    readonly ComputerBattleJudge _judge = new(context.Catalogue);

    /// <summary>"battleticket": a new seed for the player's next battle, answered as "battleticket" "ticket".</summary>
    public async Task TicketAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        long ticket = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(sizeof(long)));
        await context.Players.IssueBattleTicketAsync(playerId, ticket, OpenTickets);
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.BattleTicket.Name }, { ToGame.BattleTicket.Ticket, ticket.ToString(System.Globalization.CultureInfo.InvariantCulture) } });
    }

    /// <summary>
    /// "battlerecord": a battle the player says it won (<see cref="ComputerBattleRecord"/>'s keys). Credited, in
    /// one transaction with the record's seed, when it replays to that win; refused, with the reason, when it
    /// does not, when its seed came before, or when no "startbattle" paid for a battle of its kind, difficulty and seed.
    /// </summary>
    public async Task RecordAsync(PlayerConnection connection, WireMessage request)
    {
        (long Score, long At)? scored = null;
        await changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            ComputerBattleRecord record;
            try
            {
                record = ComputerBattleRecord.Parse(key => request.TryGetValue(key, out var value) ? value : null);
            }
            catch (FormatException e)
            {
                return AccountChange.Refused("the battle record cannot be read: " + e.Message);
            }
            if (!await PlayerStore.CreditBattleSeedAsync(db, transaction, account.PlayerId, record.Seed))
                return AccountChange.Refused($"the battle of seed {record.Seed} was sent before");
            // The win of a battle whose energy the server took, once: a record of its own seed costs a start too.
            var daily = await context.Players.DailyAsync(db, transaction, account.PlayerId);
            if (daily.TakePaid(new PaidBattle(record.Kind, record.Difficulty, record.Seed, record.Ticketed)) is not { } taken)
                return AccountChange.Refused($"no \"startbattle\" paid for this battle ({ServerLog.Value(record.Kind)} at difficulty {record.Difficulty}, {(record.Ticketed ? "ticket" : "seed")} {record.Seed})");
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, taken);
            if (_judge.Problem(record, account) is { } problem)
                return AccountChange.Refused("the battle does not replay to a win: " + problem);
            var ladder = record.Kind == ComputerDecks.Ladder
                ? await PlayerStore.RecordLadderWinAsync(db, transaction, account.PlayerId, record.Opponent, record.Difficulty)
                : new LadderHistory(false, false);
            var (after, score, result) = ComputerBattleRewards.Credit(account, record, ladder, ServerRandom.Dice.Range(0, 100));
            await PlayerStore.CountWinAsync(db, transaction, account.PlayerId);
            // A battle against the computer counts for the objectives once the server has judged it: only a win is.
            await context.Players.CountAsync(db, transaction, account.PlayerId,
                record.Kind == ComputerDecks.Ladder ? DailyObjectives.LadderMatch : DailyObjectives.EventMatch);
            if (score > 0)
            {
                scored = await PlayerStore.AddScoreAsync(db, transaction, account.PlayerId, score);
                result.Add(("totalscore", Fields.Number(scored.Value.Score)));
            }
            context.Log.Info($"{account.PlayerId}: a {record.Kind} win (seed {record.Seed}, {record.Moves.Count} moves) replays and is credited");
            return AccountChange.Done(after, [.. result]);
        });
        // Committed by now: the leaderboard's ranking in memory follows.
        if (scored is { } s)
            await context.Leaderboard.ScoreChangedAsync(Fields.Player(connection), s.Score, s.At);
    }
}
