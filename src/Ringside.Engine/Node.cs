using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// One object of the retained scene graph: a rectangle placed in its parent's rectangle by anchors, pivot
/// and offset, with scale, rotation, children in drawing order and behaviours.
/// Coordinates grow right and down; (0, 0) anchors and pivots mean the top-left corner.
/// </summary>
public class Node
{
    static int _lastInstanceId;

    readonly List<Node> _children = new();
    readonly List<Behaviour> _behaviours = new();
    Vector2 _position, _size, _scale = Vector2.One;
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    float _rotation, _opacity = 1f;
    bool _active = true;
    string? _tag;
    MotionFlags? _motion;

    public Node(string name = "Node")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _lastInstanceId);
    }

    /// <summary>Process-unique number of this object.</summary>
    public int InstanceId { get; }
    public string Name { get; set; }
    /// <summary>A free label that scene code uses to find objects of a role ("sound", "music"); see <see cref="Tagged"/>.</summary>
    public string? Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
                return;
            if (_tag != null)
                TagIndex.Remove(_tag, this);
            _tag = value;
            if (value != null)
                TagIndex.Add(value, this);
        }
    }

    /// <summary>Per-node state of the shared animations (move, pulse, fade); created on first use.</summary>
    public MotionFlags Motion => _motion ??= new MotionFlags();
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; private set; }
    /// <summary>Arranges the children each frame when set.</summary>
    public Layout? Layout { get; set; }
    /// <summary>Children outside this rectangle are not drawn and not hit.</summary>
    public bool ClipChildren { get; set; }
    /// <summary>
    /// Renderer hint: draw this subtree once into an off-screen picture and reuse it until something
    /// inside changes (<see cref="ContentVersion"/>). Card faces use it, since text is costly to draw.
    /// </summary>
    public bool CacheContent { get; set; }
    /// <summary>Grows whenever something that changes how this subtree looks inside its own rectangle changes.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 Position { get => _position; set { if (_position != value) { _position = value; InvalidateParent(); } } }
    /// <summary>Size added to the anchored span; with equal anchors this is the size itself.</summary>
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; InvalidateSelf(); } } }
    public Vector2 Scale { get => _scale; set { if (_scale != value) { _scale = value; InvalidateParent(); } } }
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; InvalidateParent(); } } }
    /// <summary>0 to 1, multiplied into this node and everything below it.</summary>
    public float Opacity { get => _opacity; set { var v = Math.Clamp(value, 0f, 1f); if (_opacity != v) { _opacity = v; InvalidateParent(); } } }
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; InvalidateSelf(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; InvalidateSelf(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; InvalidateSelf(); } }

    /// <summary>Top-left corner's offset from the anchors' top-left point.</summary>
    public Vector2 OffsetMin
    {
        get => _position - _size * _pivot;
        set
        {
            var max = OffsetMax;
            _size = max - value;
            _position = value + _size * _pivot;
            InvalidateSelf();
        }
    }

    /// <summary>Bottom-right corner's offset from the anchors' bottom-right point.</summary>
    public Vector2 OffsetMax
    {
        get => _position + _size * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _size = value - min;
            _position = min + _size * _pivot;
            InvalidateSelf();
        }
    }

    /// <summary>Both anchors at once.</summary>
    public Vector2 Anchor { set { _anchorMin = value; _anchorMax = value; InvalidateSelf(); } }

    /// <summary>Stretch to the parent's rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _size = new Vector2(-(left + right), -(top + bottom));
        _position = new Vector2((left - right) / 2, (top - bottom) / 2);
        InvalidateSelf();
    }

    public bool ActiveSelf
    {
        get => _active;
        set { if (_active != value) { _active = value; InvalidateParent(); } }
    }

    public bool ActiveInHierarchy => !IsDestroyed && _active && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>The node's width and height after anchoring.</summary>
    public Vector2 RectSize
    {
        get
        {
            var parentSize = Parent?.RectSize ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * parentSize + _size;
        }
    }

    /// <summary>The rectangle in the node's own space: the pivot is the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var s = RectSize;
            var min = -_pivot * s;
            return (min, min + s);
        }
    }

    /// <summary>Where the pivot sits in the parent's own space.</summary>
    public Vector2 PivotInParent
    {
        get
        {
            if (Parent == null)
                return _position;
            var (pMin, pMax) = Parent.LocalRect;
            var pSize = pMax - pMin;
            var anchorRef = pMin + pSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return anchorRef + _position;
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(PivotInParent);

    /// <summary>From this node's space to the drawing surface.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The pivot's place on the drawing surface.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent == null)
            {
                Position = value;
                return;
            }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var inParent = Vector2.Transform(value, inv);
            Position += inParent - PivotInParent;
        }
    }

    public Vector2 WorldScale => Parent == null ? _scale : _scale * Parent.WorldScale;

    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv))
            return false;
        var p = Vector2.Transform(world, inv);
        var (min, max) = LocalRect;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    // ----- hierarchy -----

    /// <summary>Appends the child as the last (front-most) child; a child that had a parent is moved.</summary>
    public T Add<T>(T child) where T : Node
    {
        child.Parent?.RemoveChild(child);
        child.Parent = this;
        _children.Add(child);
        InvalidateSelf();
        return child;
    }

    /// <summary>Object-initializer support: `new Node { Children = { a, b } }` reads like the layout.</summary>
    public ChildCollection ChildNodes => new(this);

    public void Insert(int index, Node child)
    {
        child.Parent?.RemoveChild(child);
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        InvalidateSelf();
    }

    void RemoveChild(Node child)
    {
        _children.Remove(child);
        child.Parent = null;
        InvalidateSelf();
    }

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        var world = WorldPosition;
        if (parent == null)
            Parent?.RemoveChild(this);
        else
            parent.Add(this);
        if (keepWorldPosition)
            WorldPosition = world;
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null)
                return;
            var p = Parent;
            p._children.Remove(this);
            p._children.Insert(Math.Clamp(value, 0, p._children.Count), this);
            p.InvalidateSelf();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The first direct child with this name, or null.</summary>
    public Node? Child(string name) => _children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);

    /// <summary>Follows a path of child names separated by "/".</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/'))
        {
            n = n?.Child(part);
            if (n == null)
                return null;
        }
        return n;
    }

    /// <summary>The first descendant (depth first, this node excluded) with this name.</summary>
    public Node? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed)
                continue;
            if (c.Name == name)
                return c;
            var d = c.FindDescendant(name);
            if (d != null)
                return d;
        }
        return null;
    }

    /// <summary>
    /// Every node below this one, depth first, walked in place: change the tree only after the walk
    /// (collect first), since removing a node mid-walk can skip its next sibling.
    /// </summary>
    public IEnumerable<Node> Descendants()
    {
        var pending = new Stack<(Node Parent, int Index)>();
        var (parent, index) = (this, 0);
        while (true)
        {
            if (index < parent._children.Count)
            {
                var c = parent._children[index];
                yield return c;
                pending.Push((parent, index + 1));
                (parent, index) = (c, 0);
            }
            else if (pending.Count > 0)
                (parent, index) = pending.Pop();
            else
                yield break;
        }
    }

    /// <summary>The first descendant (depth first, this node excluded) of this kind.</summary>
    public T? FindDescendant<T>() where T : Node
    {
        foreach (var c in _children)
        {
            if (c is T found)
                return found;
            if (c.FindDescendant<T>() is { } below)
                return below;
        }
        return null;
    }

    /// <summary>The live nodes in this node's subtree (itself included) that carry <paramref name="tag"/>, without walking the tree.</summary>
    public IEnumerable<Node> Tagged(string tag)
    {
        foreach (var n in TagIndex.Live(tag))
            if (n.IsInSubtreeOf(this))
                yield return n;
    }

    bool IsInSubtreeOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent)
            if (n == ancestor)
                return true;
        return false;
    }

    public Node Root => Parent == null ? this : Parent.Root;

    // ----- behaviours -----

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        _behaviours.Add(behaviour);
        behaviour.Attach(this);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class => _behaviours.OfType<T>().FirstOrDefault();

    public T? GetBehaviourInParents<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null)
                return b;
        }
        return null;
    }

    public void RemoveBehaviour(Behaviour behaviour)
    {
        if (_behaviours.Remove(behaviour))
            behaviour.Detach();
    }

    // ----- life -----

    /// <summary>Raised once, when the node is destroyed; what others keep about the node goes with it.</summary>
    public event Action? Destroyed;

    /// <summary>Removes the node and its subtree; their behaviours get OnDestroy and their frame tasks stop.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        foreach (var c in _children.ToArray())
            c.Destroy();
        IsDestroyed = true;
        Destroyed?.Invoke();
        Destroyed = null;
        if (_tag != null)
            TagIndex.Remove(_tag, this);
        foreach (var b in _behaviours.ToArray())
            b.Detach();
        Parent?.RemoveChild(this);
    }

    public void DestroyChildren()
    {
        foreach (var c in _children.ToArray())
            c.Destroy();
    }

    /// <summary>A deep copy of this node and its subtree (behaviours included) as the last child of <paramref name="parent"/>.</summary>
    public Node Instantiate(Node? parent) => Instantiate<Node>(parent);

    public T Instantiate<T>(Node? parent) where T : Node
    {
        var map = new Dictionary<Node, Node>();
        var copy = (T)CloneTree(map);
        // Behaviours are copied once the whole tree exists, so their node fields can be re-pointed.
        foreach (var (original, clone) in map)
            foreach (var b in original._behaviours)
                clone._behaviours.Add(b.CloneFor(clone, map));
        parent?.Add(copy);
        copy.AwakeTree();
        return copy;
    }

    Node CloneTree(Dictionary<Node, Node> map)
    {
        var copy = CreateCopy();
        map[this] = copy;
        copy.Name = Name;
        copy.Tag = Tag;
        copy._position = _position;
        copy._size = _size;
        copy._scale = _scale;
        copy._rotation = _rotation;
        copy._opacity = _opacity;
        copy._anchorMin = _anchorMin;
        copy._anchorMax = _anchorMax;
        copy._pivot = _pivot;
        copy._active = _active;
        copy.Layout = Layout?.Clone();
        copy.ClipChildren = ClipChildren;
        copy.CacheContent = CacheContent;
        // Parts a widget builds for itself are replaced by the copies of the original's parts.
        foreach (var own in copy._children)
            own.Parent = null;
        copy._children.Clear();
        foreach (var c in _children)
        {
            if (c.IsDestroyed)
                continue;
            var cc = c.CloneTree(map);
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        copy.OnCopied();
        return copy;
    }

    /// <summary>Runs on a fresh copy once its copied children are in place.</summary>
    protected virtual void OnCopied() { }

    void AwakeTree()
    {
        foreach (var b in _behaviours.ToArray())
            b.AttachCopy(this);
        foreach (var c in _children.ToArray())
            c.AwakeTree();
    }

    /// <summary>Widgets override this to copy their own state; the tree and transform are copied by the base.</summary>
    protected virtual Node CreateCopy() => new(Name);

    /// <summary>Called by widgets when something about their own look changed.</summary>
    protected internal void InvalidateSelf()
    {
        for (var n = this; n != null; n = n.Parent)
            n.ContentVersion++;
    }

    void InvalidateParent() => Parent?.InvalidateSelf();

    public override string ToString() => $"{GetType().Name}({Name}#{InstanceId})";

    /// <summary>Full path of names from the scene root, for logs and tests.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}

/// <summary>Lets scene code add children with collection initializers.</summary>
public sealed class ChildCollection : System.Collections.IEnumerable
{
    readonly Node _owner;
    internal ChildCollection(Node owner) => _owner = owner;
    public void Add(Node child) => _owner.Add(child);
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _owner.Children.GetEnumerator();
}
