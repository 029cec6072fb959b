/*
 * Checks which leading nodes of a scene the Backdrop gathers as still layers, and when they leave
 * again. Each test builds a small Scene, feeds it to Backdrop.Collect frame by frame through
 * Frames, and compares the layer names with the expected list. The Backdrop carries its counts
 * from one call to the next, so the number and order of the frames in a test matter.
 */
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Tests;

public sealed class BackdropTests
{
    // A scene as the battle's: a background and a cached glow, then a world whose mat comes before the rows.
    sealed class Scene
    {
        public readonly Node Root = new("Scene");
        public readonly ImageNode Background, Glow, Mat, Row;
        public readonly Node World;

        /// <summary>
        /// Children are added in the order the expected lists name them. Glow may join despite its
        /// child because its content is cached; Row has a child and no cache, so the backdrop stops
        /// before it.
        /// </summary>
        public Scene()
        {
            Background = Root.Add(new ImageNode("Background"));
            Glow = Root.Add(new ImageNode("Glow") { CacheContent = true });
            Glow.Add(new ImageNode("Ring"));
            World = Root.Add(new Node("World"));
            Mat = World.Add(new ImageNode("Mat"));
            Row = World.Add(new ImageNode("Row"));
            Row.Add(new ImageNode("Slot"));
        }
    }

    static string Layers(Backdrop backdrop) => string.Join(",", backdrop.Layers.Select(l => l.Node.Name));

    /// <summary>
    /// The change is made before Collect, so it is seen in the same frame. Only frames run here
    /// count toward stillness.
    /// </summary>
    static void Frames(Backdrop backdrop, Scene scene, int count, Action? eachFrame = null, bool allowed = true)
    {
        for (var i = 0; i < count; i++)
        {
            eachFrame?.Invoke();
            backdrop.Collect([scene.Root], Matrix3x2.Identity, allowed);
        }
    }

    [Fact]
    public void StillLeadingNodesJoinOnceStillLongEnoughUpToTheFirstNodeWithUncachedChildren()
    {
        var scene = new Scene();
        var backdrop = new Backdrop();

        // StillFrames frames are one too few, since the first only gives the later ones something
        // to compare with; the next frame brings all three layers in at once.
        Frames(backdrop, scene, Backdrop.StillFrames);
        Assert.Equal("", Layers(backdrop));
        Frames(backdrop, scene, 1);
        Assert.Equal("Background,Glow,Mat", Layers(backdrop));
    }

    [Fact]
    public void TheBackdropEndsAtANodeThatChangesAndTakesItBackOnceStill()
    {
        var scene = new Scene();
        var backdrop = new Backdrop();
        var x = 0f;

        // Mat moves in each frame and never becomes still, yet the two nodes before it join as
        // usual.
        Frames(backdrop, scene, Backdrop.StillFrames * 2, () => scene.Mat.Position = new Vector2(x += 1, 0));
        Assert.Equal("Background,Glow", Layers(backdrop));
        Frames(backdrop, scene, Backdrop.StillFrames + 1);
        Assert.Equal("Background,Glow,Mat", Layers(backdrop));
    }

    [Fact]
    public void AChangeInsideACachedLayerOrAHiddenNodeShownAgainTakesThemOut()
    {
        var scene = new Scene();
        var backdrop = new Backdrop();
        Frames(backdrop, scene, Backdrop.StillFrames + 1);

        // Moves Ring, not Glow itself: a change inside cached content counts against the layer
        // that holds it. Mat drops out as well, because the backdrop ends at the first node that
        // is not still.
        scene.Glow.Children[0].Position = new Vector2(3, 0);
        Frames(backdrop, scene, 1);
        Assert.Equal("Background", Layers(backdrop));

        Frames(backdrop, scene, Backdrop.StillFrames + 1);
        // A hidden node is passed over and does not end the backdrop, so the layers behind it
        // stay.
        scene.Background.ActiveSelf = false;
        Frames(backdrop, scene, 1);
        Assert.Equal("Glow,Mat", Layers(backdrop));
        // Shown again, Background starts its count anew, and as the first node it keeps all the
        // others out. That frame is the first of its count, so StillFrames more bring everything
        // back.
        scene.Background.ActiveSelf = true;
        Frames(backdrop, scene, 1);
        Assert.Equal("", Layers(backdrop));
        Frames(backdrop, scene, Backdrop.StillFrames);
        Assert.Equal("Background,Glow,Mat", Layers(backdrop));
    }

    [Fact]
    public void AStretchedLayerWhoseParentGrowsLeavesTheBackdrop()
    {
        var scene = new Scene();
        // Pivots at the corner, so the mat's place stays where it was and only its size follows the world's.
        scene.World.Pivot = Vector2.Zero;
        scene.World.Size = new Vector2(100, 50);
        scene.Mat.Pivot = Vector2.Zero;
        scene.Mat.AnchorMin = Vector2.Zero;
        scene.Mat.AnchorMax = Vector2.One;
        var backdrop = new Backdrop();
        Frames(backdrop, scene, Backdrop.StillFrames + 1);
        Assert.Equal("Background,Glow,Mat", Layers(backdrop));

        // Only the parent's size is set; Mat is anchored to both corners, so it widens from 100 to
        // 120 without any of its own properties being touched.
        scene.World.Size = new Vector2(120, 50);
        Frames(backdrop, scene, 1);
        Assert.Equal("Background,Glow", Layers(backdrop));
    }

    [Fact]
    public void NothingJoinsWhileNotAllowedAndThePictureIsCurrentOnlyForTheLayersItWasDrawnWith()
    {
        var scene = new Scene();
        var backdrop = new Backdrop();
        Frames(backdrop, scene, Backdrop.StillFrames + 1, allowed: false);
        Assert.Equal("", Layers(backdrop));
        Assert.False(backdrop.PictureCurrent);

        Frames(backdrop, scene, Backdrop.StillFrames + 1);
        Assert.Equal("Background,Glow,Mat", Layers(backdrop));
        Assert.False(backdrop.PictureCurrent);
        // Joining layers does not make the picture current; it becomes so only after Pictured is
        // called, and lasts while the layers stay the same.
        backdrop.Pictured();
        Frames(backdrop, scene, 1);
        Assert.True(backdrop.PictureCurrent);
        scene.Mat.Position = new Vector2(1, 1);
        Frames(backdrop, scene, 1);
        Assert.False(backdrop.PictureCurrent);
    }
}
