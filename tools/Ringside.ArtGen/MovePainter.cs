/*
 * Paints a move card by drawing an emblem over a sunburst, with one dice shared by both, so the
 * order of the draws affects the picture.
 */
using System.Numerics;

namespace Ringside.ArtGen;

/// <summary>Paints a move card: an action emblem, tilted and sized per card, over an impact burst.</summary>
internal sealed class MovePainter(CardPalette palette)
{
    public Canvas Paint(CardEntry card)
    {
        var typeColor = palette.Base(card.Kind);
        var dice = new Dice(card.Id);
        var canvas = Sunburst.Paint(typeColor, dice);
        var emblem = Emblems.For(card, dice);
        var facing = dice.Chance(50) ? -1 : 1;
        var size = dice.Between(0.92f, 1.04f);
        // The factors apply from left to right: flip and size, tilt, then the move to the canvas
        // centre. Translating earlier would make the flip and tilt swing the emblem away from it.
        var placement =
            Matrix3x2.CreateScale(facing * size, size)
            * Matrix3x2.CreateRotation(dice.Between(-0.3f, 0.3f))
            * Matrix3x2.CreateTranslation(Canvas.Size / 2f, Canvas.Size / 2f + 4);
        Emblems.Build(emblem, palette.Accent(card.Kind), typeColor, dice).Transform(placement).Draw(canvas, 4);
        return canvas;
    }
}
