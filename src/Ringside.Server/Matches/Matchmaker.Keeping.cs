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

    /// <summary>
    /// Begins each battle elsewhere rather than in a room here (a cluster's room grain per battle): called under the
    /// lock with the host, the guest and the inviting room's ID (null for a random pair); both seats leave this
    /// matchmaker.
    /// </summary>
    public Action<Seat, Seat, string?>? BeginElsewhere { get; init; }

    /// <summary>Opens the room of the ID here, its battle begun between the two, who were paired elsewhere.</summary>
    internal void BeginHere(string id, Seat host, Seat guest, bool friendMatch)
    {
        lock (_gate)
        {
            var room = new Room(id, host, pacing, log, RoomSeeds()) { InvitedId = friendMatch ? guest.PlayerId : null };
            _rooms[id] = room;
            _seats[host.PlayerId] = host;
            _seats[guest.PlayerId] = guest;
            room.Begin(guest, SpareBattleLocked());
        }
    }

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
