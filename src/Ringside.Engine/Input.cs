using System.Numerics;

namespace Ringside.Game.Platform;

public enum Key
{
    None, Escape, Enter, Backspace, Tab, Space, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What a pointer handler learns about a press, a move or a release, in drawing-surface units.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>
/// Pointer and keyboard input. The host queues raw events; once per frame they are delivered to the
/// front-most node under the pointer and the handlers above it, and keys become readable for that frame.
/// </summary>
public static class Input
{
    /// <summary>Pointer travel before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    sealed class State
    {
        public readonly Queue<Action> Queued = new();
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Held = new();
        public readonly PointerEvent Event = new();
        public Node? PressTarget, DragTarget, Hit;
        public bool Pressed, Dragging, EligibleForClick;
        public InputField? Focused;
        public Vector2 PointerPosition;
    }

    static State S => World.Current.Part<State>();
    // The host queues from its own thread: each world's queue is its own lock.
    static Queue<Action> _queued => S.Queued;
    static HashSet<Key> _down => S.Down;
    static HashSet<Key> _held => S.Held;
    static PointerEvent _event => S.Event;
    static ref Node? _pressTarget => ref S.PressTarget;
    static ref Node? _dragTarget => ref S.DragTarget;
    static ref Node? _hit => ref S.Hit;
    static ref bool _pressed => ref S.Pressed;
    static ref bool _dragging => ref S.Dragging;
    static ref bool _eligibleForClick => ref S.EligibleForClick;
    static ref InputField? _focused => ref S.Focused;

    public static Vector2 PointerPosition { get => S.PointerPosition; private set => S.PointerPosition = value; }
    public static bool PointerHeld => _pressed;

    // ----- fed by the host (or a test) -----

    public static void QueuePointerDown(Vector2 p) => Enqueue(() => PointerDown(p));
    public static void QueuePointerMove(Vector2 p) => Enqueue(() => PointerMove(p));
    public static void QueuePointerUp(Vector2 p) => Enqueue(() => PointerUp(p));
    public static void QueueWheel(float notches) => Enqueue(() => Wheel(notches));
    public static void QueueKey(Key key) => Enqueue(() => KeyDown(key));
    public static void QueueKeyReleased(Key key) => Enqueue(() => _held.Remove(key));
    public static void QueueChar(char c) => Enqueue(() => _focused?.Type(c));
    /// <summary>Pasted text (Ctrl+V) goes into the field that has the keyboard, as if typed.</summary>
    public static void QueuePaste(string text) => Enqueue(() => _focused?.Paste(text));

    static void Enqueue(Action a)
    {
        lock (_queued)
            _queued.Enqueue(a);
    }

    // ----- read by game code during a frame -----

    /// <summary>True in the frame in which the key went down.</summary>
    public static bool GetKeyDown(Key key) => _down.Contains(key);
    public static bool GetKey(Key key) => _held.Contains(key);
    /// <summary>A text field has the keyboard, so game shortcuts should stay quiet.</summary>
    public static bool TextFieldFocused => _focused != null;

    internal static void BeginFrame()
    {
        _down.Clear();
        Action[] events;
        lock (_queued)
        {
            events = _queued.ToArray();
            _queued.Clear();
        }
        foreach (var e in events)
            e();
    }

    static void KeyDown(Key key)
    {
        _down.Add(key);
        _held.Add(key);
        if (_focused == null)
            return;
        if (key == Key.Backspace)
            _focused.Backspace();
        else if (key == Key.Enter)
        {
            var field = _focused;
            Unfocus();
            field.Submit();
        }
        else if (key == Key.Escape)
            Unfocus();
    }

    static void PointerDown(Vector2 p)
    {
        PointerPosition = p;
        _pressed = true;
        _dragging = false;
        _eligibleForClick = true;
        _event.Position = _event.PressPosition = p;
        _event.Delta = Vector2.Zero;
        _hit = HitTest(p);
        var field = Upwards(_hit).OfType<InputField>().FirstOrDefault();
        if (field != null)
            Focus(field);
        else
            Unfocus();
        _pressTarget = PressTarget(_hit, out var down);
        down?.OnPointerDown(_event);
        if (_pressTarget is Button b)
            b.Pressed = true;
        _dragTarget = FindHandler<IDragHandler>(_hit, out _);
    }

    static void PointerMove(Vector2 p)
    {
        var delta = p - PointerPosition;
        PointerPosition = p;
        if (!_pressed)
            return;
        _event.Position = p;
        _event.Delta = delta;
        if (!_dragging && _dragTarget != null && Vector2.Distance(p, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            FindHandler<IBeginDragHandler>(_dragTarget, out var begin);
            begin?.OnBeginDrag(_event);
            // A drag taken by something else (a scrolling list) is no longer a tap on what was pressed.
            if (_pressTarget != null && _pressTarget != _dragTarget)
            {
                ReleasePress();
                _eligibleForClick = false;
            }
        }
        if (_dragging)
        {
            FindHandler<IDragHandler>(_dragTarget, out var drag);
            drag?.OnDrag(_event);
        }
    }

    static void PointerUp(Vector2 p)
    {
        PointerMove(p);
        _pressed = false;
        _event.Position = p;
        var pressed = _pressTarget;
        var releasedOn = HitTest(p);
        if (_dragging)
        {
            FindHandler<IEndDragHandler>(_dragTarget, out var end);
            end?.OnEndDrag(_event);
        }
        ReleasePress();
        if (_eligibleForClick && pressed is Button button && Upwards(releasedOn).Contains(button))
            button.Click();
        _dragging = false;
        _dragTarget = null;
    }

    static void ReleasePress()
    {
        if (_pressTarget == null)
            return;
        if (_pressTarget is Button b)
            b.Pressed = false;
        // Only what took the press hears its release; a card under a pressed button never saw the press.
        HandlerOn<IPointerUpHandler>(_pressTarget)?.OnPointerUp(_event);
        _pressTarget = null;
    }

    static void Wheel(float notches)
    {
        var list = Upwards(HitTest(PointerPosition)).OfType<ScrollList>().FirstOrDefault();
        // A list that only scrolls sideways (the locker room's rows) takes the wheel sideways.
        if (list != null)
            list.ScrollBy(list.Vertical ? new Vector2(0, notches * list.WheelStep) : new Vector2(notches * list.WheelStep, 0));
    }

    /// <summary>Gives the keyboard to a field, as a press on it would (a dialog whose point is typing opens with its field ready).</summary>
    public static void Focus(InputField field)
    {
        if (_focused == field)
            return;
        Unfocus();
        _focused = field;
        field.Focused = true;
        field.InvalidateSelf();
    }

    static void Unfocus()
    {
        var f = _focused;
        _focused = null;
        f?.FinishEditing();
    }

    /// <summary>
    /// The nearest node, from the hit node up, that does something with a press: a usable button or a
    /// press handler. A button on top of a card therefore takes the press before the card under it.
    /// </summary>
    static Node? PressTarget(Node? hit, out IPointerDownHandler? handler)
    {
        foreach (var n in Upwards(hit))
        {
            handler = HandlerOn<IPointerDownHandler>(n);
            if (handler != null || n is Button { InteractableInHierarchy: true })
                return n;
        }
        handler = null;
        return null;
    }

    static IEnumerable<Node> Upwards(Node? n)
    {
        for (; n != null; n = n.Parent)
            yield return n;
    }

    /// <summary>The nearest node, from <paramref name="start"/> up, that handles <typeparamref name="T"/> (itself or a behaviour).</summary>
    static Node? FindHandler<T>(Node? start, out T? handler) where T : class
    {
        foreach (var n in Upwards(start))
        {
            handler = HandlerOn<T>(n);
            if (handler != null)
                return n;
        }
        handler = null;
        return null;
    }

    /// <summary>The node itself when it handles <typeparamref name="T"/> and can be used, else its first enabled behaviour that does.</summary>
    static T? HandlerOn<T>(Node n) where T : class
    {
        if (n is T self && (n is not Button b || b.InteractableInHierarchy))
            return self;
        return n.Behaviours.OfType<T>().FirstOrDefault(x => x is not Behaviour bh || bh.Enabled);
    }

    /// <summary>The front-most node that takes taps at a point of the drawing surface.</summary>
    public static Node? HitTest(Vector2 p)
    {
        Node? best = null;
        foreach (var root in Engine.Roots)
            HitTest(root, p, ref best);
        return best;
    }

    static void HitTest(Node node, Vector2 p, ref Node? best)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        // Nothing invisible takes taps: a dialog set up but never shown must not block the screen.
        if (node.Opacity <= 0f)
            return;
        bool inside = node.ContainsWorldPoint(p);
        if (node.ClipChildren && !inside)
            return;
        if (inside && TakesTaps(node))
            best = node;
        foreach (var c in node.Children)
            HitTest(c, p, ref best);
    }

    static bool TakesTaps(Node node) => node switch
    {
        ImageNode img => img.RaycastTarget,
        FadingGroup g => g.BlocksTaps,
        _ => false,
    };
}
