/*
 * Hands out a text node's laid-out lines, reusing the stored block while content version, box and
 * style all match, and otherwise parsing and laying out the text again and replacing the entry.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>Keeps each text node's layout until its text, look or box changes, so drawing never re-measures.</summary>
public sealed class TextLayoutCache(ITextMeasure measure)
{
    sealed record Entry(int Version, Vector2 Box, TextStyle Style, TextBlock Block);

    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry does not keep its node alive.
    /// </summary>
    readonly ConditionalWeakTable<TextNode, Entry> _entries = new();

    public TextBlock Get(TextNode node, Vector2 box)
    {
        var style = new TextStyle(node.FontSize, new FontChoice(node.Typeface, node.Bold), node.Wrap, node.ShrinkToFit, node.HAlign, node.VAlign);
        if (_entries.TryGetValue(node, out var entry) && entry.Version == node.ContentVersion && entry.Box == box && entry.Style == style)
            return entry.Block;
        var block = TextLayout.Lay(RichText.Parse(node.Text), style, box, measure);
        _entries.AddOrUpdate(node, new Entry(node.ContentVersion, box, style, block));
        return block;
    }
}
