using System.Collections;
using Ringside.Game.Account;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;

namespace Ringside.Game.Foundation;

/// <summary>Profile views and the local player's choice of picture.</summary>
public static partial class StaticGeneralManager
{
    /// <summary>The most recently prepared profile view, if it still exists.</summary>
    public static ref ProfileUIHandler? profileView => ref ServicePart.profileView;

    /// <summary>Opens the recent battles from the own profile's button; the menu's view, wired where the scenes are registered.</summary>
    public static ref Action? OpenBattleHistory => ref ServicePart.openBattleHistory;

    /// <summary>What the message pump does with picture and profile messages.</summary>
    public static readonly PictureMessageTarget PictureMessages = new()
    {
        AddImageToMemory = AddImageToMemory,
        ShowProfileOfOtherPlayer = ShowProfileOfOtherPlayer,
        BlockAnswered = BlockAnswered,
        ReportAnswered = ReportDialog.Answered,
    };

    /// <summary>Asks the server for a player's profile; the view opens when it answers.</summary>
    public static void RequestProfileOfUser(string userID) => Client.SendMessageTCP(Client.R_GETPROFILEOFUSER(userID));

    static void ShowProfileOfOtherPlayer(string profile, string rating, bool blocked)
    {
        var info = User.GetProfileInfoFromServerResponse(profile);
        info.rating = int.TryParse(rating, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int r) ? r : 0;
        var view = PrepareProfile(info, false);
        view?.SetBlocked(blocked);
        view?.ShowProfileView(false);
    }

    /// <summary>"blockresult": the profile of that player, when it is still open, shows the block as it now stands.</summary>
    public static void BlockAnswered(string playerId, bool blocked)
    {
        if (profileView is { IsAlive: true } view && view.PlayerId == playerId)
            view.BlockAnswered(blocked);
    }

    /// <summary>
    /// Creates a profile view from "profiletemplate" as the last child of the canvas and fills it; null when no
    /// scene has a canvas or no template was registered.
    /// </summary>
    public static ProfileUIHandler? PrepareProfile(ProfileInfo profileInfo, bool localPlayer)
    {
        GlobalVar.Set("userimage", GetStoredUserImage());
        if (GlobalVar.Get<Node?>("canvas", null) is not { IsDestroyed: false } canvas
            || GlobalVar.Get<Node?>("profiletemplate", null) is not { } template)
        {
            Log.Warning("Couldn't show a profile: no canvas is shown or no profile template is registered.");
            return null;
        }
        var view = template.Instantiate(canvas).GetBehaviour<ProfileUIHandler>()!;
        view.FillProfileInfo(profileInfo, localPlayer);
        profileView = view;
        return view;
    }

    public static void HideProfile()
    {
        if (profileView is { IsAlive: true } view)
            view.HideProfileView();
    }

    /// <summary>
    /// The picture in the file at <paramref name="path"/>, scaled to 128 by 128, shown in <paramref name="img"/> at
    /// once and stored and sent once connected. False, changing nothing, when the file is not a PNG or JPEG picture.
    /// </summary>
    public static bool ChooseProfilePicture(string path, ImageNode img)
    {
        Log.Info("Image path: " + path);
        if (LoadImageFromDeviceIntoImage(path, img) is not { } text)
            return false;
        TaskRunner.Instance.StartTask(UploadProfilePicture(text));
        return true;
    }

    /// <summary>The base64 PNG text of the file's picture scaled to 128 by 128, shown in <paramref name="targetImage"/>; null when it cannot be read.</summary>
    public static string? LoadImageFromDeviceIntoImage(string path, ImageNode targetImage)
    {
        try
        {
            var pixels = LoadPNG(path);
            var png = PictureText.EncodePng(pixels);
            targetImage.Picture = Picture.FromPng("player", png);
            return Convert.ToBase64String(png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Info("Error loading image from device. \n Exception: " + e);
            return null;
        }
    }

    /// <summary>The picture of a PNG or JPEG file, stretched to 128 by 128.</summary>
    /// <exception cref="InvalidDataException">The file is not a picture the game reads.</exception>
    public static Pixels LoadPNG(string filePath)
    {
        var pixels = PictureText.Decode(File.ReadAllBytes(filePath), int.MaxValue / 8, out string? problem)
            ?? throw new InvalidDataException(filePath + ": " + problem);
        return PictureText.Resize(pixels, PictureText.ProfileSide, PictureText.ProfileSide);
    }

    /// <summary>Stores and sends the picture once the connection is up; until then the old one stays stored.</summary>
    public static IEnumerator UploadProfilePicture(string imgString)
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(1);
        yield return new WaitUntil(() => Client.socketConnection != null);
        yield return new WaitUntil(() => Client.IsConnected);
        PreferenceStore.SetString("userimage", imgString);
        GlobalVar.Set("userimage", imgString);
        Client.SendMessageTCP(Client.R_UPDATEIMAGEONSERVER(imgString));
        Log.Info("Updated user profile picture successfully.");
    }
}
