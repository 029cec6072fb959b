using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>Sends the integer stored under <paramref name="key"/> to the leaderboard.</summary>
    public static void ReportResult(string key) =>
        Client.SendMessageTCP(Client.R_UPDATELEADERBOARD(PreferenceStore.GetInt(key, 0)));
}
