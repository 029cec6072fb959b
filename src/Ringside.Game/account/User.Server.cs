using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Account;

/// <summary>Sending account changes: each goes out once the connection is up, however long that takes.</summary>
public static partial class User
{
    /// <summary>Sends "updatemoneyonserver" with <see cref="coins"/> and <see cref="diamonds"/> as they are when the connection is up.</summary>
    public static void SendMoneyToServer() =>
        Client.SendWhenConnected("updatemoneyonserver", () => Client.R_UPDATEMONEYONSERVER(coins, diamonds));

    /// <summary>Sends "updatelevelonserver" with <see cref="level"/> and <see cref="xp"/> as they are when the connection is up.</summary>
    public static void SendLevelToServer() =>
        Client.SendWhenConnected("updatelevelonserver", () => Client.R_UPDATELEVELONSERVER(level, xp));

    /// <summary>Sends "updatecardsonserver" with <see cref="GetCardsString"/> and <see cref="GetDeckString"/>.</summary>
    public static void SendCardsToServer()
    {
        try
        {
            string cards = GetCardsString();
            Log.Info("Sending cards to server as: " + cards);
            Client.SendMessageTCP(Client.R_UPDATECARDSONSERVER(cards, GetDeckString()));
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send cards to server. \n Exception: " + e.Message);
        }
    }

    /// <summary>Sends "updatertconserver" with the ladder progress number of the device.</summary>
    public static void SendRTCProgressToServer() =>
        Client.SendMessageTCP(Client.R_UPDATERTCONSERVER(GetRTCProgressForServer()));

    /// <summary>Sends "updateevent2onserver" with the six-opponent event's progress string.</summary>
    public static void SendEvent2ProgressToServer()
    {
        string text = GetEvent2ProgressForServer();
        Log.Info("Sending event 2 progress to server as: " + text);
        Client.SendMessageTCP(Client.R_UPDATEEVENT2ONSERVER(text));
    }
}
