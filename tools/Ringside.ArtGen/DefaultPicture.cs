using System.Numerics;
using Raylib_cs;

namespace Ringside.ArtGen;

/// <summary>The profile picture of a player who has not chosen one: a plain silhouette under a spotlight.</summary>
internal static class DefaultPicture
{
    public const string FileName = "defaultpic.png";

    public static Canvas Paint()
    {
        var canvas = Canvas.Spotlight(new Color(88, 98, 128, 255), new Color(28, 32, 46, 255), 0.1f);
        var figure = new Color(196, 204, 222, 255);
        const float c = Canvas.Size / 2f;
        // Shoulders first, then the neck and head over them.
        canvas.Polygon(
        [
            new Vector2(c - 92, Canvas.Size), new Vector2(c - 84, 196), new Vector2(c - 52, 168),
            new Vector2(c + 52, 168), new Vector2(c + 84, 196), new Vector2(c + 92, Canvas.Size),
        ], figure);
        canvas.Circle(new Vector2(c - 50, 190), 30, figure);
        canvas.Circle(new Vector2(c + 50, 190), 30, figure);
        canvas.Rectangle(c - 18, 130, 36, 44, figure);
        canvas.Circle(new Vector2(c, 104), 46, figure);
        return canvas;
    }
}
