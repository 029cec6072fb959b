using System.Globalization;
using Ringside.Game.Platform;
using Ringside.Protocol;

namespace Ringside.Game.Account;

/// <summary>Ranked play is the server's: the game shows the season and standing of its last "season" message.</summary>
public static partial class User
{
    /// <summary>The last season message, or null before the server sent one.</summary>
    public static ref RankedStanding? season => ref S.season;

    /// <summary>Called with each new standing (the menu shows it, and the end of a season the player has not seen).</summary>
    public static event Action<RankedStanding>? SeasonChanged
    {
        add => S.SeasonChanged += value;
        remove => S.SeasonChanged -= value;
    }

    public static void SeasonFromServer(WireMessage message)
    {
        season = new RankedStanding(Int(message, "season"), Long(message, "secondsleft"), GameTime.RealTime, Int(message, "rating"),
            Int(message, "games"), Long(message, "place"), Int(message, "endedseason"), Long(message, "endedplace"), Int(message, "endedrating"));
        S.SeasonChanged?.Invoke(season);
    }

    static long Long(WireMessage message, string key) => long.Parse(message[key], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
