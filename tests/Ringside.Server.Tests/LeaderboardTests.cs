/*
 * Checks the leaderboard as a whole list and as a single player's own place, on every storage
 * backend. Both tests set the same scores straight on the server, 10, 30 and 30, and leave a
 * fourth player without one, so that order, ties and a missing score are covered together.
 */
namespace Ringside.Server.Tests;

public sealed class LeaderboardTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task TheLeaderboardListsScoresHighestFirstWithNameIdAndPicture(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B", "Bo");
        using var c = await server.JoinAsync("Player_C", "Cy");
        using var idle = await server.JoinAsync("Player_D", "Di");
        await a.SendAsync("type", "updateimageonserver", "image", Pictures.Png(4, 4), "playerid", a.PlayerId);
        await a.SyncAsync();
        foreach (var (client, score) in new[] { (a, "10"), (b, "30"), (c, "30") })
            await server.SetScoreAsync(client.PlayerId, long.Parse(score, System.Globalization.CultureInfo.InvariantCulture));

        // The player without a score asks, and is missing from the list it gets.
        await idle.SendAsync("type", "getleaderboard");
        var answer = await idle.ReceiveAsync();

        Assert.Equal("leaderboard", answer.Type);
        // Player_B comes before Player_C at 30 because its score was set first. The picture
        // appears as a reference worked out from the form the server keeps, and players without
        // one have an empty field.
        Assert.Equal(
            $"Bo#id#Player_B#image##score#30$lbsep$Cy#id#Player_C#image##score#30$lbsep$Ann#id#Player_A#image#{Ringside.Protocol.PictureText.Reference(Pictures.AsKept(Pictures.Png(4, 4)))}#score#10",
            answer["leaderboard"]);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task APlayerIsToldTheirOwnPlaceInTheLeaderboardsOrder(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var a = await server.JoinAsync("Player_A");
        using var b = await server.JoinAsync("Player_B");
        using var c = await server.JoinAsync("Player_C");
        using var idle = await server.JoinAsync("Player_D");
        foreach (var (client, score) in new[] { (a, "10"), (b, "30"), (c, "30") })
            await server.SetScoreAsync(client.PlayerId, long.Parse(score, System.Globalization.CultureInfo.InvariantCulture));

        var places = new List<(string, string)>();
        // Asked in the list's order, so the expected places read 1, 2, 3 and then 0 for the player
        // without a score.
        foreach (var client in new[] { b, c, a, idle })
        {
            await client.SendAsync("type", "getownrank");
            var own = await client.ExpectAsync("ownrank");
            places.Add((own["rank"], own["score"]));
        }

        // Equal scores keep the order they were reached in, as the list does; no score is no place.
        Assert.Equal([("1", "30"), ("2", "30"), ("3", "10"), ("0", "0")], places);
    }
}
