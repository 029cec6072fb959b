using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>The account as the server holds it: "getdata" answers with it.</summary>
public sealed class AccountRequests(RequestContext context)
{
    /// <summary>Longest display name kept.</summary>
    public const int MaxNameLength = 64;

    public async Task GetDataAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string name = Fields.Text(request, ToServer.GetData.PlayerName);
        if (await context.Players.SetNameAsync(playerId, name.Length > MaxNameLength ? name[..MaxNameLength] : name))
            await context.Friends.PlayerShownChangedAsync(playerId);
        var player = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        bool isNew = await context.Players.TakeNewAccountMarkAsync(playerId);
        var friends = await context.Friends.FriendsOfAsync(playerId);
        var answer = new WireMessage { { WireMessage.TypeKey, ToGame.GetData.Name } };
        AccountFields.Add(answer, player);
        answer.Add("friends", ListTexts.Friends(friends));
        answer.Add("newaccount", isNew ? "1" : "0");
        // The profile's wins and losses are the battles the server judged, online and against the computer.
        var (wins, losses) = await context.Players.ResultsAsync(playerId);
        answer.Add("wins", Fields.Number(wins));
        answer.Add("losses", Fields.Number(losses));
        foreach (var (key, value) in (await context.Players.DailyAsync(playerId)).Fields())
            answer.Add(key, value);
        connection.Post(answer);
    }

    /// <summary>Liveness: nothing to store or answer.</summary>
    public static Task IAmAliveAsync(PlayerConnection connection, WireMessage request) => Task.CompletedTask;
}
