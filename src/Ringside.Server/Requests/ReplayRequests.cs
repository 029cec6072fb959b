using Ringside.Protocol;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>A player's recorded online battles, and any one of them to watch again as that player saw it.</summary>
public sealed class ReplayRequests(RequestContext context)
{
    /// <summary>As many as the profile lists.</summary>
    public const int ListedBattles = 20;

    /// <summary>"getbattles": answered "battles" with the player's latest recorded battles.</summary>
    public async Task GetBattlesAsync(PlayerConnection connection, WireMessage request)
    {
        var battles = await context.Battles.RecentOfAsync(Fields.Player(connection), ListedBattles);
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.Battles.Name }, { ToGame.Battles.Battles, ListTexts.Battles(battles) } });
    }

    /// <summary>
    /// "getreplay" with "battleid": answered "replay" with the battle as this player saw it, or with "found" 0 when it
    /// is no battle of this player's; another player's battle is never told apart from one that does not exist.
    /// </summary>
    public async Task GetReplayAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        long battleId = Fields.Long(request, ToServer.GetReplay.BattleId);
        var row = await context.Battles.FindAsync(battleId);
        var answer = new WireMessage { { WireMessage.TypeKey, ToGame.Replay.Name }, { "battleid", Fields.Number(battleId) } };
        if (row == null || (row.HostId != playerId && row.GuestId != playerId))
        {
            answer.Add("found", "0");
            connection.Post(answer);
            throw new RefusedRequestException($"battle {battleId} is not one of this player's");
        }
        string opponentId = row.HostId == playerId ? row.GuestId : row.HostId;
        var opponent = await context.Players.FindAsync(opponentId);
        answer.Add("found", "1");
        answer.Add("opponentname", opponent?.Name is { Length: > 0 } name ? name : opponentId);
        foreach (var (key, value) in BattleStore.SeenBy(row, playerId, context.Catalogue).Fields())
            answer.Add(key, value);
        connection.Post(answer);
    }
}
