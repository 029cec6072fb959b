using System.Data.Common;
using Ringside.Protocol;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// Redeem codes: the server credits the prize in the same transaction that spends the code, and answers with the
/// prize text (or why there is none), then with the account the game adopts. Wrong codes count against the
/// account and its address (<see cref="GuessLimits"/>); one guessing too fast is answered "wait" without the code
/// being looked at.
/// </summary>
public sealed class CodeRequests(RequestContext context)
{
    public const string Wait = "wait";

    /// <summary>The answer for a right code whose pack prize does not fit the inbox; the code stays unspent.</summary>
    public const string InboxFull = "inboxfull";

    public async Task RedeemCodeAsync(PlayerConnection connection, WireMessage request)
    {
        string code = Fields.Text(request, ToServer.RedeemCode.Code).Trim();
        string playerId = Fields.Player(connection);
        string account = "account " + playerId;
        string[] guessers = [account, "address " + connection.Address];
        if (await context.Guesses.WaitBeforeAsync(guessers) is var wait && wait > TimeSpan.Zero)
        {
            connection.Log.Warning($"{connection.Who}: code \"{ServerLog.Value(code, 40)}\" not looked at: too many wrong codes, {wait.TotalSeconds:0} s to wait");
            connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.RedeemResult.Name }, { ToGame.RedeemResult.Prize, Wait } });
            return;
        }
        string answer = "none";
        AccountOutcome? credited = null;
        try
        {
            var outcome = RedeemOutcome.NoSuchCode;
            // Each try is a change of its own: the code's redemptions, not a request ID, keep it to one per player.
            var change = await context.Players.PerformAsync(playerId, "redeem-" + Guid.NewGuid().ToString("N"), async (held, db, transaction) =>
            {
                (outcome, var prize) = await CodeStore.RedeemAsync(db, transaction, code, playerId);
                answer = outcome switch
                {
                    RedeemOutcome.Granted => prize!,
                    RedeemOutcome.NoSuchCode => "nocode",
                    _ => "redeemed",
                };
                if (outcome != RedeemOutcome.Granted)
                    return AccountChange.Refused(answer);
                var paid = Prize.Credit(held, prize!);
                // A pack prize for a full inbox leaves the code unspent, to be redeemed once there is room.
                if (AccountChanges.OverfillsInbox(held, paid, context.Limits.MaxInboxChars))
                    return AccountChange.Refused(answer = InboxFull);
                return AccountChange.Done(paid, ("prize", prize!));
            });
            // Only a code that exists ends the guessing; a known code redeemed again proves nothing.
            if (outcome == RedeemOutcome.NoSuchCode)
                await context.Guesses.WrongAsync(guessers);
            else if (outcome == RedeemOutcome.Granted)
                await context.Guesses.RightAsync(account);
            if (change.Change.Refusal == null)
                credited = change;
        }
        catch (DbException e)
        {
            // The game keeps its redeem button disabled until an answer comes, so a failure is answered too.
            context.Log.Warning($"{connection.Who}: redeeming \"{ServerLog.Value(code, 40)}\" failed: {e.Message}");
            answer = "none";
        }
        connection.Log.Info($"{connection.Who}: code \"{ServerLog.Value(code, 40)}\" gives {answer}");
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.RedeemResult.Name }, { ToGame.RedeemResult.Prize, answer } });
        if (credited != null)
            connection.Post(AccountChanges.Answer("redeemcode", "", credited));
    }
}
