using Ringside.Protocol;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// Runs an economy request and answers it with "accountchange": the request's type and ID, "outcome" "done"
/// or "refused" (with "reason"), "repeated" "1" for a request ID applied before, the change's own result
/// keys, and the whole account as the server now holds it, its daily state (energy, objectives) included, which
/// the game adopts.
/// </summary>
public sealed class AccountChanges(RequestContext context)
{
    public const int MaxRequestIdLength = 64;

    /// <summary>Why a change that would put more into an inbox past its size cap is refused.</summary>
    public const string InboxFullReason = "the inbox is full";

    /// <summary>True when a change adds to the inbox and leaves it longer than <paramref name="maxChars"/>: such a change is refused whole.</summary>
    public static bool OverfillsInbox(PlayerRecord before, PlayerRecord after, int maxChars) =>
        after.Inbox.Length > before.Inbox.Length && after.Inbox.Length > maxChars;

    /// <summary>
    /// Performs <paramref name="work"/> for the request's "requestid" and answers. A request without a usable
    /// ID, or one whose values <paramref name="work"/> refuses, is answered "refused" and changes nothing.
    /// </summary>
    public async Task PerformAsync(PlayerConnection connection, WireMessage request, AccountChangeWork work)
    {
        string playerId = Fields.Player(connection);
        string type = request.Type ?? "";
        string requestId = request.TryGetValue("requestid", out var id) ? id : "";
        AccountOutcome outcome;
        if (!IsRequestId(requestId))
        {
            var account = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
            outcome = new AccountOutcome(AccountChange.Refused($"\"requestid\" must be 1 to {MaxRequestIdLength} letters, digits, \"-\" or \"_\""), account, false);
        }
        else
        {
            outcome = await context.Players.PerformAsync(playerId, requestId, async (account, db, transaction) =>
            {
                try
                {
                    var change = await work(account, db, transaction);
                    // A pack bought or won into a full inbox is refused, paying and counting nothing.
                    return change.Account is { } after && OverfillsInbox(account, after, context.Limits.MaxInboxChars)
                        ? AccountChange.Refused(InboxFullReason)
                        : change;
                }
                catch (RefusedRequestException e)
                {
                    return AccountChange.Refused(e.Message);
                }
            });
        }
        if (outcome.Change.Refusal is { } reason)
            connection.Log.Warning($"{connection.Who}: refused \"{type}\" {ServerLog.Value(requestId)}: {reason}");
        else
            connection.Log.Info($"{connection.Who}: \"{type}\" {requestId} {(outcome.Repeated ? "was applied before" : "applied")}");
        connection.Post(Answer(type, requestId, outcome));
    }

    /// <summary>
    /// An account update as the game once sent them ("updatemoneyonserver" and the like): the account is the
    /// server's, changed only by its own requests, so the update sets nothing and is answered "refused" with the
    /// account as it is.
    /// </summary>
    public async Task RefuseUpdateAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string type = request.Type ?? "";
        var account = await context.Players.FindAsync(playerId) ?? throw new InvalidOperationException($"Player {playerId} has no account.");
        const string Reason = "the server keeps the account itself; an update sets nothing";
        connection.Log.Warning($"{connection.Who}: refused \"{type}\": {Reason}");
        connection.Post(Answer(type, "", new AccountOutcome(AccountChange.Refused(Reason), account, false)));
    }

    /// <summary>The "accountchange" of a change, also of one the server made by itself (an online battle's coins, a gift's debit).</summary>
    public static WireMessage Answer(string request, string requestId, AccountOutcome outcome)
    {
        // Sized for its keys, the account's and the daily state's: grown entry by entry it copies itself four times.
        var answer = new WireMessage(32)
        {
            { WireMessage.TypeKey, ToGame.AccountChange.Name },
            { ToGame.AccountChange.Request, request },
            { ToGame.AccountChange.RequestId, requestId },
            { ToGame.AccountChange.Outcome, outcome.Change.Refusal == null ? "done" : "refused" },
            { ToGame.AccountChange.Reason, outcome.Change.Refusal ?? "" },
            { ToGame.AccountChange.Repeated, outcome.Repeated ? "1" : "0" },
        };
        foreach (var (key, value) in outcome.Change.Result)
            answer.Add(key, value);
        AccountFields.Add(answer, outcome.Account);
        // The bars and objectives as stored now, over any a repeated answer's first result still carries: every
        // change answered brings the server's energy, so the game never keeps a bar the server does not hold.
        foreach (var (key, value) in outcome.Daily?.Fields() ?? [])
            answer[key] = value;
        return answer;
    }

    internal static bool IsRequestId(string id) =>
        id.Length is > 0 and <= MaxRequestIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>The account's keys as every account answer carries them ("getdata" and "accountchange").</summary>
public static class AccountFields
{
    public static void Add(WireMessage message, PlayerRecord player)
    {
        message.Add("coins", Fields.Number(player.Coins));
        message.Add("crystals", Fields.Number(player.Crystals));
        message.Add("level", Fields.Number(player.Level));
        message.Add("xp", Fields.Number(player.Xp));
        message.Add("rtcprogress", Fields.Number(player.RtcProgress));
        message.Add("event2progress", player.Event2Progress);
        message.Add("inbox", player.Inbox);
        message.Add("cards", player.Cards);
        message.Add("deckcards", player.DeckCards);
        var decks = DecksOf(player);
        message.Add("decks", decks.Text);
        message.Add("activedeck", Fields.Number(decks.Active));
    }

    // An account's decks as its answers carry them, kept beside the account's own deck texts: every coin credit and
    // every "getdata" answers with the same decks until they change, and reading and writing them costs more than the rest.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, WrittenDecks> s_written = new();

    sealed record WrittenDecks(string Decks, long ActiveDeck, string Text, int Active);

    static WrittenDecks DecksOf(PlayerRecord player)
    {
        if (s_written.TryGetValue(player.DeckCards, out var kept) && ReferenceEquals(kept.Decks, player.Decks) && kept.ActiveDeck == player.ActiveDeck)
            return kept;
        var decks = AccountDecks.Of(player);
        var written = new WrittenDecks(player.Decks, player.ActiveDeck, decks.Write(withActiveCards: true), decks.Active);
        s_written.AddOrUpdate(player.DeckCards, written);
        return written;
    }
}
