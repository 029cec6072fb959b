using Raylib_cs;

namespace Ringside.ArtGen;

internal enum HairStyle
{
    Bald,
    Crew,
    Mohawk,
    Long,
    Mask,
}

internal enum FacialHair
{
    None,
    Beard,
    Goatee,
    Moustache,
}

/// <summary>How one person's head looks; rolled from the name so every edition of a wrestler is recognisable.</summary>
internal sealed record HeadLook(
    Color Skin,
    HairStyle Hair,
    Color HairColor,
    FacialHair FacialHair,
    Color Mask,
    Color MaskTrim,
    bool Headband,
    Color EyeColor)
{
    private static readonly Color[] Skins =
    [
        new(243, 200, 162, 255), new(226, 174, 128, 255), new(198, 136, 92, 255),
        new(158, 102, 64, 255), new(112, 72, 46, 255),
    ];

    private static readonly Color[] HairColors =
    [
        new(34, 26, 24, 255), new(96, 60, 34, 255), new(230, 192, 92, 255),
        new(176, 78, 34, 255), new(222, 222, 216, 255),
    ];

    private static readonly Color[] MaskTrims =
    [
        new(245, 245, 240, 255), new(250, 210, 60, 255), new(30, 30, 36, 255), new(210, 40, 50, 255),
    ];

    private static readonly HairStyle[] BareHeaded = [HairStyle.Bald, HairStyle.Crew, HairStyle.Mohawk, HairStyle.Long];

    /// <summary>Rolls a head. Without a <paramref name="maskColor"/> the person never wears a wrestling mask.</summary>
    public static HeadLook Roll(Dice dice, Color accent, Color eyeColor, Color? maskColor)
    {
        // Masked wrestlers are the exception, so a roster does not read as a wall of masks.
        var hair = maskColor is not null && dice.Chance(18) ? HairStyle.Mask : dice.Pick(BareHeaded);
        // Some wrestlers dye their hair to match their gear.
        var hairColor = dice.Chance(15) ? accent : dice.Pick(HairColors);
        var facialHair = hair == HairStyle.Mask ? FacialHair.None : dice.Pick(Enum.GetValues<FacialHair>());
        return new HeadLook(
            dice.Pick(Skins),
            hair,
            hairColor,
            facialHair,
            maskColor ?? accent,
            dice.Pick(MaskTrims),
            hair is not (HairStyle.Mask or HairStyle.Bald) && dice.Chance(30),
            eyeColor);
    }
}
