using Ringside.Protocol;
using Ringside.Rules;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// The day's objectives, the login prize and the energy of battles against the computer, on the server's clock and
/// paid by the server. Each answer carries the daily state as every account change's does.
/// </summary>
public sealed class DailyRequests(RequestContext context, AccountChanges changes)
{
    /// <summary>"claimobjective" with "index": the objective's prize, and the day's bonus with its last one ("all" "1").</summary>
    public Task ClaimObjectiveAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            int index = Fields.Int(request, ToServer.ClaimObjective.Index);
            var state = await context.Players.DailyAsync(db, transaction, account.PlayerId);
            if (state.Claim(index, account, out string? refusal) is not var (claimed, paid, all))
                return AccountChange.Refused(refusal!);
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, claimed);
            return AccountChange.Done(paid, ("all", all ? "1" : "0"));
        });

    /// <summary>
    /// "startbattle" with "kind", "difficulty", "seed" and "ticketed" ("1" for a seed the server issued as a
    /// ticket): a battle against the computer begins and takes its energy from the bars on the server's clock. Only
    /// a battle paid for here can have its win credited. Refused when the bars hold too little, when the ticket is
    /// not one this player holds, or when a battle of that seed was paid for or credited before.
    /// </summary>
    public Task StartBattleAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var battle = new PaidBattle(Fields.Text(request, ToServer.StartBattle.Kind), Fields.Int(request, ToServer.StartBattle.Difficulty), Fields.Long(request, ToServer.StartBattle.Seed),
                Fields.Text(request, ToServer.StartBattle.Ticketed) == "1");
            bool known = battle.Kind switch
            {
                ComputerDecks.Ladder => battle.Difficulty is >= 0 and < LadderRoster.DifficultyCount,
                ComputerDecks.ScoreEvent => battle.Difficulty >= 0 && battle.Difficulty < ComputerDecks.EventScores.Count,
                ComputerDecks.SixOpponentEvent => true,
                _ => false,
            };
            if (!known)
                return AccountChange.Refused($"there is no offline battle {ServerLog.Value(battle.Kind)} at difficulty {battle.Difficulty}");
            var state = await context.Players.DailyAsync(db, transaction, account.PlayerId);
            if (state.IsPaid(battle.Seed) || await PlayerStore.WasCreditedAsync(db, transaction, account.PlayerId, battle.Seed))
                return AccountChange.Refused($"the battle of seed {battle.Seed} was started before");
            if (battle.Ticketed && !await PlayerStore.TakeBattleTicketAsync(db, transaction, account.PlayerId, battle.Seed))
                return AccountChange.Refused($"ticket {battle.Seed} was not issued to this player, or was used");
            if (state.Spend(battle) is not { } spent)
                return AccountChange.Refused("not enough energy");
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, spent);
            return AccountChange.Done(account);
        });

    /// <summary>"energyad": a rewarded advertisement was watched to its end; one ladder bar (<see cref="DailyState.AdBar"/>).</summary>
    public Task EnergyAdAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var state = await context.Players.DailyAsync(db, transaction, account.PlayerId);
            if (state.AdBar(out string? refusal) is not { } gained)
                return AccountChange.Refused(refusal!);
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, gained);
            return AccountChange.Done(account);
        });

    /// <summary>"collectprize": today's login prize, the next of the cycle ("prize" its kind, "amount" its amount), once a server day.</summary>
    public Task CollectPrizeAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var state = await context.Players.DailyAsync(db, transaction, account.PlayerId);
            if (state.CollectPrize(account) is not var (collected, paid, prize))
                return AccountChange.Refused("today's prize was collected");
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, collected);
            return AccountChange.Done(paid, ("prize", prize.Kind.ToString()), ("amount", Fields.Number(prize.Amount)));
        });
}
