using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>
    /// Shows a player picture given as base64 PNG text in <paramref name="imageToFill"/>; an empty or unreadable
    /// text shows the default picture, so a stranger's bad upload never leaves a blank square.
    /// </summary>
    public static void FillImageFromString(string imageString, ImageNode imageToFill)
    {
        var fallback = GlobalVar.Get<Picture?>("defaultpic", null);
        try
        {
            imageToFill.Picture = imageString.Length == 0 ? fallback : Picture.FromPng("player", Convert.FromBase64String(imageString));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Log.Warning("Couldn't read a player picture. \n Exception: " + e.Message);
            imageToFill.Picture = fallback;
        }
    }
}
