using System.Collections;
using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// The shared animations: move, pulse, fade, scroll, pivot and edge changes. Each runs as a frame task on
/// the task runner, so it outlives the caller, and announces itself in the node's own
/// <see cref="Node.Motion"/> flags and on the <see cref="Board"/> under a word and the node's number
/// ("movedone", "moving", "fadingcg"), where other code may wait on it or end a move. Both go with the node.
/// </summary>
public static class MotionExtensions
{
    public const string MoveDoneKey = "movedone", PulsingKey = "moving", FadingKey = "fadingcg";

    /// <summary>Where the motions are announced by key; the game puts its shared values here. Without one, only the node's flags tell.</summary>
    public static IMotionBoard? Board { get => World.Current.Part<State>().Board; set => World.Current.Part<State>().Board = value; }

    sealed class State
    {
        public IMotionBoard? Board;
    }

    /// <summary>The <see cref="Board"/> key of a motion of <paramref name="node"/>.</summary>
    public static string KeyOf(string word, Node node) => word + node.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Announce(Node node, string word, bool value)
    {
        if (node.IsDestroyed || Board is not { } board)
            return;
        string key = KeyOf(word, node);
        // A key is made once per node and goes when the node goes, so a long session keeps none for nodes that are gone.
        if (board.Get(key) is null)
            node.Destroyed += () => board.Remove(key);
        board.Set(key, value);
    }

    /// <summary>Whether code elsewhere ended the move by setting its key on the board.</summary>
    static bool EndedOnBoard(string key) => Board?.Get(key) == true;

    /// <summary>Passed as the target scale to keep the scale as it is.</summary>
    public static readonly Vector2 KeepScale = new(420, 69);

    /// <summary>Moves at <paramref name="speed"/> units per second of game time; <paramref name="local"/> means the parent's coordinates.</summary>
    public static FrameTask MoveTo(this Node go, Vector2 newPos, Vector2 targetScale, float speed, bool local) =>
        go.MoveTo(new[] { newPos }, targetScale, speed, local);

    /// <summary>Visits the positions in order.</summary>
    public static FrameTask MoveTo(this Node go, IReadOnlyList<Vector2> positions, Vector2 targetScale, float speed, bool local) =>
        TaskRunner.Instance.StartTask(MoveRoutine(go, positions, targetScale, speed, local));

    static IEnumerator MoveRoutine(Node go, IReadOnlyList<Vector2> positions, Vector2 targetScale, float speed, bool local)
    {
        var startScale = go.Scale;
        bool applyScale = targetScale.X != KeepScale.X && targetScale.Y != KeepScale.Y;
        var flags = go.Motion;
        foreach (var target in positions)
        {
            if (go.IsDestroyed)
                continue;
            var start = local ? go.Position : go.WorldPosition;
            float step = 1f / Vector2.Distance(start, target);
            float p = 0f;
            flags.MoveDone = false;
            Announce(go, MoveDoneKey, false);
            string doneKey = KeyOf(MoveDoneKey, go);
            while (p < 0.99f && !go.IsDestroyed && !flags.MoveDone && !EndedOnBoard(doneKey))
            {
                SetPosition(go, start + (target - start) * p, local);
                if (applyScale)
                    go.Scale = startScale + (targetScale - startScale) * p;
                p += GameTime.DeltaTime * step * speed;
                yield return WaitForEndOfFrame.Instance;
            }
            flags.MoveDone = true;
            Announce(go, MoveDoneKey, true);
            if (!go.IsDestroyed)
                SetPosition(go, target, local);
        }
    }

    static void SetPosition(Node go, Vector2 pos, bool local)
    {
        if (local)
            go.Position = pos;
        else
            go.WorldPosition = pos;
    }

    /// <summary>Grows the object by a quarter and back, a fixed step per frame (so it runs while the clock is stopped).</summary>
    public static FrameTask Pulse(this Node go, float speed) => TaskRunner.Instance.StartTask(PulseRoutine(go, speed));

    static IEnumerator PulseRoutine(Node go, float speed)
    {
        var flags = go.Motion;
        if (go.IsDestroyed || flags.Pulsing)
        {
            flags.Pulsing = false;
            Announce(go, PulsingKey, false);
            yield break;
        }
        flags.Pulsing = true;
        Announce(go, PulsingKey, true);
        var baseScale = go.Scale;
        var delta = new Vector2(0.01f * speed);
        while (go.Scale.X < 1.25f * baseScale.X)
        {
            if (go.IsDestroyed)
                yield break;
            go.Scale += delta;
            yield return null;
        }
        while (go.Scale.X >= baseScale.X)
        {
            if (go.IsDestroyed)
                yield break;
            go.Scale -= delta;
            yield return null;
        }
        go.Scale = baseScale;
        flags.Pulsing = false;
        Announce(go, PulsingKey, false);
    }

    /// <summary>
    /// The fade routine of a group (or any node): opacity changes by <paramref name="speed"/> per second of game time.
    /// Fades of one group wait for each other. The caller starts it (on the task runner or its own behaviour).
    /// </summary>
    /// <param name="unscaled">Run on real time, so the fade completes while the game clock is stopped.</param>
    public static IEnumerator Fade(this Node cg, float speed, bool fadeIn, bool destroyAtEnd, bool unscaled = false)
    {
        var flags = cg.Motion;
        while (flags.Fading)
            yield return null;
        flags.Fading = true;
        Announce(cg, FadingKey, true);
        // A fade stopped half-way must not leave later fades of the group waiting for ever.
        try
        {
            var group = cg as FadingGroup;
            if (fadeIn)
            {
                while (cg.Opacity < 1f)
                {
                    cg.Opacity += speed * (unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
                    yield return null;
                }
                cg.Opacity = 1f;
                if (group != null)
                    group.Interactable = true;
            }
            else
            {
                if (group != null)
                    group.Interactable = false;
                while (cg.Opacity > 0f)
                {
                    cg.Opacity -= speed * (unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
                    yield return null;
                }
                cg.Opacity = 0f;
                if (destroyAtEnd)
                    cg.Destroy();
            }
        }
        finally
        {
            flags.Fading = false;
            Announce(cg, FadingKey, false);
        }
    }

    /// <summary>Starts <see cref="Fade"/> on the task runner.</summary>
    public static FrameTask StartFade(this Node cg, float speed, bool fadeIn, bool destroyAtEnd, bool unscaled = false) =>
        TaskRunner.Instance.StartTask(cg.Fade(speed, fadeIn, destroyAtEnd, unscaled));

    public static void ScrollToBottom(this ScrollList scrollRect) => scrollRect.NormalizedPosition = Vector2.Zero;

    /// <summary>Changes the pivot without moving the rectangle on screen.</summary>
    public static void SetPivot(this Node? rectTransform, Vector2 pivot)
    {
        if (rectTransform == null)
            return;
        var shift = (rectTransform.Pivot - pivot) * rectTransform.RectSize;
        rectTransform.Pivot = pivot;
        rectTransform.Position -= shift;
    }

    public static void SetLeft(this Node rt, float left) => rt.OffsetMin = rt.OffsetMin with { X = left };
    public static void SetRight(this Node rt, float right) => rt.OffsetMax = rt.OffsetMax with { X = -right };
    public static void SetTop(this Node rt, float top) => rt.OffsetMin = rt.OffsetMin with { Y = top };
    public static void SetBottom(this Node rt, float bottom) => rt.OffsetMax = rt.OffsetMax with { Y = -bottom };
}
