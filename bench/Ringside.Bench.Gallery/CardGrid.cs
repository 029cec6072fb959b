using System.Numerics;

namespace Ringside.Bench.Gallery;

/// <summary>Where the 60 cards sit: a 10 x 6 grid over the 1280 x 720 surface, each card scaled down to its cell.</summary>
public static class CardGrid
{
    public const int Columns = 10;
    public const int Rows = 6;
    public const int Count = Columns * Rows;
    public static readonly Vector2 CardSize = new(200, 280);
    static readonly Vector2 Surface = new(1280, 720);
    static readonly Vector2 Cell = new(Surface.X / Columns, Surface.Y / Rows);

    public static readonly float Scale = MathF.Min(Cell.X / CardSize.X, Cell.Y / CardSize.Y) * 0.94f;

    /// <summary>The top-left corner of card <paramref name="index"/> on the surface.</summary>
    public static Vector2 TopLeft(int index)
    {
        var cell = new Vector2(index % Columns, index / Columns) * Cell;
        return cell + (Cell - CardSize * Scale) / 2;
    }
}
