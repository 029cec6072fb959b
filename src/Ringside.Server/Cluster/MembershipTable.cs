using System.Globalization;
using System.Text.Json;
using Orleans;
using Orleans.Runtime;
using Ringside.Server.Storage;

namespace Ringside.Server.Cluster;

/// <summary>
/// The cluster's members in the server's own PostgreSQL tables: a row per silo and a version row per cluster. A
/// change of a row moves the cluster's version on by one in the same transaction, and is refused when another
/// silo moved it first, so every silo agrees on one order of changes.
/// </summary>
public sealed class MembershipTable(Database database, ClusterName cluster) : IMembershipTable
{
    const string RowColumns = "entry, etag, alive_at";

    public Task InitializeMembershipTable(bool tryInitTableVersion) =>
        tryInitTableVersion
            ? database.ExecuteAsync("INSERT INTO cluster_versions (cluster, version) VALUES (@c, 0) ON CONFLICT (cluster) DO NOTHING", ("@c", cluster.Name))
            : Task.CompletedTask;

    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        await database.ExecuteAsync("DELETE FROM cluster_members WHERE cluster = @c", ("@c", clusterId));
        await database.ExecuteAsync("DELETE FROM cluster_versions WHERE cluster = @c", ("@c", clusterId));
    }

    public Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate) =>
        database.ExecuteAsync("DELETE FROM cluster_members WHERE cluster = @c AND status = @dead AND alive_at < @before",
            ("@c", cluster.Name), ("@dead", (long)SiloStatus.Dead), ("@before", beforeDate.ToUnixTimeMilliseconds()));

    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key);

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    async Task<MembershipTableData> ReadAsync(SiloAddress? key)
    {
        await using var connection = await database.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        var version = (await Database.QueryAsync(connection, transaction, "SELECT version FROM cluster_versions WHERE cluster = @c",
            r => r.GetInt64(0), ("@c", cluster.Name))).SingleOrDefault();
        var rows = key == null
            ? await Database.QueryAsync(connection, transaction, $"SELECT {RowColumns} FROM cluster_members WHERE cluster = @c", ReadEntry, ("@c", cluster.Name))
            : await Database.QueryAsync(connection, transaction, $"SELECT {RowColumns} FROM cluster_members WHERE cluster = @c AND address = @a",
                ReadEntry, ("@c", cluster.Name), ("@a", key.ToParsableString()));
        await transaction.CommitAsync();
        return new MembershipTableData(rows, new TableVersion((int)version, version.ToString(CultureInfo.InvariantCulture)));
    }

    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, (connection, transaction) => Database.ExecuteAsync(connection, transaction,
            "INSERT INTO cluster_members (cluster, address, status, entry, etag, alive_at) VALUES (@c, @a, @s, @e, 1, @alive) ON CONFLICT DO NOTHING",
            EntryParameters(entry)));

    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) =>
        ChangeAsync(tableVersion, (connection, transaction) => Database.ExecuteAsync(connection, transaction,
            "UPDATE cluster_members SET status = @s, entry = @e, etag = etag + 1, alive_at = @alive WHERE cluster = @c AND address = @a AND etag = @etag",
            [.. EntryParameters(entry), ("@etag", long.Parse(etag, CultureInfo.InvariantCulture))]));

    // Orleans hands over only the silo and its time here; the rest of the row (its status, who suspects it) is
    // another silo's to change, through UpdateRow.
    public Task UpdateIAmAlive(MembershipEntry entry) =>
        database.ExecuteAsync("UPDATE cluster_members SET alive_at = @alive WHERE cluster = @c AND address = @a",
            ("@c", cluster.Name), ("@a", entry.SiloAddress.ToParsableString()), ("@alive", AliveAt(entry)));

    // The row's change and the version's step commit together, or neither does.
    async Task<bool> ChangeAsync(TableVersion tableVersion, Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<int>> change)
    {
        await using var connection = await database.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        int stepped = await Database.ExecuteAsync(connection, transaction,
            "UPDATE cluster_versions SET version = @v WHERE cluster = @c AND version = @v - 1", ("@c", cluster.Name), ("@v", (long)tableVersion.Version));
        if (stepped != 1 || await change(connection, transaction) != 1)
        {
            await transaction.RollbackAsync();
            return false;
        }
        await transaction.CommitAsync();
        return true;
    }

    (string, object?)[] EntryParameters(MembershipEntry entry) =>
    [
        ("@c", cluster.Name), ("@a", entry.SiloAddress.ToParsableString()), ("@s", (long)entry.Status),
        ("@e", JsonSerializer.Serialize(StoredEntry.Of(entry))), ("@alive", AliveAt(entry)),
    ];

    static long AliveAt(MembershipEntry entry) => new DateTimeOffset(entry.IAmAliveTime, TimeSpan.Zero).ToUnixTimeMilliseconds();

    // The alive time is its own column, the one UpdateIAmAlive writes.
    static Tuple<MembershipEntry, string> ReadEntry(System.Data.Common.DbDataReader reader)
    {
        var entry = JsonSerializer.Deserialize<StoredEntry>(reader.GetString(0))!.ToEntry();
        entry.IAmAliveTime = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)).UtcDateTime;
        return Tuple.Create(entry, reader.GetInt64(1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A member's row as JSON text: the silo, how it is doing and who suspects it (its alive time has a column of its own).</summary>
    sealed record StoredEntry(string Address, int Status, string Host, string Silo, string Role, int UpdateZone, int FaultZone, int ProxyPort,
        DateTime Started, string[] Suspectors, DateTime[] SuspectedAt)
    {
        public static StoredEntry Of(MembershipEntry e) => new(e.SiloAddress.ToParsableString(), (int)e.Status, e.HostName ?? "", e.SiloName ?? "",
            e.RoleName ?? "", e.UpdateZone, e.FaultZone, e.ProxyPort, e.StartTime,
            (e.SuspectTimes ?? []).Select(s => s.Item1.ToParsableString()).ToArray(), (e.SuspectTimes ?? []).Select(s => s.Item2).ToArray());

        public MembershipEntry ToEntry() => new()
        {
            SiloAddress = SiloAddress.FromParsableString(Address),
            Status = (SiloStatus)Status,
            HostName = Host,
            SiloName = Silo,
            RoleName = Role,
            UpdateZone = UpdateZone,
            FaultZone = FaultZone,
            ProxyPort = ProxyPort,
            StartTime = Started,
            SuspectTimes = Suspectors.Zip(SuspectedAt, (a, t) => Tuple.Create(SiloAddress.FromParsableString(a), t)).ToList(),
        };
    }
}

/// <summary>The name of the cluster this process belongs to; the members of each name are kept apart.</summary>
public sealed record ClusterName(string Name);
