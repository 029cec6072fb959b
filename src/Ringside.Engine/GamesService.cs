using System.Security.Cryptography;

namespace Ringside.Game.Platform;

/// <summary>
/// The desktop's games service: a local sign-in. The player picks a display name once and is then signed in
/// on every start under an ID of this installation; a player who declines plays as a guest, and is not asked
/// again. The choice is kept in the <see cref="PreferenceStore"/>.
/// </summary>
public static class GamesService
{
    /// <summary>The display name the player picked; missing until then, empty for a guest.</summary>
    public const string NamePreference = "gamesservicename";
    /// <summary>This installation's identifier, made once.</summary>
    public const string DevicePreference = "deviceid";
    public const int MaxNameLength = 20;

    /// <summary>
    /// Asks the player for a display name and answers with it, or with null when the player declines. The host
    /// sets it when it can show the question; without it a first start plays as a guest this time and asks later.
    /// </summary>
    public static ref Action<Action<string?>>? prompt => ref S.Prompt;

    /// <summary>
    /// Whether the host's font can draw a character; names keep only those. The host sets it from its font;
    /// without one (headless), printable ASCII.
    /// </summary>
    public static ref Func<char, bool> drawable => ref S.Drawable;

    static bool PrintableAscii(char c) => c is >= ' ' and <= '~';

    sealed class State
    {
        public Action<Action<string?>>? Prompt;
        public Func<char, bool> Drawable = PrintableAscii;
        public bool Authenticated, IsAsking;
    }

    static State S => World.Current.Part<State>();
    static ref bool _authenticated => ref S.Authenticated;

    /// <summary>True while the question is on screen: what a start shows next waits for the answer.</summary>
    public static bool IsAsking { get => S.IsAsking; private set => S.IsAsking = value; }

    public static bool IsAuthenticated => _authenticated;

    /// <summary>The signed-in player's ID: fixed by this installation, so it stays the same on every start.</summary>
    public static string PlayerId => _authenticated ? "Local_" + DeviceIdentifier() : "";

    public static string PlayerName => _authenticated ? PreferenceStore.GetString(NamePreference) : "";

    /// <summary>Signs in with the stored choice, or asks the player first; <paramref name="callback"/> gets whether the player is signed in.</summary>
    public static void Authenticate(Action<bool> callback)
    {
        if (_authenticated || PreferenceStore.HasKey(NamePreference))
        {
            _authenticated = PreferenceStore.GetString(NamePreference).Length > 0;
            callback(_authenticated);
            return;
        }
        if (prompt == null)
        {
            callback(false);
            return;
        }
        IsAsking = true;
        prompt(name =>
        {
            IsAsking = false;
            PreferenceStore.SetString(NamePreference, CleanName(name));
            _authenticated = PreferenceStore.GetString(NamePreference).Length > 0;
            callback(_authenticated);
        });
    }

    /// <summary>
    /// The name as kept: characters the font draws (no control or format characters), trimmed, at most
    /// <see cref="MaxNameLength"/> characters; empty when nothing is left.
    /// </summary>
    public static string CleanName(string? name)
    {
        var printable = new string((name ?? "").Where(Keeps).ToArray()).Trim();
        return printable.Length > MaxNameLength ? printable[..MaxNameLength].TrimEnd() : printable;
    }

    static bool Keeps(char c) =>
        !char.IsControl(c) && !char.IsSurrogate(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format && drawable(c);

    /// <summary>Signs in under a name given before the start (a command-line flag), as if it had been typed; false when nothing of it is kept.</summary>
    public static bool Choose(string name)
    {
        string kept = CleanName(name);
        if (kept.Length == 0)
            return false;
        PreferenceStore.SetString(NamePreference, kept);
        return true;
    }

    /// <summary>This installation's identifier: 32 hexadecimal digits, made at random on first use and kept.</summary>
    public static string DeviceIdentifier()
    {
        string id = PreferenceStore.GetString(DevicePreference);
        if (id.Length == 0)
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            PreferenceStore.SetString(DevicePreference, id);
        }
        return id;
    }
}
