using Orleans;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>The cluster's one leaderboard order, which every front asks.</summary>
public interface ILeaderboardGrain : IGrainWithIntegerKey
{
    Task<ScoreRow[]> Top(int count);

    Task<(long Rank, long Score)?> RankOf(string playerId);

    Task Scored(string playerId, long score, long at);
}

/// <summary>
/// The order of every scored player, read from the database when activated and kept by the score changes the fronts
/// tell of. Scores are committed before they are told, so an activation elsewhere after a member's death reads them.
/// </summary>
public sealed class LeaderboardGrain(ClusterNode node) : Grain, ILeaderboardGrain
{
    ScoreRanking? _ranks;

    public override async Task OnActivateAsync(CancellationToken cancellationToken) => _ranks = await PlayerStore.ReadRankingAsync(node.Database);

    public async Task<ScoreRow[]> Top(int count) => [.. await PlayerStore.NamedAsync(node.Database, _ranks!.Top(count).ToList())];

    public Task<(long Rank, long Score)?> RankOf(string playerId) => Task.FromResult(_ranks!.RankOf(playerId));

    public Task Scored(string playerId, long score, long at)
    {
        _ranks!.Set(playerId, score, at);
        return Task.CompletedTask;
    }
}

/// <summary>
/// The leaderboard on a front: the cluster's one order. The top is kept here for a second, since it is asked often
/// and a second's lag shows nobody a wrong place for long.
/// </summary>
public sealed class ClusterLeaderboard(ClusterFront front, ServerLog log) : ILeaderboard
{
    static readonly TimeSpan KeepTopFor = TimeSpan.FromSeconds(1);

    sealed record KeptTop(int Count, DateTime At, List<ScoreRow> Rows);

    KeptTop? _top;

    ILeaderboardGrain Order => front.Grains.GetGrain<ILeaderboardGrain>(0);

    public async Task<List<ScoreRow>> TopScoresAsync(int count)
    {
        if (_top is { } kept && kept.Count == count && DateTime.UtcNow - kept.At < KeepTopFor)
            return kept.Rows;
        var rows = (await Order.Top(count)).ToList();
        _top = new KeptTop(count, DateTime.UtcNow, rows);
        return rows;
    }

    public Task<(long Rank, long Score)?> RankAsync(string playerId) => Order.RankOf(playerId);

    public async Task ScoreChangedAsync(string playerId, long score, long at)
    {
        try
        {
            await Order.Scored(playerId, score, at);
        }
        // The score is committed and the player answered: the order misses it until it is read from the database
        // again at its next activation, which the warning says.
        catch (Exception e) when (e is TimeoutException or Orleans.Runtime.OrleansException)
        {
            log.Warning($"telling the leaderboard of {playerId}'s score {score} failed: {e.Message}");
        }
    }
}
