using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>The account snapshot: "getdata" answers with what the player last sent; the update requests store it.</summary>
public sealed class AccountRequests(RequestContext context)
{
    /// <summary>Longest display name kept.</summary>
    public const int MaxNameLength = 64;

    public async Task GetDataAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string name = Fields.Text(request, "name");
        if (await context.Players.SetNameAsync(playerId, name.Length > MaxNameLength ? name[..MaxNameLength] : name))
            context.Friends.NamesChanged();
        var player = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        bool isNew = await context.Players.TakeNewAccountMarkAsync(playerId);
        var friends = await context.Friends.FriendsOfAsync(playerId);
        connection.Post(new WireMessage
        {
            { "type", "getdata" },
            { "coins", Fields.Number(player.Coins) },
            { "crystals", Fields.Number(player.Crystals) },
            { "level", Fields.Number(player.Level) },
            { "xp", Fields.Number(player.Xp) },
            { "rtcprogress", Fields.Number(player.RtcProgress) },
            { "event2progress", player.Event2Progress },
            { "inbox", player.Inbox },
            { "cards", player.Cards },
            { "deckcards", player.DeckCards },
            { "friends", ListTexts.Friends(friends) },
            { "newaccount", isNew ? "1" : "0" },
        });
    }

    public Task UpdateMoneyAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetMoneyAsync(Fields.Player(connection), Fields.Int(request, "coins"), Fields.Int(request, "crystals"));

    public Task UpdateLevelAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetLevelAsync(Fields.Player(connection), Fields.Int(request, "level"), Fields.Int(request, "xp"));

    public Task UpdateCardsAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetCardsAsync(Fields.Player(connection), Fields.Text(request, "cards"), Fields.Text(request, "deckcards"));

    public Task UpdateRtcAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetRtcProgressAsync(Fields.Player(connection), Fields.Int(request, "rtc"));

    public Task UpdateEvent2Async(PlayerConnection connection, WireMessage request) =>
        context.Players.SetEvent2ProgressAsync(Fields.Player(connection), Fields.Text(request, "event2"));

    public Task UpdateInboxAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetInboxAsync(Fields.Player(connection), Fields.Text(request, "inbox"));

    /// <summary>Liveness: nothing to store or answer.</summary>
    public Task IAmAliveAsync(PlayerConnection connection, WireMessage request) => Task.CompletedTask;
}
