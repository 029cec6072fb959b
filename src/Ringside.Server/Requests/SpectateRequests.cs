using Ringside.Protocol;
using Ringside.Server.Matches;

namespace Ringside.Server.Requests;

/// <summary>Watching a friend's running battle: which friends can be watched, joining as an onlooker, and leaving.</summary>
public sealed class SpectateRequests(RequestContext context)
{
    /// <summary>"getwatchable": answered "watchable" with the IDs of the player's friends in a battle that can be watched, "$"-joined.</summary>
    public async Task GetWatchableAsync(PlayerConnection connection, WireMessage request)
    {
        var friends = await context.Friends.FriendsOfAsync(Fields.Player(connection));
        var playing = await context.Watch.PlayingAsync(friends.Select(f => f.PlayerId));
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.Watchable.Name }, { ToGame.Watchable.Ids, string.Join("$", playing) } });
    }

    /// <summary>
    /// "watchbattle" with "targetid", a friend: answered "watchresult" with "result" ("watching", "notplaying",
    /// "full" or "notfriend"); while watching, the room sends the public battle a few seconds behind.
    /// </summary>
    public async Task WatchBattleAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string targetId = Fields.Text(request, ToServer.WatchBattle.TargetId);
        string result;
        if (!await context.Friends.AreFriendsAsync(playerId, targetId))
            result = "notfriend";
        else
            result = await context.Watch.AttachAsync(targetId, new Spectator(playerId, connection.Post, connection)) switch
            {
                WatchOutcome.Watching => "watching",
                WatchOutcome.Full => "full",
                _ => "notplaying",
            };
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.WatchResult.Name }, { ToGame.WatchResult.Result, result } });
        if (result != "watching")
            throw new RefusedRequestException($"{ServerLog.Value(targetId)}'s battle cannot be watched: {result}");
    }

    /// <summary>"stopwatching": the player looks on no more.</summary>
    public Task StopWatchingAsync(PlayerConnection connection, WireMessage request) => context.Watch.DetachAsync(Fields.Player(connection));
}
