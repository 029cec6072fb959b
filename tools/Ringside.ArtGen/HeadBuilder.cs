/*
 * Builds a head from discs, polygons and limbs placed around a centre c with radius r, y growing
 * downwards. Most offsets are fractions of r, so the features scale with the head. A caller adds
 * the back hair, then the body, then the head, because a figure paints its parts in the order they
 * were added. The methods keep no state: they read the HeadLook and append to the caller's figure.
 */
using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>Adds a face, hair or mask to a figure; shared by wrestlers and managers.</summary>
internal static class HeadBuilder
{
    /// <summary>Hair that falls behind the neck and shoulders; add it before the body.</summary>
    public static void AddBackHair(Figure figure, Vector2 c, float r, HeadLook look)
    {
        if (look.Hair != HairStyle.Long)
        {
            return;
        }

        // The arc runs from the left over the top to the right, and the two corners carry on down
        // the right side and back along the bottom, so the points trace the outline in one
        // direction. With r = 30 the corners lie 37 out and 50 below the centre.
        var corners = Geometry.Arc(c, r + 4, 180, 360, 8).Concat(
        [
            new Vector2(c.X + r + 7, c.Y + r + 20),
            new Vector2(c.X - r - 7, c.Y + r + 20),
        ]);
        figure.Add(new Polygon([.. corners]), look.HairColor, shaded: true);
    }

    /// <summary>
    /// Adds the head from back to front: ears, skull and jaw, then mask, facial hair, eyes, mouth
    /// and hair. The order matters, since a beard added after the mouth would cover it and a mask
    /// patch added after the eyes would hide them.
    /// </summary>
    public static void AddHead(Figure figure, Vector2 c, float r, HeadLook look)
    {
        var masked = look.Hair == HairStyle.Mask;
        var headColor = masked ? look.Mask : look.Skin;
        foreach (var side in new[] { -1f, 1f })
        {
            // The ears are centred 1 inside the skull's rim, so the skull added next hides their
            // inner halves.
            figure.Add(new Disc(new Vector2(c.X + side * (r - 1), c.Y + 2), r * 0.28f), headColor, edge: 1);
        }

        figure.Add(new Disc(c, r), headColor, shaded: true);
        // The jaw squares off the round skull, narrowing from 0.86r to 0.6r on either side. It has
        // the skull's colour and no edge, so no ink line parts the two.
        figure.Add(new Polygon(
            new Vector2(c.X - r * 0.86f, c.Y - 2),
            new Vector2(c.X + r * 0.86f, c.Y - 2),
            new Vector2(c.X + r * 0.6f, c.Y + r * 1.02f),
            new Vector2(c.X - r * 0.6f, c.Y + r * 1.02f)), headColor, shaded: true);

        if (masked)
        {
            AddMaskDetails(figure, c, r, look);
        }

        AddFacialHair(figure, c, r, look);
        AddEyes(figure, c, r, look, masked);
        AddMouth(figure, c, r, look);
        AddHair(figure, c, r, look);
    }

    /// <summary>
    /// Adds the trim over a head already filled with the mask colour. Multiplying x by side mirrors
    /// the eye patch, which surrounds the point where AddEyes later puts the eye, 0.4r out and
    /// 0.08r down.
    /// </summary>
    private static void AddMaskDetails(Figure figure, Vector2 c, float r, HeadLook look)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            figure.Add(new Polygon(
                new Vector2(c.X + side * r * 0.12f, c.Y - r * 0.05f),
                new Vector2(c.X + side * r * 0.42f, c.Y - r * 0.32f),
                new Vector2(c.X + side * r * 0.86f, c.Y - r * 0.2f),
                new Vector2(c.X + side * r * 0.62f, c.Y + r * 0.38f),
                new Vector2(c.X + side * r * 0.22f, c.Y + r * 0.3f)), look.MaskTrim, edge: 1);
        }

        // Forehead crest and the opening around the mouth.
        figure.Add(new Polygon(
            new Vector2(c.X, c.Y - r * 0.95f),
            new Vector2(c.X + r * 0.22f, c.Y - r * 0.45f),
            new Vector2(c.X, c.Y - r * 0.1f),
            new Vector2(c.X - r * 0.22f, c.Y - r * 0.45f)), look.MaskTrim, edge: 1);
        // Bares the skin from 0.4r to r below the centre, around the mouth line that AddMouth
        // draws at 0.64r.
        figure.Add(new Disc(new Vector2(c.X, c.Y + r * 0.7f), r * 0.3f), look.Skin, edge: 1);
    }

    /// <summary>
    /// Handles the styles that lie beneath the mouth line; the moustache is left to AddMouth.
    /// HeadLook.Roll pairs a mask with None, so nothing is added to a masked head it rolled.
    /// </summary>
    private static void AddFacialHair(Figure figure, Vector2 c, float r, HeadLook look)
    {
        switch (look.FacialHair)
        {
            case FacialHair.Beard:
                figure.Add(new Polygon(
                    new Vector2(c.X - r * 0.9f, c.Y + r * 0.1f),
                    new Vector2(c.X + r * 0.9f, c.Y + r * 0.1f),
                    new Vector2(c.X + r * 0.72f, c.Y + r * 0.95f),
                    new Vector2(c.X, c.Y + r * 1.4f),
                    new Vector2(c.X - r * 0.72f, c.Y + r * 0.95f)), look.HairColor, shaded: true);
                // Opens the beard around the mouth; without it the dark mouth line would lie on
                // hair instead of skin.
                figure.Add(new Disc(new Vector2(c.X, c.Y + r * 0.62f), r * 0.26f), look.Skin);
                break;
            case FacialHair.Goatee:
                figure.Add(new Polygon(
                    new Vector2(c.X - r * 0.28f, c.Y + r * 0.75f),
                    new Vector2(c.X + r * 0.28f, c.Y + r * 0.75f),
                    new Vector2(c.X, c.Y + r * 1.3f)), look.HairColor);
                break;
        }
    }

    private static void AddEyes(Figure figure, Vector2 c, float r, HeadLook look, bool masked)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector2(c.X + side * r * 0.4f, c.Y + r * 0.08f);
            figure.Add(new Disc(eye, r * 0.12f), look.EyeColor);
            // A mask hides the brows, so a masked face gets eyes alone. A bald head takes ink for
            // its brows, though its beard still uses the rolled hair colour.
            if (!masked)
            {
                // Brows slant down towards the nose: every wrestler is scowling.
                var browColor = look.Hair == HairStyle.Bald ? Figure.Ink : look.HairColor;
                figure.Add(new Limb(
                    new Vector2(c.X + side * r * 0.68f, c.Y - r * 0.28f),
                    new Vector2(c.X + side * r * 0.14f, c.Y - r * 0.1f), r * 0.09f), Raylib.ColorBrightness(browColor, -0.35f));
            }
        }
    }

    private static void AddMouth(Figure figure, Vector2 c, float r, HeadLook look)
    {
        var mouthY = c.Y + r * 0.64f;
        figure.Add(new Limb(new Vector2(c.X - r * 0.22f, mouthY), new Vector2(c.X + r * 0.22f, mouthY), r * 0.06f), Figure.Ink);
        if (look.FacialHair == FacialHair.Moustache)
        {
            var moustache = Raylib.ColorBrightness(look.HairColor, -0.1f);
            // The bar sits 0.16r above the mouth, at 0.48r, and the two ends added below hang from
            // it to 0.94r, past the corners of the mouth.
            figure.Add(new Limb(new Vector2(c.X - r * 0.35f, mouthY - r * 0.16f), new Vector2(c.X + r * 0.35f, mouthY - r * 0.16f), r * 0.13f), moustache);
            foreach (var side in new[] { -1f, 1f })
            {
                figure.Add(new Limb(
                    new Vector2(c.X + side * r * 0.35f, mouthY - r * 0.16f),
                    new Vector2(c.X + side * r * 0.42f, mouthY + r * 0.3f), r * 0.12f, r * 0.07f), moustache);
            }
        }
    }

    /// <summary>
    /// Adds what lies on top of the head. Mask has no case, so it gets no hair.
    /// </summary>
    private static void AddHair(Figure figure, Vector2 c, float r, HeadLook look)
    {
        switch (look.Hair)
        {
            case HairStyle.Crew or HairStyle.Long:
                // The arc spans 72 degrees either side of straight up, and the straight line
                // closing it forms the hairline. With r = 30 that line runs about 10 above the
                // centre. Long hair shares this cap, its falling part coming from AddBackHair.
                figure.Add(new Polygon([.. Geometry.Arc(c, r + 2, 198, 342, 8)]), look.HairColor, edge: 1, shaded: true);
                foreach (var side in new[] { -1f, 1f })
                {
                    figure.Add(new Limb(
                        new Vector2(c.X + side * (r - 0.5f), c.Y - r * 0.4f),
                        new Vector2(c.X + side * (r - 1.5f), c.Y + r * 0.25f), r * 0.16f), look.HairColor);
                }

                break;
            case HairStyle.Mohawk:
                // The crest rises to 2.05r above the centre, about a head radius beyond the skull,
                // so the figure needs that much room above the head.
                figure.Add(new Polygon(
                    new Vector2(c.X - r * 0.25f, c.Y - r * 0.7f),
                    new Vector2(c.X - r * 0.32f, c.Y - r * 1.45f),
                    new Vector2(c.X, c.Y - r * 2.05f),
                    new Vector2(c.X + r * 0.32f, c.Y - r * 1.45f),
                    new Vector2(c.X + r * 0.25f, c.Y - r * 0.7f)), look.HairColor, edge: 1, shaded: true);
                break;
            case HairStyle.Bald:
                // A shine on the upper left, the side Figure lights its shaded parts from.
                figure.Add(new Disc(new Vector2(c.X - r * 0.42f, c.Y - r * 0.55f), r * 0.16f), Raylib.ColorBrightness(look.Skin, 0.35f));
                break;
        }

        // Comes after the hair so that the band crosses over it. The colour is the mask trim,
        // which HeadLook.Roll picks even for unmasked people.
        if (look.Headband)
        {
            figure.Add(new Limb(new Vector2(c.X - r, c.Y - r * 0.42f), new Vector2(c.X + r, c.Y - r * 0.42f), r * 0.14f), look.MaskTrim, edge: 1);
        }
    }
}
