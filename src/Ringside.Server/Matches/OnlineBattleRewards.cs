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
        _ = Task.Run(async () =>
        {
            await CreditAsync(battle.WinnerId, battle.RoomId, battle.Seed, true, battle.FriendMatch);
            await CreditAsync(battle.LoserId, battle.RoomId, battle.Seed, false, battle.FriendMatch);
        });
    }

    /// <summary>Credits one player of a battle in the background (a cluster's front, for the players it holds).</summary>
    public void CreditPlayer(string playerId, string roomId, long seed, bool won, bool friendMatch) =>
        _ = Task.Run(() => CreditAsync(playerId, roomId, seed, won, friendMatch));

    /// <summary>An online battle that begins counts for both players' objectives, in the background: a friend's or a random opponent's.</summary>
    public void CountBegun(bool friendMatch, params string[] playerIds)
    {
        var kinds = friendMatch ? Ringside.Rules.DailyObjectives.FriendMatch : Ringside.Rules.DailyObjectives.RandomMatch;
        _ = Task.Run(async () =>
        {
            foreach (string playerId in playerIds)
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

    async Task CreditAsync(string playerId, string roomId, long seed, bool won, bool friendMatch)
    {
        int coins = (friendMatch, won) switch
        {
            (true, true) => Ringside.Rules.OnlineRewards.FriendWin,
            (true, false) => Ringside.Rules.OnlineRewards.FriendLoss,
            (false, true) => Ringside.Rules.OnlineRewards.RandomWin,
            (false, false) => Ringside.Rules.OnlineRewards.RandomLoss,
        };
        // Room numbers start again with the server; the battle's seed keeps the change's ID its own.
        string requestId = $"online-{roomId}-{(ulong)seed:x}";
        try
        {
            var outcome = await players.PerformAsync(playerId, requestId,
                (account, _, _) => Task.FromResult(AccountChange.Done(account with { Coins = account.Coins + coins }, ("coinswon", Fields.Number(coins)))));
            log.Info($"{playerId}: {coins} coins for the {(won ? "win" : "loss")} in room {roomId}");
            await online.PostAsync(playerId, AccountChanges.Answer("battleend", requestId, outcome));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            log.Warning($"Couldn't credit {playerId} for room {roomId}. \n Exception: {e.Message}");
        }
    }
}
