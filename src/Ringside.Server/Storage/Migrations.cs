namespace Ringside.Server.Storage;

/// <summary>
/// The schema, as numbered steps applied once each and in order, the same for both engines. A new step goes
/// at the end; a step that has shipped is never edited.
/// </summary>
static class Migrations
{
    // The only place the engines differ: how a table numbers its rows.
    const string AutoId = "{autoid}";

    static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            player_id TEXT PRIMARY KEY,
            token_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            coins BIGINT NOT NULL,
            crystals BIGINT NOT NULL,
            level BIGINT NOT NULL,
            xp BIGINT NOT NULL,
            rtc_progress BIGINT NOT NULL,
            event2_progress TEXT NOT NULL,
            inbox TEXT NOT NULL,
            cards TEXT NOT NULL,
            deck_cards TEXT NOT NULL,
            profile TEXT NOT NULL,
            image TEXT NOT NULL,
            score BIGINT NULL,
            score_updated_at BIGINT NULL,
            new_account BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX players_by_name ON players (name);
        CREATE INDEX players_by_score ON players (score);
        CREATE TABLE friend_requests (
            request_id {autoid},
            from_player TEXT NOT NULL,
            to_player TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            UNIQUE (from_player, to_player)
        );
        CREATE INDEX friend_requests_by_recipient ON friend_requests (to_player);
        CREATE TABLE friendships (
            player_id TEXT NOT NULL,
            friend_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, friend_id)
        );
        CREATE TABLE gifts_sent (
            from_player TEXT NOT NULL,
            to_player TEXT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (from_player, to_player, day)
        );
        CREATE TABLE codes (
            code TEXT PRIMARY KEY,
            prize TEXT NOT NULL,
            total_limit BIGINT NULL,
            redeemed_count BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE code_redemptions (
            code TEXT NOT NULL,
            player_id TEXT NOT NULL,
            redeemed_at BIGINT NOT NULL,
            PRIMARY KEY (code, player_id)
        );
        """,
        """
        ALTER TABLE players ADD COLUMN wins BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN losses BIGINT NOT NULL DEFAULT 0;
        """,
        """
        CREATE TABLE battles (
            battle_id {autoid},
            room_id TEXT NOT NULL,
            host_id TEXT NOT NULL,
            guest_id TEXT NOT NULL,
            seed BIGINT NOT NULL,
            host_deck TEXT NOT NULL,
            guest_deck TEXT NOT NULL,
            moves TEXT NOT NULL,
            winner_id TEXT NOT NULL,
            ended_at BIGINT NOT NULL
        );
        CREATE INDEX battles_by_host ON battles (host_id);
        CREATE INDEX battles_by_guest ON battles (guest_id);
        """,
        """
        ALTER TABLE players ADD COLUMN recovery_hash TEXT NULL;
        CREATE INDEX players_by_recovery ON players (recovery_hash);
        """,
        // The leaderboard's order, so its top and a player's rank are read from the index, never by a scan.
        """
        CREATE INDEX players_by_rank ON players (score DESC, score_updated_at ASC, player_id ASC);
        DROP INDEX players_by_score;
        """,
        // The economy requests applied, so a request sent again is answered, not applied again.
        """
        CREATE TABLE account_requests (
            player_id TEXT NOT NULL,
            request_id TEXT NOT NULL,
            result TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, request_id)
        );
        """,
        // Energy bought with diamonds, by the server's day: a day's third event refill costs more.
        """
        CREATE TABLE energy_refills (
            player_id TEXT NOT NULL,
            day TEXT NOT NULL,
            bar BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX energy_refills_by_player_day ON energy_refills (player_id, day);
        """,
        // Battles against the computer: the seeds the server issued, the seeds it credited (each once), the ladder's wins.
        """
        CREATE TABLE battle_tickets (
            player_id TEXT NOT NULL,
            ticket BIGINT NOT NULL,
            issued_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, ticket)
        );
        CREATE TABLE computer_battles (
            player_id TEXT NOT NULL,
            seed BIGINT NOT NULL,
            credited_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, seed)
        );
        CREATE TABLE ladder_wins (
            player_id TEXT NOT NULL,
            opponent BIGINT NOT NULL,
            difficulty BIGINT NOT NULL,
            PRIMARY KEY (player_id, opponent, difficulty)
        );
        """,
        // Ratings of random battles; a player without a row has never played one and rates as a new player.
        """
        CREATE TABLE ratings (
            player_id TEXT PRIMARY KEY,
            rating DOUBLE PRECISION NOT NULL,
            deviation DOUBLE PRECISION NOT NULL,
            volatility DOUBLE PRECISION NOT NULL,
            updated_at BIGINT NOT NULL
        );
        """,
        // The player's days on the server's clock: the day's objectives and the login prize, as one JSON text.
        """
        CREATE TABLE daily_state (
            player_id TEXT PRIMARY KEY,
            state TEXT NOT NULL
        );
        """,
        // Ranked seasons: each season's span (closed once its end was kept), every ranked player's final place in
        // it with its prize paid or not, and the rated battles each player has played in the running season.
        """
        CREATE TABLE seasons (
            number BIGINT PRIMARY KEY,
            starts_at BIGINT NOT NULL,
            ends_at BIGINT NOT NULL,
            closed_at BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE season_results (
            season BIGINT NOT NULL,
            player_id TEXT NOT NULL,
            place BIGINT NOT NULL,
            rating DOUBLE PRECISION NOT NULL,
            deviation DOUBLE PRECISION NOT NULL,
            games BIGINT NOT NULL,
            paid_at BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (season, player_id)
        );
        CREATE INDEX season_results_unpaid ON season_results (paid_at);
        ALTER TABLE ratings ADD COLUMN season_games BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX ratings_by_rating ON ratings (rating);
        """,
        // A cluster's members (a version row per cluster, a row per silo) and the rooms its battles are played in,
        // each as the text it is rebuilt from. Battles from a cluster carry room IDs no other room has.
        """
        CREATE TABLE cluster_versions (
            cluster TEXT PRIMARY KEY,
            version BIGINT NOT NULL
        );
        CREATE TABLE cluster_members (
            cluster TEXT NOT NULL,
            address TEXT NOT NULL,
            status BIGINT NOT NULL,
            entry TEXT NOT NULL,
            etag BIGINT NOT NULL,
            alive_at BIGINT NOT NULL,
            PRIMARY KEY (cluster, address)
        );
        CREATE TABLE cluster_rooms (
            room_id TEXT PRIMARY KEY,
            cluster TEXT NOT NULL,
            state TEXT NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE INDEX cluster_rooms_by_cluster ON cluster_rooms (cluster);
        """,
        // Named decks beside the active one (still deck_cards, which battles read); an account from before has none,
        // and its one deck is deck 1.
        """
        ALTER TABLE players ADD COLUMN decks TEXT NOT NULL DEFAULT '';
        ALTER TABLE players ADD COLUMN active_deck BIGINT NOT NULL DEFAULT 0;
        """,
        // Players' safety: whom each blocked, reports of players, bans, and every act of a moderator.
        """
        CREATE TABLE blocks (
            player_id TEXT NOT NULL,
            blocked_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, blocked_id)
        );
        CREATE TABLE reports (
            report_id {autoid},
            reporter_id TEXT NOT NULL,
            reported_id TEXT NOT NULL,
            reason TEXT NOT NULL,
            battle_id BIGINT NULL,
            created_at BIGINT NOT NULL,
            closed_at BIGINT NULL
        );
        CREATE INDEX reports_by_reporter ON reports (reporter_id, created_at);
        CREATE INDEX reports_by_reported ON reports (reported_id);
        CREATE TABLE bans (
            ban_id {autoid},
            player_id TEXT NOT NULL,
            reason TEXT NOT NULL,
            ends_at BIGINT NULL,
            created_at BIGINT NOT NULL,
            lifted_at BIGINT NULL
        );
        CREATE INDEX bans_by_player ON bans (player_id);
        CREATE TABLE moderation_log (
            entry_id {autoid},
            act TEXT NOT NULL,
            player_id TEXT NOT NULL,
            detail TEXT NOT NULL,
            moderator TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        """,
        // A cluster's room keeps its moves apart from its seats, so a move writes only the moves.
        """
        ALTER TABLE cluster_rooms ADD COLUMN moves TEXT NOT NULL DEFAULT '';
        CREATE TABLE cluster_unreached (
            cluster TEXT PRIMARY KEY,
            at BIGINT NOT NULL
        );
        """,
        // A cluster's room keeps the number of each connection's last move beside its moves, so a move tried again
        // after a member's death is answered once more rather than made twice.
        """
        ALTER TABLE cluster_rooms ADD COLUMN numbers TEXT NOT NULL DEFAULT '';
        """,
        // A cluster's room that went from a running member, all it said stored and sent, is marked so: the next
        // activation has nothing to make up for, and sends no player the table.
        """
        ALTER TABLE cluster_rooms ADD COLUMN left_cleanly INTEGER NOT NULL DEFAULT 0;
        """,
    ];

    // Any number that this program alone takes as its migrations' lock.
    const long MigrationLock = 0x52696e6773696465;

    /// <summary>
    /// Brings the schema up to date. On PostgreSQL several servers may start at once: each waits for an advisory
    /// lock, so one applies the steps and the others then find nothing left to apply.
    /// </summary>
    public static async Task ApplyAsync(Database database)
    {
        await using var connection = await database.OpenConnectionAsync();
        bool locked = database.Dialect == SqlDialect.Postgres;
        if (locked)
            await Database.ExecuteAsync(connection, null, "SELECT pg_advisory_lock(@key)", ("@key", MigrationLock));
        try
        {
            await ApplyStepsAsync(database, connection);
        }
        finally
        {
            if (locked)
                await Database.ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(@key)", ("@key", MigrationLock));
        }
    }

    static async Task ApplyStepsAsync(Database database, System.Data.Common.DbConnection connection)
    {
        await Database.ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        var applied = await Database.QueryAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", r => Convert.ToInt32(r.GetValue(0)));
        for (int version = applied[0] + 1; version <= Steps.Length; version++)
        {
            string sql = Steps[version - 1].Replace(AutoId, database.Dialect == SqlDialect.Sqlite
                ? "INTEGER PRIMARY KEY AUTOINCREMENT"
                : "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY");
            await using var transaction = await connection.BeginTransactionAsync();
            await Database.ExecuteAsync(connection, transaction, sql);
            await Database.ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", ("@version", (long)version));
            await transaction.CommitAsync();
        }
    }
}
