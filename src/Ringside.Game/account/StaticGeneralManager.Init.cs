using Ringside.Game.Account;
using Ringside.Game.Net;

namespace Ringside.Game.Foundation;

// The start of the services wires the account to the server's answers, so it sits with the account.
public static partial class StaticGeneralManager
{
    /// <summary>
    /// Starts the shared services once per process (later calls do nothing): catalogue, advertising units,
    /// ladder roster, daily objectives, message pump, advertisements and the energy countdown.
    /// </summary>
    public static void Init()
    {
        if (initialized)
            return;
        EnsureCatalogue();
        ChooseAdUnits();
        AuthenticateBasedOnPlatform();
        SetRTCStatus();
        LoadObjectivesFromDevice();
        QueueHelper.Create();
        QueueHelper.account = User.ServerMessages;
        // Requests still waiting for the server go out again first (it applies each once), then the account is asked for.
        Client.Connected = () =>
        {
            User.ResendPendingChanges();
            User.SyncAgainAfterReconnect();
        };
        User.ChangeAnswered[User.BattleRecordRequest] = User.BattleRecordAnswered;
        QueueHelper.pictures = PictureMessages;
        PrepareAds();
        StartCountdown();
        initialized = true;
    }
}
