using System.Collections;

namespace Ringside.Game.Platform;

/// <summary>Something a frame task waits for between its steps.</summary>
public abstract class YieldInstruction
{
    /// <summary>Checked once per frame after the wait began.</summary>
    internal abstract bool IsOver(FrameTask task);
}

/// <summary>Waits seconds of scaled game time: a stopped clock holds the wait.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override bool IsOver(FrameTask task) => GameTime.Time >= task.WaitStartedAt + Seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override bool IsOver(FrameTask task) => GameTime.RealTime >= task.WaitStartedAtReal + Seconds;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool IsOver(FrameTask task) => _condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool IsOver(FrameTask task) => !_condition();
}

/// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool IsOver(FrameTask task) => true;
}

/// <summary>
/// A routine that runs across frames: a C# iterator that yields null (next frame), a <see cref="YieldInstruction"/>,
/// another iterator (run inside this one) or a <see cref="FrameTask"/> (wait for it to end).
/// </summary>
public sealed class FrameTask : YieldInstruction
{
    readonly Stack<IEnumerator> _stack = new();
    internal object? wait;
    internal int lastStepFrame = -1;

    internal FrameTask(IEnumerator routine, Behaviour? owner)
    {
        _stack.Push(routine);
        Owner = owner;
    }

    public Behaviour? Owner { get; }
    public bool IsDone { get; private set; }
    internal double WaitStartedAt { get; private set; }
    internal double WaitStartedAtReal { get; private set; }
    internal bool WaitsForEndOfFrame => wait is WaitForEndOfFrame;

    /// <summary>Ends the task; its routines' finally blocks run when the scheduler next passes.</summary>
    public void Stop() => IsDone = true;

    internal void DisposeRoutines()
    {
        while (_stack.Count > 0)
        {
            var routine = _stack.Pop();
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Error("A stopped frame task failed while cleaning up. \n Exception: " + e);
            }
        }
    }

    internal override bool IsOver(FrameTask task) => IsDone;

    internal bool Ready() => wait switch
    {
        null => true,
        YieldInstruction y => y.IsOver(this),
        _ => true,
    };

    /// <summary>Runs the routine up to its next wait. A failure ends this task only and is logged.</summary>
    internal void Step()
    {
        lastStepFrame = GameTime.FrameCount;
        try
        {
            while (!IsDone && _stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                wait = yielded;
                WaitStartedAt = GameTime.Time;
                WaitStartedAtReal = GameTime.RealTime;
                return;
            }
            IsDone = true;
        }
        catch (Exception e)
        {
            IsDone = true;
            Log.Error("A frame task failed and was stopped. \n Exception: " + e);
        }
    }
}

/// <summary>Steps every running frame task once per frame, on the main thread.</summary>
public static class FrameScheduler
{
    sealed class State
    {
        public readonly List<FrameTask> Tasks = new();
    }

    static List<FrameTask> _tasks => World.Current.Part<State>().Tasks;

    /// <summary>Tasks still running.</summary>
    public static int Count
    {
        get
        {
            int running = 0;
            foreach (var t in _tasks)
                if (!t.IsDone)
                    running++;
            return running;
        }
    }

    internal static FrameTask Start(IEnumerator routine, Behaviour? owner)
    {
        var task = new FrameTask(routine, owner);
        _tasks.Add(task);
        task.Step();
        return task;
    }

    /// <summary>Resumes the tasks whose waits are over; a task is stepped at most once per frame.</summary>
    internal static void RunFrame() => Run(endOfFrame: false);

    internal static void RunEndOfFrame() => Run(endOfFrame: true);

    static void Run(bool endOfFrame)
    {
        // Tasks started while this runs are appended and have already taken their first step; none is
        // removed before the sweep below, so walking by index up to the count at the start is safe.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsDone || task.WaitsForEndOfFrame != endOfFrame)
                continue;
            if (!endOfFrame && task.lastStepFrame == GameTime.FrameCount)
                continue;
            if (task.Owner != null && !task.Owner.IsAlive)
            {
                task.Stop();
                continue;
            }
            if (task.Ready())
                task.Step();
        }
        Sweep();
    }

    /// <summary>Drops ended tasks in place, keeping the order; a routine's cleanup may start new tasks meanwhile.</summary>
    static void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsDone)
                task.DisposeRoutines();
            else
                _tasks[kept++] = task;
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
    }

    internal static void StopOwnedBy(Behaviour owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner)
                t.Stop();
    }
}
