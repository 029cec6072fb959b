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
    /// <summary>Credits both players in the background, in one transaction; called as the battle ends, so it never waits.</summary>
    public void Credit(FinishedBattle battle)
    {
        _ = Task.Run(async () =>
        {
            var credits = new[]
            {
                new Credited(battle.WinnerId, battle.RoomId, battle.Seed, true, battle.FriendMatch),
                new Credited(battle.LoserId, battle.RoomId, battle.Seed, false, battle.FriendMatch),
            };
            try
            {
                var outcomes = await players.PerformAsync([.. credits.Select(c => c.Request)]);
                for (int i = 0; i < credits.Length; i++)
                    await TellAsync(credits[i], outcomes[i]);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
            {
                // Each on its own then, so one player's failure (an account gone) does not cost the other its coins;
                // a credit already applied is applied once all the same.
                foreach (var credit in credits)
                    await CreditAsync(credit);
            }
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
            try
            {
                await players.CountAsync(playerIds, kinds);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
            {
                log.Warning($"Couldn't count the battle's start for {string.Join(" and ", playerIds)}'s objectives. \n Exception: {e.Message}");
            }
        });
    }

    Task CreditAsync(string playerId, string roomId, long seed, bool won, bool friendMatch) =>
        CreditAsync(new Credited(playerId, roomId, seed, won, friendMatch));

    async Task CreditAsync(Credited credit)
    {
        try
        {
            await TellAsync(credit, await players.PerformAsync(credit.PlayerId, credit.RequestId, credit.Work));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            log.Warning($"Couldn't credit {credit.PlayerId} for room {credit.RoomId}. \n Exception: {e.Message}");
        }
    }

    async Task TellAsync(Credited credit, AccountOutcome outcome)
    {
        log.Info($"{credit.PlayerId}: {credit.Coins} coins for the {(credit.Won ? "win" : "loss")} in room {credit.RoomId}");
        await online.PostAsync(credit.PlayerId, AccountChanges.Answer("battleend", credit.RequestId, outcome));
    }

    /// <summary>One player's coins for one battle.</summary>
    sealed record Credited(string PlayerId, string RoomId, long Seed, bool Won, bool FriendMatch)
    {
        public int Coins => (FriendMatch, Won) switch
        {
            (true, true) => Ringside.Rules.OnlineRewards.FriendWin,
            (true, false) => Ringside.Rules.OnlineRewards.FriendLoss,
            (false, true) => Ringside.Rules.OnlineRewards.RandomWin,
            (false, false) => Ringside.Rules.OnlineRewards.RandomLoss,
        };

        // Room numbers start again with the server; the battle's seed keeps the change's ID its own.
        public string RequestId { get; } = $"online-{RoomId}-{(ulong)Seed:x}";

        public AccountChangeWork Work => (account, _, _) =>
            Task.FromResult(AccountChange.Done(account with { Coins = account.Coins + Coins }, ("coinswon", Fields.Number(Coins))));

        public AccountRequest Request => new(PlayerId, RequestId, Work);
    }
}
