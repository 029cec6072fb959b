using System.Collections.Concurrent;
using System.Reflection;
using Xunit.Sdk;

namespace Ringside.Game.Tests;

/// <summary>
/// Ends the test process, naming the test, once a test has run longer than <see cref="Limit"/>. A test stuck on a
/// wait would otherwise hold the whole run, CI's too, for as long as the runner lets it and say nothing of where;
/// no test here comes near the limit. The watch is a thread of its own, so a starved thread pool cannot stop it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class HangWatchAttribute : BeforeAfterTestAttribute
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    static readonly ConcurrentDictionary<MethodInfo, long> Running = new();
    static readonly Lazy<Thread> Watch = new(() =>
    {
        var thread = new Thread(Check) { IsBackground = true, Name = "Test hang watch" };
        thread.Start();
        return thread;
    });

    public override void Before(MethodInfo methodUnderTest)
    {
        Running[methodUnderTest] = Environment.TickCount64;
        _ = Watch.Value;
    }

    public override void After(MethodInfo methodUnderTest) => Running.TryRemove(methodUnderTest, out _);

    static void Check()
    {
        while (true)
        {
            Thread.Sleep(1000);
            foreach (var (test, startedAt) in Running)
            {
                var ran = TimeSpan.FromMilliseconds(Environment.TickCount64 - startedAt);
                if (ran > Limit)
                    Environment.FailFast($"{test.DeclaringType?.FullName}.{test.Name} has run for {ran.TotalSeconds:0} s: it is stuck, so the run ends here.");
            }
        }
    }
}
