namespace Ringside.Game.Platform;

/// <summary>The one object that runs deferred calls and motions; it lives in the persistent root, so scene loads never stop them.</summary>
public sealed class TaskRunner : Behaviour
{
    public static TaskRunner? instance;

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
