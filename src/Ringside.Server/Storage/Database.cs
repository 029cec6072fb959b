using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ringside.Server.Storage;

/// <summary>
/// The server's database: an embedded SQLite file or a PostgreSQL server, reached through the same SQL. Every
/// statement takes its values as parameters; table and column names come only from this program's constants.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    readonly DbDataSource _source;
    readonly Action _release;
    // The native SQLite connections already set up; they go with their connection.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> _setUp = new();

    Database(DbDataSource source, SqlDialect dialect, Action release)
    {
        _source = source;
        Dialect = dialect;
        _release = release;
    }

    public SqlDialect Dialect { get; }

    /// <summary>How much memory SQLite may keep, mostly cached pages, in the whole process.</summary>
    public const long SqliteMemoryBytes = 8L * 1024 * 1024;

    /// <summary>The SQLite file at <paramref name="path"/>, created when missing, in write-ahead-log mode.</summary>
    public static async Task<Database> OpenSqliteAsync(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Writers wait for each other instead of failing at once.
            DefaultTimeout = 30,
            Pooling = true,
        };
        string connectionString = builder.ToString();
        var database = new Database(
            SqliteFactory.Instance.CreateDataSource(connectionString),
            SqlDialect.Sqlite,
            () => SqliteConnection.ClearPool(new SqliteConnection(connectionString)));
        await database.ExecuteAsync("PRAGMA journal_mode=WAL");
        // Each pooled connection keeps a page cache of its own (up to 2 MB), and a burst of writers opens dozens of
        // them: SQLite's memory is bounded for the whole process instead, past which cached pages are reused.
        await database.ExecuteAsync($"PRAGMA soft_heap_limit={SqliteMemoryBytes}");
        await Migrations.ApplyAsync(database);
        return database;
    }

    /// <summary>The PostgreSQL database named by <paramref name="connectionString"/>, its schema brought up to date.</summary>
    public static async Task<Database> OpenPostgresAsync(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        var database = new Database(source, SqlDialect.Postgres, () => { });
        await Migrations.ApplyAsync(database);
        return database;
    }

    public async Task<DbConnection> OpenConnectionAsync()
    {
        // SQLite has no asynchronous I/O: its async methods run synchronously and only add garbage, so they are not called.
        var connection = Dialect == SqlDialect.Sqlite ? _source.OpenConnection() : await _source.OpenConnectionAsync();
        // The pool hands the same native connections out again and again; each is set up once.
        if (Dialect == SqlDialect.Sqlite && connection is SqliteConnection { Handle: { } handle } && !_setUp.TryGetValue(handle, out _))
        {
            // With the write-ahead log, NORMAL keeps the file sound after any crash and skips a disk flush per
            // commit; only the last commits before a power loss can be lost. It holds per connection.
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA synchronous=NORMAL";
            await command.ExecuteNonQueryAsync();
            _setUp.AddOrUpdate(handle, handle);
        }
        return connection;
    }

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync();
        return await ExecuteAsync(connection, null, sql, parameters);
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync();
        return await QueryAsync(connection, null, sql, read, parameters);
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns and rolled back when it throws.</summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await using var connection = await OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        T result = await work(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    public static async Task<int> ExecuteAsync(
        DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return connection is SqliteConnection ? command.ExecuteNonQuery() : await command.ExecuteNonQueryAsync();
    }

    public static async Task<List<T>> QueryAsync<T>(
        DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read,
        params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        bool sqlite = connection is SqliteConnection;
        await using var reader = sqlite ? command.ExecuteReader() : await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (sqlite ? reader.Read() : await reader.ReadAsync())
            rows.Add(read(reader));
        return rows;
    }

    static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        _release();
    }
}

/// <summary>The two SQL engines the server stores in.</summary>
public enum SqlDialect
{
    Sqlite,
    Postgres,
}
