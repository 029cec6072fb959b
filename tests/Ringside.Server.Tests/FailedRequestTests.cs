namespace Ringside.Server.Tests;

/// <summary>A request the database fails is answered and logged; the connection goes on.</summary>
public sealed class FailedRequestTests
{
    // The request's keys after its type, and the request ID its answer carries.
    public static TheoryData<string[], string> Requests => new()
    {
        { ["getleaderboard"], "" },
        { ["buypack", "requestid", "buy-1", "pack", "3"], "buy-1" },
        { ["getfriendrequests", "requestid", new string('x', 300)], "" },
    };

    static readonly string[] Tables = ["players", "friend_requests", "account_requests"];

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task ARequestTheDatabaseFailsIsAnsweredThatItFailedAndLogged(string[] request, string requestId)
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.JoinAsync("Player_A");
        // Renamed away, a table fails every statement that reads or writes it.
        foreach (string table in Tables)
            await server.Database.Database.ExecuteAsync($"ALTER TABLE {table} RENAME TO {table}_away");

        await client.SendAsync(["type", .. request]);

        var answer = await client.ExpectAsync("requestfailed");
        Assert.Equal((request[0], requestId), (answer["request"], answer["requestid"]));
        Assert.NotEmpty(answer["reason"]);
        Assert.True(server.Logged($"Player_A: request \"{request[0]}\" failed: "));

        foreach (string table in Tables)
            await server.Database.Database.ExecuteAsync($"ALTER TABLE {table}_away RENAME TO {table}");
        await client.SendAsync(["type", .. request]);
        Assert.NotEqual("requestfailed", (await client.ReceiveAsync()).Type);
    }
}
