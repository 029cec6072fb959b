/*
 * Checks the frame scheduler through a headless game: tasks are started on the shared TaskRunner
 * and RunFrames then steps them. Two static iterators serve as task bodies, one waiting on a
 * condition, the other logging its name at each step. One test measures what waiting tasks
 * allocate, the other the order of steps when tasks start and stop mid-frame.
 */
using System.Collections;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Platform;

public sealed class FrameSchedulerTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void WaitingTasksCostTheSchedulerNoMemoryPerFrame()
    {
        var runner = TaskRunner.Instance;
        bool go = false;
        for (int i = 0; i < 2000; i++)
            runner.StartTask(WaitFor(() => go));
        _game.RunFrames(2);
        // The two frames run beforehand keep start-up allocations out of this reading. The counter
        // covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.RunFrames(10);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        // A copy of the task list alone would be 16 KB a frame.
        Assert.InRange(perFrame, 0, 1024);
        go = true;
        _game.RunFrames(1);
        Assert.Equal(0, FrameScheduler.Count);
    }

    [Fact]
    public void TasksStartedAndStoppedWhileTheSchedulerRunsKeepTheirOrder()
    {
        var runner = TaskRunner.Instance;
        var order = new List<string>();
        FrameTask? victim = null;
        runner.StartTask(Steps("a", order, () =>
        {
            victim!.Stop();
            runner.StartTask(Steps("late", order, null));
        }));
        victim = runner.StartTask(Steps("b", order, null));
        runner.StartTask(Steps("c", order, null));
        // Starting a task already ran it to its first yield, so a, b and c have each logged once;
        // clearing leaves only the steps made by frames.
        order.Clear();
        _game.RunFrames(2);
        // A task started mid-frame took its first step when started and waits for the next frame; a stopped one never steps again.
        Assert.Equal(["a", "late", "c", "a", "c", "late"], order);
    }

    static IEnumerator WaitFor(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    static IEnumerator Steps(string name, List<string> order, Action? onFirst)
    {
        order.Add(name);
        yield return null;
        order.Add(name);
        onFirst?.Invoke();
        yield return null;
        order.Add(name);
        yield return null;
        order.Add(name);
        yield return null;
    }
}
