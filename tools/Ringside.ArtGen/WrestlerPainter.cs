/*
 * Builds one wrestler picture by collecting shapes in a Figure and drawing them over a ring
 * backdrop. Paint rolls the build and the backdrop from the card ID's dice and the head from the
 * name's, then Body turns the build into the heights and widths that the Add methods hang their
 * shapes from. Y grows downward, and left and right parts are placed by a side of -1 or 1 around
 * CenterX. The order of the Add calls is the stacking order of overlapping parts, from the back
 * hair to the head. Facing is settled once, by mirroring the finished figure, so no Add method
 * deals with it.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>Paints a wrestler posing in the ring: the look follows the name, the build and stance the card ID.</summary>
internal sealed class WrestlerPainter(CardPalette palette)
{
    private const float CenterX = Canvas.Size / 2f;
    /// <summary>
    /// The ankles sit 9 above this line. At a limb scale of 1 the toe end of the boot is centred on
    /// 216, and its radius of 6.5 brings the sole to 222.5.
    /// </summary>
    private const float Ground = 222;

    private static readonly Color Leather = new(34, 28, 26, 255);
    private static readonly Color Gold = new(246, 200, 64, 255);
    private static readonly Color Ruby = new(200, 32, 48, 255);
    private static readonly Color SpikeSteel = new(150, 156, 168, 255);

    public Canvas Paint(CardEntry card)
    {
        var typeColor = palette.Base(card.Kind);
        var accent = palette.Accent(card.Kind);
        // The build takes these dice first and the backdrop takes them afterwards, so swapping the
        // two calls or adding a roll to the first can change the pictures of existing cards.
        var dice = new Dice(card.Id);
        var monster = card.Kind == CardKind.Monster;
        var build = WrestlerBuild.Roll(card.Kind, dice, typeColor, accent);
        // Cards that share a name start from the same name dice, though the accent and gear
        // colours still follow the card's kind and build. A monster passes its accent where the
        // others pass ink.
        var look = HeadLook.Roll(Dice.ForName(card.Name), accent, monster ? accent : Figure.Ink, build.GearColor);

        var canvas = RingBackdrop.Paint(typeColor, accent, dice);
        var body = new Body(build, monster);
        var figure = new Figure();
        HeadBuilder.AddBackHair(figure, body.Head, build.HeadRadius, look);
        // The neck starts 8 below the head's centre and ends 4 below the shoulder line, 9 inside
        // the torso's top edge, so both ends are buried and no gap shows when head size or
        // shoulders vary.
        figure.Add(new Limb(body.Head with { Y = body.Head.Y + 8 }, new Vector2(CenterX, body.ShoulderY + 4), body.NeckRadius), look.Skin, shaded: true);
        AddLegs(figure, body, build, look);
        AddTorso(figure, body, look);
        AddGear(figure, body, build);
        // The belt reaches from 10 above the waist to 4 below it and so overlaps the top of the
        // trunks, which is why it is added after the gear.
        if (card.Kind == CardKind.Champion)
        {
            AddTitleBelt(figure, body);
        }

        // The sides are those before mirroring: the near arm goes on the right here and ends up on
        // the left when the build is mirrored.
        AddArm(figure, body, build, look, side: 1, build.NearArm);
        AddArm(figure, body, build, look, side: -1, build.FarArm);
        if (monster)
        {
            AddShoulderSpikes(figure, body);
        }

        HeadBuilder.AddHead(figure, body.Head, build.HeadRadius, look);
        // The flip maps x to 2 * CenterX - x and leaves heights alone. The backdrop is already on
        // the canvas by now, so it keeps its direction.
        var mirror = build.Mirrored ? Matrix3x2.CreateScale(-1, 1, new Vector2(CenterX, 0)) : Matrix3x2.Identity;
        figure.Transform(mirror).Draw(canvas, 3);
        return canvas;
    }

    /// <summary>The key heights and widths the body parts hang from.</summary>
    private sealed class Body
    {
        /// <summary>
        /// Each height is stacked on the one above it, so the order of these assignments matters.
        /// With a head radius of 20, a wrestler who is no monster gets shoulders at 54 + 20 + 10 =
        /// 84, a waist at 140 and hips at 160. A bigger head pushes the whole body down while the
        /// feet stay put, which shortens the legs.
        /// </summary>
        public Body(WrestlerBuild build, bool monster)
        {
            Head = new Vector2(CenterX, monster ? 58 : 54);
            ShoulderY = Head.Y + build.HeadRadius + 10;
            WaistY = ShoulderY + 56;
            HipY = WaistY + 20;
            Shoulder = build.ShoulderHalf;
            Waist = build.ShoulderHalf * build.WaistRatio;
            Limb = build.LimbScale;
            NeckRadius = (monster ? 10 : 7) * build.LimbScale;
        }

        public Vector2 Head { get; }
        public float ShoulderY { get; }
        public float WaistY { get; }
        public float HipY { get; }
        public float Shoulder { get; }
        public float Waist { get; }
        public float Limb { get; }
        public float NeckRadius { get; }

        /// <summary>
        /// Arms, shoulder discs and spikes share this point and therefore move together. The side
        /// must be -1 or 1: with a shoulder half-width of 40 the joints lie 33 to either side of
        /// the centre.
        /// </summary>
        public Vector2 ShoulderJoint(float side) => new(CenterX + side * (Shoulder - 7), ShoulderY + 6);
    }

    private static void AddTorso(Figure figure, Body b, HeadLook look)
    {
        var y = b.ShoulderY;
        // The outline runs from the upper left across the shoulders and down to the waist. It ends
        // 2 below the waist line, while the trunks start 3 above it, so the two overlap by 5.
        figure.Add(new Polygon(
            new Vector2(CenterX - b.Shoulder + 5, y - 5),
            new Vector2(CenterX + b.Shoulder - 5, y - 5),
            new Vector2(CenterX + b.Shoulder, y + 12),
            new Vector2(CenterX + b.Waist, b.WaistY + 2),
            new Vector2(CenterX - b.Waist, b.WaistY + 2),
            new Vector2(CenterX - b.Shoulder, y + 12)), look.Skin, shaded: true);
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Disc(b.ShoulderJoint(side), 12 * b.Limb), look.Skin, shaded: true);
        }

        // A negative factor darkens: -0.3 leaves each colour channel at 70 percent, so the muscle
        // lines suit any skin colour.
        var muscle = Raylib.ColorBrightness(look.Skin, -0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each chest line drops by 6 towards the middle and stops 2 short of it, which leaves
            // a gap of 4 between the two line ends.
            figure.Add(new Limb(
                new Vector2(CenterX + side * b.Shoulder * 0.72f, y + 22),
                new Vector2(CenterX + side * 2, y + 28), 1.3f), muscle);
        }

        figure.Add(new Disc(new Vector2(CenterX, b.WaistY - 10), 1.5f), muscle);
    }

    private static void AddGear(Figure figure, Body b, WrestlerBuild build)
    {
        var gear = build.GearColor;
        var trim = Raylib.ColorBrightness(gear, -0.45f);
        if (build.Attire == Attire.Singlet)
        {
            // The straps are extra: they rise from just above the waist to just over the shoulder
            // line, and the trunks below are added for every attire.
            foreach (var side in new[] { -1f, 1f })
            {
                figure.Add(new Limb(
                    new Vector2(CenterX + side * b.Waist * 0.6f, b.WaistY - 4),
                    new Vector2(CenterX + side * b.Shoulder * 0.46f, b.ShoulderY - 3), 5 * b.Limb), gear, edge: 1, shaded: true);
            }
        }

        // One unit wider than the waist on each side to cover the torso's edge, and added after
        // the legs to hide their upper ends at the hip line.
        figure.Add(new Polygon(
            new Vector2(CenterX - b.Waist - 1, b.WaistY - 3),
            new Vector2(CenterX + b.Waist + 1, b.WaistY - 3),
            new Vector2(CenterX + b.Waist + 4, b.HipY + 6),
            new Vector2(CenterX + 6, b.HipY + 13),
            new Vector2(CenterX - 6, b.HipY + 13),
            new Vector2(CenterX - b.Waist - 4, b.HipY + 6)), gear, edge: 1, shaded: true);
        figure.Add(new Limb(
            new Vector2(CenterX - b.Waist, b.WaistY - 1),
            new Vector2(CenterX + b.Waist, b.WaistY - 1), 2.5f), trim);
    }

    private static void AddLegs(Figure figure, Body b, WrestlerBuild build, HeadLook look)
    {
        // Only tights colour the legs; with any other attire they are bare skin.
        var legColor = build.Attire == Attire.Tights ? build.GearColor : look.Skin;
        foreach (var side in new[] { -1f, 1f })
        {
            var hip = new Vector2(CenterX + side * b.Waist * 0.5f, b.HipY);
            var ankle = new Vector2(CenterX + side * (b.Waist * 0.5f + build.LegSpread), Ground - 9);
            // The knee is the midpoint pushed 4 outward, so the leg bows slightly. With a waist
            // half-width of 24 and a spread of 10, the hip is 12 from the centre, the ankle 22 and
            // the knee 17 + 4 = 21.
            var knee = (hip + ankle) / 2 + new Vector2(side * 4, 0);
            figure.Add(new Limb(hip, knee, 12.5f * b.Limb, 9.5f * b.Limb), legColor, shaded: true);
            figure.Add(new Limb(knee, ankle, 9.5f * b.Limb, 7 * b.Limb), legColor, shaded: true);

            // The boot starts 40 percent down the shin, where the leg has narrowed to 8.5 times
            // the scale; the boot's 9.2 there covers it completely.
            var bootTop = knee + (ankle - knee) * 0.4f;
            figure.Add(new Limb(bootTop, ankle, 9.2f * b.Limb, 8 * b.Limb), build.BootColor, edge: 1, shaded: true);
            figure.Add(new Limb(ankle, ankle + new Vector2(side * 11 * b.Limb, 3), 6.5f * b.Limb), build.BootColor, shaded: true);
            figure.Add(new Disc(bootTop, 9.4f * b.Limb), Raylib.ColorBrightness(build.BootColor, -0.4f));
            if (build.KneePads)
            {
                figure.Add(new Polygon(Geometry.RoundedBox(knee, 10 * b.Limb, 7.5f * b.Limb, 4)), build.BootColor, edge: 1, shaded: true);
            }
        }
    }

    private static void AddArm(Figure figure, Body b, WrestlerBuild build, HeadLook look, float side, ArmPose pose)
    {
        var shoulder = b.ShoulderJoint(side);
        var upper = 30 * b.Limb;
        var fore = 28 * b.Limb;
        // The named poses give directions for the upper arm and forearm, where positive X points
        // away from the body and negative Y points up. The fallback rests the hand beside the
        // waist by setting its position outright, so its forearm length follows from the waist and
        // not from fore.
        var (elbow, hand) = pose switch
        {
            ArmPose.Flex => Bend(shoulder, side, upper, fore, (0.95f, -0.15f), (-0.1f, -0.95f)),
            ArmPose.Down => Bend(shoulder, side, upper, fore, (0.35f, 0.92f), (0.15f, 0.98f)),
            ArmPose.Guard => Bend(shoulder, side, upper, fore, (0.5f, 0.86f), (-0.6f, -0.78f)),
            ArmPose.Raised => Bend(shoulder, side, upper, fore, (0.45f, -0.85f), (0.15f, -0.95f)),
            _ => (shoulder + new Vector2(side * upper * 0.8f, upper * 0.6f), new Vector2(CenterX + side * (b.Waist + 3), b.WaistY - 4)),
        };

        figure.Add(new Limb(shoulder, elbow, 10.5f * b.Limb, 8 * b.Limb), look.Skin, edge: 1, shaded: true);
        figure.Add(new Limb(elbow, hand, 8 * b.Limb, 7 * b.Limb), look.Skin, edge: 1, shaded: true);
        if (build.Wristbands)
        {
            // The band covers 22 to 40 percent of the way from hand to elbow. The forearm is at
            // most 7.4 times the scale thick there, so the band's 7.8 stands out slightly.
            figure.Add(new Limb(hand + (elbow - hand) * 0.22f, hand + (elbow - hand) * 0.4f, 7.8f * b.Limb), build.GearColor, edge: 1);
        }

        figure.Add(new Disc(hand, 8.5f * b.Limb), look.Skin, edge: 1, shaded: true);
    }

    /// <summary>
    /// Walks from shoulder to elbow to hand, scaling each direction by its bone length. The
    /// directions are not normalised, so their length counts too. Flex at scale 1 on side 1 puts
    /// the elbow at (28.5, -4.5) from the shoulder and the hand at (-2.8, -26.6) from the elbow.
    /// </summary>
    private static (Vector2 Elbow, Vector2 Hand) Bend(
        Vector2 shoulder, float side, float upper, float fore, (float X, float Y) toElbow, (float X, float Y) toHand)
    {
        var elbow = shoulder + new Vector2(side * toElbow.X, toElbow.Y) * upper;
        return (elbow, elbow + new Vector2(side * toHand.X, toHand.Y) * fore);
    }

    private static void AddTitleBelt(Figure figure, Body b)
    {
        var y = b.WaistY - 2;
        figure.Add(new Polygon(
            new Vector2(CenterX - b.Waist - 3, y - 8),
            new Vector2(CenterX + b.Waist + 3, y - 8),
            new Vector2(CenterX + b.Waist + 4, y + 6),
            new Vector2(CenterX - b.Waist - 4, y + 6)), Leather, edge: 1);
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Polygon(Geometry.RoundedBox(new Vector2(CenterX + side * (b.Waist - 4), y - 1), 5, 6, 2)), Gold, edge: 1, shaded: true);
        }

        var plate = new Vector2(CenterX, y - 1);
        figure.Add(new Polygon(Geometry.Star(plate, 8, 17, 15, 0)), Gold, edge: 1.5f, shaded: true);
        figure.Add(new Disc(plate, 9), Raylib.ColorBrightness(Gold, -0.25f), edge: 1);
        figure.Add(new Disc(plate, 3.5f), Ruby, edge: 1);
    }

    private static void AddShoulderSpikes(Figure figure, Body b)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var pad = b.ShoulderJoint(side) + new Vector2(side * 2, -4);
            figure.Add(new Polygon([.. Geometry.Arc(pad, 15, 180, 360, 6)]), Raylib.ColorBrightness(SpikeSteel, -0.45f), edge: 1, shaded: true);
            for (var i = 0; i < 3; i++)
            {
                // The spikes point at 200, 270 and 340 degrees. With Y growing downward, 270 is
                // straight up and the outer two rise 20 degrees above the horizontal, so the fan
                // is symmetric.
                var angle = (200 + i * 70) * MathF.PI / 180;
                var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The root lies 11 from the pad's centre, inside its radius of 15, so the pad and
                // spike join without a gap; the tip at 24 leaves 9 showing.
                var root = pad + outward * 11;
                var across = new Vector2(-outward.Y, outward.X) * 4;
                figure.Add(new Polygon(root + across, pad + outward * 24, root - across), SpikeSteel, edge: 1);
            }
        }
    }
}
