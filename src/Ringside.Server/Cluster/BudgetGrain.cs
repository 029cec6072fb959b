using System.Net;
using Orleans;
using Orleans.Runtime;

namespace Ringside.Server.Cluster;

/// <summary>
/// The limits of one address ("address 10.0.0.5") or one account ("account Player_A") for the whole cluster: its
/// open connections on every front, its new accounts and its code guesses, counted with this member's limits.
/// </summary>
public interface IBudgetGrain : IGrainWithStringKey
{
    Task<bool> TryOpen(SiloAddress front);

    Task Closed(SiloAddress front);

    Task<bool> TryCreateAccount();

    Task<TimeSpan> WaitBefore();

    Task Wrong();

    Task Right();
}

/// <summary>
/// Counts in memory, as one process does (<see cref="AddressLimits"/>, <see cref="GuessLimits"/>), for one key. Open
/// connections are counted by the front that holds them, so those of a front that died stop counting.
/// </summary>
public sealed class BudgetGrain(ClusterNode node, IClusterMembershipService membership) : Grain, IBudgetGrain
{
    // Kept while it counts an open connection, however long that stays open without a call here, and otherwise as
    // long as a count of accounts or guesses lasts.
    static readonly TimeSpan KeepWhileOpen = TimeSpan.FromDays(1);
    TimeSpan KeepCounting => node.Limits.NewAccountWindow > node.Limits.MaxCodeGuessDelay ? node.Limits.NewAccountWindow : node.Limits.MaxCodeGuessDelay;

    readonly Dictionary<SiloAddress, int> _open = new();
    readonly AddressLimits _accounts = new(node.Limits);
    readonly GuessLimits _guesses = new(node.Limits);

    string Key => this.GetPrimaryKeyString();

    // Every account budget of this grain is its one address's; the table wants an address to count it under.
    static readonly IPAddress Counted = IPAddress.None;

    public Task<bool> TryOpen(SiloAddress front)
    {
        foreach (var gone in _open.Keys.Where(f => membership.CurrentSnapshot.GetSiloStatus(f) == SiloStatus.Dead).ToList())
            _open.Remove(gone);
        if (_open.Values.Sum() >= node.Limits.MaxConnectionsPerAddress)
            return Task.FromResult(false);
        _open[front] = _open.GetValueOrDefault(front) + 1;
        Keep();
        return Task.FromResult(true);
    }

    public Task Closed(SiloAddress front)
    {
        // A front that could not count a connection here still tells of its end: the count never goes below none.
        if (_open.GetValueOrDefault(front) <= 1)
            _open.Remove(front);
        else
            _open[front]--;
        Keep();
        return Task.CompletedTask;
    }

    public Task<bool> TryCreateAccount()
    {
        Keep();
        return Task.FromResult(_accounts.TryCreateAccount(Counted));
    }

    public Task<TimeSpan> WaitBefore() => Task.FromResult(_guesses.WaitBefore(Key));

    public Task Wrong()
    {
        _guesses.Wrong(Key);
        Keep();
        return Task.CompletedTask;
    }

    public Task Right()
    {
        _guesses.Right(Key);
        return Task.CompletedTask;
    }

    void Keep() => DelayDeactivation(_open.Count > 0 ? KeepWhileOpen : KeepCounting);
}

/// <summary>
/// The limits per address and per account on a front: counted for the whole cluster in each key's grain. The front
/// counts its own connections too, so an address at its most here is refused without asking; when the grain cannot
/// be reached in time, the front's own count decides rather than holding up the door.
/// </summary>
public sealed class ClusterBudgets(AddressLimits here, ClusterFront front, SiloAddress silo, ServerLog log) : IAddressBudget, IGuessBudget
{
    static readonly TimeSpan AskFor = TimeSpan.FromSeconds(1);

    IBudgetGrain Of(string key) => front.Grains.GetGrain<IBudgetGrain>(key);

    static string KeyOf(IPAddress address) => "address " + address;

    public async ValueTask<bool> TryOpenAsync(IPAddress address)
    {
        if (!here.TryOpen(address))
            return false;
        bool open = await AskAsync(() => Of(KeyOf(address)).TryOpen(silo), true);
        if (!open)
            here.Closed(address);
        return open;
    }

    public void Closed(IPAddress address)
    {
        here.Closed(address);
        _ = AskAsync(async () =>
        {
            await Of(KeyOf(address)).Closed(silo);
            return true;
        }, true);
    }

    public async ValueTask<bool> TryCreateAccountAsync(IPAddress address) =>
        here.TryCreateAccount(address) && await AskAsync(() => Of(KeyOf(address)).TryCreateAccount(), true);

    public async ValueTask<TimeSpan> WaitBeforeAsync(params string[] keys)
    {
        var waits = await Task.WhenAll(keys.Select(k => AskAsync(() => Of(k).WaitBefore(), TimeSpan.Zero)));
        return waits.Max();
    }

    public Task WrongAsync(params string[] keys) => Task.WhenAll(keys.Select(k => AskAsync(async () =>
    {
        await Of(k).Wrong();
        return true;
    }, false)));

    public Task RightAsync(params string[] keys) => Task.WhenAll(keys.Select(k => AskAsync(async () =>
    {
        await Of(k).Right();
        return true;
    }, false)));

    async Task<T> AskAsync<T>(Func<Task<T>> ask, T otherwise)
    {
        try
        {
            return await ask().WaitAsync(AskFor);
        }
        catch (Exception e) when (e is TimeoutException or OrleansException)
        {
            log.Warning($"the cluster's count of an address or account was not reached: {e.Message}");
            return otherwise;
        }
    }
}
