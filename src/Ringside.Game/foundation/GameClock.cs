using Ringside.Game.Platform;
using System.Globalization;

namespace Ringside.Game.Foundation;

/// <summary>
/// The one clock the daily and energy rules read, and the stored forms of its instants. The game runs on
/// the system's local time; tests set <see cref="Now"/> to walk through days.
/// </summary>
public static class GameClock
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public DateTime? _fixed;
    }

    static WorldState S => World.Current.Part<WorldState>();

    static ref DateTime? _fixed => ref S._fixed;

    /// <summary>The local time now. Setting it freezes the clock there until <see cref="UseSystemClock"/>.</summary>
    public static DateTime Now
    {
        get => _fixed ?? DateTime.Now;
        set => _fixed = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public static void UseSystemClock() => _fixed = null;

    /// <summary>Day of the year plus the year: two dates are on different days when these differ (also across year ends).</summary>
    public static int DayKey(DateTime local) => local.DayOfYear + local.Year;

    /// <summary>Tick date text: the instant's binary form in decimal (negative for a local time).</summary>
    public static string ToTickText(DateTime local) => local.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads tick date text; false for anything else (such as the unseeded "none").</summary>
    public static bool TryReadTickText(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary))
            return false;
        try
        {
            local = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Date text: the general date-and-time form, one culture for writing and reading.</summary>
    public static string ToDateText(DateTime local) => local.ToString("G", CultureInfo.InvariantCulture);

    public static bool TryReadDateText(string text, out DateTime local) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out local);
}
