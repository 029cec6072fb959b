using System.Data.Common;
using Ringside.Protocol;
using Ringside.Server.Storage;

namespace Ringside.Server.Requests;

/// <summary>Redeem codes: the answer is the prize text or why there is none.</summary>
public sealed class CodeRequests(RequestContext context)
{
    public async Task RedeemCodeAsync(PlayerConnection connection, WireMessage request)
    {
        string code = Fields.Text(request, "code").Trim();
        string answer;
        try
        {
            var (outcome, prize) = await context.Codes.RedeemAsync(code, Fields.Player(connection));
            answer = outcome switch
            {
                RedeemOutcome.Granted => prize!,
                RedeemOutcome.NoSuchCode => "nocode",
                _ => "redeemed",
            };
        }
        catch (DbException e)
        {
            // The game keeps its redeem button disabled until an answer comes, so a failure is answered too.
            context.Log.Warning($"{connection.Who}: redeeming \"{code}\" failed: {e.Message}");
            answer = "none";
        }
        context.Log.Info($"{connection.Who}: code \"{code}\" gives {answer}");
        connection.Post(new WireMessage { { "type", "redeemresult" }, { "prize", answer } });
    }
}
