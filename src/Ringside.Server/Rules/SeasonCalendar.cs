using System.Globalization;

namespace Ringside.Server.Rules;

/// <summary>One season's span on the server's UTC clock, as Unix milliseconds: from its start up to, not including, its end.</summary>
public readonly record struct SeasonSpan(long StartsAt, long EndsAt);

/// <summary>
/// Where seasons begin and end: each calendar month (UTC) by default, or spans of a fixed length counted from the
/// Unix epoch, so every server with the same setting agrees on the boundaries without storing them.
/// </summary>
public sealed record SeasonCalendar(TimeSpan? Length)
{
    public static readonly SeasonCalendar Monthly = new((TimeSpan?)null);

    /// <summary>The span that holds <paramref name="now"/>.</summary>
    public SeasonSpan At(DateTimeOffset now)
    {
        if (Length is { } length)
        {
            long ms = (long)length.TotalMilliseconds;
            long at = now.ToUnixTimeMilliseconds();
            long start = at - at % ms;
            return new SeasonSpan(start, start + ms);
        }
        var month = new DateTimeOffset(now.UtcDateTime.Year, now.UtcDateTime.Month, 1, 0, 0, 0, TimeSpan.Zero);
        return new SeasonSpan(month.ToUnixTimeMilliseconds(), month.AddMonths(1).ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Reads the setting: "month", or a whole number followed by "d", "h" or "m" (days, hours, minutes).
    /// </summary>
    /// <exception cref="ArgumentException">Anything else.</exception>
    public static SeasonCalendar Parse(string option, string value)
    {
        if (value == "month")
            return Monthly;
        if (value.Length >= 2 && int.TryParse(value.AsSpan(0, value.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            TimeSpan? length = value[^1] switch
            {
                'd' => TimeSpan.FromDays(n),
                'h' => TimeSpan.FromHours(n),
                'm' => TimeSpan.FromMinutes(n),
                _ => null,
            };
            if (length != null)
                return new SeasonCalendar(length);
        }
        throw new ArgumentException($"{option}: '{value}' is not \"month\" or a number of days, hours or minutes such as 7d, 12h or 30m");
    }

    public override string ToString() => Length is { } length ? $"{length.TotalMinutes:0} minutes" : "a calendar month";
}
