using System.Globalization;
using Ringside.Protocol;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>Friend requests, accepting them, and the daily coin gift between friends.</summary>
public sealed class FriendRequests(RequestContext context, AccountChanges changes)
{
    /// <summary>The coins of the one gift a player may send each friend per day.</summary>
    public const int GiftCoins = 200;

    const string InboxSeparator = "_inboxseparator_";

    public async Task GetFriendRequestsAsync(PlayerConnection connection, WireMessage request)
    {
        var requests = await context.Friends.RequestsToAsync(Fields.Player(connection));
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.FriendRequests.Name }, { ToGame.FriendRequests.Requests, ListTexts.FriendRequests(requests) } });
    }

    /// <summary>A player's friends, for the friends screen to refresh without the whole account.</summary>
    public async Task GetFriendsAsync(PlayerConnection connection, WireMessage request) =>
        connection.Post(await FriendsMessageAsync(Fields.Player(connection)));

    async Task<WireMessage> FriendsMessageAsync(string playerId) =>
        new() { { WireMessage.TypeKey, ToGame.Friends.Name }, { ToGame.Friends.Friends, ListTexts.Friends(await context.Friends.FriendsOfAsync(playerId)) } };

    /// <summary>
    /// "targetname" is the other player's ID, or else a display name that only one player has. The sender is
    /// always answered with "friendrequestresult", so a refusal reaches the player and not just the log.
    /// </summary>
    public async Task SendFriendRequestAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string target = Fields.Text(request, ToServer.SendFriendRequest.TargetName).Trim();
        string result = await FriendRequestResultAsync(playerId, target);
        if (result != "sent")
            connection.Log.Info($"{connection.Who}: friend request to \"{ServerLog.Value(target)}\" not sent: {result}");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.FriendRequestResult.Name }, { ToGame.FriendRequestResult.TargetName, target }, { ToGame.FriendRequestResult.Result, result } });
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
        if (await context.Blocks.BlocksAsync(playerId, targetId))
            return "blocked";
        // Told "sent" like any other, so a blocked player cannot find out; nothing is stored, nothing counts.
        if (await context.Blocks.BlocksAsync(targetId, playerId))
        {
            context.Log.Info($"{playerId}: friend request to {targetId} dropped: {targetId} blocked them");
            return "sent";
        }
        if (await context.Friends.AreFriendsAsync(playerId, targetId))
            return "friend";
        if ((await context.Friends.RequestsToAsync(playerId)).Any(r => r.FromPlayer == targetId))
            return "incoming";
        long since = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)context.Limits.FriendRequestWindow.TotalMilliseconds;
        var (sentLately, waiting) = await context.Friends.RequestCountsAsync(playerId, targetId, since);
        if (sentLately >= context.Limits.FriendRequestsPerSender)
            return "toomany";
        if (waiting >= context.Limits.MaxPendingFriendRequests)
            return "full";
        if (!await context.Friends.AddRequestAsync(playerId, targetId))
            return "waiting";
        await context.Players.CountAsync(playerId, [Ringside.Rules.DailyObjectives.AddFriend]);
        return "sent";
    }

    /// <summary>
    /// Accepts a request sent to this player, and only that. The sender, when online, is sent its new friends list,
    /// so an open friends view shows the new friend without asking.
    /// </summary>
    public async Task AcceptFriendRequestAsync(PlayerConnection connection, WireMessage request)
    {
        if (!long.TryParse(Fields.Text(request, ToServer.AcceptFriendRequest.RequestId), NumberStyles.None, CultureInfo.InvariantCulture, out long requestId))
            throw new RefusedRequestException("\"requestid\" is not a number");
        string from = Fields.Text(request, ToServer.AcceptFriendRequest.TargetId);
        if (!await context.Friends.AcceptAsync(requestId, from, Fields.Player(connection)))
            throw new RefusedRequestException($"there is no request {requestId} from {ServerLog.Value(from)} to this player");
        await context.Online.PostAsync(from, await FriendsMessageAsync(from));
    }

    /// <summary>
    /// Puts a gift into a friend's inbox, paid from the sender's coins in the same transaction. The gift names its
    /// sender, so the server writes that part itself from the bound player; the frame only says how many coins,
    /// which must be the game's gift. The sender is answered with "giftresult": "sent", "alreadytoday" when this
    /// friend had a gift from them this day, "recipientfull" when the friend had the most gifts of a day or an
    /// inbox too full for one more, or "nocoins" when the sender cannot pay it; then, when it went, with its
    /// account ("accountchange", request "sendusergift").
    /// </summary>
    public async Task SendUserGiftAsync(PlayerConnection connection, WireMessage request)
    {
        string targetId = Fields.Text(request, ToServer.SendUserGift.TargetId);
        var (result, outcome) = await GiveGiftAsync(connection, request, targetId);
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.GiftResult.Name }, { ToGame.GiftResult.TargetId, targetId }, { ToGame.GiftResult.Result, result } });
        if (result == "sent")
            connection.Post(AccountChanges.Answer("sendusergift", "", outcome!));
        if (result != "sent")
            throw new RefusedRequestException($"a gift to {ServerLog.Value(targetId)} is not given: {result}");
    }

    async Task<(string Result, AccountOutcome? Outcome)> GiveGiftAsync(PlayerConnection connection, WireMessage request, string targetId)
    {
        string playerId = Fields.Player(connection);
        string gift = Fields.Text(request, ToServer.SendUserGift.Gift);
        int end = gift.IndexOf('$');
        string coins = end > 1 && gift[0] == 'g' ? gift[1..end] : "";
        if (coins != GiftCoins.ToString(CultureInfo.InvariantCulture))
            throw new RefusedRequestException($"the gift is not g{GiftCoins}");
        if (!await context.Friends.AreFriendsAsync(playerId, targetId))
            throw new RefusedRequestException($"{ServerLog.Value(targetId)} is not a friend");
        var sender = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        string written = $"g{GiftCoins}${ListTexts.CleanName(sender.Name)}${playerId}";
        string day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var recipient = await context.Players.FindAsync(targetId) ?? throw new RefusedRequestException($"there is no player {ServerLog.Value(targetId)}");
        if (recipient.Inbox.Length + (recipient.Inbox.Length > 0 ? InboxSeparator.Length : 0) + written.Length > context.Limits.MaxInboxChars)
            return ("recipientfull", null);
        string result = "sent";
        var outcome = await context.Players.PerformAsync(playerId, "gift-" + Guid.NewGuid().ToString("N"), async (account, db, transaction) =>
        {
            if (account.Coins < GiftCoins)
                result = "nocoins";
            else
                result = await FriendStore.GiveGiftAsync(db, transaction, playerId, targetId, day, written, context.Limits.GiftsReceivedPerDay) switch
                {
                    GiftOutcome.AlreadyToday => "alreadytoday",
                    GiftOutcome.RecipientFull => "recipientfull",
                    _ => "sent",
                };
            if (result != "sent")
                return AccountChange.Refused(result);
            await context.Players.CountAsync(db, transaction, playerId, [Ringside.Rules.DailyObjectives.SendGift]);
            return AccountChange.Done(account with { Coins = account.Coins - GiftCoins });
        });
        if (result != "sent")
            return (result, null);
        // Committed: the recipient's account in memory gets the gift too, and a friend who is online sees it at once.
        await context.Inboxes.ArrivedAsync(targetId, written);
        return (result, outcome);
    }

    /// <summary>
    /// "collectgift" with "gift", a gift string the player's inbox holds: takes it out and credits its coins. The
    /// server wrote every gift of an inbox from a sender's paid coins, so nothing else can be collected.
    /// </summary>
    public Task CollectGiftAsync(PlayerConnection connection, WireMessage request) =>
        changes.PerformAsync(connection, request, (account, _, _) =>
        {
            string gift = Fields.Text(request, ToServer.CollectGift.Gift);
            var inbox = AccountTexts.ReadInbox(account.Inbox);
            int at = inbox.IndexOf(gift);
            if (at < 0 || gift.Length < 2 || gift[0] != 'g')
                return Task.FromResult(AccountChange.Refused("the inbox holds no such gift"));
            var parts = gift[1..].Split('$');
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
                return Task.FromResult(AccountChange.Refused("the gift names no coins"));
            inbox.RemoveAt(at);
            return Task.FromResult(AccountChange.Done(account with { Coins = account.Coins + coins, Inbox = AccountTexts.WriteInbox(inbox) },
                ("giftcoins", Fields.Number(coins))));
        });
}
