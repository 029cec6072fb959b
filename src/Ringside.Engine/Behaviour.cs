using System.Collections;
using System.Reflection;

namespace Ringside.Game.Platform;

/// <summary>
/// Logic attached to a node: Awake when attached, Start before its first frame, Update every frame while
/// its node is active, OnDestroy when the node goes. Frame tasks it starts stop with its node.
/// </summary>
public abstract class Behaviour
{
    internal bool started;

    public Node Node { get; private set; } = null!;
    public bool Enabled { get; set; } = true;
    /// <summary>False once the node has been destroyed; callbacks that outlive a scene test this.</summary>
    public bool IsAlive => Node != null && !Node.IsDestroyed;

    internal void Attach(Node node)
    {
        Node = node;
        Engine.Register(this);
        Awake();
    }

    internal void AttachCopy(Node node)
    {
        Node = node;
        Engine.Register(this);
        Awake();
    }

    internal void Detach()
    {
        Engine.Unregister(this);
        FrameScheduler.StopOwnedBy(this);
        OnDestroy();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a frame task owned by this behaviour; it runs up to its first wait before this returns.</summary>
    public FrameTask StartTask(IEnumerator routine) => FrameScheduler.Start(routine, this);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => FrameScheduler.StopOwnedBy(this);

    /// <summary>
    /// The copy made when its node is copied. Fields that point into the copied subtree are pointed at the
    /// matching copies, so a copied card view drives its own texts, not the template's.
    /// </summary>
    internal Behaviour CloneFor(Node copy, IReadOnlyDictionary<Node, Node> map)
    {
        var clone = (Behaviour)MemberwiseClone();
        clone.Node = copy;
        clone.started = false;
        for (var t = GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Node).IsAssignableFrom(f.FieldType) && f.GetValue(this) is Node n && map.TryGetValue(n, out var mapped))
                    f.SetValue(clone, mapped);
            }
        }
        clone.OnCloned();
        return clone;
    }

    /// <summary>A copy resets state that must not be shared with its original (lists, tasks).</summary>
    protected virtual void OnCloned() { }
}
