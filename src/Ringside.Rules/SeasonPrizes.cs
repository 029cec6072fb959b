namespace Ringside.Rules;

/// <summary>
/// What a ranked season's end gives by the player's final place among those who played a rated battle in it:
/// packs into the inbox, better and more the higher the place. Everyone who played gets something.
/// </summary>
public static class SeasonPrizes
{
    /// <summary>A band of places, from <see cref="Best"/> to <see cref="Worst"/> (0: no end), and the pack types it gives.</summary>
    public readonly record struct Band(long Best, long Worst, int[] Packs);

    public const int BasicPack = 1, MainEventPack = 2, ChampionsPack = 3;

    public static readonly Band[] Bands =
    [
        new(1, 1, [ChampionsPack, ChampionsPack, MainEventPack]),
        new(2, 10, [ChampionsPack, MainEventPack]),
        new(11, 100, [MainEventPack]),
        new(101, 0, [BasicPack]),
    ];

    /// <summary>The packs for a final place (1 for the best); none for a place below 1.</summary>
    public static int[] PacksFor(long rank) =>
        rank < 1 ? [] : Bands.First(b => rank >= b.Best && (b.Worst == 0 || rank <= b.Worst)).Packs;
}
