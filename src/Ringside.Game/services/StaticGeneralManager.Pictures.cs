using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Foundation;

/// <summary>
/// Player pictures: decoding base64 picture text, the cache of other players' pictures for the run, and the
/// picture widgets that wait for a picture the server has still to send.
/// </summary>
public static partial class StaticGeneralManager
{
    /// <summary>Largest side of a picture the game decodes; the server sends 128 by 128.</summary>
    public const int MaxPictureSide = 1024;

    // Widgets showing a player whose picture was asked for and has not arrived; filled by AddImageToMemory.
    static Dictionary<string, List<ImageNode>> _waitingForPicture => ServicePart._waitingForPicture;
    // The reference of each picture kept for the run, to tell whether a list names the one kept or a newer one.
    static Dictionary<string, string> _keptPictureReferences => ServicePart._keptPictureReferences;

    /// <summary>
    /// The picture of base64 PNG or JPEG text, as the game's own PNG; null, with a warning, when the text is empty
    /// or does not decode. The decoded pixels are encoded again, so what the renderer gets is always sound.
    /// </summary>
    public static Picture? LoadTextureFromString(string str) => Decode(str, LogLevel.Warning, "Couldn't read a player picture. \n Exception: ");

    // Each use of a picture says in its own words what it could not show.
    static Picture? Decode(string str, LogLevel level, string failure)
    {
        if (str.Length == 0)
            return null;
        var pixels = PictureText.DecodeText(str, MaxPictureSide, out string? problem);
        if (pixels == null)
        {
            Log.Write(level, failure + problem);
            return null;
        }
        return Picture.FromPng("player", PictureText.EncodePng(pixels));
    }

    /// <summary>The picture of the text, or the default picture when it has none that decodes.</summary>
    public static Picture? LoadSpriteFromString(string str) => LoadTextureFromString(str) ?? DefaultPicture;

    static Picture? DefaultPicture => GlobalVar.Get<Picture?>("defaultpic", null);

    /// <summary>
    /// Shows a player picture given as base64 PNG text in <paramref name="imageToFill"/>; an empty or unreadable
    /// text shows the default picture, so a stranger's bad upload never leaves a blank square.
    /// </summary>
    public static void FillImageFromString(string imageString, ImageNode imageToFill)
    {
        Log.Info("Filling image from string..");
        imageToFill.Picture = Decode(imageString, LogLevel.Warning, "Problem filling image from string. \n Exception: ") ?? DefaultPicture;
    }

    /// <summary>The local player's picture: the stored one, or the default picture.</summary>
    public static Picture? getUserImageSprite() =>
        Decode(GetStoredUserImage(), LogLevel.Info, "Couldn't return user image. Returning default pic. Ex: ") ?? DefaultPicture;

    /// <summary>Keeps a player's picture for the run and shows it in every widget that waits for it.</summary>
    public static void AddImageToMemory(string userid, string img)
    {
        GlobalVar.Set("imagestring_" + userid, img);
        _keptPictureReferences[userid] = PictureText.Reference(img);
        var picture = Decode(img, LogLevel.Warning, "Couldn't convert image of player " + userid + " to texture. \n Exception: ") ?? DefaultPicture;
        GlobalVar.Set("image_" + userid, picture);
        Log.Info("Image of user " + userid + " is added to memory.");
        if (!_waitingForPicture.Remove(userid, out var waiting))
            return;
        foreach (var image in waiting.Where(i => !i.IsDestroyed))
            image.Picture = picture;
    }

    /// <summary>
    /// Shows a player's picture in <paramref name="img"/>: the one kept for the run, or the default picture until
    /// the server's answer arrives. A player is asked for once while an answer is awaited. Lists name each picture
    /// by its <paramref name="reference"/> (<see cref="PictureText.Reference"/>; empty for none): a kept picture of
    /// another reference is asked for again, so each picture travels once. Without one, any kept picture will do.
    /// </summary>
    public static void LoadSpriteFromServerIntoImage(string playerID, ImageNode img, string? reference = null)
    {
        if (playerID.Length > 0 && playerID == GlobalVar.Get("userid", ""))
        {
            img.Picture = getUserImageSprite();
            return;
        }
        if (reference?.Length == 0)
        {
            img.Picture = DefaultPicture;
            return;
        }
        if (GlobalVar.Has("image_" + playerID) && (reference == null || _keptPictureReferences.GetValueOrDefault(playerID) == reference))
        {
            img.Picture = GlobalVar.Get<Picture?>("image_" + playerID, null);
            return;
        }
        img.Picture = DefaultPicture;
        if (_waitingForPicture.TryGetValue(playerID, out var waiting))
        {
            waiting.Add(img);
            return;
        }
        _waitingForPicture[playerID] = [img];
        Client.SendMessageTCP(Client.R_GETUSERPP(playerID));
    }

    static void ForgetPictureWaits() => _waitingForPicture.Clear();

    /// <summary>The player's own picture as base64 PNG: the stored one, or else the default picture's.</summary>
    public static string GetStoredUserImage() => PreferenceStore.GetString("userimage", DefaultPictureText());

    static string DefaultPictureText()
    {
        var picture = GlobalVar.Get<Picture?>("defaultpic", null);
        byte[]? png = picture?.Png ?? (picture?.SourcePath is { } path ? File.ReadAllBytes(path) : null);
        return png == null ? "" : Convert.ToBase64String(png);
    }
}
