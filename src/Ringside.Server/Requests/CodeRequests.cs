using System.Data.Common;
using Ringside.Protocol;
using Ringside.Server.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>
/// Redeem codes: the server credits the prize in the same transaction that spends the code, and answers with the
/// prize text (or why there is none), then with the account the game adopts.
/// </summary>
public sealed class CodeRequests(RequestContext context)
{
    public async Task RedeemCodeAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string code = Fields.Text(request, "code").Trim();
        string answer = "none";
        AccountOutcome? credited = null;
        try
        {
            // Each try is a change of its own: the code's redemptions, not a request ID, keep it to one per player.
            var outcome = await context.Players.PerformAsync(playerId, "redeem-" + Guid.NewGuid().ToString("N"), async (account, db, transaction) =>
            {
                var (result, prize) = await CodeStore.RedeemAsync(db, transaction, code, playerId);
                answer = result switch
                {
                    RedeemOutcome.Granted => prize!,
                    RedeemOutcome.NoSuchCode => "nocode",
                    _ => "redeemed",
                };
                return result == RedeemOutcome.Granted
                    ? AccountChange.Done(Prize.Credit(account, prize!), ("prize", prize!))
                    : AccountChange.Refused(answer);
            });
            if (outcome.Change.Refusal == null)
                credited = outcome;
        }
        catch (DbException e)
        {
            // The game keeps its redeem button disabled until an answer comes, so a failure is answered too.
            context.Log.Warning($"{connection.Who}: redeeming \"{code}\" failed: {e.Message}");
            answer = "none";
        }
        context.Log.Info($"{connection.Who}: code \"{code}\" gives {answer}");
        connection.Post(new WireMessage { { "type", "redeemresult" }, { "prize", answer } });
        if (credited != null)
            connection.Post(AccountChanges.Answer("redeemcode", "", credited));
    }
}
