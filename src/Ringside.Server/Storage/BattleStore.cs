using Ringside.Rules;
using Ringside.Server.Matches;
using Ringside.Server.Rules;

namespace Ringside.Server.Storage;

/// <summary>A battle as recorded: who played with which deck, the seed, every move in order, and who won.</summary>
public sealed record BattleRow(long BattleId, string RoomId, string HostId, string GuestId, long Seed, string HostDeck, string GuestDeck,
    string Moves, string WinnerId);

/// <summary>A player's recorded battle as the player's list shows it: against whom, whether it was won, when it ended (Unix milliseconds).</summary>
public sealed record PlayedBattle(long BattleId, string OpponentId, string OpponentName, bool Won, long EndedAt);

/// <summary>The record of every online battle that ended with a winner (by the rules, or by the other player leaving it), kept so that any of them can be replayed.</summary>
public sealed class BattleStore(Database database)
{
    /// <summary>
    /// Records the battles and, for each, a win for its winner and a loss for its loser, all in one transaction of
    /// a few statements: one row per battle, one change per player however many of the battles it played, and the
    /// ratings of the random battles.
    /// </summary>
    public Task RecordAsync(IReadOnlyList<FinishedBattle> battles) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            battles = await WithoutRecordedAsync(connection, transaction, battles);
            if (battles.Count == 0)
                return 0;
            await Database.ExecuteAsync(connection, transaction, InsertSql(battles.Count), InsertParameters(battles));
            var results = Results(battles);
            await Database.ExecuteAsync(connection, transaction, ResultsSql(results.Count), ResultsParameters(results));
            await RatingStore.RateAsync(connection, transaction, battles);
            return battles.Count;
        });

    // A room named by a GUID (a cluster's) is no other room, so a record of it already stored is this battle's, from
    // a try whose answer was lost. Numbered rooms start again with their server and are never taken for each other.
    static async Task<IReadOnlyList<FinishedBattle>> WithoutRecordedAsync(
        System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction, IReadOnlyList<FinishedBattle> battles)
    {
        var unique = battles.Where(b => Guid.TryParse(b.RoomId, out _)).Select(b => b.RoomId).ToList();
        if (unique.Count == 0)
            return battles;
        string names = string.Join(", ", unique.Select((_, i) => $"@u{i}"));
        var recorded = (await Database.QueryAsync(connection, transaction, $"SELECT room_id FROM battles WHERE room_id IN ({names})",
            r => r.GetString(0), unique.Select((id, i) => ($"@u{i}", (object?)id)).ToArray())).ToHashSet(StringComparer.Ordinal);
        return recorded.Count == 0 ? battles : battles.Where(b => !recorded.Contains(b.RoomId)).ToList();
    }

    // The parameters are numbered by row; no value is ever part of the text.
    static string InsertSql(int rows) =>
        "INSERT INTO battles (room_id, host_id, guest_id, seed, host_deck, guest_deck, moves, winner_id, ended_at) VALUES " +
        string.Join(", ", Enumerable.Range(0, rows).Select(i => $"(@r{i}, @h{i}, @g{i}, @s{i}, @hd{i}, @gd{i}, @m{i}, @w{i}, @now)"));

    static (string, object?)[] InsertParameters(IReadOnlyList<FinishedBattle> battles)
    {
        var parameters = new List<(string, object?)>(battles.Count * 8 + 1) { ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) };
        for (int i = 0; i < battles.Count; i++)
        {
            var battle = battles[i];
            parameters.AddRange([
                ($"@r{i}", battle.RoomId), ($"@h{i}", battle.HostId), ($"@g{i}", battle.GuestId), ($"@s{i}", battle.Seed),
                ($"@hd{i}", BattleDecks.Write(battle.HostDeck)), ($"@gd{i}", BattleDecks.Write(battle.GuestDeck)),
                ($"@m{i}", MovesText(battle.Moves)), ($"@w{i}", battle.WinnerId),
            ]);
        }
        return parameters.ToArray();
    }

    // The moves' record forms joined by ';', written into one buffer rather than a string per move.
    static string MovesText(IReadOnlyList<BattleAction> moves)
    {
        char[] text = System.Buffers.ArrayPool<char>.Shared.Rent(Math.Max(1, moves.Count * (BattleAction.MaxRecordChars + 1)));
        try
        {
            int length = 0;
            for (int i = 0; i < moves.Count; i++)
            {
                if (i > 0)
                    text[length++] = ';';
                moves[i].TryFormat(text.AsSpan(length), out int written);
                length += written;
            }
            return new string(text, 0, length);
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(text);
        }
    }

    // Wins and losses per player, in the order the players first appear.
    static List<(string Id, long Wins, long Losses)> Results(IReadOnlyList<FinishedBattle> battles)
    {
        var results = new List<(string Id, long Wins, long Losses)>();
        var places = new Dictionary<string, int>(StringComparer.Ordinal);
        void Count(string id, long wins, long losses)
        {
            if (places.TryGetValue(id, out int place))
                results[place] = (id, results[place].Wins + wins, results[place].Losses + losses);
            else
            {
                places[id] = results.Count;
                results.Add((id, wins, losses));
            }
        }
        foreach (var battle in battles)
        {
            Count(battle.WinnerId, 1, 0);
            Count(battle.LoserId, 0, 1);
        }
        return results;
    }

    // Both engines name the columns of a VALUES list column1, column2, ...
    static string ResultsSql(int rows) =>
        "UPDATE players SET wins = wins + v.column2, losses = losses + v.column3 FROM (VALUES " +
        string.Join(", ", Enumerable.Range(0, rows).Select(i => $"(@p{i}, @pw{i}, @pl{i})")) +
        ") AS v WHERE players.player_id = v.column1";

    static (string, object?)[] ResultsParameters(List<(string Id, long Wins, long Losses)> results) =>
        results.SelectMany((r, i) => new (string, object?)[] { ($"@p{i}", r.Id), ($"@pw{i}", r.Wins), ($"@pl{i}", r.Losses) }).ToArray();

    /// <summary>The player's latest recorded battles, newest first.</summary>
    public Task<List<PlayedBattle>> RecentOfAsync(string playerId, int count) =>
        database.QueryAsync(
            "SELECT b.battle_id, o.player_id, o.name, b.winner_id, b.ended_at FROM battles b " +
            "JOIN players o ON o.player_id = CASE WHEN b.host_id = @p THEN b.guest_id ELSE b.host_id END " +
            "WHERE b.host_id = @p OR b.guest_id = @p ORDER BY b.battle_id DESC LIMIT @n",
            r => new PlayedBattle(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3) == playerId, r.GetInt64(4)),
            ("@p", playerId), ("@n", (long)count));

    /// <summary>One recorded battle, or null when there is none of that ID.</summary>
    public async Task<BattleRow?> FindAsync(long battleId) =>
        (await database.QueryAsync(
            "SELECT battle_id, room_id, host_id, guest_id, seed, host_deck, guest_deck, moves, winner_id FROM battles WHERE battle_id = @id",
            ReadRow, ("@id", battleId))).FirstOrDefault();

    static BattleRow ReadRow(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6), r.GetString(7), r.GetString(8));

    /// <summary>
    /// The battle as <paramref name="playerId"/>, one of its two players, saw it: that side first, its own draws
    /// named, the opponent's draws not, and of the opponent's cards only those it placed.
    /// </summary>
    public static WatchRecord SeenBy(BattleRow row, string playerId, CardCatalogue catalogue)
    {
        var (host, guest) = Dealing.Shuffled(row.Seed, BattleDecks.ReadWritten(catalogue, row.HostDeck), BattleDecks.ReadWritten(catalogue, row.GuestDeck));
        var moves = row.Moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(BattleAction.Parse).ToArray();
        int viewer = row.HostId == playerId ? 0 : 1;
        int winner = row.WinnerId == row.HostId ? 0 : 1;
        return WatchRecord.As(viewer, host, guest, BattleState.StartingLifepoints, BattleState.StartingLifepoints, true, true, moves, winner);
    }

    /// <summary>Every recorded battle, oldest first.</summary>
    public Task<List<BattleRow>> AllAsync() =>
        database.QueryAsync(
            "SELECT battle_id, room_id, host_id, guest_id, seed, host_deck, guest_deck, moves, winner_id FROM battles ORDER BY battle_id",
            ReadRow);

    /// <summary>
    /// Plays a recorded battle again through the rules, both decks dealt again from its seed: the player the rules
    /// say won, or null when the moves do not end it, one of them is refused, or a draw is not the card the seed deals next.
    /// </summary>
    public static string? Replay(BattleRow row, CardCatalogue catalogue)
    {
        var (host, guest) = Dealing.Shuffled(row.Seed, BattleDecks.ReadWritten(catalogue, row.HostDeck), BattleDecks.ReadWritten(catalogue, row.GuestDeck));
        var battle = BattleState.Create(host, guest);
        foreach (var text in row.Moves.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var move = BattleAction.Parse(text);
            if (move.Kind == ActionKind.Draw && (battle.Sides[move.Side].DeckCount == 0 || battle.Cards[battle.DeckOf(move.Side)[0]].UserId != move.Card))
                return null;
            if (battle.Apply(move) != Refusal.None)
                return null;
        }
        return battle.Over ? (battle.Winner == 0 ? row.HostId : row.GuestId) : null;
    }
}
