using System.Collections;
using Ringside.Game.Account;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

/// <summary>Who the player is: the games-service sign-in, or a guest known by this installation's identifier.</summary>
public static partial class StaticGeneralManager
{
    /// <summary>Signs the player in to the games service unless already signed in; the result goes to <see cref="SignInCallback"/>.</summary>
    public static void AuthenticateBasedOnPlatform()
    {
        if (GamesService.IsAuthenticated)
            return;
        GamesService.Authenticate(SignInCallback);
    }

    /// <summary>Called by the games service with the sign-in result; starts the sign-in task.</summary>
    public static void SignInCallback(bool obj) => TaskRunner.Instance.StartTask(SignInIE(obj));

    static IEnumerator SignInIE(bool signedIn)
    {
        Log.Info("Sign-in state: " + signedIn);
        if (signedIn)
        {
            GlobalVar.Set("username", GetUsername());
        }
        else
        {
            // Only a battle started straight from the command line signs in there; a warning would sit over the table.
            if (SceneManager.ActiveSceneName != GameApp.BattleScene)
                User.TryShowInfo(LocalizedText.Text("signin.warning.title"), LocalizedText.Text("signin.warning"));
            GlobalVar.Set("usersprite", GlobalVar.Get<Picture?>("defaultpic", null));
            GlobalVar.Set("username", "Guest");
        }
        GlobalVar.Set("userimage", GetStoredUserImage());
        // Every connection greets the server with the player's ID, so it must be known before the first one.
        GlobalVar.Set("userid", GetUserID());
        Client.Init();
        User.InitUser();

        while (!Client.initializedTCP)
            yield return new WaitForSeconds(1);
        while (Client.socketConnection == null)
            yield return new WaitForSeconds(1);
        while (!Client.IsConnected)
            yield return new WaitForSeconds(1);

        Log.Info("Calling syncWithServer after sign-in state failed. userid: " + GetUserID());
        User.SyncWithServer();
    }

    /// <summary>The games-service player ID when signed in, otherwise "Player_" and this installation's identifier.</summary>
    public static string GetUserID()
    {
        Log.Info("GetUserID called.");
        Log.Info("GetUserID: Authenticated? " + GamesService.IsAuthenticated);
        string recovered = PreferenceStore.GetString(Account.User.RecoveredIdPreference);
        string id = recovered.Length > 0 ? recovered
            : GamesService.IsAuthenticated ? GamesService.PlayerId : "Player_" + GamesService.DeviceIdentifier();
        Log.Info("GetUserID returning " + id);
        return id;
    }

    /// <summary>The games-service name when signed in, else "Guest".</summary>
    public static string GetUsername() => GamesService.IsAuthenticated ? GamesService.PlayerName : "Guest";

    /// <summary>The name in use this run: <c>GlobalVar</c> "username", empty before the sign-in.</summary>
    public static string getUserName() => GlobalVar.Get("username", "");
}
