using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>
/// The greeting that binds a connection to one player. A player's first greeting creates the account and
/// issues the token; every later connection for that player must present it.
/// </summary>
public sealed class SessionRequests(RequestContext context)
{
    public async Task HelloAsync(PlayerConnection connection, WireMessage request)
    {
        if (connection.PlayerId != null)
            throw new RefusedRequestException("the connection already speaks for a player");
        string playerId = Fields.Text(request, "id");
        string token = Fields.Text(request, "token");
        if (!PlayerIds.IsValid(playerId))
        {
            await RefuseAsync(connection, "the player ID is not acceptable");
            return;
        }

        var player = await context.Players.FindAsync(playerId);
        // A token for an account this server does not have protects nothing: the player starts afresh.
        if (player == null)
        {
            string issued = SessionTokens.Issue();
            if (await context.Players.CreateAsync(playerId, SessionTokens.Hash(issued), StarterCollection.Create(context.Catalogue)))
            {
                connection.PlayerId = playerId;
                context.Online.Bind(connection);
                context.Log.Info($"{connection.Peer}: new account {playerId}");
                await connection.SendAsync(new WireMessage { { "type", "sessiontoken" }, { "token", issued } });
                return;
            }
        }
        if (player != null && token.Length > 0 && SessionTokens.Matches(token, player.TokenHash))
        {
            connection.PlayerId = playerId;
            context.Online.Bind(connection);
            context.Log.Info($"{connection.Peer}: signed in as {playerId}");
            return;
        }
        await RefuseAsync(connection, $"its token does not belong to player {playerId}");
    }

    async Task RefuseAsync(PlayerConnection connection, string reason)
    {
        context.Log.Warning($"{connection.Peer}: greeting refused: {reason}");
        await connection.SendAsync(new WireMessage { { "type", "sessionrefused" }, { "reason", reason } });
    }
}
