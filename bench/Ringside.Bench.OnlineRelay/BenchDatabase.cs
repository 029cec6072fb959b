using Npgsql;
using Ringside.Server.Storage;

namespace Ringside.Bench.OnlineRelay;

/// <summary>The game server's database for one run; disposing it removes what the run stored.</summary>
sealed class BenchDatabase(Database database, Func<Task> remove, string connectionString = "") : IAsyncDisposable
{
    public Database Database { get; } = database;

    /// <summary>How another process reaches the same database (PostgreSQL only).</summary>
    public string ConnectionString { get; } = connectionString;

    /// <summary>A SQLite file in the temporary folder.</summary>
    public static async Task<BenchDatabase> SqliteAsync()
    {
        string path = Path.Combine(Path.GetTempPath(), "ringside-bench-" + Guid.NewGuid().ToString("N") + ".db");
        return new(await Database.OpenSqliteAsync(path), () =>
        {
            foreach (string file in new[] { path, path + "-wal", path + "-shm" })
                File.Delete(file);
            return Task.CompletedTask;
        });
    }

    /// <summary>A schema of the run's own in the PostgreSQL database the connection string names; dropped at the end.</summary>
    public static async Task<BenchDatabase> PostgresAsync(string connectionString)
    {
        // The name is made here from a GUID, never from outside input.
        string schema = "ringside_bench_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(connectionString, $"CREATE SCHEMA {schema}");
        string scoped = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
        return new(await Database.OpenPostgresAsync(scoped), () => ExecuteAsync(connectionString, $"DROP SCHEMA {schema} CASCADE"), scoped);
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Database.DisposeAsync();
        await remove();
    }
}
