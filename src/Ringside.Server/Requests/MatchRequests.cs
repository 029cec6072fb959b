using Ringside.Protocol;
using Ringside.Server.Matches;

namespace Ringside.Server.Requests;

/// <summary>Matchmaking, invitations and the moves of an online battle; the rooms themselves are the matchmaker's.</summary>
public sealed class MatchRequests(RequestContext context)
{
    IMatchRegistry Matches => context.Matches;

    /// <summary>"custommatch" "1" invites the friend "targetid"; otherwise the player joins the random queue.</summary>
    public async Task StartMatchmakingAsync(PlayerConnection connection, WireMessage request)
    {
        var seat = await SeatOfAsync(connection);
        if (Fields.Text(request, ToServer.StartMatchmaking.CustomMatch) != "1")
        {
            await Matches.JoinQueueAsync(seat, (await context.Ratings.FindAsync(seat.PlayerId)).Value);
            return;
        }
        string friendId = Fields.Text(request, ToServer.StartMatchmaking.TargetId);
        if (!await context.Friends.AreFriendsAsync(seat.PlayerId, friendId))
            throw new RefusedRequestException($"{ServerLog.Value(friendId)} is not a friend");
        string roomId = await Matches.InviteAsync(seat, friendId);
        if (!await context.Online.PostAsync(friendId, new WireMessage { { WireMessage.TypeKey, ToGame.GameInvite.Name }, { ToGame.GameInvite.FriendName, seat.Name }, { ToGame.GameInvite.RoomId, roomId } }))
            context.Log.Info($"{connection.Who}: {friendId} is not online to receive the invitation to room {roomId}");
    }

    /// <summary>The invited friend says no: the room closes and its host is told who declined.</summary>
    public async Task DeclineInviteAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        var player = await context.Players.FindAsync(playerId);
        string name = player?.Name is { Length: > 0 } stored ? stored : playerId;
        await Matches.DeclineInviteAsync(connection, Fields.Text(request, ToServer.DeclineInvite.RoomId), name);
    }

    public async Task AcceptInviteAsync(PlayerConnection connection, WireMessage request)
    {
        string roomId = Fields.Text(request, ToServer.AcceptInvite.RoomId);
        await Matches.AcceptInviteAsync(await SeatOfAsync(connection), roomId);
    }

    public Task CancelMatchmakingAsync(PlayerConnection connection, WireMessage request) => Matches.LeaveAsync(connection);

    public Task PlayerLoadedAsync(PlayerConnection connection, WireMessage request) => Matches.LoadedAsync(connection);

    /// <summary>"getopponentpp", "requestnextphase", "drawcard", "placecard" and "attackcard" (<see cref="RoomMoves"/>).</summary>
    public Task MoveAsync(PlayerConnection connection, WireMessage request) => Matches.MoveAsync(connection, request);

    public Task ChatMessageAsync(PlayerConnection connection, WireMessage request)
    {
        string content = Fields.Text(request, ToServer.ChatMessage.MessageContent);
        if (content.Length > context.Limits.MaxChatChars)
            throw new RefusedRequestException($"the chat line has {content.Length} characters, more than {context.Limits.MaxChatChars}");
        var limits = context.Limits;
        connection.ChatRate ??= new RateLimit(limits.ChatLines, limits.ChatLines / limits.ChatWindow.TotalSeconds);
        if (!connection.ChatRate.TryTake())
            throw new RefusedRequestException($"more than {limits.ChatLines} chat lines in {limits.ChatWindow.TotalSeconds:0} s");
        return Matches.MoveAsync(connection, request);
    }

    /// <summary>
    /// "emote" with "emote", one of <see cref="BattleEmotes.Ids"/>: relayed as that id, never as text, and at most
    /// the emote limit a minute (more are dropped, like chat past its limit).
    /// </summary>
    public Task EmoteAsync(PlayerConnection connection, WireMessage request)
    {
        string emote = Fields.Text(request, ToServer.Emote.Emote);
        if (!BattleEmotes.IsKnown(emote))
            throw new RefusedRequestException($"\"{ServerLog.Value(emote)}\" is not an emote");
        int perMinute = context.Limits.EmotesPerMinute;
        connection.EmoteRate ??= new RateLimit(perMinute, perMinute / 60.0);
        if (!connection.EmoteRate.TryTake())
            throw new RefusedRequestException($"more than {perMinute} emotes in a minute");
        return Matches.MoveAsync(connection, request);
    }

    /// <summary>The result was recorded when the rules ended the battle; the winner's own word is only checked.</summary>
    public Task WonAsync(PlayerConnection connection, WireMessage request) => Matches.WonAsync(connection, request);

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
