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
        var answer = new WireMessage { { "type", "getdata" } };
        AccountFields.Add(answer, player);
        answer.Add("friends", ListTexts.Friends(friends));
        answer.Add("newaccount", isNew ? "1" : "0");
        // The profile's wins and losses are the battles the server judged, online and against the computer.
        var (wins, losses) = await context.Players.ResultsAsync(playerId);
        answer.Add("wins", Fields.Number(wins));
        answer.Add("losses", Fields.Number(losses));
        connection.Post(answer);
    }

    public Task UpdateMoneyAsync(PlayerConnection connection, WireMessage request)
    {
        int coins = Fields.Int(request, "coins"), crystals = Fields.Int(request, "crystals");
        Check(SnapshotCheck.Money(coins, crystals));
        return context.Players.SetMoneyAsync(Fields.Player(connection), coins, crystals);
    }

    public Task UpdateLevelAsync(PlayerConnection connection, WireMessage request)
    {
        int level = Fields.Int(request, "level"), xp = Fields.Int(request, "xp");
        Check(SnapshotCheck.Level(level, xp));
        return context.Players.SetLevelAsync(Fields.Player(connection), level, xp);
    }

    public Task UpdateCardsAsync(PlayerConnection connection, WireMessage request)
    {
        string cards = Fields.Text(request, "cards"), deck = Fields.Text(request, "deckcards");
        Check(SnapshotCheck.Cards(cards, deck, context.Catalogue));
        return context.Players.SetCardsAsync(Fields.Player(connection), cards, deck);
    }

    public Task UpdateRtcAsync(PlayerConnection connection, WireMessage request)
    {
        int progress = Fields.Int(request, "rtc");
        Check(SnapshotCheck.RtcProgress(progress));
        return context.Players.SetRtcProgressAsync(Fields.Player(connection), progress);
    }

    public Task UpdateEvent2Async(PlayerConnection connection, WireMessage request)
    {
        string progress = Fields.Text(request, "event2");
        Check(SnapshotCheck.Event2Progress(progress));
        return context.Players.SetEvent2ProgressAsync(Fields.Player(connection), progress);
    }

    public Task UpdateInboxAsync(PlayerConnection connection, WireMessage request) =>
        context.Players.SetInboxAsync(Fields.Player(connection), Fields.Text(request, "inbox"));

    // A snapshot against the bounds is refused whole; the refusal and its reason are logged by the request table.
    static void Check(string? problem)
    {
        if (problem != null)
            throw new RefusedRequestException("the snapshot is refused: " + problem);
    }

    /// <summary>Liveness: nothing to store or answer.</summary>
    public static Task IAmAliveAsync(PlayerConnection connection, WireMessage request) => Task.CompletedTask;
}
