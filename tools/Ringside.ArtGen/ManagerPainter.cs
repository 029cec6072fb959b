/*
 * Builds one manager portrait from a card, with each choice drawn from dice made from the card's
 * ID. Paint first settles the look, jacket, tie and props, then paints the wall, and collects the
 * body in a Figure through the Add helpers. Parts added later lie over earlier ones, so the order
 * of those calls is what puts the head over the collar and the microphone over the chin. The
 * helpers share fixed coordinates around CenterX, ShoulderY and Head, and the finished figure is
 * mirrored, or not, as a whole just before it is drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>Paints a manager card: a suited figure at the interview wall with a microphone or a briefcase.</summary>
internal sealed class ManagerPainter(CardPalette palette)
{
    private const float CenterX = Canvas.Size / 2f;
    private const float HeadRadius = 24;
    private const float ShoulderY = 124;

    private static readonly Vector2 Head = new(CenterX, 78);
    /// <summary>
    /// The first entry doubles as the dark hat colour in Contrasting, so it must stay dark if the
    /// list is reordered.
    /// </summary>
    private static readonly Color[] Jackets =
    [
        new(40, 38, 44, 255), new(232, 230, 222, 255), new(122, 28, 44, 255), new(92, 46, 130, 255),
        new(32, 44, 88, 255), new(206, 166, 52, 255), new(40, 96, 60, 255),
    ];

    private static readonly Color Shirt = new(246, 244, 238, 255);
    private static readonly Color Crimson = new(200, 30, 40, 255);
    private static readonly Color MicMesh = new(170, 174, 182, 255);
    private static readonly Color MicHandle = new(34, 34, 40, 255);
    private static readonly Color CaseLeather = new(120, 72, 36, 255);
    private static readonly Color Brass = new(236, 196, 80, 255);
    private static readonly Color Lenses = new(24, 24, 30, 255);

    public Canvas Paint(CardEntry card)
    {
        var typeColor = palette.Base(card.Kind);
        var accent = palette.Accent(card.Kind);
        // One dice runs through the head, the clothes, the wall and the mirroring. Adding or
        // moving a draw can change what the later ones give for existing cards.
        var dice = new Dice(card.Id);
        var look = HeadLook.Roll(dice, accent, Figure.Ink, maskColor: null);
        var jacket = dice.Pick(Jackets);
        var tie = dice.Pick([accent, Crimson, Brass, Figure.Ink]);
        var holdsMicrophone = dice.Chance(55);
        var sunglasses = dice.Chance(40);
        var hat = dice.Chance(30);

        var canvas = InterviewWall.Paint(typeColor, dice);
        var figure = new Figure();
        HeadBuilder.AddBackHair(figure, Head, HeadRadius, look);
        // The neck runs from inside the head, at y 92, down to the shoulder line at 124. The suit
        // and head added later hide both its ends.
        figure.Add(new Limb(Head with { Y = Head.Y + 14 }, new Vector2(CenterX, ShoulderY), 11), look.Skin, shaded: true);
        // The empty arm goes in before the suit, so the jacket overlaps its inner edge. The arm
        // with the prop follows the suit and lies in front.
        figure.Add(new Limb(new Vector2(CenterX - 56, ShoulderY + 16), new Vector2(CenterX - 66, 250), 16, 18), jacket, shaded: true);
        AddSuit(figure, jacket, tie, accent);
        if (holdsMicrophone)
        {
            AddMicrophoneArm(figure, jacket);
        }
        else
        {
            AddBriefcaseArm(figure, jacket, look.Skin);
        }

        HeadBuilder.AddHead(figure, Head, HeadRadius, look);
        if (sunglasses)
        {
            AddSunglasses(figure);
        }

        if (hat)
        {
            // The hat is judged against the jacket: cream (sum 684) and gold (424) pass the limit
            // of 330 and get the dark felt, while the other suits, at 268 or less, get the cream
            // one.
            AddHat(figure, Contrasting(jacket), accent);
        }

        if (holdsMicrophone)
        {
            AddMicrophone(figure, look.Skin);
        }

        // Scaling x by -1 about CenterX maps CenterX + 58 to CenterX - 58, so the prop changes
        // hands without moving the figure off centre. The wall is already on the canvas and is not
        // flipped.
        var mirror = dice.Chance(50) ? Matrix3x2.CreateScale(-1, 1, new Vector2(CenterX, 0)) : Matrix3x2.Identity;
        figure.Transform(mirror).Draw(canvas, 3);
        return canvas;
    }

    /// <summary>
    /// Layers the suit from the torso outwards: shoulders, shirt, lapels, tie, buttons, pocket
    /// square. Each overlaps the one before, so the lapels trim the shirt's triangle to a narrow V
    /// and the tie lies on top.
    /// </summary>
    private static void AddSuit(Figure figure, Color jacket, Color tie, Color accent)
    {
        var y = ShoulderY;
        figure.Add(new Polygon(
            new Vector2(CenterX - 50, y - 6), new Vector2(CenterX + 50, y - 6),
            new Vector2(CenterX + 68, y + 18), new Vector2(CenterX + 72, 250),
            new Vector2(CenterX - 72, 250), new Vector2(CenterX - 68, y + 18)), jacket, shaded: true);
        // A side of -1 or 1 multiplies the x offsets, so one set of numbers serves both halves.
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Disc(new Vector2(CenterX + side * 56, y + 14), 18), jacket, shaded: true);
        }

        figure.Add(new Polygon(new Vector2(CenterX - 17, y - 10), new Vector2(CenterX + 17, y - 10), new Vector2(CenterX, y + 74)), Shirt, edge: 1);
        var lapel = Raylib.ColorBrightness(jacket, -0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Polygon(
                new Vector2(CenterX + side * 18, y - 10), new Vector2(CenterX + side * 36, y + 8),
                new Vector2(CenterX + side * 26, y + 20), new Vector2(CenterX + side * 3, y + 78)), lapel, edge: 1);
        }

        figure.Add(new Polygon(
            new Vector2(CenterX - 7, y - 6), new Vector2(CenterX + 7, y - 6),
            new Vector2(CenterX + 4, y + 5), new Vector2(CenterX - 4, y + 5)), tie, edge: 1);
        figure.Add(new Polygon(
            new Vector2(CenterX - 4, y + 5), new Vector2(CenterX + 4, y + 5), new Vector2(CenterX + 9, y + 52),
            new Vector2(CenterX, y + 62), new Vector2(CenterX - 9, y + 52)), tie, edge: 1, shaded: true);
        // The buttons sit at y 212 and 230, below the shirt's point at 198, where the jacket is
        // closed.
        foreach (var buttonY in new[] { y + 88, y + 106 })
        {
            figure.Add(new Disc(new Vector2(CenterX, buttonY), 3), lapel, edge: 1);
        }

        figure.Add(new Polygon(
            new Vector2(CenterX - 48, y + 34), new Vector2(CenterX - 30, y + 34),
            new Vector2(CenterX - 34, y + 26), new Vector2(CenterX - 40, y + 29), new Vector2(CenterX - 45, y + 25)), accent, edge: 1);
    }

    /// <summary>
    /// Bends the arm down to the elbow and back up to the wrist, ending in a shirt cuff. The hand
    /// is left to AddMicrophone, whose coordinates are written out separately, so moving the wrist
    /// means moving them as well.
    /// </summary>
    private static void AddMicrophoneArm(Figure figure, Color jacket)
    {
        var shoulder = new Vector2(CenterX + 58, ShoulderY + 18);
        var elbow = new Vector2(CenterX + 80, 196);
        var wrist = new Vector2(CenterX + 42, 140);
        figure.Add(new Limb(shoulder, elbow, 16, 14), jacket, edge: 1, shaded: true);
        figure.Add(new Limb(elbow, wrist, 14, 12), jacket, edge: 1, shaded: true);
        figure.Add(new Limb(wrist + new Vector2(1, 1), wrist - new Vector2(2, 3), 11), Shirt, edge: 1);
    }

    /// <summary>Added after the head, because the microphone is held in front of the chin.</summary>
    private static void AddMicrophone(Figure figure, Color skin)
    {
        figure.Add(new Limb(new Vector2(CenterX + 36, 128), new Vector2(CenterX + 20, 104), 4, 5), MicHandle, edge: 1);
        figure.Add(new Disc(new Vector2(CenterX + 17, 99), 10), MicMesh, edge: 1, shaded: true);
        // The hand comes last so that it closes over the lower end of the handle. It also covers
        // part of the cuff, whose wrist is at (CenterX + 42, 140).
        figure.Add(new Disc(new Vector2(CenterX + 38, 130), 10), skin, edge: 1, shaded: true);
    }

    private static void AddBriefcaseArm(Figure figure, Color jacket, Color skin)
    {
        var shoulder = new Vector2(CenterX + 58, ShoulderY + 18);
        var elbow = new Vector2(CenterX + 88, 186);
        var hand = new Vector2(CenterX + 82, 138);
        figure.Add(new Limb(shoulder, elbow, 16, 14), jacket, edge: 1, shaded: true);
        // The sleeve stops 10 short of the hand's centre, so the hand shows beyond it.
        figure.Add(new Limb(elbow, hand + new Vector2(0, 10), 14, 12), jacket, edge: 1, shaded: true);

        // The case hangs from the raised hand, 40 below it, and is added after the arm so that it
        // hides part of the sleeve.
        var body = new Vector2(CenterX + 74, 178);
        figure.Add(new Limb(hand + new Vector2(-12, 4), hand + new Vector2(12, 4), 4), CaseLeather, edge: 1);
        figure.Add(new Polygon(Geometry.RoundedBox(body, 36, 28, 5)), CaseLeather, edge: 1, shaded: true);
        figure.Add(new Limb(body + new Vector2(-34, -14), body + new Vector2(34, -14), 1.2f), Raylib.ColorBrightness(CaseLeather, -0.35f));
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Polygon(Geometry.RoundedBox(body + new Vector2(side * 20, -14), 5, 4, 1.5f)), Brass, edge: 1);
        }

        // Added last, so the fingers lie over the handle.
        figure.Add(new Disc(hand, 10), skin, edge: 1, shaded: true);
    }

    /// <summary>Black or cream, whichever stands out against the suit.</summary>
    private static Color Contrasting(Color jacket) =>
        jacket.R + jacket.G + jacket.B > 330 ? Jackets[0] : new Color(236, 228, 206, 255);

    private static void AddSunglasses(Figure figure)
    {
        var eyeY = Head.Y + HeadRadius * 0.08f;
        // The bridge goes in first and the lenses cover its ends.
        figure.Add(new Limb(new Vector2(CenterX - 6, eyeY - 2), new Vector2(CenterX + 6, eyeY - 2), 1.5f), Lenses);
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Polygon(Geometry.RoundedBox(new Vector2(CenterX + side * HeadRadius * 0.42f, eyeY), 8, 5, 3)), Lenses, edge: 1);
        }
    }

    private static void AddHat(Figure figure, Color felt, Color band)
    {
        var brimY = Head.Y - HeadRadius * 0.55f;
        figure.Add(new Polygon(Geometry.RoundedBox(new Vector2(CenterX, brimY - 12), HeadRadius * 0.85f, 13, 8)), felt, edge: 1, shaded: true);
        figure.Add(new Limb(new Vector2(CenterX - HeadRadius * 0.85f, brimY - 4), new Vector2(CenterX + HeadRadius * 0.85f, brimY - 4), 3), band);
        // The brim reaches 1.45 head radii to each side, against 0.85 for the crown. It is added
        // last to cover the lower edge of the band.
        figure.Add(new Limb(new Vector2(CenterX - HeadRadius * 1.45f, brimY + 1), new Vector2(CenterX + HeadRadius * 1.45f, brimY + 1), 3.5f), felt, edge: 1, shaded: true);
    }
}
