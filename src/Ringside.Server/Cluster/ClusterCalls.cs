using Orleans;

namespace Ringside.Server.Cluster;

/// <summary>
/// Calls to grains that a member's death may fail: made again until one reaches a grain, which is then rebuilt from
/// storage on a survivor, where everything that was answered is kept.
/// </summary>
static class ClusterCalls
{
    // Long enough for the cluster to declare a member dead and its grains to start again elsewhere.
    static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(15);
    static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(200);

    public static async Task<T> Retried<T>(Func<Task<T>> call)
    {
        var until = DateTime.UtcNow + RetryFor;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (e is Orleans.Runtime.OrleansException or TimeoutException && DateTime.UtcNow < until)
            {
                await Task.Delay(RetryEvery);
            }
        }
    }

    /// <summary>The room's grain; while no member that keeps rooms is there, a call to it fails as one to a member that died.</summary>
    public static IRoomGrain Room(IGrainFactory grains, Guid room)
    {
        try
        {
            return grains.GetGrain<IRoomGrain>(room);
        }
        catch (ArgumentException e)
        {
            throw new Orleans.Runtime.OrleansException("no member of the cluster keeps rooms now", e);
        }
    }

    public static Task Retried(Func<Task> call) => Retried(async () =>
    {
        await call();
        return true;
    });
}
