using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>A node's current off-screen picture and the rectangle of the node's space it covers.</summary>
public readonly record struct CachedPicture(RenderTarget Target, Vector2 Min, Vector2 Max);

/// <summary>What to do with a cached node's picture this frame.</summary>
public enum CacheUse
{
    /// <summary>The picture is still right: draw it.</summary>
    Reuse,
    /// <summary>Draw the node into its picture again, then draw the picture.</summary>
    Redraw,
    /// <summary>The node changes every frame: draw it directly, with no picture.</summary>
    Direct,
}

/// <summary>
/// The off-screen pictures of nodes marked <see cref="Node.CacheContent"/>: each is redrawn only when the
/// node's content version, pixel size or scale changed, and released once its node is gone or unseen for a while.
/// A node whose content changes every frame (an empty slot a card fights in) is drawn directly meanwhile
/// (<see cref="Steadiness"/>).
/// </summary>
public sealed class ContentCache(RaylibRenderer renderer)
{
    /// <summary>Larger pictures are not worth the memory; such nodes are drawn directly.</summary>
    const int MaxSide = 4096;
    const int FramesKeptUnseen = 120;
    // A clear border lets soft edges fade out inside the picture rather than being cut at its rim.
    const int PaddingPixels = 2;

    sealed class Entry
    {
        public RenderTarget? Target;
        public float Scale;
        public long LastUsed;
        public readonly Steadiness Steadiness = new();
    }

    readonly Dictionary<Node, Entry> _entries = new();
    readonly List<Node> _stale = new();
    long _frame;

    /// <summary>
    /// Whether the node's picture is still right at this pixel scale (it then counts as used this frame), must be
    /// drawn again, or is left out for a node that changes every frame. <paramref name="mayDrawDirectly"/> is false
    /// where drawing the node's parts one by one would look different (under a fading opacity).
    /// </summary>
    public CacheUse Use(Node node, float scale, bool mayDrawDirectly)
    {
        if (!_entries.TryGetValue(node, out var entry))
            return CacheUse.Redraw;
        // Kept in the cache while drawn directly, so its still frames are counted.
        entry.LastUsed = _frame;
        if (entry.Steadiness.Look(node.ContentVersion, _frame, mayDrawDirectly))
        {
            if (entry.Target != null)
                renderer.ReleaseTarget(entry.Target);
            entry.Target = null;
            return CacheUse.Direct;
        }
        if (entry.Steadiness.ChangedAt(_frame) || entry.Target == null || entry.Scale != scale || !SizeFor(node, scale, out var width, out var height)
            || entry.Target.Width != width || entry.Target.Height != height)
            return CacheUse.Redraw;
        return CacheUse.Reuse;
    }

    /// <summary>
    /// Redraws the node's picture at this pixel scale: <paramref name="render"/> gets the target and where
    /// the node's local origin lands in it (pixel = local * scale + origin).
    /// A node too small or too large for a picture gets none and is drawn directly.
    /// </summary>
    public void Redraw(Node node, float scale, Action<Node, RenderTarget, float, Vector2> render)
    {
        if (!SizeFor(node, scale, out var width, out var height))
        {
            Forget(node);
            return;
        }
        if (!_entries.TryGetValue(node, out var entry))
            _entries[node] = entry = new Entry();
        entry.LastUsed = _frame;
        if (entry.Target == null || entry.Target.Width != width || entry.Target.Height != height)
        {
            if (entry.Target != null)
                renderer.ReleaseTarget(entry.Target);
            entry.Target = renderer.CreateTarget(width, height);
        }
        var (min, _) = node.LocalRect;
        render(node, entry.Target, scale, new Vector2(PaddingPixels) - min * scale);
        entry.Steadiness.Drawn(node.ContentVersion);
        entry.Scale = scale;
    }

    static bool SizeFor(Node node, float scale, out int width, out int height)
    {
        var (min, max) = node.LocalRect;
        width = (int)MathF.Ceiling((max.X - min.X) * scale) + 2 * PaddingPixels;
        height = (int)MathF.Ceiling((max.Y - min.Y) * scale) + 2 * PaddingPixels;
        return max.X > min.X && max.Y > min.Y && width <= MaxSide && height <= MaxSide;
    }

    /// <summary>The node's picture if it was made current this frame.</summary>
    public CachedPicture? Current(Node node)
    {
        if (!_entries.TryGetValue(node, out var entry) || entry.LastUsed != _frame || entry.Target == null)
            return null;
        var (min, _) = node.LocalRect;
        var corner = min - new Vector2(PaddingPixels) / entry.Scale;
        return new CachedPicture(entry.Target, corner, corner + new Vector2(entry.Target.Width, entry.Target.Height) / entry.Scale);
    }

    /// <summary>Releases what was not used recently; call once per frame after drawing.</summary>
    public void EndFrame()
    {
        foreach (var (node, entry) in _entries)
            if (node.IsDestroyed || _frame - entry.LastUsed > FramesKeptUnseen)
                _stale.Add(node);
        foreach (var node in _stale)
            Forget(node);
        _stale.Clear();
        _frame++;
    }

    void Forget(Node node)
    {
        if (!_entries.Remove(node, out var entry) || entry.Target == null)
            return;
        renderer.ReleaseTarget(entry.Target);
    }
}
