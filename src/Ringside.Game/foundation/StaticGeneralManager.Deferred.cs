using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>A call with no arguments and no result, run later by <see cref="StaticGeneralManager.SuperInvoke"/>.</summary>
public delegate void SuperVoid();

/// <summary>The one object that runs deferred calls and motions; it lives in the persistent root, so scene loads never stop them.</summary>
public sealed class TaskRunner : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public TaskRunner? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref TaskRunner? instance => ref S.instance;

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

public static partial class StaticGeneralManager
{
    /// <summary>
    /// Runs <paramref name="sv"/> after <paramref name="delay"/> seconds of game time, once or repeatedly.
    /// Never inside this call; a repetition starts its wait only after the previous call returned; a
    /// failure ends that call's task only.
    /// </summary>
    public static void SuperInvoke(SuperVoid sv, float delay, bool repeating) =>
        TaskRunner.Instance.StartTask(repeating ? SuperInvokeRepeatingIE(sv, delay) : SuperInvokeIE(sv, delay));

    public static IEnumerator SuperInvokeIE(SuperVoid sv, float delay)
    {
        yield return new WaitForSeconds(delay);
        sv();
    }

    public static IEnumerator SuperInvokeRepeatingIE(SuperVoid sv, float delay)
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            sv();
        }
    }
}
