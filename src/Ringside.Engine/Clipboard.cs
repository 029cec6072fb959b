namespace Ringside.Game.Platform;

/// <summary>Where copied text goes: the desktop's clipboard when a window runs, else kept here so a headless run can read it back.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

/// <summary>The game's way to the clipboard; the host puts its own in <see cref="Current"/>.</summary>
public static class Clipboard
{
    sealed class State
    {
        public IClipboard Current = new MemoryClipboard();
    }

    /// <summary>This world's clipboard: a headless game keeps its own.</summary>
    public static IClipboard Current { get => World.Current.Part<State>().Current; set => World.Current.Part<State>().Current = value; }

    public static void SetText(string text) => Current.SetText(text);

    public static string GetText() => Current.GetText();

    /// <summary>A clipboard of this world only.</summary>
    public sealed class MemoryClipboard : IClipboard
    {
        string _text = "";

        public void SetText(string text) => _text = text;

        public string GetText() => _text;
    }
}
