/*
 * Passes text between the game and the window's clipboard, turning a null read into an empty
 * string.
 */
using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
