using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// The frame loop. One <see cref="Step"/> per frame: advance the clock, load a requested scene, deliver
/// input, start and update behaviours, resume frame tasks, lay out; after drawing, <see cref="EndFrame"/>
/// resumes end-of-frame waits and saves changed preferences when a save is due.
/// </summary>
public static class Engine
{
    /// <summary>The fixed size of the drawing surface; the host scales it to the window.</summary>
    // Before the persistent root: static fields start in the order written, and that root takes this size.
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>The engine's part of a world.</summary>
    sealed class State
    {
        public readonly List<Behaviour> Behaviours = new();
        public Behaviour[] Snapshot = [];
        public readonly List<WeakReference<Behaviour>> Dormant = new();
        public readonly Node Persistent = NewRoot("Persistent");
        public bool QuitRequested;
    }

    static State S => World.Current.Part<State>();
    static List<Behaviour> _behaviours => S.Behaviours;
    static ref Behaviour[] _snapshot => ref S.Snapshot;
    static List<WeakReference<Behaviour>> _dormant => S.Dormant;
    static Node _persistent => S.Persistent;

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

    public static bool QuitRequested => S.QuitRequested;
    public static void Quit() => S.QuitRequested = true;

    public static void DontDestroyOnLoad(Node node) => _persistent.Add(node);

    internal static void Register(Behaviour b) => _behaviours.Add(b);

    internal static void Unregister(Behaviour b)
    {
        if (!_behaviours.Remove(b))
            _dormant.RemoveAll(w => !w.TryGetTarget(out var d) || d == b);
    }

    /// <summary>
    /// At a scene change: behaviours of trees outside the new scene and the persistent root (the templates a
    /// scene built and no longer uses) are held only weakly from now on, so a dropped template is collected.
    /// </summary>
    internal static void ParkOffTree()
    {
        int kept = 0;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (InLiveRoot(b))
                _behaviours[kept++] = b;
            else
                _dormant.Add(new WeakReference<Behaviour>(b));
        }
        _behaviours.RemoveRange(kept, _behaviours.Count - kept);
    }

    /// <summary>Parked behaviours whose tree joined the scene or the persistent root run again; collected ones are forgotten.</summary>
    static void WakeParked()
    {
        int kept = 0;
        for (int i = 0; i < _dormant.Count; i++)
        {
            var entry = _dormant[i];
            if (!entry.TryGetTarget(out var b) || !b.IsAlive)
                continue;
            if (InLiveRoot(b))
                _behaviours.Add(b);
            else
                _dormant[kept++] = entry;
        }
        _dormant.RemoveRange(kept, _dormant.Count - kept);
    }

    public static void Step(float seconds)
    {
        GameTime.Advance(seconds);
        SceneManager.ProcessPendingLoad();
        if (_dormant.Count > 0)
            WakeParked();
        Input.BeginFrame();
        MainThread.RunPosted();
        StartNew();
        foreach (var b in Snapshot())
        {
            if (b.started && Runs(b))
                Run(b.Update, b);
        }
        FrameScheduler.RunFrame();
        foreach (var root in Roots)
            LayOut(root);
    }

    /// <summary>
    /// Builds a requested scene and starts its behaviours ahead of the next step, which then only updates them; a
    /// scene whose start at once asks for another (the splash when it is skipped) gives way to that one. A host
    /// calls it while its window opens, so the first frame shows the scene rather than builds it.
    /// </summary>
    public static void BuildPendingScene()
    {
        while (SceneManager.LoadPending)
        {
            SceneManager.ProcessPendingLoad();
            if (_dormant.Count > 0)
                WakeParked();
            StartNew();
        }
    }

    static void StartNew()
    {
        // Behaviours come and go while they run, so each pass walks a snapshot, kept in one reused buffer.
        foreach (var b in Snapshot())
        {
            if (!b.started && Runs(b))
            {
                b.started = true;
                Run(b.Start, b);
            }
        }
    }

    public static void EndFrame()
    {
        FrameScheduler.RunEndOfFrame();
        PreferenceStore.FlushIfDue();
    }

    static ReadOnlySpan<Behaviour> Snapshot()
    {
        if (_snapshot.Length < _behaviours.Count)
            _snapshot = new Behaviour[Math.Max(_behaviours.Count, _snapshot.Length * 2)];
        _behaviours.CopyTo(_snapshot);
        // Nothing past the count may keep a destroyed behaviour alive.
        Array.Clear(_snapshot, _behaviours.Count, _snapshot.Length - _behaviours.Count);
        return _snapshot.AsSpan(0, _behaviours.Count);
    }

    /// <summary>Arranges layouts and scroll positions so drawing and hit tests see this frame's places.</summary>
    public static void LayOut(Node node)
    {
        if (!node.ActiveSelf)
            return;
        node.Layout?.Arrange(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            LayOut(children[i]);
        if (node is ScrollList list)
            list.ApplyScroll();
    }

    /// <summary>Behaviours of templates (trees outside the scene and the persistent root) stay idle.</summary>
    static bool Runs(Behaviour b)
    {
        return b.IsAlive && b.Enabled && b.Node.ActiveInHierarchy && InLiveRoot(b);
    }

    static bool InLiveRoot(Behaviour b)
    {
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
}
