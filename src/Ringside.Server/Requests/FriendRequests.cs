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

    /// <summary>A player's friends, for the friends screen to refresh without the whole account.</summary>
    public async Task GetFriendsAsync(PlayerConnection connection, WireMessage request)
    {
        var friends = await context.Friends.FriendsOfAsync(Fields.Player(connection));
        connection.Post(new WireMessage { { "type", "friends" }, { "friends", ListTexts.Friends(friends) } });
    }

    /// <summary>
    /// "targetname" is the other player's ID, or else a display name that only one player has. The sender is
    /// always answered with "friendrequestresult", so a refusal reaches the player and not just the log.
    /// </summary>
    public async Task SendFriendRequestAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string target = Fields.Text(request, "targetname").Trim();
        string result = await FriendRequestResultAsync(playerId, target);
        if (result != "sent")
            context.Log.Info($"{connection.Who}: friend request to \"{ServerLog.Value(target)}\" not sent: {result}");
        connection.Post(new WireMessage { { "type", "friendrequestresult" }, { "targetname", target }, { "result", result } });
    }

    async Task<string> FriendRequestResultAsync(string playerId, string target)
    {
        string? targetId = await context.Players.FindAsync(target) is { } byId
            ? byId.PlayerId
            : await context.Players.FindIdsByNameAsync(target) is [var only] ? only : null;
        if (targetId == null)
            return "unknown";
        if (targetId == playerId)
            return "self";
        if (await context.Friends.AreFriendsAsync(playerId, targetId))
            return "friend";
        if ((await context.Friends.RequestsToAsync(playerId)).Any(r => r.FromPlayer == targetId))
            return "incoming";
        return await context.Friends.AddRequestAsync(playerId, targetId) ? "sent" : "waiting";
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
    /// bound player; the frame only says how many coins, which must be the game's gift. The sender is answered
    /// with "giftresult": "sent", or "alreadytoday" when this friend had a gift from them this day.
    /// </summary>
    public async Task SendUserGiftAsync(PlayerConnection connection, WireMessage request)
    {
        string targetId = Fields.Text(request, "targetid");
        string result = await GiveGiftAsync(connection, request, targetId);
        connection.Post(new WireMessage { { "type", "giftresult" }, { "targetid", targetId }, { "result", result } });
        if (result != "sent")
            throw new RefusedRequestException($"a gift to {ServerLog.Value(targetId)} was already sent today");
    }

    async Task<string> GiveGiftAsync(PlayerConnection connection, WireMessage request, string targetId)
    {
        string playerId = Fields.Player(connection);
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
            return "alreadytoday";
        context.Players.AppendedToInbox(targetId, written);
        await TellInboxAsync(targetId);
        return "sent";
    }

    /// <summary>A friend who is online sees the gift at once: the server sends its whole inbox, which the game takes as it is.</summary>
    async Task TellInboxAsync(string playerId)
    {
        if (context.Online.Find(playerId) is not { } friend)
            return;
        var account = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        friend.Post(new WireMessage { { "type", "inbox" }, { "inbox", account.Inbox } });
    }
}
