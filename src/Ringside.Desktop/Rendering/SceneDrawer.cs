using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Walks the node trees back to front and draws each node in its own space: it enters every node's
/// transform, clips the children of clipping nodes, passes opacity and button tints down, and draws
/// cached subtrees from their off-screen pictures. A cached subtree wholly outside the clip (a card
/// scrolled out of its list) is neither redrawn nor drawn.
/// </summary>
public sealed class SceneDrawer
{
    static readonly Rgba PressedTint = new(0.8f, 0.8f, 0.8f);

    readonly RaylibRenderer _renderer;
    readonly WidgetPainter _painter;
    readonly ContentCache _cache;
    readonly Backdrop _backdrop = new();
    RenderTarget? _backdropPicture;
    // From the current node's space to the pixels of the current target, and what of that target may be drawn.
    Matrix3x2 _toPixels;
    PixelRect _clip;
    float _windowScale = 1;
    bool _warnedTooDeep;

    public SceneDrawer(RaylibRenderer renderer)
    {
        _renderer = renderer;
        _painter = new WidgetPainter(renderer, new TextLayoutCache(renderer));
        _cache = new ContentCache(renderer);
    }

    public void Draw(IEnumerable<Node> roots, Letterbox box)
    {
        _windowScale = box.Scale;
        var screen = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        // Off-screen pictures first: a target cannot be drawn into while the screen is being drawn.
        foreach (var root in roots)
            RefreshCaches(root, screen, box.Area);
        var picture = RefreshBackdrop(roots, screen, box);
        _renderer.BeginScreen(box);
        if (picture != null)
            _renderer.CopyTarget(picture, Vector2.Zero, box.DesignSize);
        _toPixels = screen;
        _clip = box.Area;
        foreach (var root in roots)
            DrawNode(root, Rgba.White);
        _renderer.EndScreen();
        _cache.EndFrame();
    }

    /// <summary>The picture of this frame's backdrop, drawn again when its layers changed; null when there is none.</summary>
    RenderTarget? RefreshBackdrop(IEnumerable<Node> roots, Matrix3x2 screen, Letterbox box)
    {
        _backdrop.Collect(roots, screen, allowed: !Input.TextFieldFocused);
        var width = (int)MathF.Ceiling(box.Area.Max.X - box.Area.Min.X);
        var height = (int)MathF.Ceiling(box.Area.Max.Y - box.Area.Min.Y);
        var used = _backdrop.Layers.Count > 0 && width > 0 && height > 0;
        _backdrop.UsePicture(false);
        if (!used)
            return null;
        if (_backdropPicture is { } old && (old.Width != width || old.Height != height))
        {
            _renderer.ReleaseTarget(old);
            _backdropPicture = null;
        }
        if (_backdropPicture == null || !_backdrop.PictureCurrent)
        {
            _backdropPicture ??= _renderer.CreateTarget(width, height, smooth: false);
            DrawBackdrop(_backdropPicture, box);
            _backdrop.Pictured();
        }
        _backdrop.UsePicture(true);
        return _backdropPicture;
    }

    void DrawBackdrop(RenderTarget target, Letterbox box)
    {
        var toTarget = Matrix3x2.CreateTranslation(-box.Area.Min);
        _renderer.BeginTarget(target);
        _clip = new PixelRect(Vector2.Zero, new Vector2(target.Width, target.Height));
        foreach (var layer in _backdrop.Layers)
        {
            // The layer's parents draw nothing themselves; their transforms are entered as the frame would enter them.
            var parents = new List<Node>();
            for (var p = layer.Node.Parent; p != null; p = p.Parent)
                parents.Add(p);
            parents.Reverse();
            var entered = 0;
            if (_renderer.PushTransform(box.Offset - box.Area.Min, 0, new Vector2(box.Scale)))
                entered++;
            foreach (var parent in parents)
                if (_renderer.PushTransform(parent.PivotInParent, parent.Rotation, parent.Scale))
                    entered++;
            _toPixels = layer.ParentToPixels * toTarget;
            if (entered == parents.Count + 1)
                DrawNode(layer.Node, layer.Inherited);
            for (var i = 0; i < entered; i++)
                _renderer.PopTransform();
        }
        _renderer.EndTarget();
    }

    internal static bool Shown(Node node) => node.ActiveSelf && !node.IsDestroyed && node.Opacity > 0f;

    internal static Matrix3x2 LocalToParent(Node node, Vector2 pivot) =>
        Matrix3x2.CreateScale(node.Scale) * Matrix3x2.CreateRotation(node.Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(pivot);

    static bool InsideClip(Node node, Matrix3x2 toPixels, PixelRect clip)
    {
        var (min, max) = node.LocalRect;
        return !PixelRect.Bounds(min, max, toPixels).Intersect(clip).IsEmpty;
    }

    void DrawNode(Node node, Rgba inherited)
    {
        if (!Shown(node) || _backdrop.Holds(node))
            return;
        var saved = _toPixels;
        var pivot = node.PivotInParent;
        _toPixels = LocalToParent(node, pivot) * _toPixels;
        if (node.CacheContent && !InsideClip(node, _toPixels, _clip))
        {
            _toPixels = saved;
            return;
        }
        if (!_renderer.PushTransform(pivot, node.Rotation, node.Scale))
        {
            WarnTooDeep(node);
            _toPixels = saved;
            return;
        }
        var tint = OwnTint(node, inherited);
        if (node.CacheContent && _cache.Current(node) is { } picture)
            _renderer.DrawTarget(picture.Target, picture.Min, picture.Max, tint);
        else
            DrawContent(node, tint);
        _renderer.PopTransform();
        _toPixels = saved;
    }

    void DrawContent(Node node, Rgba tint)
    {
        _painter.Paint(node, tint, _toPixels);
        if (node.Children.Count == 0)
            return;
        var savedClip = _clip;
        if (node.ClipChildren)
        {
            var (min, max) = node.LocalRect;
            var rect = PixelRect.Bounds(min, max, _toPixels);
            _clip = _clip.Intersect(rect);
            _renderer.PushClip(rect);
        }
        foreach (var child in node.Children)
            DrawNode(child, tint);
        if (node.ClipChildren)
            _renderer.PopClip();
        _clip = savedClip;
    }

    /// <summary>A node's opacity and the look of disabled or held buttons reach everything below them.</summary>
    internal static Rgba OwnTint(Node node, Rgba inherited)
    {
        var tint = inherited with { A = inherited.A * node.Opacity };
        return node switch
        {
            Button { InteractableInHierarchy: false } button => tint.Multiply(button.DisabledTint),
            Button { Pressed: true } => tint.Multiply(PressedTint),
            _ => tint,
        };
    }

    // Children first, so a cached node inside a cached node is current when its parent is redrawn.
    // Below a picture that is still right nothing needs a look, since any change inside would have aged it.
    void RefreshCaches(Node node, Matrix3x2 parentToPixels, PixelRect clip)
    {
        if (!Shown(node))
            return;
        var toPixels = LocalToParent(node, node.PivotInParent) * parentToPixels;
        var scale = 0f;
        if (node.CacheContent)
        {
            if (!InsideClip(node, toPixels, clip))
                return;
            scale = PixelScale(node);
            var use = _cache.Use(node, scale, Opaque(node));
            if (use == CacheUse.Reuse)
                return;
            if (use == CacheUse.Direct)
            {
                RefreshChildCaches(node, toPixels, clip);
                return;
            }
        }
        RefreshChildCaches(node, toPixels, clip);
        if (node.CacheContent)
            _cache.Redraw(node, scale, RenderCache);
    }

    void RefreshChildCaches(Node node, Matrix3x2 toPixels, PixelRect clip)
    {
        if (node.ClipChildren)
        {
            var (min, max) = node.LocalRect;
            clip = clip.Intersect(PixelRect.Bounds(min, max, toPixels));
        }
        foreach (var child in node.Children)
            RefreshCaches(child, toPixels, clip);
    }

    // A picture takes a node's opacity as a whole; drawn part by part, overlapping parts would show through each other.
    static bool Opaque(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Opacity < 1)
                return false;
        return true;
    }

    /// <summary>
    /// Pixels per unit for a cached picture: the window's scale times the node's own, rounded up to a quarter
    /// so a card that grows in a tween is redrawn a few times rather than every frame.
    /// </summary>
    float PixelScale(Node node)
    {
        var scale = node.WorldScale;
        var own = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return _windowScale * MathF.Max(0.25f, MathF.Ceiling(own * 4) / 4);
    }

    void RenderCache(Node node, RenderTarget target, float scale, Vector2 origin)
    {
        _renderer.BeginTarget(target);
        _toPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(origin);
        _clip = new PixelRect(Vector2.Zero, new Vector2(target.Width, target.Height));
        if (_renderer.PushTransform(origin, 0, new Vector2(scale)))
        {
            DrawContent(node, Rgba.White);
            _renderer.PopTransform();
        }
        _renderer.EndTarget();
    }

    void WarnTooDeep(Node node)
    {
        if (_warnedTooDeep)
            return;
        _warnedTooDeep = true;
        Log.Warning($"The node tree is too deep to draw below {node.Path}; deeper nodes are left out.");
    }
}
