using Ringside.Server.Requests;
using Ringside.Server.Storage;

namespace Ringside.Server.Matches;

/// <summary>
/// The coins of an online battle the rules ended: the winner's and the loser's, more for a random opponent than
/// for a friend, each credited once (the battle's own ID is the change's) and told to the player as its account;
/// and the objectives a battle's start counts.
/// </summary>
public sealed class OnlineBattleRewards(PlayerStore players, IPresence online, ServerLog log)
{
    /// <summary>Credits both players in the background; called as the battle ends, so it never waits.</summary>
    public void Credit(FinishedBattle battle)
    {
        var (win, loss) = battle.FriendMatch
            ? (Ringside.Rules.OnlineRewards.FriendWin, Ringside.Rules.OnlineRewards.FriendLoss)
            : (Ringside.Rules.OnlineRewards.RandomWin, Ringside.Rules.OnlineRewards.RandomLoss);
        _ = Task.Run(async () =>
        {
            await CreditAsync(battle, battle.WinnerId, win, true);
            await CreditAsync(battle, battle.LoserId, loss, false);
        });
    }

    /// <summary>An online battle that begins counts for both players' objectives, in the background: a friend's or a random opponent's.</summary>
    public void CountBegun(string hostId, string guestId, bool friendMatch)
    {
        var kinds = friendMatch ? Ringside.Rules.DailyObjectives.FriendMatch : Ringside.Rules.DailyObjectives.RandomMatch;
        _ = Task.Run(async () =>
        {
            foreach (string playerId in new[] { hostId, guestId })
            {
                try
                {
                    await players.CountAsync(playerId, kinds);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
                {
                    log.Warning($"Couldn't count the battle's start for {playerId}'s objectives. \n Exception: {e.Message}");
                }
            }
        });
    }

    async Task CreditAsync(FinishedBattle battle, string playerId, int coins, bool won)
    {
        // Room numbers start again with the server; the battle's seed keeps the change's ID its own.
        string requestId = $"online-{battle.RoomId}-{(ulong)battle.Seed:x}";
        try
        {
            var outcome = await players.PerformAsync(playerId, requestId,
                (account, _, _) => Task.FromResult(AccountChange.Done(account with { Coins = account.Coins + coins }, ("coinswon", Fields.Number(coins)))));
            log.Info($"{playerId}: {coins} coins for the {(won ? "win" : "loss")} in room {battle.RoomId}");
            await online.PostAsync(playerId, AccountChanges.Answer("battleend", requestId, outcome));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            log.Warning($"Couldn't credit {playerId} for room {battle.RoomId}. \n Exception: {e.Message}");
        }
    }
}
