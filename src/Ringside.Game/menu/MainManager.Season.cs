using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

// The ranked season on the multiplayer tile, and the end of a season the player has not been told of yet.
public sealed partial class MainManager
{
    /// <summary>The last ended season whose result the player was shown.</summary>
    public const string SeasonEndSeenKey = "seasonendseen";

    public ImageNode seasonTierEmblem = null!;
    public TextNode seasonRatingText = null!, seasonText = null!;

    void StartSeason()
    {
        User.SeasonChanged += SeasonArrived;
        StartTask(Repeat(ShowSeason, 0f, 1f));
    }

    void StopSeason() => User.SeasonChanged -= SeasonArrived;

    void SeasonArrived(RankedStanding standing)
    {
        ShowSeason();
        if (leaderboard.shown && rankedTab)
            leaderboardSubtitle.Localized("leaderboard.ranked.subtitle", standing.Line);
        if (standing.EndedSeason > PreferenceStore.GetInt(SeasonEndSeenKey, 0))
            ShowSeasonEnded(standing);
    }

    /// <summary>The tile's tier badge, tier and rating, and the season with its days left; a hint before the server said.</summary>
    public void ShowSeason()
    {
        var standing = User.season;
        seasonTierEmblem.ActiveSelf = standing != null;
        seasonRatingText.ActiveSelf = standing != null;
        if (standing == null)
        {
            seasonText.Localized("ranked.waiting");
            return;
        }
        seasonTierEmblem.Picture = Artwork.TierEmblem(standing.Tier);
        seasonRatingText.Localized("ranked.tierrating", LocalizedText.Term(RankTiers.Entry(standing.Tier)), standing.Rating);
        seasonText.Localized(standing.Line.Entry, standing.Line.Args);
    }

    // Once per ended season: where the player finished, what the prize was, and that the new season began.
    void ShowSeasonEnded(RankedStanding standing)
    {
        PreferenceStore.SetInt(SeasonEndSeenKey, standing.EndedSeason);
        string packs = PrizeText(SeasonPrizes.PacksFor(standing.EndedPlace));
        StaticGeneralManager.ShowInfo(LocalizedText.Text("season.ended.title", standing.EndedSeason),
            LocalizedText.Text("season.ended", standing.EndedPlace, standing.EndedRating, LocalizedText.Text(RankTiers.Entry(RankTiers.Of(standing.EndedRating))),
                packs, standing.Season));
    }

    /// <summary>
    /// The packs of a prize, each kind once with its count in the order first given: "2 CHAMPIONS PACKS, A MAIN EVENT
    /// PACK". Two has its own entry, as Arabic says two of a thing in a form of its own.
    /// </summary>
    static string PrizeText(IEnumerable<int> packs) =>
        string.Join(LocalizedText.Text("season.prizejoin"), packs.CountBy(p => p).Select(kind => kind.Value switch
        {
            1 => LocalizedText.Text("pack.name." + kind.Key),
            2 => LocalizedText.Text("pack.two." + kind.Key),
            var n => LocalizedText.Text("pack.many." + kind.Key, n),
        }));
}
