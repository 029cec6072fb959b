using Ringside.Protocol;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// The day's objectives and the login prize, on the server's clock and paid by the server. Each answer carries
/// the daily state ("objectives", "lastdailycollect", "dailycollectable") besides the account.
/// </summary>
public sealed class DailyRequests(AccountChanges changes)
{
    /// <summary>"claimobjective" with "index": the objective's prize, and the day's bonus with its last one ("all" "1").</summary>
    public Task ClaimObjectiveAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            int index = Fields.Int(request, "index");
            var state = await PlayerStore.DailyAsync(db, transaction, account.PlayerId);
            if (state.Claim(index, account, out string? refusal) is not var (claimed, paid, all))
                return AccountChange.Refused(refusal!);
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, claimed);
            return AccountChange.Done(paid, [("all", all ? "1" : "0"), .. claimed.Fields()]);
        });

    /// <summary>
    /// "startbattle" with "kind" and "difficulty": a battle against the computer begins, and takes its energy from
    /// the bars on the server's clock; refused when they hold too little.
    /// </summary>
    public Task StartBattleAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var state = await PlayerStore.DailyAsync(db, transaction, account.PlayerId);
            if (state.Spend(Fields.Text(request, "kind"), Fields.Int(request, "difficulty")) is not { } spent)
                return AccountChange.Refused("not enough energy");
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, spent);
            return AccountChange.Done(account, [.. spent.Fields()]);
        });

    /// <summary>"collectprize": today's login prize, the next of the cycle ("prize" its kind, "amount" its amount), once a server day.</summary>
    public Task CollectPrizeAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, async (account, db, transaction) =>
        {
            var state = await PlayerStore.DailyAsync(db, transaction, account.PlayerId);
            if (state.CollectPrize(account) is not var (collected, paid, prize))
                return AccountChange.Refused("today's prize was collected");
            await PlayerStore.SetDailyAsync(db, transaction, account.PlayerId, collected);
            return AccountChange.Done(paid, [("prize", prize.Kind.ToString()), ("amount", Fields.Number(prize.Amount)), .. collected.Fields()]);
        });
}
