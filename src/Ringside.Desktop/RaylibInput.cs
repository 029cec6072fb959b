/*
 * Each call to Poll reads the window's state once and passes it on through the static Input queue,
 * with dropped files going to DroppedFiles. The pointer goes first, then keys, then files and
 * typed characters. Between polls it remembers the last pointer position and the left button's
 * state, so one instance should be polled once per frame.
 */
using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Rendering;
using Ringside.Game.Platform;

namespace Ringside.Desktop;

/// <summary>The only place that polls Raylib for input: turns this frame's mouse, wheel, keys, typed characters and dropped files into the game's input.</summary>
public sealed class RaylibInput
{
    static readonly (KeyboardKey Raylib, Key Game)[] Keys = BuildKeyMap();
    /// <summary>
    /// Static fields initialize in textual order, so this must stay below Keys. A Raylib key listed
    /// twice would throw here; two Raylib keys may share one game key, as Enter and KpEnter do.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Key> KeyMap = Keys.ToDictionary(k => k.Raylib, k => k.Game);

    readonly ButtonEdges _leftButton = new();
    readonly HashSet<KeyboardKey> _pressedThisFrame = new();
    Vector2? _lastPointer;

    public void Poll(Letterbox box)
    {
        PollPointer(box);
        PollKeys();
        if (Raylib.IsFileDropped())
            DroppedFiles.Report(Raylib.GetDroppedFiles());
        // Zero means the queue is empty. Control codes below 32 are dropped, as are code points
        // above 0xFFFF, which do not fit in one char.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and <= 0xFFFF)
                Input.QueueChar((char)c);
    }

    void PollPointer(Letterbox box)
    {
        var position = box.ToDesign(Raylib.GetMousePosition());
        // Null before the first poll, so that poll queues a move even if the mouse is still. The
        // move precedes button edges taken at the same position.
        if (_lastPointer != position)
        {
            Input.QueuePointerMove(position);
            _lastPointer = position;
        }
        var edges = _leftButton.Next(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var edge in edges)
        {
            if (edge == ButtonEdges.Edge.Down)
                Input.QueuePointerDown(position);
            else
                Input.QueuePointerUp(position);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            Input.QueueWheel(wheel);
    }

    void PollKeys()
    {
        // The window's queue of pressed keys keeps a key pressed and released within one frame, which the
        // per-key state loses.
        _pressedThisFrame.Clear();
        // Drains the whole queue, so several presses in one frame keep their order.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)k;
            if (KeyMap.TryGetValue(raylibKey, out var key))
            {
                Input.QueueKey(key);
                _pressedThisFrame.Add(raylibKey);
            }
            if (raylibKey == KeyboardKey.V && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
                Input.QueuePaste(Clipboard.GetText());
        }
        foreach (var (raylibKey, key) in Keys)
        {
            // Held Backspace repeats, as text boxes everywhere do.
            if (key == Key.Backspace && Raylib.IsKeyPressedRepeat(raylibKey) && !_pressedThisFrame.Contains(raylibKey))
                Input.QueueKey(key);
            // A key tapped within one frame is in the pressed set but already up, so its release
            // is queued here, after its press.
            if (Raylib.IsKeyReleased(raylibKey) || (_pressedThisFrame.Contains(raylibKey) && !Raylib.IsKeyDown(raylibKey)))
                Input.QueueKeyReleased(key);
        }
    }

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        };
        // The offsets need both enums to number these keys consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (var i = 0; i < 12; i++)
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }
}
