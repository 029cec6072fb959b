namespace Ringside.Game.Platform;

/// <summary>The one object that runs deferred calls and motions; it lives in the persistent root, so scene loads never stop them.</summary>
public sealed class TaskRunner : Behaviour
{
    sealed class State
    {
        public TaskRunner? Instance;
    }

    public static ref TaskRunner? instance => ref World.Current.Part<State>().Instance;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The runner, created on first use.</summary>
    public static TaskRunner Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive)
            {
                var node = new Node("TaskRunner");
                Engine.DontDestroyOnLoad(node);
                node.AddBehaviour(new TaskRunner());
            }
            return instance!;
        }
    }
}
