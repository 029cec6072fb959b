/*
 * Checks when calls scheduled with SuperInvoke run, by moving a headless game forward in frames or
 * seconds and counting the callbacks. Each test has its own game, disposed afterwards. Calls run
 * on game time and only when a frame is played, so the time checks leave room for a frame or two.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Foundation;

public sealed class SuperInvokeTests : IDisposable
{
    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ZeroDelayRunsExactlyOnceInTheNextFrameNeverInsideTheCall()
    {
        int calls = 0;
        StaticGeneralManager.SuperInvoke(() => calls++, 0, false);
        Assert.Equal(0, calls);
        _game.RunFrames(1);
        Assert.Equal(1, calls);
        _game.RunFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CallsFallDueInOrderAndNeverEarly()
    {
        var seen = new List<(string, double)>();
        // The later call is registered first, so the order of registration cannot pass for the
        // order of falling due.
        StaticGeneralManager.SuperInvoke(() => seen.Add(("two", GameTime.Time)), 2, false);
        StaticGeneralManager.SuperInvoke(() => seen.Add(("one", GameTime.Time)), 1, false);
        double start = GameTime.Time;
        _game.RunSeconds(2.5f);
        Assert.Equal(new[] { "one", "two" }, seen.Select(s => s.Item1));
        Assert.InRange(seen[0].Item2 - start, 1.0, 1.0 + 2 * HeadlessGame.FrameTime);
        Assert.InRange(seen[1].Item2 - seen[0].Item2, 1.0 - HeadlessGame.FrameTime, 1.0 + HeadlessGame.FrameTime);
    }

    [Fact]
    public void RepeatingCallKeepsItsPeriodAcrossASceneLoadWithoutCatchingUp()
    {
        var times = new List<double>();
        StaticGeneralManager.SuperInvoke(() => times.Add(GameTime.Time), 1, true);
        _game.RunSeconds(2.5f);
        SceneManager.LoadScene(GameApp.MainScene);
        _game.RunSeconds(3f);
        // 2.5 + 3 seconds with a period of one second give five calls, so the scene load neither
        // drops nor restarts the call. No gap may be shorter than the period: a call that came a
        // little late is not made up for by an early one.
        Assert.Equal(5, times.Count);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a);
        Assert.All(gaps, g => Assert.InRange(g, 1.0, 1.0 + 2 * HeadlessGame.FrameTime));
    }

    [Fact]
    public void AStoppedClockHoldsTheWaitUntilItRunsAgain()
    {
        int calls = 0;
        // Three seconds with the clock stopped count for nothing. After that 0.9 seconds are still
        // too few, and 0.9 + 0.2 = 1.1 are enough.
        GameTime.TimeScale = 0;
        StaticGeneralManager.SuperInvoke(() => calls++, 1, false);
        _game.RunSeconds(3);
        Assert.Equal(0, calls);
        GameTime.TimeScale = 1;
        _game.RunSeconds(0.9f);
        Assert.Equal(0, calls);
        _game.RunSeconds(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AFailingRepeatingCallStopsItselfOnlyAndIsLogged()
    {
        int failing = 0, healthy = 0;
        // The counter goes up before the throw, so a final count of 1 means that the call ran once
        // and was then dropped.
        StaticGeneralManager.SuperInvoke(() => { failing++; throw new InvalidOperationException("boom"); }, 0.5f, true);
        StaticGeneralManager.SuperInvoke(() => healthy++, 0.5f, true);
        _game.RunSeconds(2.1f);
        Assert.Equal(1, failing);
        // 2.1 seconds hold four periods of 0.5, with a little to spare for frames that fall late.
        Assert.Equal(4, healthy);
        Assert.True(_game.Logged(LogLevel.Error, "boom"));
    }
}
