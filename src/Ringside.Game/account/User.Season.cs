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
        season = new RankedStanding(Int(message, ToGame.Season.Season), Long(message, ToGame.Season.SecondsLeft), GameTime.RealTime, Int(message, ToGame.Season.Rating),
            Int(message, ToGame.Season.Games), Long(message, ToGame.Season.Place), Int(message, ToGame.Season.EndedSeason), Long(message, ToGame.Season.EndedPlace), Int(message, ToGame.Season.EndedRating));
        S.SeasonChanged?.Invoke(season);
    }

    static long Long(WireMessage message, string key) => long.Parse(message[key], NumberStyles.Integer, CultureInfo.InvariantCulture);
}
