using System.Text.Json;

namespace Ringside.Server.Cluster;

/// <summary>
/// The outcome of each connection's last numbered move in a room (null when it was made, else the refusal), so a
/// move tried again under that number, after its answer was lost with a member, is answered again rather than made
/// twice. Stored with the room's moves, so the room rebuilt elsewhere knows it too.
/// </summary>
sealed class MoveLedger
{
    readonly Dictionary<(Guid Front, long Connection), (long Number, string? Outcome)> _last = new();

    sealed record Entry(Guid Front, long Connection, long Number, string? Outcome);

    /// <summary>
    /// Whether the move was already made: the last one's number (answered with its outcome) or an older one (which
    /// its connection gave up on; answered as made).
    /// </summary>
    public bool TryRepeat(Guid front, long connection, long number, out string? outcome)
    {
        outcome = null;
        if (!_last.TryGetValue((front, connection), out var last) || number > last.Number)
            return false;
        if (number == last.Number)
            outcome = last.Outcome;
        return true;
    }

    /// <summary>The connection's move of this number was made, or refused for the reason.</summary>
    public void Made(Guid front, long connection, long number, string? outcome) => _last[(front, connection)] = (number, outcome);

    public string Write() => JsonSerializer.Serialize(_last.Select(e => new Entry(e.Key.Front, e.Key.Connection, e.Value.Number, e.Value.Outcome)));

    /// <summary>A ledger as <see cref="Write"/> stored it; empty from a room stored before ledgers were.</summary>
    public static MoveLedger Read(string text)
    {
        var ledger = new MoveLedger();
        if (text.Length > 0)
            foreach (var e in JsonSerializer.Deserialize<Entry[]>(text)!)
                ledger.Made(e.Front, e.Connection, e.Number, e.Outcome);
        return ledger;
    }
}
