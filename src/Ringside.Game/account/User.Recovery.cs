using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Account;

/// <summary>
/// Account recovery: the server issues a code the player writes down; entering it on another machine (or after
/// the saved data was lost) binds that account here with a new token, and the old device's token stops working.
/// </summary>
public static partial class User
{
    /// <summary>The recovery code as the server issued it, shown in SETTINGS.</summary>
    public const string RecoveryCodePreference = "recoverycode";
    /// <summary>The account recovered on this machine; when set it is the player ID in use instead of this installation's.</summary>
    public const string RecoveredIdPreference = "recoveredid";

    public static string RecoveryCode => PreferenceStore.GetString(RecoveryCodePreference);

    /// <summary>SHOW CODE: the kept code, or a new one asked of the server (shown when it arrives).</summary>
    public static void ShowRecoveryCode()
    {
        if (RecoveryCode.Length > 0)
        {
            ShowCode(RecoveryCode);
            return;
        }
        Client.SendMessageTCP(Client.R_GETRECOVERYCODE());
    }

    /// <summary>"recoverycode": kept and shown.</summary>
    public static void StoreRecoveryCode(string code)
    {
        PreferenceStore.SetString(RecoveryCodePreference, code);
        ShowCode(code);
    }

    /// <summary>USE CODE: asks the server for the account of the code; nothing is sent for an empty code.</summary>
    public static void UseRecoveryCode(string code)
    {
        code = code.Trim();
        if (code.Length == 0)
            return;
        PreferenceStore.SetString(RecoveryCodePreference, code);
        Client.SendMessageTCP(Client.R_RECOVERACCOUNT(code));
    }

    /// <summary>"accountrecovered": this machine speaks for that account from now on, and loads it from the server.</summary>
    public static void AdoptRecoveredAccount(string playerId, string token)
    {
        PreferenceStore.SetString(RecoveredIdPreference, playerId);
        GlobalVar.Set("userid", playerId);
        Client.StoreSessionToken(token);
        Log.Info("Account recovered: " + playerId);
        Dialog(LocalizedText.Text("recovery.title"), LocalizedText.Text("recovery.done"));
        SyncWithServer();
    }

    /// <summary>
    /// "sessionrefused": the player is told why the server does not serve this machine, and what to do; a banned
    /// account is told the moderator's reason and until when.
    /// </summary>
    public static void SessionRefused(string kind, string reason, string banReason = "", string until = "")
    {
        Log.Warning("The server refused this device's session: " + reason);
        if (kind == Client.Banned)
        {
            // The reason is a moderator's text: shown as written, never as markup.
            Dialog(LocalizedText.Text("ban.title"), until.Length > 0
                ? LocalizedText.Text("ban.until", until, RichText.Escape(banReason))
                : LocalizedText.Text("ban.forgood", RichText.Escape(banReason)));
            return;
        }
        // A full server is tried again by the connection loop; a dialog at every try would only get in the way.
        if (kind == "serverfull")
            return;
        string entry = kind switch
        {
            "wrongtoken" => "recovery.refused.token",
            "toomanyaccounts" => "recovery.refused.accounts",
            "wrongcode" => "recovery.refused.code",
            "wait" => "recovery.refused.wait",
            Client.SignedInElsewhere => "recovery.refused.elsewhere",
            _ => "recovery.refused.other",
        };
        Dialog(LocalizedText.Text("recovery.refused.title"), LocalizedText.Text(entry));
    }

    static void ShowCode(string code) => Dialog(LocalizedText.Text("recovery.title"), LocalizedText.Text("recovery.code", code));

    // A screen without dialogs (a test host, the splash) still has the log line.
    static void Dialog(string title, string text)
    {
        try
        {
            StaticGeneralManager.ShowInfo(title, text);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Couldn't show the dialog \"" + title + "\": " + e.Message);
        }
    }
}
