namespace Ringside.Game.Platform;

public enum TextAlign { Start, Center, End }

/// <summary>A text with the game's colour markup and "\n" line breaks.</summary>
/// <summary>
/// The look of a text: the body face for reading, the display face for titles and numbers, the Arabic face for
/// texts in Arabic. Letters a face has no glyphs for (Arabic in a Latin face, digits and Latin names in the Arabic
/// face) are drawn in the face made for their script, so a face only picks the look.
/// </summary>
public enum Typeface { Body, Display, Arabic }

public class TextNode : Node
{
    string _text = "";
    float _fontSize = 24;
    Rgba _color = Rgba.White;
    TextAlign _hAlign = TextAlign.Center, _vAlign = TextAlign.Center;
    bool _wrap = true, _bold, _shadow;
    Typeface _typeface;

    public TextNode(string name = "Text") : base(name) { }

    public string Text { get => _text; set { if (_text != value) { _text = value ?? ""; InvalidateSelf(); } } }
    public float FontSize { get => _fontSize; set { _fontSize = value; InvalidateSelf(); } }
    public Rgba Color { get => _color; set { _color = value; InvalidateSelf(); } }
    public TextAlign HAlign { get => _hAlign; set { _hAlign = value; InvalidateSelf(); } }
    public TextAlign VAlign { get => _vAlign; set { _vAlign = value; InvalidateSelf(); } }
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { _wrap = value; InvalidateSelf(); } }
    public bool Bold { get => _bold; set { _bold = value; InvalidateSelf(); } }
    public Typeface Typeface { get => _typeface; set { _typeface = value; InvalidateSelf(); } }
    /// <summary>A soft dark copy behind the text, for reading over pictures.</summary>
    public bool Shadow { get => _shadow; set { _shadow = value; InvalidateSelf(); } }
    bool _shrinkToFit;

    /// <summary>Shrink the font until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { _shrinkToFit = value; InvalidateSelf(); } }

    /// <summary>What the player reads: the text without markup.</summary>
    public string PlainText => RichText.Strip(_text);

    protected override Node CreateCopy() => new TextNode
    {
        _text = _text,
        _fontSize = _fontSize,
        _color = _color,
        _hAlign = _hAlign,
        _vAlign = _vAlign,
        _wrap = _wrap,
        _bold = _bold,
        _typeface = _typeface,
        _shadow = _shadow,
        _shrinkToFit = _shrinkToFit,
    };
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A picture (or a plain colour when it has none) with a fill amount.</summary>
public class ImageNode : Node
{
    Picture? _picture;
    Rgba _color = Rgba.White;
    float _fill = 1f, _cornerRadius, _outlineWidth;
    FillMethod _fillMethod = FillMethod.Horizontal;
    Rgba _outlineColor = Rgba.Black;
    Rgba? _gradientBottom;

    public ImageNode(string name = "Image") : base(name) { }

    public Picture? Picture { get => _picture; set { _picture = value; InvalidateSelf(); } }
    public Rgba Color { get => _color; set { if (_color != value) { _color = value; InvalidateSelf(); } } }
    /// <summary>0 to 1: how much of the picture is shown, from the left (horizontal) or the bottom (vertical).</summary>
    public float FillAmount { get => _fill; set { var v = Math.Clamp(value, 0f, 1f); if (_fill != v) { _fill = v; InvalidateSelf(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; InvalidateSelf(); } }
    /// <summary>Corner radius in the node's units, for plain-colour panels.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = value; InvalidateSelf(); } }
    public float OutlineWidth { get => _outlineWidth; set { _outlineWidth = value; InvalidateSelf(); } }
    public Rgba OutlineColor { get => _outlineColor; set { _outlineColor = value; InvalidateSelf(); } }
    /// <summary>When set, a plain panel shades from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Rgba? GradientBottom { get => _gradientBottom; set { _gradientBottom = value; InvalidateSelf(); } }
    /// <summary>Whether taps stop at this picture (true) or pass through it to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
    bool _preserveAspect;

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; InvalidateSelf(); } }

    protected override Node CreateCopy() => CopyImageInto(new ImageNode());

    protected T CopyImageInto<T>(T copy) where T : ImageNode
    {
        copy._picture = _picture;
        copy._color = _color;
        copy._fill = _fill;
        copy._fillMethod = _fillMethod;
        copy._cornerRadius = _cornerRadius;
        copy._outlineWidth = _outlineWidth;
        copy._outlineColor = _outlineColor;
        copy._gradientBottom = _gradientBottom;
        copy.RaycastTarget = RaycastTarget;
        copy.PreserveAspect = PreserveAspect;
        return copy;
    }
}

/// <summary>An ordered list of tap handlers; handlers run in the order they were added.</summary>
public sealed class ClickEvent
{
    readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;
    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Runs every handler; a handler added while running waits for the next tap.</summary>
    public void Invoke()
    {
        foreach (var h in _handlers.ToArray())
            h();
    }

    internal ClickEvent Copy()
    {
        var c = new ClickEvent();
        c._handlers.AddRange(_handlers);
        return c;
    }
}

/// <summary>A tappable picture. Not interactable, it is drawn dimmed and ignores taps.</summary>
public class Button : ImageNode
{
    bool _interactable = true;

    public Button(string name = "Button") : base(name) { }

    public ClickEvent OnClick { get; private set; } = new();
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; InvalidateSelf(); } } }
    /// <summary>Colour multiplied in while not interactable.</summary>
    public Rgba DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);
    bool _pressed;

    /// <summary>Set by input while the pointer holds the button down.</summary>
    public bool Pressed { get => _pressed; internal set { if (_pressed != value) { _pressed = value; InvalidateSelf(); } } }

    /// <summary>The caption, when the button has a text child named "Text".</summary>
    public TextNode? Label => Child("Text") as TextNode;

    /// <summary>Taps the button as a player would: nothing happens when it cannot be used.</summary>
    public void Click()
    {
        if (InteractableInHierarchy)
            Tapped();
    }

    protected virtual void Tapped() => OnClick.Invoke();

    /// <summary>False when the button or a fading group above it does not take taps.</summary>
    public bool InteractableInHierarchy
    {
        get
        {
            if (!_interactable)
                return false;
            for (Node? n = Parent; n != null; n = n.Parent)
                if (n is FadingGroup g && !g.Interactable)
                    return false;
            return true;
        }
    }

    protected override Node CreateCopy() => CopyButtonInto(new Button());

    protected T CopyButtonInto<T>(T copy) where T : Button
    {
        CopyImageInto(copy);
        copy._interactable = _interactable;
        copy.DisabledTint = DisabledTint;
        copy.OnClick = OnClick.Copy();
        return copy;
    }
}

/// <summary>An on/off switch drawn as a box with a check mark.</summary>
public class Toggle : Button
{
    bool _isOn;

    public Toggle(string name = "Toggle") : base(name) { }

    protected override void Tapped()
    {
        IsOn = !IsOn;
        base.Tapped();
    }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            InvalidateSelf();
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        InvalidateSelf();
    }

    public Rgba OnColor { get; set; } = new(0.21f, 0.8f, 0.12f);

    protected override Node CreateCopy()
    {
        var t = CopyButtonInto(new Toggle());
        t._isOn = _isOn;
        t.OnColor = OnColor;
        return t;
    }
}

/// <summary>A group of widgets with one opacity and a switch that turns taps on or off for all of them.</summary>
public class FadingGroup : Node
{
    public FadingGroup(string name = "Group") : base(name) { }

    /// <summary>0 to 1, multiplied into everything below (the node's <see cref="Node.Opacity"/>).</summary>
    public float Alpha { get => Opacity; set => Opacity = value; }
    public bool Interactable { get; set; } = true;
    /// <summary>While true, taps on the group's empty area stop here rather than reaching what lies below.</summary>
    public bool BlocksTaps { get; set; }

    protected override Node CreateCopy() => new FadingGroup { Interactable = Interactable, BlocksTaps = BlocksTaps };
}
