using System.Globalization;
using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>Friend requests, accepting them, and the daily coin gift between friends.</summary>
public sealed class FriendRequests(RequestContext context)
{
    /// <summary>The coins of the one gift a player may send each friend per day.</summary>
    public const int GiftCoins = 200;

    public async Task GetFriendRequestsAsync(PlayerConnection connection, WireMessage request)
    {
        var requests = await context.Friends.RequestsToAsync(Fields.Player(connection));
        connection.Post(new WireMessage { { "type", "friendrequests" }, { "requests", ListTexts.FriendRequests(requests) } });
    }

    /// <summary>"targetname" is the other player's ID, or else a display name that only one player has.</summary>
    public async Task SendFriendRequestAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string target = Fields.Text(request, "targetname").Trim();
        string targetId = await context.Players.FindAsync(target) is { } byId
            ? byId.PlayerId
            : await context.Players.FindIdsByNameAsync(target) is [var only] ? only : throw new RefusedRequestException($"no single player is called \"{ServerLog.Value(target)}\"");
        if (targetId == playerId)
            throw new RefusedRequestException("a player cannot befriend themselves");
        if (await context.Friends.AreFriendsAsync(playerId, targetId))
            throw new RefusedRequestException($"{ServerLog.Value(targetId)} is already a friend");
        if (!await context.Friends.AddRequestAsync(playerId, targetId))
            throw new RefusedRequestException($"a request to {ServerLog.Value(targetId)} is already waiting");
    }

    /// <summary>Accepts a request sent to this player, and only that.</summary>
    public async Task AcceptFriendRequestAsync(PlayerConnection connection, WireMessage request)
    {
        if (!long.TryParse(Fields.Text(request, "requestid"), NumberStyles.None, CultureInfo.InvariantCulture, out long requestId))
            throw new RefusedRequestException("\"requestid\" is not a number");
        string from = Fields.Text(request, "targetid");
        if (!await context.Friends.AcceptAsync(requestId, from, Fields.Player(connection)))
            throw new RefusedRequestException($"there is no request {requestId} from {ServerLog.Value(from)} to this player");
    }

    /// <summary>
    /// Puts a gift into a friend's inbox. The gift names its sender, so the server writes that part itself from the
    /// bound player; the frame only says how many coins, which must be the game's gift.
    /// </summary>
    public async Task SendUserGiftAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string targetId = Fields.Text(request, "targetid");
        string gift = Fields.Text(request, "gift");
        int end = gift.IndexOf('$');
        string coins = end > 1 && gift[0] == 'g' ? gift[1..end] : "";
        if (coins != GiftCoins.ToString(CultureInfo.InvariantCulture))
            throw new RefusedRequestException($"the gift is not g{GiftCoins}");
        if (!await context.Friends.AreFriendsAsync(playerId, targetId))
            throw new RefusedRequestException($"{ServerLog.Value(targetId)} is not a friend");
        var sender = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        string written = $"g{GiftCoins}${ListTexts.CleanName(sender.Name)}${playerId}";
        string day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (!await context.Friends.GiveGiftAsync(playerId, targetId, day, written))
            throw new RefusedRequestException($"a gift to {ServerLog.Value(targetId)} was already sent today");
        context.Players.AppendedToInbox(targetId, written);
    }
}
