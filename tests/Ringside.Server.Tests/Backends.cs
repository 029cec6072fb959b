using Npgsql;
using Ringside.Server.Storage;

namespace Ringside.Server.Tests;

/// <summary>
/// The databases the storage tests run against: SQLite always, PostgreSQL too when RINGSIDE_TEST_POSTGRES holds
/// a connection string. Without it the PostgreSQL cases are simply not generated.
/// </summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "RINGSIDE_TEST_POSTGRES";

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (PostgresConnection != null)
                data.Add(Postgres);
            return data;
        }
    }

    static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A fresh, empty database of the kind; disposing it removes it.</summary>
    public static async Task<TestDatabase> CreateAsync(string backend)
    {
        if (backend == Sqlite)
        {
            string path = Path.Combine(Path.GetTempPath(), "ringside-server-test-" + Guid.NewGuid().ToString("N") + ".db");
            return new TestDatabase(await Database.OpenSqliteAsync(path), path, () =>
            {
                foreach (string file in new[] { path, path + "-wal", path + "-shm" })
                    File.Delete(file);
                return Task.CompletedTask;
            });
        }
        var (scoped, drop) = await CreateSchemaAsync();
        return new TestDatabase(await Database.OpenPostgresAsync(scoped), scoped, drop);
    }

    /// <summary>Whether PostgreSQL tests can run here.</summary>
    public static bool HavePostgres => PostgresConnection != null;

    /// <summary>
    /// A fresh, empty schema of the PostgreSQL database: a connection string that works in it, and what removes it.
    /// Each test gets its own, so tests never see each other's rows.
    /// </summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> CreateSchemaAsync()
    {
        string schema = "ringside_test_" + Guid.NewGuid().ToString("N");
        string admin = PostgresConnection ?? throw new InvalidOperationException(PostgresVariable + " is not set.");
        await Execute(admin, $"CREATE SCHEMA {schema}");
        string scoped = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
        return (scoped, () => Execute(admin, $"DROP SCHEMA {schema} CASCADE"));
    }

    // The schema name is made here from a GUID, never from outside input.
    static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A database made for one test.</summary>
public sealed class TestDatabase(Database database, string location, Func<Task> remove) : IAsyncDisposable
{
    public Database Database { get; private set; } = database;

    /// <summary>The SQLite file or the PostgreSQL connection string, to open it again.</summary>
    public string Location { get; } = location;

    /// <summary>Closes and opens the database again, as a restarted server would.</summary>
    public async Task ReopenAsync(string backend)
    {
        await Database.DisposeAsync();
        Database = backend == Backends.Sqlite ? await Database.OpenSqliteAsync(Location) : await Database.OpenPostgresAsync(Location);
    }

    public async ValueTask DisposeAsync()
    {
        await Database.DisposeAsync();
        await remove();
    }
}
