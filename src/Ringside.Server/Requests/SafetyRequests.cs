using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>Blocking and reporting other players.</summary>
public sealed class SafetyRequests(RequestContext context)
{
    /// <summary>
    /// "blockplayer" with "targetid": answered "blockresult" with "blocked" 1. The blocked player is not told; from
    /// now on the server drops what they send this player (<see cref="Storage.BlockStore"/>).
    /// </summary>
    public Task BlockAsync(PlayerConnection connection, WireMessage request) => SetBlockedAsync(connection, request, true);

    /// <summary>"unblockplayer" with "targetid": answered "blockresult" with "blocked" 0. A friendship the block ended stays ended.</summary>
    public Task UnblockAsync(PlayerConnection connection, WireMessage request) => SetBlockedAsync(connection, request, false);

    async Task SetBlockedAsync(PlayerConnection connection, WireMessage request, bool block)
    {
        string playerId = Fields.Player(connection);
        string targetId = await KnownOtherAsync(playerId, Fields.Text(request, ToServer.BlockPlayer.TargetId));
        if (block)
            await context.Blocks.BlockAsync(playerId, targetId);
        else
            await context.Blocks.UnblockAsync(playerId, targetId);
        await context.Matches.SetBlockedAsync(playerId, await context.Blocks.BlockedByAsync(playerId));
        context.Log.Info($"{playerId} {(block ? "blocked" : "unblocked")} {targetId}");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.BlockResult.Name }, { ToGame.BlockResult.TargetId, targetId }, { ToGame.BlockResult.Blocked, block ? "1" : "0" } });
    }

    /// <summary>
    /// "reportplayer" with "targetid", "reason" (one of <see cref="ReportReasons.Ids"/>) and "afterbattle" 1 when made
    /// from a battle's end, which stores the record of the two players' last battle with it. Answered "reportresult"
    /// with "result": "sent", or "toomany" past the reports of an hour.
    /// </summary>
    public async Task ReportAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string targetId = await KnownOtherAsync(playerId, Fields.Text(request, ToServer.ReportPlayer.TargetId));
        string reason = Fields.Text(request, ToServer.ReportPlayer.Reason);
        if (!ReportReasons.IsKnown(reason))
            throw new RefusedRequestException($"\"{ServerLog.Value(reason)}\" is not a reason for a report");
        long since = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)TimeSpan.FromHours(1).TotalMilliseconds;
        string result = "sent";
        if (await context.Reports.CountSinceAsync(playerId, since) >= context.Limits.ReportsPerHour)
            result = "toomany";
        else
        {
            long? battleId = request.TryGetValue(ToServer.ReportPlayer.AfterBattle, out var after) && after == "1"
                ? await LastBattleAsync(playerId, targetId)
                : null;
            await context.Reports.AddAsync(playerId, targetId, reason, battleId);
            context.Log.Info($"{playerId} reported {targetId}: {reason}" + (battleId is { } id ? $" (battle {id})" : ""));
        }
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.ReportResult.Name }, { ToGame.ReportResult.TargetId, targetId }, { ToGame.ReportResult.Result, result } });
        if (result != "sent")
            throw new RefusedRequestException($"a report of {targetId} is not stored: {result}");
    }

    // A battle the opponent left is told to the one who stayed at once and recorded behind it, so a report made from
    // its end may come before its record: the record is looked for again for a little while.
    async Task<long?> LastBattleAsync(string playerId, string targetId)
    {
        for (int attempt = 0; ; attempt++)
        {
            long? id = await context.Reports.LastBattleAsync(playerId, targetId);
            if (id != null || attempt >= RecordLookups)
                return id;
            await Task.Delay(RecordLookupEvery);
        }
    }

    const int RecordLookups = 20;
    static readonly TimeSpan RecordLookupEvery = TimeSpan.FromMilliseconds(250);

    // Another player who has an account; anyone else is refused.
    async Task<string> KnownOtherAsync(string playerId, string targetId)
    {
        if (targetId == playerId)
            throw new RefusedRequestException("a player cannot block or report themselves");
        if (!PlayerIds.IsValid(targetId) || await context.Players.FindAsync(targetId) == null)
            throw new RefusedRequestException($"there is no player {ServerLog.Value(targetId)}");
        return targetId;
    }
}
