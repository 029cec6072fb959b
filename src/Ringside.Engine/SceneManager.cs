namespace Ringside.Game.Platform;

/// <summary>A scene load requested in the background; done once the new scene is built.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.5f;
}

/// <summary>Scenes by name: each is built in code into a fresh root when it is loaded.</summary>
public static class SceneManager
{
    sealed class State
    {
        public readonly Dictionary<string, Action<Node>> Builders = new();
        public string? Pending;
        public SceneLoad? PendingLoad;
        public Node? ActiveRoot;
        public string ActiveSceneName = "";
    }

    static State S => World.Current.Part<State>();
    static Dictionary<string, Action<Node>> _builders => S.Builders;
    static ref string? _pending => ref S.Pending;
    static ref SceneLoad? _pendingLoad => ref S.PendingLoad;

    public static Node? ActiveRoot { get => S.ActiveRoot; private set => S.ActiveRoot = value; }
    public static string ActiveSceneName { get => S.ActiveSceneName; private set => S.ActiveSceneName = value; }

    internal static bool LoadPending => _pending != null;

    public static void Register(string name, Action<Node> build) => _builders[name] = build;

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the scene at the start of the next frame, so the current frame finishes cleanly.</summary>
    public static void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"There is no scene named '{name}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Like <see cref="LoadScene"/>, with a handle a frame task can wait on.</summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        LoadScene(name);
        _pendingLoad = new SceneLoad(name) { IsDone = _pending == null };
        return _pendingLoad;
    }

    internal static void ProcessPendingLoad()
    {
        if (_pending == null)
            return;
        var name = _pending;
        _pending = null;
        ActiveRoot?.Destroy();
        // What the scene that ended changed is saved before the next one starts.
        PreferenceStore.Flush();
        ActiveRoot = Engine.NewRoot(name);
        ActiveSceneName = name;
        _builders[name](ActiveRoot);
        Engine.ParkOffTree();
        if (_pendingLoad != null)
        {
            _pendingLoad.IsDone = true;
            _pendingLoad = null;
        }
    }
}
