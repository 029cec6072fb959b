using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>Why a greeting was refused, as the "kind" of "sessionrefused": the game tells the player what to do for each.</summary>
public static class SessionRefusal
{
    /// <summary>The account exists and the token is not its own: the player recovers it with its recovery code.</summary>
    public const string WrongToken = "wrongtoken";
    /// <summary>The address made its most new accounts lately: try again later.</summary>
    public const string TooManyAccounts = "toomanyaccounts";
    public const string BadId = "badid";
    /// <summary>A recovery code that belongs to no account.</summary>
    public const string WrongCode = "wrongcode";
    /// <summary>The address guessed too many wrong recovery codes lately: try again later.</summary>
    public const string Wait = "wait";
    /// <summary>The server holds its most connections: try again later.</summary>
    public const string ServerFull = "serverfull";
    /// <summary>Sent to a connection another one took over (a second sign-in, a recovery); the connection then closes.</summary>
    public const string SignedInElsewhere = "signedinelsewhere";
    /// <summary>A moderator banned the account: "banreason" says why, "until" until when (empty for good).</summary>
    public const string Banned = "banned";

    /// <summary>The refusal a banned player's connection is sent, at a greeting or when the ban closes it.</summary>
    public static WireMessage BannedMessage(Storage.BanRow ban) => new()
    {
        { WireMessage.TypeKey, ToGame.SessionRefused.Name },
        { ToGame.SessionRefused.Reason, "the account is banned" },
        { ToGame.SessionRefused.Kind, Banned },
        { ToGame.SessionRefused.BanReason, ban.Reason },
        { ToGame.SessionRefused.Until, ban.EndsAt is { } end ? Storage.ModerationStore.Moment(end) : "" },
    };
}

/// <summary>
/// The greeting that binds a connection to one player. A player's first greeting creates the account and
/// issues the token; every later connection for that player must present it.
/// </summary>
public sealed class SessionRequests(RequestContext context)
{
    // A greeting's token check and its bind happen under the player's lock, and so do a recovery's new token and
    // its bind: a greeting with the old token either binds before the recovery (and is closed by it) or is refused.
    readonly SemaphoreSlim[] _playerLocks = [.. Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1))];

    SemaphoreSlim LockOf(string playerId) => _playerLocks[(int)((uint)StringComparer.Ordinal.GetHashCode(playerId) % _playerLocks.Length)];

    public async Task HelloAsync(PlayerConnection connection, WireMessage request)
    {
        if (connection.PlayerId != null)
            throw new RefusedRequestException("the connection already speaks for a player");
        string playerId = Fields.Text(request, ToServer.Hello.Id);
        string token = Fields.Text(request, ToServer.Hello.Token);
        if (!PlayerIds.IsValid(playerId))
        {
            Refuse(connection, SessionRefusal.BadId, "the player ID is not acceptable");
            return;
        }
        var held = LockOf(playerId);
        await held.WaitAsync();
        try
        {
            await GreetAsync(connection, playerId, token);
        }
        finally
        {
            held.Release();
        }
    }

    async Task GreetAsync(PlayerConnection connection, string playerId, string token)
    {
        var player = await context.Players.FindAsync(playerId);
        // A token for an account this server does not have protects nothing: the player starts afresh.
        if (player == null)
        {
            if (!await context.Addresses.TryCreateAccountAsync(connection.Address))
            {
                Refuse(connection, SessionRefusal.TooManyAccounts,
                    $"the address {connection.Address} created {context.Limits.NewAccountsPerAddress} accounts in {context.Limits.NewAccountWindow.TotalMinutes:0} minutes");
                return;
            }
            string issued = SessionTokens.Issue();
            if (await context.Players.CreateAsync(playerId, SessionTokens.Hash(issued), StarterAccount.Create(context.Catalogue)))
            {
                await BindAsync(connection, playerId);
                context.Log.Info($"{connection.Peer}: new account {playerId}");
                connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.SessionToken.Name }, { ToGame.SessionToken.Token, issued } });
                return;
            }
        }
        if (player != null && token.Length > 0 && SessionTokens.Matches(token, player.TokenHash))
        {
            if (await RefusedAsBannedAsync(connection, playerId))
                return;
            await BindAsync(connection, playerId);
            context.Log.Info($"{connection.Peer}: signed in as {playerId}");
            return;
        }
        Refuse(connection, SessionRefusal.WrongToken, $"its token does not belong to player {playerId}");
    }

    /// <summary>
    /// Issues a new recovery code for the bound player and sends it to this connection alone; an earlier code stops
    /// working. Only its hash is kept, and the code is never logged.
    /// </summary>
    public async Task GetRecoveryCodeAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string code = SessionTokens.IssueRecoveryCode();
        await context.Players.SetRecoveryHashAsync(playerId, SessionTokens.RecoveryHash(code));
        context.Log.Info($"{playerId}: a new recovery code was issued");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.RecoveryCode.Name }, { ToGame.RecoveryCode.Code, code } });
    }

    /// <summary>
    /// A recovery code binds this connection to the account it belongs to, whoever the connection spoke for before,
    /// with a new token: the token of every other device is retired and a connection still open there is closed.
    /// </summary>
    public async Task RecoverAccountAsync(PlayerConnection connection, WireMessage request)
    {
        string code = Fields.Text(request, ToServer.RecoverAccount.Code);
        string address = "address " + connection.Address;
        if (await context.Guesses.WaitBeforeAsync(address) is var wait && wait > TimeSpan.Zero)
        {
            Refuse(connection, SessionRefusal.Wait, $"too many wrong recovery codes from {connection.Address}, {wait.TotalSeconds:0} s to wait");
            return;
        }
        if (await context.Players.FindByRecoveryHashAsync(SessionTokens.RecoveryHash(code)) is not { } playerId)
        {
            await context.Guesses.WrongAsync(address);
            Refuse(connection, SessionRefusal.WrongCode, "the recovery code belongs to no account");
            return;
        }
        if (await RefusedAsBannedAsync(connection, playerId))
            return;
        string issued = SessionTokens.Issue();
        var held = LockOf(playerId);
        await held.WaitAsync();
        try
        {
            await context.Players.SetTokenHashAsync(playerId, SessionTokens.Hash(issued));
            if (connection.PlayerId != null)
            {
                await context.Matches.LeaveAsync(connection);
                context.Online.Unbind(connection);
            }
            await BindAsync(connection, playerId);
        }
        finally
        {
            held.Release();
        }
        context.Log.Info($"{connection.Peer}: recovered account {playerId}");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.AccountRecovered.Name }, { ToGame.AccountRecovered.Id, playerId }, { ToGame.AccountRecovered.Token, issued } });
    }

    // The connection speaks for the player from now on; one the player had until now is told and closed.
    Task BindAsync(PlayerConnection connection, string playerId)
    {
        connection.PlayerId = playerId;
        return context.Online.BindAsync(connection,
            new WireMessage { { WireMessage.TypeKey, ToGame.SessionRefused.Name }, { ToGame.SessionRefused.Reason, "the account signed in on another connection" }, { ToGame.SessionRefused.Kind, SessionRefusal.SignedInElsewhere } },
            $"player {playerId} signed in on {connection.Peer}");
    }

    // Asked only once the player proved who they are, so a ban's reason is told to nobody else.
    async Task<bool> RefusedAsBannedAsync(PlayerConnection connection, string playerId)
    {
        if (await context.Moderation.InForceAsync(playerId) is not { } ban)
            return false;
        connection.Log.Warning($"{connection.Peer}: greeting refused: player {playerId} is banned");
        connection.Post(SessionRefusal.BannedMessage(ban));
        return true;
    }

    static void Refuse(PlayerConnection connection, string kind, string reason)
    {
        connection.Log.Warning($"{connection.Peer}: greeting refused: {reason}");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.SessionRefused.Name }, { ToGame.SessionRefused.Reason, reason }, { ToGame.SessionRefused.Kind, kind } });
    }
}
