/*
 * Maps each request type to its handler and decides whether a given connection may run it. The
 * constructor builds the handler objects over one shared RequestContext and fills the routes,
 * which are only read afterwards. DispatchAsync then takes a request through lookup, the retired
 * check, the binding check and the player name check, in that order, and runs the handler only if
 * all pass. A failed check is logged and ends the request without an answer. Handlers refuse by
 * throwing RefusedRequestException, which is logged here as well.
 */
using Ringside.Protocol;

namespace Ringside.Server.Requests;

/// <summary>Handles one request of a connection.</summary>
public delegate Task RequestHandler(PlayerConnection connection, WireMessage request);

/// <summary>
/// Every request type the server serves, in one table. Apart from the greeting, a request runs only on a
/// connection bound to a player, and a request that names a player must name that one.
/// </summary>
public sealed class RequestTable
{
    /// <summary>
    /// NeedsPlayer false lets the handler run before the connection is bound. PlayerKey is the
    /// request field that must hold the bound player's id, or null when no such field is checked.
    /// </summary>
    readonly record struct Route(RequestHandler Handle, bool NeedsPlayer, string? PlayerKey);

    /// <summary>
    /// Filled once by the constructor and not changed later, so dispatches can read it without a
    /// lock.
    /// </summary>
    readonly Dictionary<string, Route> _routes;

    /// <summary>
    /// A new request type is served only once it has an entry here. Choose Named when the request
    /// carries the sender's own id, Bound when it does not, and a plain Route with false only for
    /// something that must work before a player is bound.
    /// </summary>
    public RequestTable(RequestContext context)
    {
        var session = new SessionRequests(context);
        var account = new AccountRequests(context);
        // One AccountChanges instance is handed to the friend, store, computer battle, daily and
        // card handlers, and also answers the refused update requests itself.
        var changes = new AccountChanges(context);
        var friends = new FriendRequests(context, changes);
        var leaderboard = new LeaderboardRequests(context);
        var pictures = new PictureRequests(context);
        var codes = new CodeRequests(context);
        var matches = new MatchRequests(context);
        var store = new StoreRequests(context, changes);
        var computerBattles = new ComputerBattleRequests(context, changes);
        var daily = new DailyRequests(context, changes);
        var cards = new CardRequests(context, changes);
        var replays = new ReplayRequests(context);
        var spectating = new SpectateRequests(context);
        var seasons = new SeasonRequests(context);
        var safety = new SafetyRequests(context);
        // Types match by exact characters, so one differing only in case is not served. Entries
        // are set through the indexer: a second entry with the same name would silently replace
        // the first rather than throw.
        _routes = new(StringComparer.Ordinal)
        {
            [ToServer.Hello.Name] = new(session.HelloAsync, false, null),
            [ToServer.GetRecoveryCode.Name] = Bound(session.GetRecoveryCodeAsync),
            [ToServer.RecoverAccount.Name] = new(session.RecoverAccountAsync, false, null),
            [ToServer.GetData.Name] = Named(account.GetDataAsync, ToServer.GetData.Id),
            [ToServer.UpdateMoneyOnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.UpdateLevelOnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.UpdateCardsOnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.UpdateRTCOnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.UpdateEvent2OnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.UpdateInboxOnServer.Name] = Named(changes.RefuseUpdateAsync),
            [ToServer.BuyCoins.Name] = Bound(store.BuyCoinsAsync),
            [ToServer.BuyPack.Name] = Bound(store.BuyPackAsync),
            [ToServer.BuySpecial.Name] = Bound(store.BuySpecialAsync),
            [ToServer.OpenPack.Name] = Bound(store.OpenPackAsync),
            [ToServer.RefillEnergy.Name] = Bound(store.RefillEnergyAsync),
            [ToServer.BattleTicket.Name] = Bound(computerBattles.TicketAsync),
            [ToServer.BattleRecord.Name] = Bound(computerBattles.RecordAsync),
            [ToServer.LevelUpCard.Name] = Bound(cards.LevelUpAsync),
            [ToServer.FuseCard.Name] = Bound(cards.FuseAsync),
            [ToServer.SellCards.Name] = Bound(cards.SellAsync),
            [ToServer.SetDeck.Name] = Bound(cards.SetDeckAsync),
            [ToServer.SaveDeck.Name] = Bound(cards.SaveDeckAsync),
            [ToServer.DeleteDeck.Name] = Bound(cards.DeleteDeckAsync),
            [ToServer.ChooseDeck.Name] = Bound(cards.ChooseDeckAsync),
            [ToServer.CollectGift.Name] = Bound(friends.CollectGiftAsync),
            [ToServer.ClaimObjective.Name] = Bound(daily.ClaimObjectiveAsync),
            [ToServer.CollectPrize.Name] = Bound(daily.CollectPrizeAsync),
            [ToServer.StartBattle.Name] = Bound(daily.StartBattleAsync),
            [ToServer.EnergyAd.Name] = Bound(daily.EnergyAdAsync),
            [ToServer.IAmAlive.Name] = Bound(AccountRequests.IAmAliveAsync),
            [ToServer.GetFriendRequests.Name] = Bound(friends.GetFriendRequestsAsync),
            [ToServer.GetFriends.Name] = Bound(friends.GetFriendsAsync),
            [ToServer.SendFriendRequest.Name] = Named(friends.SendFriendRequestAsync, ToServer.SendFriendRequest.PlayerId),
            [ToServer.AcceptFriendRequest.Name] = Bound(friends.AcceptFriendRequestAsync),
            [ToServer.SendUserGift.Name] = Named(friends.SendUserGiftAsync, ToServer.SendUserGift.PlayerId),
            [ToServer.UpdateLeaderboard.Name] = Named(leaderboard.UpdateLeaderboardAsync, ToServer.UpdateLeaderboard.PlayerId),
            [ToServer.GetLeaderboard.Name] = Bound(leaderboard.GetLeaderboardAsync),
            [ToServer.GetOwnRank.Name] = Bound(leaderboard.GetOwnRankAsync),
            [ToServer.GetSeason.Name] = Bound(seasons.GetSeasonAsync),
            [ToServer.GetRankedBoard.Name] = Bound(seasons.GetRankedBoardAsync),
            [ToServer.GetUserPicture.Name] = Bound(pictures.GetUserPictureAsync),
            [ToServer.UpdateImageOnServer.Name] = Named(pictures.UpdateImageAsync, ToServer.UpdateImageOnServer.PlayerId),
            [ToServer.GetUserProfile.Name] = Named(pictures.GetUserProfileAsync, ToServer.GetUserProfile.PlayerId),
            [ToServer.UpdateProfileOnServer.Name] = Named(pictures.UpdateProfileAsync, ToServer.UpdateProfileOnServer.PlayerId),
            [ToServer.RedeemCode.Name] = Named(codes.RedeemCodeAsync, ToServer.RedeemCode.PlayerId),
            [ToServer.StartMatchmaking.Name] = Named(matches.StartMatchmakingAsync, ToServer.StartMatchmaking.Id),
            [ToServer.AcceptInvite.Name] = Bound(matches.AcceptInviteAsync),
            [ToServer.DeclineInvite.Name] = Bound(matches.DeclineInviteAsync),
            [ToServer.CancelMatchmaking.Name] = Bound(matches.CancelMatchmakingAsync),
            [ToServer.PlayerLoaded.Name] = Bound(matches.PlayerLoadedAsync),
            [ToServer.GetOpponentPicture.Name] = Bound(matches.MoveAsync),
            [ToServer.RequestNextPhase.Name] = Bound(matches.MoveAsync),
            [ToServer.DrawCard.Name] = Bound(matches.MoveAsync),
            [ToServer.PlaceCard.Name] = Bound(matches.MoveAsync),
            [ToServer.AttackCard.Name] = Bound(matches.MoveAsync),
            [ToServer.ChatMessage.Name] = Bound(matches.ChatMessageAsync),
            [ToServer.Won.Name] = Named(matches.WonAsync, ToServer.Won.PlayerId),
            [ToServer.GetBattles.Name] = Bound(replays.GetBattlesAsync),
            [ToServer.GetReplay.Name] = Bound(replays.GetReplayAsync),
            [ToServer.GetWatchable.Name] = Bound(spectating.GetWatchableAsync),
            [ToServer.WatchBattle.Name] = Bound(spectating.WatchBattleAsync),
            [ToServer.StopWatching.Name] = Bound(spectating.StopWatchingAsync),
            [ToServer.Emote.Name] = Bound(matches.EmoteAsync),
            [ToServer.BlockPlayer.Name] = Bound(safety.BlockAsync),
            [ToServer.UnblockPlayer.Name] = Bound(safety.UnblockAsync),
            [ToServer.ReportPlayer.Name] = Bound(safety.ReportAsync),
        };
    }

    /// <summary>
    /// For requests that act for the bound player without naming them; a handler gets the id from
    /// the connection through Fields.Player. An id of somebody else in the request, such as a
    /// friend's or a target's, is left to the handler to check.
    /// </summary>
    static Route Bound(RequestHandler handle) => new(handle, true, null);

    /// <summary>
    /// For requests that also state who is sending. The field is "playerid" unless the entry gives
    /// another, as GetData does with its Id. NeedsPlayer is true here too, so the name is compared
    /// with a bound id and not with null.
    /// </summary>
    static Route Named(RequestHandler handle, string playerKey = "playerid") => new(handle, true, playerKey);

    /// <summary>Runs the request's handler, or logs why it is not run. Never throws for a request's content.</summary>
    /// <summary>The request types served.</summary>
    public IEnumerable<string> Types => _routes.Keys;

    /// <summary>
    /// The caller sees no exception for an unserved, unbound, misnamed or refused request. The
    /// returned task ends only when the handler has, so awaiting it keeps one connection's requests
    /// in order.
    /// </summary>
    public async Task DispatchAsync(PlayerConnection connection, WireMessage request)
    {
        // A missing type becomes an empty string because a dictionary lookup with a null key would
        // throw.
        string type = request.Type ?? "";
        if (!_routes.TryGetValue(type, out var route))
        {
            // The type is the sender's own text at this point, so it goes through ServerLog.Value.
            // The later messages print it directly, since by then it equals a key of the table.
            connection.Log.Info($"{connection.Who}: request \"{ServerLog.Value(type)}\" is not served; ignored");
            return;
        }
        // Comes before the binding check and covers routes that need no player as well, so a
        // connection that lost its player to another cannot greet or recover an account again.
        if (connection.Retired)
        {
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": another connection took over the player");
            return;
        }
        if (route.NeedsPlayer && connection.PlayerId == null)
        {
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": the connection has not been bound to a player");
            return;
        }
        // A missing field is refused like a wrong one. With the connection bound to "p1", a
        // request naming "p2" stops here, and so does one without the field; only "p1" goes on to
        // the handler.
        if (route.PlayerKey != null && (!request.TryGetValue(route.PlayerKey, out var named) || named != connection.PlayerId))
        {
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": it names player \"{ServerLog.Value(named)}\", not the one this connection is bound to");
            return;
        }
        // The handler is called and awaited inside the try, which catches both a refusal thrown
        // directly by a handler that is not async, such as MatchRequests.EmoteAsync, and one
        // carried by the returned task.
        try
        {
            await route.Handle(connection, request);
        }
        catch (RefusedRequestException e)
        {
            // Only refusals end here. Other exceptions, such as the InvalidOperationException of
            // Fields.Player or a storage failure, pass on to the caller. Whatever the handler
            // posted or stored before refusing stays done.
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": {e.Message}");
        }
    }
}
