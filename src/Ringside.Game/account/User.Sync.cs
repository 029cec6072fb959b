using System.Collections;
using System.Globalization;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Account;

/// <summary>Loading the account on the device and taking the server's copy, which always wins when it arrives.</summary>
public static partial class User
{
    const int SyncChecks = 5;

    /// <summary>What the message pump hands the account: the "getdata" answer and redeem results.</summary>
    public static readonly AccountMessageTarget ServerMessages = new()
    {
        LoadDataFromServerResponse = LoadDataFromServerResponse,
        AccountChangeAnswered = AccountChangeAnswered,
        RedeemResultHandler = RedeemResultHandler,
    };

    /// <summary>What the message pump hands the account of the session and the player's own records.</summary>
    public static readonly SessionMessageTarget SessionMessages = new()
    {
        SeasonArrived = SeasonFromServer,
        InboxArrived = InboxFromServer,
        RequestFailed = RequestFailed,
        BattleTicketArrived = StoreBattleTicket,
        SessionRefused = SessionRefused,
        RecoveryCodeArrived = StoreRecoveryCode,
        AccountRecovered = AdoptRecoveredAccount,
    };

    /// <summary>Loads the local account: cards, packs, wallet, level and the profile, in this order.</summary>
    public static void InitUser()
    {
        LoadPlayerOwnedCards();
        LoadPlayerOwnedPacks();
        LoadPlayerCoinsAndDiamonds();
        LoadPlayerLevelAndXP();
        LoadPlayerProfileInfo();
    }

    /// <summary>Asks the server for its copy of the account and for friend requests, if the connection comes up within five checks.</summary>
    public static void SyncWithServer() => TaskRunner.Instance.StartTask(SyncWithServerIE());

    /// <summary>
    /// A connection that came back after the first sync asks for the server's copy again while the menu is shown:
    /// its answer is what marks the game online again (a lost connection marked it offline). A battle has its own
    /// way back, and the menu syncs again when it starts.
    /// </summary>
    public static void SyncAgainAfterReconnect()
    {
        if (GlobalVar.Get("cansyncwithserver", false) && SceneManager.ActiveSceneName == GameApp.MainScene)
            SyncWithServer();
    }

    static IEnumerator SyncWithServerIE()
    {
        for (int check = 0; check < SyncChecks; check++)
        {
            if (check > 0)
                yield return new WaitForSeconds(1);
            if (!Client.initializedTCP || !Client.IsConnected)
                continue;
            Client.SendMessageTCP(Client.R_GETDATA(StaticGeneralManager.GetUserID(), GamesService.PlayerName));
            Client.SendMessageTCP(Client.R_GETSEASON());
            yield return new WaitForSeconds(1);
            Client.SendMessageTCP(Client.R_GETFRIENDREQUESTS());
            GlobalVar.Set("cansyncwithserver", true);
            yield break;
        }
    }

    /// <summary>
    /// Applies the server's "getdata" answer while the menu is shown. A missing key or a value that is not a
    /// number stops at that step; the steps before stay applied. The server's account always wins: it performs
    /// every change, so progress this device holds of its own (made before the server knew the player) is not kept.
    /// </summary>
    public static void LoadDataFromServerResponse(WireMessage serverResponse)
    {
        if (SceneManager.ActiveSceneName != GameApp.MainScene)
            return;
        Log.Info("Applying data from server..");
        GlobalVar.Set("canplayonline", true);
        Log.Info("Server sent coins as: " + serverResponse["coins"] + " and sent diamonds as: " + serverResponse["crystals"]);
        using (PreferenceStore.HoldWrites())
            AdoptServerAccount(serverResponse);
        AdoptServerResults(serverResponse);
        PreferenceStore.SetInt("firstlogin", 0);
        try
        {
            QueueHelper.menu?.RefreshAfterServerData?.Invoke(serverResponse["friends"]);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't refresh diamonds and coins. \n Exception: " + e.Message);
        }
        Log.Info("Coins after server set: " + coins + " and diamonds are : " + diamonds);
    }

    /// <summary>The profile's wins and losses are the battles the server judged; a server without them leaves the run's count.</summary>
    static void AdoptServerResults(WireMessage serverResponse)
    {
        if (serverResponse.TryGetValue("wins", out var w) && serverResponse.TryGetValue("losses", out var l)
            && int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out int won)
            && int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lost))
            (wins, losses) = (won, lost);
    }

    static void ApplyServerEventProgress(string progress)
    {
        Log.Info("Setting event progress from server! " + progress);
        if (progress.Length < 10)
            progress = NoEventProgress;
        try
        {
            SetEvent2ProgressWithIndex(progress);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't set event progress by server. Trying to reset it to default. \n Exception: " + e.Message);
            try
            {
                SetEvent2ProgressWithIndex(NoEventProgress);
            }
            catch (Exception again)
            {
                Log.Warning("Couldn't set event progress to 0 manually. \n Exception: " + again.Message);
            }
        }
    }

    static int Int(WireMessage message, string key) => int.Parse(message[key], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
