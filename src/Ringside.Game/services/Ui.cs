using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>Builders for the few widget shapes every screen uses, so screens read like their layout.</summary>
public static class Ui
{
    /// <summary>A node placed by its top-left corner inside its parent's top-left corner.</summary>
    public static T At<T>(this T node, float x, float y, float w, float h) where T : Node
    {
        node.Anchor = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.Position = new Vector2(x, y);
        node.Size = new Vector2(w, h);
        return node;
    }

    /// <summary>Centred on a point of the parent given as fractions of its size, offset by units.</summary>
    public static T Centered<T>(this T node, float w, float h, float ax = 0.5f, float ay = 0.5f, float dx = 0, float dy = 0) where T : Node
    {
        node.Anchor = new Vector2(ax, ay);
        node.Pivot = new Vector2(0.5f);
        node.Position = new Vector2(dx, dy);
        node.Size = new Vector2(w, h);
        return node;
    }

    public static T Stretched<T>(this T node, float inset = 0) where T : Node
    {
        node.Stretch(inset, inset, inset, inset);
        return node;
    }

    public static ImageNode Panel(string name, Rgba color, float radius = 16) =>
        new(name) { Color = color, CornerRadius = radius };

    public static TextNode Label(string name, string text, float size, Rgba? color = null, bool bold = false,
        TextAlign align = TextAlign.Center) =>
        new(name) { Text = text, FontSize = size, Color = color ?? Theme.Current.Text, Bold = bold, HAlign = align };

    /// <summary>A title or a big number: bold, in the display typeface.</summary>
    public static TextNode Heading(string name, string text, float size, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var label = Label(name, text, size, color, bold: true, align);
        label.Typeface = Typeface.Display;
        return label;
    }


    /// <summary>A rounded button with a bold caption child named "Text".</summary>
    public static Button TextButton(string name, string caption, Rgba color, float fontSize = 24)
    {
        var b = new Button(name) { Color = color, CornerRadius = 12, GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.25f) };
        b.Add(new TextNode("Text") { Text = caption, FontSize = fontSize, Bold = true, Color = Rgba.White, Wrap = false, ShrinkToFit = true }
            .Stretched(6));
        return b;
    }

    /// <summary>A full-screen background that shades from the theme's top colour to its bottom colour.</summary>
    public static ImageNode Backdrop(string name = "Background") =>
        new ImageNode(name) { Color = Theme.Current.Background, GradientBottom = Theme.Current.BackgroundBottom }.Stretched();
}
