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
    readonly record struct Route(RequestHandler Handle, bool NeedsPlayer, string? PlayerKey);

    readonly Dictionary<string, Route> _routes;

    public RequestTable(RequestContext context)
    {
        var session = new SessionRequests(context);
        var account = new AccountRequests(context);
        var changes = new AccountChanges(context);
        var friends = new FriendRequests(context, changes);
        var leaderboard = new LeaderboardRequests(context);
        var pictures = new PictureRequests(context);
        var codes = new CodeRequests(context);
        var matches = new MatchRequests(context);
        var store = new StoreRequests(context, changes);
        var computerBattles = new ComputerBattleRequests(context, changes);
        var daily = new DailyRequests(changes);
        var cards = new CardRequests(context, changes);
        var replays = new ReplayRequests(context);
        var spectating = new SpectateRequests(context);
        var seasons = new SeasonRequests(context);
        var safety = new SafetyRequests(context);
        _routes = new(StringComparer.Ordinal)
        {
            ["hello"] = new(session.HelloAsync, false, null),
            ["getrecoverycode"] = Bound(session.GetRecoveryCodeAsync),
            ["recoveraccount"] = new(session.RecoverAccountAsync, false, null),
            ["getdata"] = Named(account.GetDataAsync, "id"),
            ["updatemoneyonserver"] = Named(changes.RefuseUpdateAsync),
            ["updatelevelonserver"] = Named(changes.RefuseUpdateAsync),
            ["updatecardsonserver"] = Named(changes.RefuseUpdateAsync),
            ["updatertconserver"] = Named(changes.RefuseUpdateAsync),
            ["updateevent2onserver"] = Named(changes.RefuseUpdateAsync),
            ["updateinboxonserver"] = Named(changes.RefuseUpdateAsync),
            ["buycoins"] = Bound(store.BuyCoinsAsync),
            ["buypack"] = Bound(store.BuyPackAsync),
            ["buyspecial"] = Bound(store.BuySpecialAsync),
            ["openpack"] = Bound(store.OpenPackAsync),
            ["refillenergy"] = Bound(store.RefillEnergyAsync),
            ["battleticket"] = Bound(computerBattles.TicketAsync),
            ["battlerecord"] = Bound(computerBattles.RecordAsync),
            ["levelupcard"] = Bound(cards.LevelUpAsync),
            ["fusecard"] = Bound(cards.FuseAsync),
            ["sellcards"] = Bound(cards.SellAsync),
            ["setdeck"] = Bound(cards.SetDeckAsync),
            ["savedeck"] = Bound(cards.SaveDeckAsync),
            ["deletedeck"] = Bound(cards.DeleteDeckAsync),
            ["choosedeck"] = Bound(cards.ChooseDeckAsync),
            ["collectgift"] = Bound(friends.CollectGiftAsync),
            ["claimobjective"] = Bound(daily.ClaimObjectiveAsync),
            ["collectprize"] = Bound(daily.CollectPrizeAsync),
            ["startbattle"] = Bound(daily.StartBattleAsync),
            ["energyad"] = Bound(daily.EnergyAdAsync),
            ["iamalive"] = Bound(AccountRequests.IAmAliveAsync),
            ["getfriendrequests"] = Bound(friends.GetFriendRequestsAsync),
            ["getfriends"] = Bound(friends.GetFriendsAsync),
            ["sendfriendrequest"] = Named(friends.SendFriendRequestAsync),
            ["acceptfriendrequest"] = Bound(friends.AcceptFriendRequestAsync),
            ["sendusergift"] = Named(friends.SendUserGiftAsync),
            ["updateleaderboard"] = Named(leaderboard.UpdateLeaderboardAsync),
            ["getleaderboard"] = Bound(leaderboard.GetLeaderboardAsync),
            ["getownrank"] = Bound(leaderboard.GetOwnRankAsync),
            ["getseason"] = Bound(seasons.GetSeasonAsync),
            ["getrankedboard"] = Bound(seasons.GetRankedBoardAsync),
            ["getuserpp"] = Bound(pictures.GetUserPictureAsync),
            ["updateimageonserver"] = Named(pictures.UpdateImageAsync),
            ["getuserprofile"] = Named(pictures.GetUserProfileAsync),
            ["updateprofileonserver"] = Named(pictures.UpdateProfileAsync),
            ["redeemcode"] = Named(codes.RedeemCodeAsync),
            ["startmatchmaking"] = Named(matches.StartMatchmakingAsync, "ID"),
            ["acceptinvite"] = Bound(matches.AcceptInviteAsync),
            ["declineinvite"] = Bound(matches.DeclineInviteAsync),
            ["cancelmatchmaking"] = Bound(matches.CancelMatchmakingAsync),
            ["playerloaded"] = Bound(matches.PlayerLoadedAsync),
            ["getopponentpp"] = Bound(matches.MoveAsync),
            ["requestnextphase"] = Bound(matches.MoveAsync),
            ["drawcard"] = Bound(matches.MoveAsync),
            ["placecard"] = Bound(matches.MoveAsync),
            ["attackcard"] = Bound(matches.MoveAsync),
            ["chatmessage"] = Bound(matches.ChatMessageAsync),
            ["won"] = Named(matches.WonAsync),
            ["getbattles"] = Bound(replays.GetBattlesAsync),
            ["getreplay"] = Bound(replays.GetReplayAsync),
            ["getwatchable"] = Bound(spectating.GetWatchableAsync),
            ["watchbattle"] = Bound(spectating.WatchBattleAsync),
            ["stopwatching"] = Bound(spectating.StopWatchingAsync),
            ["emote"] = Bound(matches.EmoteAsync),
            ["blockplayer"] = Bound(safety.BlockAsync),
            ["unblockplayer"] = Bound(safety.UnblockAsync),
            ["reportplayer"] = Bound(safety.ReportAsync),
        };
    }

    static Route Bound(RequestHandler handle) => new(handle, true, null);

    static Route Named(RequestHandler handle, string playerKey = "playerid") => new(handle, true, playerKey);

    /// <summary>Runs the request's handler, or logs why it is not run. Never throws for a request's content.</summary>
    public async Task DispatchAsync(PlayerConnection connection, WireMessage request)
    {
        string type = request.Type ?? "";
        if (!_routes.TryGetValue(type, out var route))
        {
            connection.Log.Info($"{connection.Who}: request \"{ServerLog.Value(type)}\" is not served; ignored");
            return;
        }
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
        if (route.PlayerKey != null && (!request.TryGetValue(route.PlayerKey, out var named) || named != connection.PlayerId))
        {
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": it names player \"{ServerLog.Value(named)}\", not the one this connection is bound to");
            return;
        }
        try
        {
            await route.Handle(connection, request);
        }
        catch (RefusedRequestException e)
        {
            connection.Log.Warning($"{connection.Who}: refused \"{type}\": {e.Message}");
        }
    }
}
