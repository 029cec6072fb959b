/*
 * Chooses and draws the symbol for a move card, and lends some of the same symbols to the kind
 * badges. For picks an Emblem from the card's text or a roll, and Build turns it into a Figure in
 * coordinates centred on the origin, with y growing downwards. Figure.Draw inks the outline of the
 * parts first and then paints them in the order they were added, so the order of the Add calls
 * decides what covers what. The dice passed in are advanced as they are used, so adding, dropping
 * or reordering rolls changes the pictures a seed gives.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

internal enum Emblem
{
    Fist,
    StarBurst,
    Chair,
    Bolt,
    Boot,
    Shield,
}

/// <summary>The action symbols on move cards, each drawn around the origin about 170 pixels across.</summary>
internal static class Emblems
{
    /// <summary>
    /// A roll is used as an index here, so reordering or extending the list changes which symbol a
    /// given seed yields. Boot and Shield are absent because For reaches them through the card's
    /// text.
    /// </summary>
    private static readonly Emblem[] ByNumber = [Emblem.Fist, Emblem.StarBurst, Emblem.Chair, Emblem.Bolt];
    private static readonly Color Tape = new(242, 240, 232, 255);
    private static readonly Color Rubber = new(40, 34, 36, 255);

    /// <summary>A defence card shows a shield and a named prop shows itself; the rest go by card number.</summary>
    public static Emblem For(CardEntry card, Dice dice)
    {
        // The tests run in order of priority and are case-sensitive: a card with "DEFENCE" in its
        // ability gets the shield even if its name contains "CHAIR". A text match leaves the dice
        // untouched; the fallback uses one roll.
        if (card.Ability.Contains("DEFENCE", StringComparison.Ordinal))
        {
            return Emblem.Shield;
        }

        if (card.Name.Contains("CHAIR", StringComparison.Ordinal))
        {
            return Emblem.Chair;
        }

        return card.Name.Contains("KICK", StringComparison.Ordinal) || card.Name.Contains("BOOT", StringComparison.Ordinal)
            ? Emblem.Boot
            : dice.Pick(ByNumber);
    }

    /// <summary>
    /// Fist uses one roll and StarBurst three, while the others use none. Shield is the default
    /// arm, so it also catches any value not listed.
    /// </summary>
    public static Figure Build(Emblem emblem, Color accent, Color typeColor, Dice dice) => emblem switch
    {
        Emblem.Fist => Fist(accent, impact: dice.Chance(50)),
        Emblem.StarBurst => StarBurst(accent, typeColor, dice),
        Emblem.Chair => Chair(accent),
        Emblem.Bolt => Bolt(accent),
        Emblem.Boot => Boot(accent),
        _ => Shield(accent, typeColor),
    };

    private static Figure Fist(Color accent, bool impact)
    {
        var fist = new Figure();
        if (impact)
        {
            // Added first, so the three impact lines above the knuckles stay behind the hand.
            foreach (var (from, to) in new[] { ((-40f, -62f), (-62f, -88f)), ((0f, -66f), (0f, -96f)), ((40f, -62f), (62f, -88f)) })
            {
                fist.Add(new Limb(new Vector2(from.Item1, from.Item2), new Vector2(to.Item1, to.Item2), 4, 2), Tape);
            }
        }

        fist.Add(new Limb(new Vector2(0, 40), new Vector2(0, 95), 24), Tape, shaded: true);
        for (var i = 0; i < 3; i++)
        {
            var y = 52 + i * 14;
            fist.Add(new Limb(new Vector2(-22, y), new Vector2(22, y + 3), 0.8f), Raylib.ColorBrightness(Tape, -0.25f));
        }

        fist.Add(new Polygon(Geometry.RoundedBox(new Vector2(0, 12), 42, 34, 14)), accent, shaded: true);
        // Four fingers 20 wide sit side by side, centred on x = -30, -10, 10 and 30. They share
        // the palm's colour, so the edge line is what separates them.
        for (var i = 0; i < 4; i++)
        {
            var x = -30 + i * 20;
            fist.Add(new Polygon(Geometry.RoundedBox(new Vector2(x, -28), 10, 20, 9)), accent, edge: 1.5f, shaded: true);
        }

        // The thumb comes last so that it lies across the palm.
        fist.Add(new Limb(new Vector2(-42, 14), new Vector2(8, 2), 12, 10), accent, edge: 1.5f, shaded: true);
        return fist;
    }

    private static Figure StarBurst(Color accent, Color typeColor, Dice dice)
    {
        // This roll must stay ahead of the two corner-count picks below, or the same seed gives a
        // different star.
        var core = dice.Chance(50) ? Raylib.ColorLerp(accent, Color.White, 0.7f) : Raylib.ColorBrightness(typeColor, -0.2f);
        var star = new Figure();
        star.Add(new Polygon(Geometry.Star(Vector2.Zero, dice.Pick([8, 10, 12]), 86, 50, 0)), accent, shaded: true);
        // The core reaches 44, short of the outer star's inner corners at 50, so a band of accent
        // shows all round it.
        star.Add(new Polygon(Geometry.Star(Vector2.Zero, dice.Pick([4, 5, 6]), 44, 20, 18)), core, edge: 1.5f, shaded: true);
        // The sparks lie clear of the star's reach of 86: (80, -58) is about 99 from the centre,
        // less its radius of 5.
        foreach (var (x, y, r) in new[] { (-78f, -70f, 7f), (80f, -58f, 5f), (70f, 76f, 8f), (-72f, 70f, 5f) })
        {
            star.Add(new Disc(new Vector2(x, y), r), accent);
        }

        return star;
    }

    private static Figure Chair(Color accent)
    {
        var frame = Raylib.ColorBrightness(accent, -0.35f);
        var chair = new Figure();
        foreach (var side in new[] { -1f, 1f })
        {
            chair.Add(new Limb(new Vector2(side * 36, -80), new Vector2(side * 42, 82), 5), frame, shaded: true);
            // Starts under the seat on one side and ends on the other, so the two braces cross at
            // x = 0, about y = 56. The seat is added later and hides their upper ends.
            chair.Add(new Limb(new Vector2(side * 48, 18), new Vector2(-side * 36, 84), 4.5f), frame, edge: 1, shaded: true);
        }

        chair.Add(new Polygon(Geometry.RoundedBox(new Vector2(0, -56), 44, 24, 8)), accent, edge: 1.5f, shaded: true);
        chair.Add(new Limb(new Vector2(-30, -62), new Vector2(30, -62), 3), Raylib.ColorLerp(accent, Color.White, 0.6f));
        chair.Add(new Polygon(new Vector2(-46, 2), new Vector2(46, 2), new Vector2(56, 24), new Vector2(-56, 24)), accent, edge: 1.5f, shaded: true);
        return chair;
    }

    private static Figure Bolt(Color accent)
    {
        var bolt = new Figure();
        bolt.Add(new Polygon(new Vector2(6, -90), new Vector2(50, -90), new Vector2(22, -14), new Vector2(-34, 4)), accent, shaded: true);
        // Overlaps the upper piece, and neither has an edge, so no ink line cuts the bolt in two.
        bolt.Add(new Polygon(new Vector2(-22, -12), new Vector2(46, -24), new Vector2(-28, 92)), accent, shaded: true);
        bolt.Add(new Limb(new Vector2(14, -80), new Vector2(-14, -8), 3), Raylib.ColorLerp(accent, Color.White, 0.7f));
        return bolt;
    }

    private static Figure Boot(Color accent)
    {
        var boot = new Figure();
        foreach (var y in new[] { -50f, -20f, 10f })
        {
            boot.Add(new Limb(new Vector2(-88, y + 12), new Vector2(-42, y), 3), Tape);
        }

        boot.Add(new Polygon(new Vector2(-26, -82), new Vector2(22, -82), new Vector2(26, 20), new Vector2(-28, 20)), accent, shaded: true);
        // Overlaps the shaft between y = 6 and 20 without an edge, which joins leg and foot under
        // one outline.
        boot.Add(new Polygon(new Vector2(-28, 6), new Vector2(26, 6), new Vector2(66, 26), new Vector2(72, 48), new Vector2(-28, 48)), accent, shaded: true);
        boot.Add(new Limb(new Vector2(-28, 52), new Vector2(72, 52), 6), Rubber);
        boot.Add(new Limb(new Vector2(-26, -82), new Vector2(22, -82), 6), Raylib.ColorBrightness(accent, -0.4f));
        for (var i = 0; i < 4; i++)
        {
            var y = -64 + i * 20;
            boot.Add(new Limb(new Vector2(8, y), new Vector2(24, y + 5), 2), Tape);
        }

        return boot;
    }

    private static Figure Shield(Color accent, Color typeColor)
    {
        Vector2[] outline = [new(-56, -74), new(56, -74), new(60, -4), new(0, 84), new(-60, -4)];
        var shield = new Figure();
        shield.Add(new Polygon(outline), accent, shaded: true);
        // Shrinking the outline towards the origin leaves an accent rim: the bottom tip at y = 84
        // moves to 84 * 0.74 - 3, about 59.
        shield.Add(new Polygon(outline.Select(p => p * 0.74f + new Vector2(0, -3)).ToArray()), Raylib.ColorBrightness(typeColor, -0.3f), edge: 1.5f);
        shield.Add(new Polygon(Geometry.Star(new Vector2(0, -6), 5, 30, 13, 0)), accent, edge: 1.5f, shaded: true);
        foreach (var p in outline)
        {
            // 0.87 is midway between the outline's 1 and the inner panel's 0.74, which puts a
            // rivet in the middle of the rim at each corner.
            shield.Add(new Disc(p * 0.87f + new Vector2(0, -1), 3.5f), Raylib.ColorLerp(accent, Color.White, 0.6f));
        }

        return shield;
    }
}
