/*
 * Checks against a Postgres database that writing a silo's alive time leaves the rest of its
 * membership row as inserted. The test creates the table, inserts one active silo, sends an update
 * that holds only the address and a time 30 seconds later, and reads the single row back.
 */
using System.Net;
using Orleans;
using Orleans.Runtime;
using Ringside.Server.Cluster;

namespace Ringside.Server.Tests;

public sealed class MembershipTableTests
{
    [ClusterFact]
    public async Task ASilosAliveTimeChangesNothingElseOfItsRow()
    {
        await using var db = await Backends.CreateAsync(Backends.Postgres);
        var table = new MembershipTable(db.Database, new ClusterName("east"));
        await table.InitializeMembershipTable(true);
        var silo = SiloAddress.New(new IPEndPoint(IPAddress.Loopback, 11111), 1);
        var started = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var entry = new MembershipEntry
        {
            SiloAddress = silo,
            Status = SiloStatus.Active,
            SiloName = "east-1",
            HostName = "vm",
            StartTime = started,
            IAmAliveTime = started,
            SuspectTimes = [],
        };
        // The insert passes the version after the one just read, so the table has to be
        // initialized and read before a row can go in.
        Assert.True(await table.InsertRow(entry, (await table.ReadAll()).Version.Next()));

        // Orleans names only the silo and the time; a row that lost its status would drop a running silo from the cluster.
        var alive = started.AddSeconds(30);
        await table.UpdateIAmAlive(new MembershipEntry { SiloAddress = silo, IAmAliveTime = alive });
        var (read, _) = Assert.Single((await table.ReadAll()).Members);
        Assert.Equal((SiloStatus.Active, "east-1", alive), (read.Status, read.SiloName, read.IAmAliveTime));
    }
}
