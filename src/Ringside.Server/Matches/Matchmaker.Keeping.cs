namespace Ringside.Server.Matches;

// What a keeper of the rooms elsewhere (a cluster's matchmaker) stores and rebuilds them from.
public sealed partial class Matchmaker
{
    /// <summary>Every room kept now.</summary>
    internal List<Room> RoomsNow()
    {
        lock (_gate)
            return [.. _rooms.Values];
    }

    /// <summary>The room the player sits in, or null.</summary>
    internal Room? RoomOf(string playerId) => _seats.TryGetValue(playerId, out var seat) ? seat.Room : null;

    /// <summary>A room rebuilt from what was stored of it takes its place, with its seats.</summary>
    internal void Restore(Room room)
    {
        lock (_gate)
        {
            _rooms[room.Id] = room;
            _seats[room.Host.PlayerId] = room.Host;
            if (room.Guest is { } guest)
                _seats[guest.PlayerId] = guest;
        }
    }
}
