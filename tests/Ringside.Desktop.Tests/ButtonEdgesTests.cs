using Ringside.Desktop;

namespace Ringside.Desktop.Tests;

public sealed class ButtonEdgesTests
{
    /// <summary>
    /// Each poll is what the window said that frame: p pressed, r released, d down now ("-" nothing).
    /// The answer lists the edges delivered per poll: D down, U up.
    /// </summary>
    [Theory]
    [InlineData("pd d r", "D - U")]
    [InlineData("r", "DU")]
    [InlineData("pr", "DU")]
    [InlineData("pd pd", "D UD")]
    [InlineData("pd -", "D U")]
    [InlineData("d", "D")]
    [InlineData("- -", "- -")]
    [InlineData("pd d r r", "D - U DU")]
    public void EveryPressAndReleaseIsDeliveredOnceEvenWhenBothFallInOneFrame(string polls, string expected)
    {
        var edges = new ButtonEdges();
        var got = polls.Split(' ').Select(p =>
        {
            var e = edges.Next(p.Contains('p'), p.Contains('r'), p.Contains('d'));
            return e.Count == 0 ? "-" : string.Concat(e.Select(x => x == ButtonEdges.Edge.Down ? "D" : "U"));
        });
        Assert.Equal(expected, string.Join(' ', got));
    }
}
