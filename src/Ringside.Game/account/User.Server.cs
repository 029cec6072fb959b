namespace Ringside.Game.Account;

// Placeholders until the network client exists; each keeps the local account as it is.
public static partial class User
{
    /// <summary>Sends "updatemoneyonserver" with the current <see cref="coins"/> and <see cref="diamonds"/> once the connection is up.</summary>
    public static void SendMoneyToServer() { }

    /// <summary>Sends "updatelevelonserver" with the current <see cref="level"/> and <see cref="xp"/> once the connection is up.</summary>
    public static void SendLevelToServer() { }

    /// <summary>Sends "updatecardsonserver" with <see cref="GetCardsString"/> and <see cref="GetDeckString"/>.</summary>
    public static void SendCardsToServer() { }

    /// <summary>Sends "updateinboxonserver" with the inbox string of <see cref="ownedPacks"/> and the received gifts.</summary>
    public static void SendInboxToServer() { }

    /// <summary>Sends "updatertconserver" with the three ladder unlock lists.</summary>
    public static void SendRTCProgressToServer() { }

    /// <summary>Sends "updateevent" with the six-opponent event's progress string.</summary>
    public static void SendEvent2ProgressToServer() { }

    /// <summary>Rebuilds the profile and sends "updateprofileonserver" when connected.</summary>
    public static void SendProfileToServer() { }
}
