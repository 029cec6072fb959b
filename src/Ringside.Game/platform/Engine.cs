using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// The frame loop. One <see cref="Step"/> per frame: advance the clock, load a requested scene, deliver
/// input, start and update behaviours, resume frame tasks, lay out; after drawing, <see cref="EndFrame"/>
/// resumes end-of-frame waits and saves changed preferences.
/// </summary>
public static class Engine
{
    static readonly List<Behaviour> _behaviours = new();
    static Node _persistent = NewRoot("Persistent");

    /// <summary>The fixed size of the drawing surface; the host scales it to the window.</summary>
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>Objects that survive scene loads (the task runner, the message pump).</summary>
    public static Node PersistentRoot => _persistent;

    /// <summary>What is drawn, back to front: the active scene, then the persistent objects.</summary>
    public static IEnumerable<Node> Roots
    {
        get
        {
            if (SceneManager.ActiveRoot != null)
                yield return SceneManager.ActiveRoot;
            yield return _persistent;
        }
    }

    public static bool QuitRequested { get; private set; }
    public static void Quit() => QuitRequested = true;

    public static void DontDestroyOnLoad(Node node) => _persistent.Add(node);

    internal static void Register(Behaviour b) => _behaviours.Add(b);
    internal static void Unregister(Behaviour b) => _behaviours.Remove(b);

    public static void Step(float seconds)
    {
        GameTime.Advance(seconds);
        SceneManager.ProcessPendingLoad();
        Input.BeginFrame();
        MainThread.RunPosted();
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.started && Runs(b))
            {
                b.started = true;
                Run(b.Start, b);
            }
        }
        foreach (var b in _behaviours.ToArray())
        {
            if (b.started && Runs(b))
                Run(b.Update, b);
        }
        FrameScheduler.RunFrame();
        foreach (var root in Roots)
            LayOut(root);
    }

    public static void EndFrame()
    {
        FrameScheduler.RunEndOfFrame();
        PreferenceStore.Flush();
    }

    /// <summary>Arranges layouts and scroll positions so drawing and hit tests see this frame's places.</summary>
    public static void LayOut(Node node)
    {
        if (!node.ActiveSelf)
            return;
        node.Layout?.Arrange(node);
        foreach (var c in node.Children)
            LayOut(c);
        if (node is ScrollList list)
            list.ApplyScroll();
    }

    /// <summary>Behaviours of templates (trees outside the scene and the persistent root) stay idle.</summary>
    static bool Runs(Behaviour b)
    {
        if (!b.IsAlive || !b.Enabled || !b.Node.ActiveInHierarchy)
            return false;
        var root = b.Node.Root;
        return root == _persistent || root == SceneManager.ActiveRoot;
    }

    static void Run(Action step, Behaviour b)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name} on {b.Node.Path} failed. \n Exception: {e}");
        }
    }

    internal static Node NewRoot(string name) => new(name) { Pivot = Vector2.Zero, Anchor = Vector2.Zero, Size = DesignSize };

    /// <summary>Back to a blank process state (tests).</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        _persistent.Destroy();
        _behaviours.Clear();
        FrameScheduler.Reset();
        Input.Reset();
        MainThread.Reset();
        GameTime.Reset();
        _persistent = NewRoot("Persistent");
        QuitRequested = false;
    }
}
