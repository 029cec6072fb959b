using Ringside.Server.Storage;

namespace Ringside.Server;

/// <summary>The database the settings name: PostgreSQL when a connection string is set, else the SQLite file.</summary>
public static class ServerDatabase
{
    public static Task<Database> OpenAsync(ServerSettings settings) =>
        settings.Postgres is { Length: > 0 } connection
            ? Database.OpenPostgresAsync(connection)
            : Database.OpenSqliteAsync(settings.Database);
}
