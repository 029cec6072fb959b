using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Account;

/// <summary>
/// The player's ranked season as the server last told it: the running season, the time left in it (from the
/// moment the message came, on the real clock), the player's rating and place, and their result in the season
/// before, when they were placed there.
/// </summary>
public sealed record RankedStanding(int Season, long SecondsLeft, double ReceivedAt, int Rating, int Games, long Place,
    int EndedSeason, long EndedPlace, int EndedRating)
{
    public int Tier => RankTiers.Of(Rating);

    /// <summary>Whole days left of the season now; 0 on its last day.</summary>
    public int DaysLeft => (int)(Math.Max(0, SecondsLeft - (GameTime.RealTime - ReceivedAt)) / 86400);

    /// <summary>"SEASON 3 · 12 DAYS LEFT", as a term that follows a change of language.</summary>
    public Term Line => DaysLeft switch
    {
        0 => LocalizedText.Term("ranked.lastday", Season),
        1 => LocalizedText.Term("ranked.dayleft", Season),
        var days => LocalizedText.Term("ranked.daysleft", Season, days),
    };
}
