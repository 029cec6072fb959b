namespace Ringside.Rules;

/// <summary>
/// The named rating bands of ranked play, lowest first. A new player's 1500 sits in SILVER, so one good run
/// lifts a player a band and the top bands stay rare.
/// </summary>
public static class RankTiers
{
    /// <summary>The lowest rating of each band, in the order of <see cref="Names"/>.</summary>
    public static readonly int[] Floors = [0, 1400, 1600, 1800, 2000, 2200];

    /// <summary>Each band's name, also the end of its localised entry ("tier." + name in lower case) and of its emblem's file.</summary>
    public static readonly string[] Names = ["BRONZE", "SILVER", "GOLD", "PLATINUM", "DIAMOND", "CHAMPION"];

    /// <summary>The band a rating falls in: the highest whose floor it reaches.</summary>
    public static int Of(double rating)
    {
        int tier = 0;
        while (tier + 1 < Floors.Length && rating >= Floors[tier + 1])
            tier++;
        return tier;
    }

    /// <summary>The band's name; a number out of range is the nearest band.</summary>
    public static string Name(int tier) => Names[Math.Clamp(tier, 0, Names.Length - 1)];

    /// <summary>The band's text entry, such as "tier.gold".</summary>
    public static string Entry(int tier) => "tier." + Name(tier).ToLowerInvariant();
}
