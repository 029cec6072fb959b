/*
 * Rolls the body, clothes and stance of a wrestler into one immutable record. Roll takes the
 * ranges for the card's kind, then draws each value from the dice in a fixed order.
 */
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>
/// Roll reaches these only through the pairs in Stances, so a new pose is not rolled until a pair
/// there uses it.
/// </summary>
internal enum ArmPose
{
    Flex,
    Down,
    Guard,
    OnHip,
    Raised,
}

/// <summary>
/// Roll picks from all the values, so a new member joins the draw at once.
/// </summary>
internal enum Attire
{
    Trunks,
    Tights,
    Singlet,
}

/// <summary>Body proportions, gear and stance of one wrestler card, rolled from its ID within its type's range.</summary>
internal sealed record WrestlerBuild(
    float ShoulderHalf,
    float WaistRatio,
    float HeadRadius,
    float LimbScale,
    float LegSpread,
    ArmPose NearArm,
    ArmPose FarArm,
    Attire Attire,
    Color GearColor,
    Color BootColor,
    bool KneePads,
    bool Wristbands,
    bool Mirrored)
{
    private static readonly (ArmPose Near, ArmPose Far)[] Stances =
    [
        (ArmPose.Flex, ArmPose.Flex), (ArmPose.Down, ArmPose.Down), (ArmPose.Guard, ArmPose.Guard),
        (ArmPose.OnHip, ArmPose.OnHip), (ArmPose.Raised, ArmPose.Down), (ArmPose.Raised, ArmPose.OnHip),
        (ArmPose.Flex, ArmPose.OnHip),
    ];

    private static readonly Color Black = new(38, 34, 40, 255);
    private static readonly Color White = new(236, 236, 232, 255);

    public static WrestlerBuild Roll(CardKind kind, Dice dice, Color typeColor, Color accent)
    {
        // Any kind not named, Monster included, gets the last and bulkiest ranges.
        var (shoulders, waist, head, limbs) = kind switch
        {
            CardKind.Green => ((30f, 34f), (0.64f, 0.7f), (17.5f, 18.5f), (0.92f, 1f)),
            CardKind.Blue => ((34f, 38f), (0.72f, 0.78f), (18f, 19f), (1f, 1.06f)),
            CardKind.Red => ((35f, 39f), (0.56f, 0.62f), (17.5f, 18.5f), (1.02f, 1.1f)),
            CardKind.Champion => ((38f, 42f), (0.6f, 0.66f), (18.5f, 19.5f), (1.06f, 1.12f)),
            _ => ((48f, 53f), (0.8f, 0.88f), (19f, 20f), (1.3f, 1.38f)),
        };
        var stance = dice.Pick(Stances);
        // Accent fills two of the five places, which weights the gear and boots towards it.
        Color[] gear = [accent, accent, Raylib.ColorBrightness(typeColor, -0.35f), Black, White];
        // Arguments are evaluated from left to right, so their order is also the order of the
        // draws. Reordering them changes existing wrestlers.
        return new WrestlerBuild(
            dice.Between(shoulders.Item1, shoulders.Item2),
            dice.Between(waist.Item1, waist.Item2),
            dice.Between(head.Item1, head.Item2),
            dice.Between(limbs.Item1, limbs.Item2),
            dice.Between(12, 24) * (kind == CardKind.Monster ? 1.25f : 1f),
            stance.Near,
            stance.Far,
            dice.Pick(Enum.GetValues<Attire>()),
            dice.Pick(gear),
            dice.Pick(gear),
            dice.Chance(60),
            dice.Chance(50),
            dice.Chance(50));
    }
}
