using Ringside.Rules;
using Ringside.Server.Matches;
using Ringside.Server.Rules;

namespace Ringside.Server.Storage;

/// <summary>A battle as recorded: who played with which deck, the seed, every move in order, and who won.</summary>
public sealed record BattleRow(long BattleId, string RoomId, string HostId, string GuestId, long Seed, string HostDeck, string GuestDeck,
    string Moves, string WinnerId);

/// <summary>The record of every online battle that ended with a winner (by the rules, or by the other player leaving it), kept so that any of them can be replayed.</summary>
public sealed class BattleStore(Database database)
{
    /// <summary>Records the battles and, for each, a win for its winner and a loss for its loser, all in one transaction.</summary>
    public Task RecordAsync(IReadOnlyList<FinishedBattle> battles) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            foreach (var battle in battles)
            {
                await Database.ExecuteAsync(connection, transaction,
                    """
                    INSERT INTO battles (room_id, host_id, guest_id, seed, host_deck, guest_deck, moves, winner_id, ended_at)
                    VALUES (@room, @host, @guest, @seed, @hostdeck, @guestdeck, @moves, @winner, @now)
                    """,
                    ("@room", battle.RoomId), ("@host", battle.HostId), ("@guest", battle.GuestId), ("@seed", battle.Seed),
                    ("@hostdeck", BattleDecks.Write(battle.HostDeck)), ("@guestdeck", BattleDecks.Write(battle.GuestDeck)),
                    ("@moves", string.Join(";", battle.Moves)), ("@winner", battle.WinnerId), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
                await Database.ExecuteAsync(connection, transaction, "UPDATE players SET wins = wins + 1 WHERE player_id = @id", ("@id", battle.WinnerId));
                await Database.ExecuteAsync(connection, transaction, "UPDATE players SET losses = losses + 1 WHERE player_id = @id", ("@id", battle.LoserId));
            }
            return battles.Count;
        });

    /// <summary>Every recorded battle, oldest first.</summary>
    public Task<List<BattleRow>> AllAsync() =>
        database.QueryAsync(
            "SELECT battle_id, room_id, host_id, guest_id, seed, host_deck, guest_deck, moves, winner_id FROM battles ORDER BY battle_id",
            r => new BattleRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6),
                r.GetString(7), r.GetString(8)));

    /// <summary>
    /// Plays a recorded battle again through the rules: the player the rules say won, or null when the moves do
    /// not end it or one of them is refused.
    /// </summary>
    public static string? Replay(BattleRow row, CardCatalogue catalogue)
    {
        var battle = BattleState.Create(BattleDecks.ReadWritten(catalogue, row.HostDeck), BattleDecks.ReadWritten(catalogue, row.GuestDeck));
        foreach (var text in row.Moves.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (battle.Apply(BattleAction.Parse(text)) != Refusal.None)
                return null;
        return battle.Over ? (battle.Winner == 0 ? row.HostId : row.GuestId) : null;
    }
}
