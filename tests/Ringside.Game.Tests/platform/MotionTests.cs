/*
 * Checks moves, pulses, fades, pivot and edge layout, and the typewriter effect on a headless game
 * whose frames the tests advance themselves. MoveTo, Pulse and StartFade begin work that continues
 * over later frames, so a test starts one, runs some frames, then reads the returned task, the
 * node's Motion flags or its GlobalVar keys. SetPivot and the edge setters are checked at once,
 * with no frame in between.
 */
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

public sealed class MotionTests : IDisposable
{
    readonly HeadlessGame _game = new();
    /// <summary>
    /// The box starts at position zero and scale one, which the distances and scales expected below
    /// rely on.
    /// </summary>
    readonly Node _box;

    public MotionTests()
    {
        _box = _game.Root.Add(new Node("Box") { Size = new Vector2(100) });
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void MoveReachesItsTargetAtItsSpeedAndScalesOnlyWhenAsked(bool scale, float expectedScale)
    {
        var task = _box.MoveTo(new Vector2(300, 0), scale ? new Vector2(0.8f) : MotionExtensions.KeepScale, 600, local: true);
        _game.RunSeconds(0.25f);
        // 600 units a second for 0.25 s is 150, half of the way; the margin of 20 allows for
        // movement in whole frames.
        Assert.InRange(_box.Position.X, 130, 170);
        Assert.False(_box.Motion.MoveDone);
        // The full 300 units take about 0.5 s, so the limit of 2 is only reached by a move that
        // hangs.
        _game.RunUntil(() => task.IsDone, 2);
        Assert.Equal(new Vector2(300, 0), _box.Position);
        Assert.True(_box.Motion.MoveDone);
        Assert.Equal(expectedScale, _box.Scale.X, 0.01f);
    }

    [Fact]
    public void TheHelpersAnnounceThemselvesInGlobalVarAndTheKeysGoWithTheirNode()
    {
        // The keys are worked out while the node is alive, because they are looked up again after
        // it is destroyed.
        string done = MotionExtensions.KeyOf("movedone", _box), moving = MotionExtensions.KeyOf("moving", _box), fading = MotionExtensions.KeyOf("fadingcg", _box);
        // At 10 units a second this move needs 100 s, so it is still under way when the key is set
        // below.
        var move = _box.MoveTo(new Vector2(1000, 0), MotionExtensions.KeepScale, 10, local: true);
        _box.Pulse(1);
        _box.StartFade(1, fadeIn: false, destroyAtEnd: false);
        _game.RunFrames(3);
        // Each fallback is the opposite of the expected value, so a key that was never written
        // fails the test instead of passing by default.
        Assert.Equal((false, true, true), (GlobalVar.Get(done, true), GlobalVar.Get(moving, false), GlobalVar.Get(fading, false)));

        // Set from elsewhere, the key ends the move on its target.
        GlobalVar.Set(done, true);
        _game.RunFrames(1);
        Assert.True(move.IsDone);
        Assert.Equal(new Vector2(1000, 0), _box.Position);

        _box.Destroy();
        // One key left behind is enough to fail.
        Assert.False(GlobalVar.Has(done) || GlobalVar.Has(moving) || GlobalVar.Has(fading));
    }

    [Fact]
    public void SettingMoveDoneEndsTheMoveOnTheTargetInTheNextFrame()
    {
        var task = _box.MoveTo(new Vector2(1000, 0), MotionExtensions.KeepScale, 10, local: true);
        _game.RunFrames(3);
        // Same ending as through the GlobalVar key, but by way of the node's own flag. The target
        // is still far off, so only the flag can bring the box there in one frame.
        _box.Motion.MoveDone = true;
        _game.RunFrames(1);
        Assert.True(task.IsDone);
        Assert.Equal(new Vector2(1000, 0), _box.Position);
    }

    [Fact]
    public void MoveVisitsAListOfPointsAndSurvivesItsObjectGoing()
    {
        // The two legs are 50 units each, about 0.1 s in all at this speed. Ending on the second
        // point shows that the move did not stop at the first.
        var task = _box.MoveTo(new[] { new Vector2(50, 0), new Vector2(50, 50) }, MotionExtensions.KeepScale, 1000, local: true);
        _game.RunUntil(() => task.IsDone, 1);
        Assert.Equal(new Vector2(50, 50), _box.Position);
        var gone = _box.MoveTo(new Vector2(900, 0), MotionExtensions.KeepScale, 10, local: true);
        // The task has to finish although its node is gone, or code waiting for it would never
        // continue.
        _box.Destroy();
        _game.RunFrames(2);
        Assert.True(gone.IsDone);
    }

    [Fact]
    public void PulseGrowsAQuarterAndBackPerFrameEvenWithTheClockStopped()
    {
        // With game time stopped, the pulse can only finish if it advances by frames and not by
        // elapsed game time.
        GameTime.TimeScale = 0;
        _box.Pulse(1);
        double maxScale = 0;
        int frames = 0;
        // The cap ends the loop if the pulse never does; 200 frames then fail the range check
        // below.
        while (_box.Motion.Pulsing && frames < 200)
        {
            _game.RunFrames(1);
            maxScale = Math.Max(maxScale, _box.Scale.X);
            frames++;
        }
        // Growing by 0.25 and shrinking back in about 50 frames comes to roughly 0.01 of scale a
        // frame.
        Assert.InRange(frames, 48, 54);
        Assert.InRange(maxScale, 1.24, 1.26);
        Assert.Equal(Vector2.One, _box.Scale);
    }

    [Fact]
    public void ASecondPulseWhileOneRunsOnlyClearsTheFlag()
    {
        _box.Pulse(1);
        _game.RunFrames(5);
        // The second call starts no new pulse and queues none; the flag is already down before
        // another frame runs.
        _box.Pulse(1);
        Assert.False(_box.Motion.Pulsing);
    }

    [Fact]
    public void AFadeInEndsAtExactlyOneAndTakesTapsAgain()
    {
        var group = _game.Root.Add(new FadingGroup("G") { Alpha = 0, Interactable = false });
        var fadeIn = group.StartFade(7, fadeIn: true, destroyAtEnd: false);
        _game.RunUntil(() => fadeIn.IsDone, 1);
        // The comparison is exact, so the fade must land on 1 and not merely come close.
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
    }

    [Fact]
    public void FadesOfOneGroupStartedTogetherRunOneAfterTheOther()
    {
        var group = _game.Root.Add(new FadingGroup("G") { Alpha = 0, Interactable = false });
        var fadeIn = group.StartFade(7, fadeIn: true, destroyAtEnd: false);
        // Started before any frame has run, so both fades are pending on the same group at once.
        var fadeOut = group.StartFade(7, fadeIn: false, destroyAtEnd: true);
        var seen = new List<float>();
        while (!fadeOut.IsDone && seen.Count < 120)
        {
            _game.RunFrames(1);
            seen.Add(group.Alpha);
        }
        // Alpha can only be seen at 1 if the fade-in was allowed to finish before the fade-out
        // began.
        Assert.Contains(1f, seen);
        int top = seen.IndexOf(1f);
        // Pairs each sample with the next one up to the first 1. With the peak at index 3, it
        // compares samples 0 and 1, 1 and 2, 2 and 3.
        Assert.True(seen.Take(top).Zip(seen.Skip(1).Take(top), (a, b) => b >= a).All(x => x), "alpha only rises until it is 1");
        Assert.True(group.IsDestroyed);
    }

    [Fact]
    public void AFadeStoppedHalfWayDoesNotBlockTheNextOne()
    {
        var group = _game.Root.Add(new FadingGroup("G") { Alpha = 0 });
        var fadeIn = group.StartFade(1, fadeIn: true, destroyAtEnd: false);
        _game.RunFrames(5);
        // Fades of a group wait for one another, so a stopped one must give up its turn or the
        // fade-out would never start.
        fadeIn.Stop();
        var fadeOut = group.StartFade(10, fadeIn: false, destroyAtEnd: false);
        _game.RunUntil(() => fadeOut.IsDone, 1);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void PivotChangesWithoutMovingTheRectangle()
    {
        _box.Position = new Vector2(40, 60);
        // The corner's world position is the reference: changing the pivot alone would shift it,
        // so SetPivot has to adjust the position to match.
        var before = Vector2.Transform(_box.LocalRect.Min, _box.WorldMatrix);
        _box.SetPivot(new Vector2(0, 1));
        Assert.Equal(before, Vector2.Transform(_box.LocalRect.Min, _box.WorldMatrix));
        // SetPivot accepts a null node and does nothing; a throw here would fail the test.
        Node? none = null;
        none.SetPivot(Vector2.Zero);
    }

    [Fact]
    public void EdgeOffsetsMoveOneEdgeOfAStretchedRectangle()
    {
        var panel = _game.Root.Add(new Node("Panel"));
        panel.Stretch();
        panel.SetLeft(10);
        panel.SetRight(20);
        panel.SetTop(30);
        panel.SetBottom(40);
        // The parent is 1280 by 720. Left and right take 10 + 20 from the width, top and bottom 30
        // + 40 from the height, which leaves 1250 by 650.
        Assert.Equal(new Vector2(1280 - 30, 720 - 70), panel.RectSize);
        // Only the left and top offsets move this corner.
        Assert.Equal(new Vector2(10, 30), Vector2.Transform(panel.LocalRect.Min, panel.WorldMatrix));
    }

    [Fact]
    public void TypewriterShowsLettersOnGameTimeRetypesAndSkips()
    {
        var text = _box.Add(new TextNode("Typed"));
        var typer = _box.AddBehaviour(new AutoTypeScript { targetText = text, targetString = "HELLO", letterInterval = 0.1f, autoPlay = false });
        typer.AutoType("");
        Assert.Equal("", text.Text);
        // At 0.1 s a letter, 0.25 s completes two intervals, hence two letters.
        _game.RunSeconds(0.25f);
        Assert.Equal("HE", text.Text);
        // Typing again starts from nothing, and 0.05 s is shorter than one interval, so no letter
        // may show yet, not even from the first run.
        typer.AutoType("");
        _game.RunSeconds(0.05f);
        Assert.Equal("", text.Text);
        // Skip shows the whole text and returns true when it cut typing short; with nothing left
        // to type it returns false.
        Assert.True(typer.Skip());
        Assert.Equal("HELLO", text.Text);
        Assert.False(typer.Skip());
    }
}
