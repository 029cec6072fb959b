using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// A clipped viewport over a content node that the player drags or wheels. The content is pinned by its
/// top-left corner; <see cref="NormalizedPosition"/> is (0, 1) at the top-left and (0, 0) at the bottom,
/// as the game's "scroll to the bottom" expects.
/// </summary>
public class ScrollList : ImageNode, IDragHandler
{
    Vector2 _normalized = new(0, 1);

    public ScrollList(string name = "Scroll") : base(name)
    {
        ClipChildren = true;
        Color = Rgba.Clear;
        Content = Add(new Node("Content") { Anchor = Vector2.Zero, Pivot = Vector2.Zero });
    }

    public Node Content { get; private set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set
        {
            _normalized = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            ApplyScroll();
        }
    }

    Vector2 Overflow => Vector2.Max(Vector2.Zero, Content.RectSize - RectSize);

    /// <summary>Moves the content by a drag or wheel delta in the viewport's units.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var over = Overflow;
        var offset = CurrentOffset() - delta;
        offset = Vector2.Clamp(offset, Vector2.Zero, over);
        _normalized = new Vector2(over.X > 0 ? offset.X / over.X : 0, over.Y > 0 ? 1 - offset.Y / over.Y : 1);
        ApplyScroll();
    }

    public void OnDrag(PointerEvent e)
    {
        var scale = WorldScale;
        ScrollBy(new Vector2(Horizontal ? e.Delta.X / scale.X : 0, Vertical ? e.Delta.Y / scale.Y : 0));
    }

    Vector2 CurrentOffset()
    {
        var over = Overflow;
        return new Vector2(_normalized.X * over.X, (1 - _normalized.Y) * over.Y);
    }

    /// <summary>Re-pins the content; the frame loop calls it after layouts ran.</summary>
    public void ApplyScroll()
    {
        var offset = CurrentOffset();
        Content.Position = new Vector2(Horizontal ? -offset.X : 0, Vertical ? -offset.Y : 0);
    }

    protected override Node CreateCopy()
    {
        var copy = CopyImageInto(new ScrollList());
        copy.Vertical = Vertical;
        copy.Horizontal = Horizontal;
        copy.WheelStep = WheelStep;
        copy._normalized = _normalized;
        return copy;
    }

    protected override void OnCopied() => Content = Child("Content") ?? Content;
}

/// <summary>A one-line text box that takes keyboard input while focused.</summary>
public class InputField : ImageNode
{
    string _text = "";

    public InputField(string name = "Input") : base(name)
    {
        Color = new Rgba(1, 1, 1, 0.12f);
        CornerRadius = 8;
    }

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value)
                return;
            _text = value ?? "";
            InvalidateSelf();
            ValueChanged?.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string text)
    {
        _text = text;
        InvalidateSelf();
    }

    string _placeholder = "";

    public string Placeholder { get => _placeholder; set { _placeholder = value; InvalidateSelf(); } }
    public int CharacterLimit { get; set; } = 64;
    public float FontSize { get; set; } = 24;
    public Rgba TextColor { get; set; } = Rgba.White;
    public bool Focused { get; internal set; }

    public event Action<string>? ValueChanged;
    /// <summary>Enter pressed, or focus left the field.</summary>
    public event Action<string>? EndEdit;
    /// <summary>Enter pressed: the player means to send what is typed (not only to leave the field).</summary>
    public event Action<string>? Submitted;

    internal void Submit() => Submitted?.Invoke(_text);

    internal void Type(char c)
    {
        if (c < ' ' || _text.Length >= CharacterLimit)
            return;
        Text = _text + c;
    }

    /// <summary>Types the text's characters, line breaks and other control characters left out, up to the limit.</summary>
    internal void Paste(string text)
    {
        var kept = new string(text.Where(c => c >= ' ').ToArray());
        Text = _text + kept[..Math.Min(kept.Length, Math.Max(0, CharacterLimit - _text.Length))];
    }

    internal void Backspace()
    {
        if (_text.Length > 0)
            Text = _text[..^1];
    }

    internal void FinishEditing()
    {
        Focused = false;
        InvalidateSelf();
        EndEdit?.Invoke(_text);
    }

    protected override Node CreateCopy()
    {
        var copy = CopyImageInto(new InputField());
        copy._text = _text;
        copy.Placeholder = Placeholder;
        copy.CharacterLimit = CharacterLimit;
        copy.FontSize = FontSize;
        copy.TextColor = TextColor;
        return copy;
    }
}
