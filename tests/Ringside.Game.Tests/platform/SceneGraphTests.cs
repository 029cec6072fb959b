/*
 * Checks how the node tree places its rectangles, routes taps, is walked and is copied, and how
 * marked-up text splits into coloured runs. Placement and tap tests put their nodes under the
 * game's root, since position and front-to-back order depend on parent and siblings. The walking
 * test uses trees outside the scene. The last test joins the markup parser with the current theme
 * to check that text colours stay readable.
 */
using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Platform;

public sealed class SceneGraphTests : IDisposable
{
    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The anchor picks a point of the 1280 by 720 root and the position is an offset from it:
    /// anchor 1 with offset -10, -20 gives 1270, 700. WorldPosition is where the pivot lies, so the
    /// node's own size does not enter into it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1270f, 700f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 640f, 360f)]
    public void AnchorAndPivotPlaceTheRectangle(float ax, float ay, float px, float py, float wx, float wy)
    {
        var n = _game.Root.Add(new Node("N") { Anchor = new Vector2(ax, ay), Pivot = new Vector2(px, py), Size = new Vector2(100, 50) });
        // The offset points inwards from whichever edge the anchor is on and is zero for the
        // centred row.
        n.Position = new Vector2(ax == 0 ? 10 : ax == 1 ? -10 : 0, ay == 0 ? 20 : ay == 1 ? -20 : 0);
        Assert.Equal(new Vector2(wx, wy), n.WorldPosition);
    }

    [Fact]
    public void TapsGoToTheFrontMostButtonAndSkipDisabledOnes()
    {
        int back = 0, front = 0;
        var b1 = _game.Root.Add(new Button("Back") { Size = new Vector2(200) });
        // Added later, so it lies in front of the larger button it overlaps.
        var b2 = _game.Root.Add(new Button("Front") { Size = new Vector2(100) });
        b1.OnClick.AddListener(() => back++);
        b2.OnClick.AddListener(() => front++);
        _game.Tap(b2);
        Assert.Equal((0, 1), (back, front));
        b2.Interactable = false;
        // The disabled button does not run its handler, and the button behind it gets no tap
        // either: both counts stay as they were.
        _game.Tap(b2);
        Assert.Equal((0, 1), (back, front));
    }

    [Fact]
    public void AGroupThatTakesNoTapsSilencesItsButtons()
    {
        int taps = 0;
        var group = _game.Root.Add(new FadingGroup("G") { Interactable = false });
        var b = group.Add(new Button("B") { Size = new Vector2(100) });
        b.OnClick.AddListener(() => taps++);
        // This tap must count for nothing although the button itself is enabled; only the one
        // after the group is switched on makes up the expected 1.
        _game.Tap(b);
        group.Interactable = true;
        _game.Tap(b);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void HandlersRunInTheOrderAdded()
    {
        var order = new List<int>();
        var b = _game.Root.Add(new Button("B") { Size = new Vector2(100) });
        b.OnClick.AddListener(() => order.Add(1));
        b.OnClick.AddListener(() => order.Add(2));
        _game.Tap(b);
        Assert.Equal(new[] { 1, 2 }, order);
    }

    [Fact]
    public void WalkingTheTreeGoesDepthFirstWithoutCopyingChildLists()
    {
        var top = new Node("Top");
        var a = top.Add(new Node("A"));
        // Add returns the node it was given, so the chained call goes one level deeper and A1x
        // becomes a child of A1.
        a.Add(new Node("A1")).Add(new TextNode("A1x"));
        a.Add(new Node("A2"));
        top.Add(new Node("B"));
        // The starting node is not part of its own descendants, and a branch is finished before
        // its next sibling begins.
        Assert.Equal(["A", "A1", "A1x", "A2", "B"], top.Descendants().Select(n => n.Name));
        Assert.Equal("A1x", top.FindDescendant<TextNode>()?.Name);

        var wide = new Node("Wide");
        for (int i = 0; i < 200; i++)
            wide.Add(new Node()).Add(new Node());
        // Count runs through the walk without storing nodes, so the difference in this thread's
        // allocated bytes is the cost of the walk itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = wide.Descendants().Count();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(400, count);
        // One walker and its stack; a copy of each child list would be over 10 KB here.
        Assert.InRange(spent, 0, 2048);
    }

    [Fact]
    public void CopiesGetNewInstanceNumbersAndKeepChildOrderAndNames()
    {
        var template = new Node("T");
        template.Add(new TextNode("A") { Text = "a" });
        template.Add(new ImageNode("B"));
        var copy = template.Instantiate(_game.Root);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        Assert.Equal(new[] { "A", "B" }, copy.Children.Select(c => c.Name));
        Assert.Equal("a", ((TextNode)copy.Child("A")!).Text);
        Assert.Same(_game.Root, copy.Parent);
        // A copy joins at the end of its parent's children, which also puts it in front of the
        // earlier ones.
        Assert.Equal(copy, _game.Root.Children[^1]);
    }

    [Fact]
    public void MarkupRunsKeepColoursAndStrayBracketsStayText()
    {
        // Mixes a named colour, a hex colour, upper-case tags and a lone bracket. The "<3" opens
        // no known tag, so it stays in the plain run.
        var runs = RichText.Parse("YOU GOT <color=yellow>100</color> COINS <3 <COLOR=#33e83c>5</COLOR>");
        Assert.Equal(new[] { "YOU GOT ", "100", " COINS <3 ", "5" }, runs.Select(r => r.Text));
        Assert.Equal(Rgba.Yellow, runs[1].Color);
        Assert.Null(runs[2].Color);
        // Six hex digits mean full opacity, so the result equals the eight-digit form ending in
        // ff.
        Assert.Equal(Rgba.Parse("#33e83cff"), runs[3].Color);
    }
    /// <summary>
    /// Relative luminance: each channel is made linear, then weighted by how bright it looks to the
    /// eye. The weights add up to 1, so black gives 0 and white 1.
    /// </summary>
    static double Luminance(Rgba c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    [Theory]
    [InlineData("red")]
    [InlineData("yellow")]
    [InlineData("green")]
    [InlineData("blue")]
    [InlineData("#2b79efff")]
    public void EveryMarkupColourOfTheGamesTextsReadsOnItsDarkPanels(string name)
    {
        // Going through the parser tests the colour that texts really get. Value throws if the
        // name was not recognised, so an unknown colour cannot pass unnoticed.
        var colour = RichText.Parse("<color=" + name + ">X</color>")[0].Color!.Value;
        foreach (var back in new[] { Ringside.Game.Services.Theme.Current.Panel, Ringside.Game.Services.Theme.Current.Background })
        {
            // The contrast ratio of large bold text's readability rule: 3 to 1 at least.
            double contrast = (Luminance(colour) + 0.05) / (Luminance(back) + 0.05);
            // The text's luminance is on top, so text darker than the panel gives less than 1 and
            // fails. As an example, luminance 0.2 on pure black is 0.25 / 0.05, a contrast of 5.
            Assert.True(contrast >= 3, name + " has contrast " + contrast.ToString("0.0") + " on " + back);
        }
    }
}
