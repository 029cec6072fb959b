using System.Net;

namespace Ringside.Server;

/// <summary>
/// What one remote address may hold and create: open connections and new accounts. One process counts them itself
/// (<see cref="AddressLimits"/>); a cluster counts each address in one place for every front, so an address spread
/// over the fronts has the same limits as on one.
/// </summary>
public interface IAddressBudget
{
    /// <summary>Counts a new connection from the address; false, counting nothing, when it already has its most.</summary>
    ValueTask<bool> TryOpenAsync(IPAddress address);

    void Closed(IPAddress address);

    /// <summary>Counts an account the address creates; false when it created its most in the window.</summary>
    ValueTask<bool> TryCreateAccountAsync(IPAddress address);
}

/// <summary>
/// How often an account or an address may guess a code (see <see cref="GuessLimits"/>), counted in one place for
/// every front of a cluster.
/// </summary>
public interface IGuessBudget
{
    /// <summary>How long every key still has to wait before its next guess; zero when all may guess now.</summary>
    ValueTask<TimeSpan> WaitBeforeAsync(params string[] keys);

    /// <summary>Counts a wrong guess against every key.</summary>
    Task WrongAsync(params string[] keys);

    Task RightAsync(params string[] keys);
}
