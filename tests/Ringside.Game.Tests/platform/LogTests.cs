/*
 * Checks that log sinks can be added and removed without harming the logging around them. One test
 * closes a file sink while four threads are writing, the other removes one of two in-memory sinks
 * between lines. Console output is a static switch, so the constructor turns it off and Dispose
 * turns it on again.
 */
using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Platform;

public sealed class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ringside-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Fact]
    public void ThreadsLoggingWhileTheFileSinkClosesNeverFail()
    {
        var failures = new List<Exception>();
        for (int round = 0; round < 30; round++)
        {
            var sink = Log.AddFileSink(Path.Combine(_dir, $"round{round}.log"));
            // Five participants are the four writers and the test thread, so no line is written
            // before all are ready and the close lands among the writes.
            using var go = new Barrier(5);
            var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
            {
                go.SignalAndWait();
                // An exception that escaped a thread would end the whole test process, so each is
                // collected and asserted on after the joins.
                try
                {
                    for (int i = 0; i < 2000; i++)
                        Log.Info($"writer {w} line {i}");
                }
                catch (Exception e)
                {
                    lock (failures)
                        failures.Add(e);
                }
            })).ToList();
            writers.ForEach(t => t.Start());
            go.SignalAndWait();
            Thread.Sleep(1);
            sink.Dispose();
            writers.ForEach(t => t.Join());
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void ASinkRemovedGetsNothingMoreAndTheOthersKeepTheirLines()
    {
        var first = new List<string>();
        var second = new List<string>();
        var a = Log.AddSink((_, m) => first.Add(m));
        using var b = Log.AddSink((_, m) => second.Add(m));
        Log.Info("one");
        a.Dispose();
        // A second Dispose must do nothing; in particular it must not take the other sink away.
        a.Dispose();
        Log.Info("two");
        Assert.Equal(["one"], first);
        Assert.Equal(["one", "two"], second);
    }
}
