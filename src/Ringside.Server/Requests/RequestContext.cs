using System.Globalization;
using Ringside.Protocol;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>What every request handler works with.</summary>
public sealed record RequestContext(
    PlayerStore Players,
    FriendStore Friends,
    CodeStore Codes,
    CardCatalogue Catalogue,
    StoreOffers Offers,
    ServerLimits Limits,
    ServerLog Log,
    Matches.IMatchRegistry Matches,
    IPresence Online,
    IAddressBudget Addresses,
    IGuessBudget Guesses,
    RatingStore Ratings,
    SeasonKeeper Seasons,
    SeasonStore SeasonResults,
    BattleStore Battles,
    Matches.IBattleWatch Watch)
{
    /// <summary>The leaderboard's order, the same for every front of a cluster.</summary>
    public required ILeaderboard Leaderboard { get; init; }

    /// <summary>Where a gift put in a player's inbox is told, wherever the player's account is kept.</summary>
    public required IInboxArrivals Inboxes { get; init; }

    /// <summary>Whom players blocked.</summary>
    public required BlockStore Blocks { get; init; }

    /// <summary>Players' reports of each other.</summary>
    public required ReportStore Reports { get; init; }

    /// <summary>Bans in force, read at every greeting.</summary>
    public required ModerationStore Moderation { get; init; }
}

/// <summary>A request that is refused: malformed, or against a rule. The reason goes to the log (and a battle move's to its player).</summary>
public class RefusedRequestException(string reason) : Exception(reason);

/// <summary>Reading request values, refusing those that are missing or not what they should be.</summary>
static class Fields
{
    public static string Text(WireMessage request, string key) =>
        request.TryGetValue(key, out var value) ? value : throw new RefusedRequestException($"it has no \"{key}\"");

    public static int Int(WireMessage request, string key) =>
        int.TryParse(Text(request, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new RefusedRequestException($"\"{key}\" is not a number");

    public static long Long(WireMessage request, string key) =>
        long.TryParse(Text(request, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new RefusedRequestException($"\"{key}\" is not a number");

    /// <summary>The bound player; handlers run only for bound connections, so its absence is a bug.</summary>
    public static string Player(PlayerConnection connection) =>
        connection.PlayerId ?? throw new InvalidOperationException("A request ran on a connection without a player.");

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
