using System.Collections.Concurrent;
using System.Net;

namespace Ringside.Server;

/// <summary>
/// What one remote address may hold and create: open connections, and new accounts in a window of time. An address
/// whose window has passed is forgotten once many are kept, so addresses spread wide cannot grow the table.
/// </summary>
public sealed class AddressLimits(ServerLimits limits, TimeProvider? time = null) : IAddressBudget
{
    // Past this many addresses, those that made no account for a whole window are swept at the next new one.
    const int SweepAbove = 10_000;

    readonly ConcurrentDictionary<IPAddress, int> _open = new();
    readonly ConcurrentDictionary<IPAddress, RateLimit> _newAccounts = new();

    /// <summary>Addresses whose new accounts are counted now.</summary>
    internal int CountedAddresses => _newAccounts.Count;

    /// <summary>Counts a new connection from the address; false, counting nothing, when it already has its most.</summary>
    public bool TryOpen(IPAddress address)
    {
        while (true)
        {
            int open = _open.GetOrAdd(address, 0);
            if (open >= limits.MaxConnectionsPerAddress)
                return false;
            if (_open.TryUpdate(address, open + 1, open))
                return true;
        }
    }

    public void Closed(IPAddress address)
    {
        while (true)
        {
            int open = _open.GetValueOrDefault(address);
            if (open <= 1)
            {
                // Removed only if nobody counted another meanwhile.
                if (open == 0 || _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 1)))
                    return;
            }
            else if (_open.TryUpdate(address, open - 1, open))
            {
                return;
            }
        }
    }

    /// <summary>Counts an account the address creates; false when it created its most in the window.</summary>
    public bool TryCreateAccount(IPAddress address)
    {
        if (_newAccounts.Count > SweepAbove)
            Sweep();
        var budget = _newAccounts.GetOrAdd(address, _ =>
            new RateLimit(limits.NewAccountsPerAddress, limits.NewAccountsPerAddress / limits.NewAccountWindow.TotalSeconds, time));
        lock (budget)
            return budget.TryTake();
    }

    public ValueTask<bool> TryOpenAsync(IPAddress address) => ValueTask.FromResult(TryOpen(address));

    public ValueTask<bool> TryCreateAccountAsync(IPAddress address) => ValueTask.FromResult(TryCreateAccount(address));

    void Sweep()
    {
        foreach (var (address, budget) in _newAccounts)
        {
            bool rested;
            lock (budget)
                rested = budget.IsRested();
            if (rested)
                _newAccounts.TryRemove(address, out _);
        }
    }
}
