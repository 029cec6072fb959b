using StbImageSharp;

namespace Ringside.Bench.Startup;

/// <summary>What a screenshot must show for its frame to count: a start whose frame is only the backdrop has shown nothing yet.</summary>
public static class ScreenCheck
{
    // How far apart, as the sum of the three channels' differences, two neighbouring pixels are at an edge.
    const int Contrast = 48;

    /// <summary>The menu: its bottom bar of buttons and the stage above it are drawn, not only the backdrop.</summary>
    public static bool ShowsMenu(ImageResult shot) =>
        RowsWithEdges(shot, 0, shot.Height) > 0.5 && RowsWithEdges(shot, shot.Height * 665 / 720, shot.Height * 695 / 720) > 0.9;

    /// <summary>The splash: its first panel's title is drawn in the middle of the window.</summary>
    public static bool ShowsLogo(ImageResult shot) => RowsWithEdges(shot, shot.Height * 310 / 720, shot.Height * 350 / 720) > 0.3;

    public static ImageResult Read(string png)
    {
        using var file = File.OpenRead(png);
        return ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// The share of the rows [top, bottom) that hold an edge (two neighbouring pixels far apart): the backdrop is a
    /// smooth gradient, so a row of it has none, while text and buttons have them.
    /// </summary>
    static double RowsWithEdges(ImageResult shot, int top, int bottom)
    {
        var data = shot.Data;
        var withEdges = 0;
        for (var y = top; y < bottom; y++)
        {
            var row = y * shot.Width * 3;
            for (var x = 1; x < shot.Width; x++)
            {
                var i = row + x * 3;
                if (Math.Abs(data[i] - data[i - 3]) + Math.Abs(data[i + 1] - data[i - 2]) + Math.Abs(data[i + 2] - data[i - 1]) > Contrast)
                {
                    withEdges++;
                    break;
                }
            }
        }
        return bottom > top ? (double)withEdges / (bottom - top) : 0;
    }
}
