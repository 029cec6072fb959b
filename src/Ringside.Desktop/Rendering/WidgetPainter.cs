/*
 * Paints a node by its kind: panels and pictures with partial fill and outline, text with an
 * optional shadow, input fields with a caret, and toggles with a check box. Paint is the entry
 * point; it rejects empty rectangles, then sends the node to the matching helpers, which work in
 * the node's own units and leave the drawing to the renderer. Fields and toggles get their image
 * background first, so their own parts land on top. Text blocks come from the layout cache, while
 * a field's single line is measured and ordered here on each paint.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>Draws one node's own look (not its children) in the node's space.</summary>
public sealed class WidgetPainter(RaylibRenderer renderer, TextLayoutCache layouts)
{
    static readonly Rgba PlaceholderColor = new(0.62f, 0.62f, 0.66f, 0.9f);
    static readonly Rgba ShadowColor = new(0, 0, 0, 0.6f);
    static readonly Rgba BoxFill = new(0, 0, 0, 0.35f);

    public void Paint(Node node, Rgba tint, Matrix3x2 toPixels)
    {
        var (min, max) = node.LocalRect;
        // Later divisions by width or height, as in FitInside, rely on both being positive.
        if (max.X <= min.X || max.Y <= min.Y)
            return;
        // The determinant is the area scale, so its root is the length scale: doubling both axes
        // gives 4, hence 2 pixels per unit. Abs covers mirrored transforms, whose determinant is
        // negative.
        var pixelsPerUnit = MathF.Sqrt(MathF.Abs(toPixels.GetDeterminant()));
        switch (node)
        {
            // Fields and toggles are image nodes too, so their cases must come before the general
            // ImageNode one.
            case InputField field:
                PaintImage(field, min, max, tint, pixelsPerUnit);
                PaintField(field, min, max, tint, toPixels);
                break;
            case Toggle toggle:
                PaintImage(toggle, min, max, tint, pixelsPerUnit);
                PaintCheckBox(toggle, min, max, tint, pixelsPerUnit);
                break;
            case ImageNode image:
                PaintImage(image, min, max, tint, pixelsPerUnit);
                break;
            case TextNode text:
                PaintText(text, min, max, tint);
                break;
        }
    }

    void PaintImage(ImageNode image, Vector2 min, Vector2 max, Rgba tint, float pixelsPerUnit)
    {
        var color = image.Color.Multiply(tint);
        if (color.A > 0 && image.FillAmount > 0)
        {
            if (image.Picture != null)
                PaintPicture(image, image.Picture, min, max, color);
            else
                PaintPanel(image, min, max, color, tint, pixelsPerUnit);
        }
        // The outline follows the full rectangle whatever the fill amount, and is drawn even when
        // the fill is skipped.
        var outline = image.OutlineColor.Multiply(tint);
        if (image.OutlineWidth > 0 && outline.A > 0)
            renderer.OutlineRect(min, max, image.CornerRadius, image.OutlineWidth, outline, pixelsPerUnit);
    }

    void PaintPanel(ImageNode image, Vector2 min, Vector2 max, Rgba top, Rgba tint, float pixelsPerUnit)
    {
        // Without a gradient colour both ends are equal, which gives a flat panel.
        var bottom = image.GradientBottom?.Multiply(tint) ?? top;
        var fill = image.FillAmount;
        switch (image.FillMethod)
        {
            // A full radial fill matches no case and falls through to the plain rectangle, which
            // keeps its gradient and rounded corners.
            case FillMethod.Radial when fill < 1:
                renderer.FillRadial(min, max, fill, top, null);
                return;
            case FillMethod.Horizontal:
                max.X = min.X + (max.X - min.X) * fill;
                break;
            case FillMethod.Vertical:
                // The shade belongs to the whole panel, so the cut edge takes the colour found there.
                top = Rgba.Lerp(top, bottom, 1 - fill);
                // The bottom edge stays put: from 0 to 100 at fill 0.25, min.Y becomes 75 and the
                // top colour is three quarters of the way to the bottom one.
                min.Y = max.Y - (max.Y - min.Y) * fill;
                break;
        }
        renderer.FillRect(min, max, top, bottom, image.CornerRadius, pixelsPerUnit);
    }

    void PaintPicture(ImageNode image, Picture picture, Vector2 min, Vector2 max, Rgba color)
    {
        // A picture with a zero side has no usable aspect ratio, so it is stretched over the
        // rectangle instead.
        if (image.PreserveAspect && picture.Width > 0 && picture.Height > 0)
            (min, max) = FitInside(min, max, (float)picture.Width / picture.Height);
        var fill = image.FillAmount;
        var uv = new Rectangle(0, 0, 1, 1);
        switch (image.FillMethod)
        {
            case FillMethod.Radial when fill < 1:
                renderer.FillRadial(min, max, fill, color, picture);
                return;
            case FillMethod.Horizontal:
                max.X = min.X + (max.X - min.X) * fill;
                // The source is cut by the same share as the target, so the picture is uncovered
                // rather than squeezed.
                uv.Width = fill;
                break;
            case FillMethod.Vertical:
                min.Y = max.Y - (max.Y - min.Y) * fill;
                // At fill 0.25 the source runs from 0.75 to 1, the lowest quarter, matching the
                // part of the rectangle that is kept.
                uv.Y = 1 - fill;
                uv.Height = fill;
                break;
        }
        renderer.DrawPicture(picture, uv, min, max, color);
    }

    static (Vector2, Vector2) FitInside(Vector2 min, Vector2 max, float aspect)
    {
        var size = max - min;
        // The tighter side decides: a 200 by 100 box with aspect 1 gives 100 by 100, centred 50 in
        // from the left.
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var corner = min + (size - fitted) / 2;
        return (corner, corner + fitted);
    }

    void PaintText(TextNode node, Vector2 min, Vector2 max, Rgba tint)
    {
        var block = layouts.Get(node, max - min);
        var font = new FontChoice(node.Typeface, node.Bold);
        var baseColor = node.Color.Multiply(tint);
        if (baseColor.A <= 0)
            return;
        if (node.Shadow)
        {
            // Size 20 gives an offset of 1.6; above 31.25 it stays at 2.5. The block's size is
            // used because shrinking may have made it smaller than the node's.
            var offset = new Vector2(Math.Clamp(block.FontSize * 0.08f, 1f, 2.5f));
            var shadow = ShadowColor with { A = ShadowColor.A * baseColor.A };
            DrawBlock(block, min + offset, font, _ => shadow);
        }
        // Markup colours replace the node's colour but still fade with it.
        DrawBlock(block, min, font, run => run is { } c ? c.Multiply(tint) with { A = c.A * baseColor.A } : baseColor);
    }

    /// <summary>
    /// The callback receives each piece's markup colour, or null where there is none, so one loop
    /// serves both shadow and text.
    /// </summary>
    void DrawBlock(TextBlock block, Vector2 origin, FontChoice font, Func<Rgba?, Rgba> color)
    {
        foreach (var line in block.Lines)
            foreach (var piece in line.Pieces)
                renderer.DrawText(piece.Text, origin + line.Origin + new Vector2(piece.X, 0), block.FontSize, font, color(piece.Color), piece.RightToLeft);
    }

    void PaintField(InputField field, Vector2 min, Vector2 max, Rgba tint, Matrix3x2 toPixels)
    {
        // Five percent of the width, capped at 12 from a width of 240 upwards.
        var padding = MathF.Min(12, (max.X - min.X) * 0.05f);
        var empty = field.Text.Length == 0;
        var text = empty ? field.Placeholder : field.Text;
        var color = (empty ? PlaceholderColor : field.TextColor).Multiply(tint);
        var width = renderer.MeasureWidth(text, field.FontSize, FontChoice.Body);
        var x = min.X + padding;
        // While typing past the right edge, keep the end of the text (and the caret) in view.
        if (field.Focused && !empty && x + width > max.X - padding)
            x = max.X - padding - width;
        var y = (min.Y + max.Y - field.FontSize) / 2;
        // The clip reaches half a padding beyond the text area, leaving room for the caret: with
        // padding 12, scrolled text puts it 11 to 9 units from the right edge, and the clip ends
        // at 6. PopClip below must balance this call.
        renderer.PushClip(PixelRect.Bounds(min + new Vector2(padding / 2, 0), max - new Vector2(padding / 2, 0), toPixels));
        if (text.Length > 0)
            DrawLine(text, new Vector2(x, y), field.FontSize, color);
        // Doubling and truncating the time alternates the caret: shown from 0 to 0.5, hidden from
        // 0.5 to 1.
        if (field.Focused && (long)(GameTime.RealTime * 2) % 2 == 0)
        {
            // With no text typed, the caret stands at the start of the placeholder, not after it.
            var caretX = empty ? x : x + width + 1;
            renderer.FillRect(new Vector2(caretX, y), new Vector2(caretX + 2, y + field.FontSize), field.TextColor.Multiply(tint), field.TextColor.Multiply(tint), 0, 1);
        }
        renderer.PopClip();
    }

    // One line in drawing order, so Arabic words come right to left as in a text widget.
    void DrawLine(string text, Vector2 at, float fontSize, Rgba color)
    {
        var rightToLeft = Bidi.IsRightToLeft(text);
        if (!Bidi.NeedsReordering(text, rightToLeft))
        {
            renderer.DrawText(text, at, fontSize, FontChoice.Body, color);
            return;
        }
        foreach (var run in Bidi.VisualRuns(text, rightToLeft))
        {
            var part = text.Substring(run.Start, run.Length);
            renderer.DrawText(part, at, fontSize, FontChoice.Body, color, run.RightToLeft);
            // Runs arrive left to right, so each starts where the previous one ended. The vector
            // is a copy, so the caller's position is unchanged.
            at.X += renderer.MeasureWidth(part, fontSize, FontChoice.Body);
        }
    }

    /// <summary>A square box at the toggle's left edge, with a check mark in the on colour while on.</summary>
    void PaintCheckBox(Toggle toggle, Vector2 min, Vector2 max, Rgba tint, float pixelsPerUnit)
    {
        // The shorter side sizes the box: a 200 by 50 toggle gives side 50, inset 6 and a 38-unit
        // box, centred vertically.
        var side = MathF.Min(max.X - min.X, max.Y - min.Y);
        var inset = side * 0.12f;
        var boxMin = new Vector2(min.X + inset, (min.Y + max.Y - side) / 2 + inset);
        var boxSize = side - 2 * inset;
        var boxMax = boxMin + new Vector2(boxSize);
        var radius = boxSize * 0.18f;
        renderer.FillRect(boxMin, boxMax, BoxFill.Multiply(tint), BoxFill.Multiply(tint), radius, pixelsPerUnit);
        renderer.OutlineRect(boxMin, boxMax, radius, MathF.Max(1.5f, boxSize * 0.07f), Rgba.White.Multiply(tint), pixelsPerUnit);
        if (!toggle.IsOn)
            return;
        // Maps fractions of the box to node space, so the mark scales with it.
        Vector2 At(float u, float v) => boxMin + new Vector2(u, v) * boxSize;
        var thickness = MathF.Max(2f, boxSize * 0.14f);
        var on = toggle.OnColor.Multiply(tint);
        renderer.DrawLine(At(0.2f, 0.52f), At(0.42f, 0.74f), thickness, on);
        // Starts slightly left of the first stroke's end, 0.4 against 0.42, so the two overlap at
        // the corner.
        renderer.DrawLine(At(0.4f, 0.74f), At(0.8f, 0.28f), thickness, on);
    }
}
