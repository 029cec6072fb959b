using Ringside.Protocol;
using Ringside.Server.Matches;

namespace Ringside.Server.Requests;

/// <summary>Matchmaking, invitations and the moves of an online battle; the rooms themselves are the matchmaker's.</summary>
public sealed class MatchRequests(RequestContext context)
{
    Matchmaker Matches => context.Matches;

    /// <summary>"custommatch" "1" invites the friend "targetid"; otherwise the player joins the random queue.</summary>
    public async Task StartMatchmakingAsync(PlayerConnection connection, WireMessage request)
    {
        var seat = await SeatOfAsync(connection);
        if (Fields.Text(request, "custommatch") != "1")
        {
            Matches.JoinQueue(seat, (await context.Ratings.FindAsync(seat.PlayerId)).Value);
            return;
        }
        string friendId = Fields.Text(request, "targetid");
        if (!await context.Friends.AreFriendsAsync(seat.PlayerId, friendId))
            throw new RefusedRequestException($"{ServerLog.Value(friendId)} is not a friend");
        string roomId = Matches.Invite(seat, friendId);
        if (context.Online.Find(friendId) is { } friend)
            friend.Post(new WireMessage { { "type", "gameinvite" }, { "friendname", seat.Name }, { "roomid", roomId } });
        else
            context.Log.Info($"{connection.Who}: {friendId} is not online to receive the invitation to room {roomId}");
    }

    /// <summary>The invited friend says no: the room closes and its host is told who declined.</summary>
    public async Task DeclineInviteAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        var host = Matches.DeclineInvite(playerId, Fields.Text(request, "roomid"));
        var player = await context.Players.FindAsync(playerId);
        string name = player?.Name is { Length: > 0 } stored ? stored : playerId;
        host.Post(new WireMessage { { "type", "invitedeclined" }, { "friendname", name } });
    }

    public async Task AcceptInviteAsync(PlayerConnection connection, WireMessage request)
    {
        string roomId = Fields.Text(request, "roomid");
        Matches.AcceptInvite(await SeatOfAsync(connection), roomId);
    }

    public Task CancelMatchmakingAsync(PlayerConnection connection, WireMessage request) => Run(() => Matches.Leave(connection));

    public Task PlayerLoadedAsync(PlayerConnection connection, WireMessage request) => Run(() => Matches.Loaded(connection));

    // The moves are static lambdas given the request, so a move makes no closure.
    public Task GetOpponentPictureAsync(PlayerConnection connection, WireMessage request) =>
        Matches.InRoom(connection, request, static (room, seat, _) => room.SendOpponentPicture(seat));

    public Task RequestNextPhaseAsync(PlayerConnection connection, WireMessage request) =>
        Matches.InRoom(connection, request, static (room, seat, _) => room.RequestNextPhase(seat));

    /// <summary>The server deals the next card; whatever card the request names is not asked about.</summary>
    public Task DrawCardAsync(PlayerConnection connection, WireMessage request) =>
        Matches.InRoom(connection, request, static (room, seat, _) => room.Draw(seat));

    public Task PlaceCardAsync(PlayerConnection connection, WireMessage request) =>
        Matches.InRoom(connection, request, static (room, seat, move) => room.Place(seat, move));

    public Task AttackCardAsync(PlayerConnection connection, WireMessage request) =>
        Matches.InRoom(connection, request, static (room, seat, move) => room.Attack(seat, move));

    public Task ChatMessageAsync(PlayerConnection connection, WireMessage request)
    {
        string content = Fields.Text(request, "messagecontent");
        if (content.Length > context.Limits.MaxChatChars)
            throw new RefusedRequestException($"the chat line has {content.Length} characters, more than {context.Limits.MaxChatChars}");
        var limits = context.Limits;
        connection.ChatRate ??= new RateLimit(limits.ChatLines, limits.ChatLines / limits.ChatWindow.TotalSeconds);
        if (!connection.ChatRate.TryTake())
            throw new RefusedRequestException($"more than {limits.ChatLines} chat lines in {limits.ChatWindow.TotalSeconds:0} s");
        return Matches.InRoom(connection, request, static (room, seat, line) => room.Chat(seat, Fields.Text(line, "messagecontent")));
    }

    /// <summary>
    /// "emote" with "emote", one of <see cref="BattleEmotes.Ids"/>: relayed as that id, never as text, and at most
    /// the emote limit a minute (more are dropped, like chat past its limit).
    /// </summary>
    public Task EmoteAsync(PlayerConnection connection, WireMessage request)
    {
        string emote = Fields.Text(request, "emote");
        if (!BattleEmotes.IsKnown(emote))
            throw new RefusedRequestException($"\"{ServerLog.Value(emote)}\" is not an emote");
        int perMinute = context.Limits.EmotesPerMinute;
        connection.EmoteRate ??= new RateLimit(perMinute, perMinute / 60.0);
        if (!connection.EmoteRate.TryTake())
            throw new RefusedRequestException($"more than {perMinute} emotes in a minute");
        return Matches.InRoom(connection, request, static (room, seat, move) => room.Emote(seat, Fields.Text(move, "emote")));
    }

    /// <summary>The result was recorded when the rules ended the battle; the winner's own word is only checked.</summary>
    public Task WonAsync(PlayerConnection connection, WireMessage request) => Matches.Won(connection, request);

    static Task Run(Action action)
    {
        action();
        return Task.CompletedTask;
    }

    // The name and picture others are shown are the stored ones, never those the frame carries.
    async Task<Seat> SeatOfAsync(PlayerConnection connection)
    {
        string playerId = Fields.Player(connection);
        var player = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        return new Seat(connection, playerId, player.Name.Length > 0 ? player.Name : playerId, Ringside.Protocol.PictureText.Reference(player.Image),
            DeckOf(connection, player.Cards, player.DeckCards))
        {
            Blocked = await context.Blocks.BlockedByAsync(playerId),
        };
    }

    // A player battles again and again with the same cards: the deck is read again only when the account's texts
    // changed. No room changes a seat's deck.
    Ringside.Rules.CardState[] DeckOf(PlayerConnection connection, string cards, string deckCards)
    {
        if (connection.LastDeck is { } last && ReferenceEquals(last.Cards, cards) && ReferenceEquals(last.DeckCards, deckCards))
            return last.Deck;
        var deck = Rules.BattleDecks.Read(context.Catalogue, cards, deckCards);
        connection.LastDeck = new(cards, deckCards, deck);
        return deck;
    }
}
