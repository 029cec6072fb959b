/*
 * Positions a node's children in a single row or column, or in a grid of equal cells. Both layouts
 * walk the same filtered children and hand each computed corner to PlaceTopLeft, which overwrites
 * the child's anchor and position. Sizes are read, never changed, and always include the child's
 * scale. A layout keeps only settings, so each pass starts afresh from the children's current
 * sizes.
 */
using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>Places a node's active children each frame.</summary>
public abstract class Layout
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>
    /// Overwrites all four edges, so set a differing single edge after this one.
    /// </summary>
    public float Padding { set { PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = value; } }

    public abstract void Arrange(Node node);
    public abstract Layout Clone();

    protected static IEnumerable<Node> Arranged(Node node) => node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed);

    /// <summary>Puts a child's top-left corner at a point of the parent's top-left based space.</summary>
    protected static void PlaceTopLeft(Node parent, Node child, Vector2 topLeft)
    {
        child.Anchor = Vector2.Zero;
        var size = child.RectSize * child.Scale;
        // Position locates the pivot, not the corner: a child 100 wide with pivot 0.5 and its left
        // edge at 10 gets X = 60.
        child.Position = topLeft + child.Pivot * size;
        _ = parent;
    }
}

/// <summary>One row or one column of children.</summary>
public sealed class StackLayout : Layout
{
    public bool Vertical { get; set; } = true;

    public override void Arrange(Node node)
    {
        float cursor = Vertical ? PaddingTop : PaddingLeft;
        foreach (var c in Arranged(node))
        {
            var size = c.RectSize * c.Scale;
            PlaceTopLeft(node, c, Vertical ? new Vector2(PaddingLeft, cursor) : new Vector2(cursor, PaddingTop));
            cursor += (Vertical ? size.Y : size.X) + Spacing;
        }
    }

    /// <summary>The length the children need along the stacking axis, padding included.</summary>
    public float ContentLength(Node node)
    {
        var items = Arranged(node).ToList();
        float sum = items.Sum(c => Vertical ? c.RectSize.Y * c.Scale.Y : c.RectSize.X * c.Scale.X);
        // Gaps lie only between children; the floor at 0 keeps an empty stack from subtracting
        // one. Heights 40 and 20 with spacing 5 need 65 plus padding.
        float gaps = Math.Max(0, items.Count - 1) * Spacing;
        return sum + gaps + (Vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
    }

    /// <summary>
    /// A setting added to the class must be copied here too, or clones fall back to its default.
    /// </summary>
    public override Layout Clone() => new StackLayout
    {
        Vertical = Vertical,
        Spacing = Spacing,
        PaddingLeft = PaddingLeft,
        PaddingRight = PaddingRight,
        PaddingTop = PaddingTop,
        PaddingBottom = PaddingBottom,
    };
}

/// <summary>Rows of equal cells, left to right, then top to bottom.</summary>
public sealed class GridLayout : Layout
{
    public Vector2 CellSize { get; set; } = new(100);
    /// <summary>
    /// Must be at least 1, as child indexes are divided by it.
    /// </summary>
    public int Columns { get; set; } = 4;

    public override void Arrange(Node node)
    {
        int i = 0;
        foreach (var c in Arranged(node))
        {
            // With 4 columns, child 5 (counted from 0) lands in row 1, column 1.
            int row = i / Columns, col = i % Columns;
            var cellTopLeft = new Vector2(PaddingLeft + col * (CellSize.X + Spacing), PaddingTop + row * (CellSize.Y + Spacing));
            var size = c.RectSize * c.Scale;
            // Centres the child in its cell; one larger than the cell overhangs equally on
            // opposite sides.
            PlaceTopLeft(node, c, cellTopLeft + (CellSize - size) / 2);
            i++;
        }
    }

    public float ContentHeight(Node node)
    {
        int n = Arranged(node).Count();
        // Rounds up so a part-filled row counts: 9 children in 4 columns give 12 / 4 = 3 rows, and
        // none give 0.
        int rows = (n + Columns - 1) / Columns;
        return PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing;
    }

    public override Layout Clone() => new GridLayout
    {
        CellSize = CellSize,
        Columns = Columns,
        Spacing = Spacing,
        PaddingLeft = PaddingLeft,
        PaddingRight = PaddingRight,
        PaddingTop = PaddingTop,
        PaddingBottom = PaddingBottom,
    };
}
