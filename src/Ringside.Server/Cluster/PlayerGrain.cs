using Orleans;

namespace Ringside.Server.Cluster;

/// <summary>
/// Which front holds a player's connection. Kept in memory only: when a member leaves with this grain, the fronts
/// announce their connections again.
/// </summary>
public sealed class PlayerGrain : Grain, IPlayerGrain
{
    Held? _held;

    public Task<Held?> Bind(Held connection)
    {
        var older = _held;
        _held = connection;
        return Task.FromResult(older is { } o && (o.Front, o.Connection) != (connection.Front, connection.Connection) ? older : null);
    }

    public Task Announce(Held connection)
    {
        _held ??= connection;
        return Task.CompletedTask;
    }

    public Task Unbind(Guid front, long connection)
    {
        if (_held is { } held && held.Front == front && held.Connection == connection)
        {
            _held = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task<Held?> Where() => Task.FromResult(_held);
}
