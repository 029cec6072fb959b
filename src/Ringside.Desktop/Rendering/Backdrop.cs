using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>One node of the backdrop: where its parent's space lands in window pixels and the tint it inherits.</summary>
public readonly record struct BackdropLayer(Node Node, Matrix3x2 ParentToPixels, Rgba Inherited);

/// <summary>
/// The back of the frame: the nodes drawn first that have held still for a while (a table's background, glow and
/// mat, which cover the window several times over), in draw order up to the first that changed. They are drawn
/// together into one picture of the window, which each frame is copied to the screen in one pass, without
/// blending, instead of being blended over each other again. A layer is a node with nothing below it or a cached
/// node with everything below it; a plain node that draws nothing itself is looked into, so the leading still
/// children of a scene's world count.
/// </summary>
public sealed class Backdrop
{
    /// <summary>How long a node must hold still to join the backdrop; one that changes now and then stays out.</summary>
    public const int StillFrames = 10;

    // The rectangle too: a stretched node takes its size from its parent, whose change leaves its own version as it was.
    readonly record struct Look(int Version, Matrix3x2 ToPixels, Rgba Tint, Vector2 Min, Vector2 Max);

    readonly Dictionary<Node, (Look Look, long Since, long Seen)> _seen = new();
    readonly List<BackdropLayer> _layers = new();
    readonly List<(Node Node, Look Look)> _collected = new();
    readonly List<(Node Node, Look Look)> _pictured = new();
    readonly HashSet<Node> _inPicture = new();
    long _frame;
    // Layers are taken while every node before them held still; the walk goes on past the first that did not, so
    // the nodes after it have been watched meanwhile and join with it once it is still.
    bool _open;

    /// <summary>This frame's layers, in draw order; empty when nothing at the back has held still.</summary>
    public IReadOnlyList<BackdropLayer> Layers => _layers;

    /// <summary>Whether the layers are those the picture was last drawn with, so it may be copied as it is.</summary>
    public bool PictureCurrent { get; private set; }

    /// <summary>Whether a node is in the picture, so the frame does not draw it again.</summary>
    public bool Holds(Node node) => _inPicture.Contains(node);

    /// <summary>
    /// Finds this frame's layers. <paramref name="toPixels"/> maps the roots' space to window pixels.
    /// <paramref name="allowed"/> false (a caret blinking by the clock, not by a change of the tree) leaves the
    /// backdrop empty this frame.
    /// </summary>
    public void Collect(IEnumerable<Node> roots, Matrix3x2 toPixels, bool allowed)
    {
        _frame++;
        _layers.Clear();
        _collected.Clear();
        _open = allowed;
        if (allowed)
        {
            foreach (var root in roots)
                if (!Collect(root, toPixels, Rgba.White))
                    break;
        }
        PictureCurrent = _collected.Count > 0 && _collected.SequenceEqual(_pictured);
        if (_frame % SteadyCleanup == 0)
            foreach (var gone in _seen.Keys.Where(n => n.IsDestroyed).ToList())
                _seen.Remove(gone);
    }

    const int SteadyCleanup = 120;

    /// <summary>Call once the picture holds this frame's layers.</summary>
    public void Pictured()
    {
        _pictured.Clear();
        _pictured.AddRange(_collected);
        PictureCurrent = true;
    }

    /// <summary>Marks this frame's layers as drawn by the picture (or, with none, nothing).</summary>
    public void UsePicture(bool used)
    {
        _inPicture.Clear();
        if (used)
            foreach (var layer in _layers)
                _inPicture.Add(layer.Node);
    }

    // False where the walk ends: at the first node that cannot be a layer.
    bool Collect(Node node, Matrix3x2 parentToPixels, Rgba inherited)
    {
        if (!SceneDrawer.Shown(node))
            return true;
        var toPixels = SceneDrawer.LocalToParent(node, node.PivotInParent) * parentToPixels;
        var tint = SceneDrawer.OwnTint(node, inherited);
        if (node.GetType() == typeof(Node) && !node.ClipChildren && !node.CacheContent)
        {
            foreach (var child in node.Children)
                if (!Collect(child, toPixels, tint))
                    return false;
            return true;
        }
        // Below a node that is neither a leaf nor cached, a button's look can follow a group above it without a
        // change of version; a cached node's picture already answers for everything below it.
        if (node.Children.Count > 0 && !node.CacheContent)
            return false;
        var (min, max) = node.LocalRect;
        var look = new Look(node.ContentVersion, toPixels, tint, min, max);
        // A node the last frame did not reach (hidden, or past the walk's end) starts its still frames again.
        if (!_seen.TryGetValue(node, out var seen) || seen.Look != look || seen.Seen != _frame - 1)
            seen = (look, _frame, _frame);
        _seen[node] = seen with { Seen = _frame };
        _open &= _frame - seen.Since >= StillFrames;
        if (_open)
        {
            _layers.Add(new BackdropLayer(node, parentToPixels, inherited));
            _collected.Add((node, look));
        }
        return true;
    }
}
