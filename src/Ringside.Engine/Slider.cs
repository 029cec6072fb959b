using System.Numerics;

namespace Ringside.Game.Platform;

/// <summary>
/// A horizontal track with a knob: pressing or dragging anywhere on it sets <see cref="Value"/> (0 to 1)
/// to the pointer's place along it. Its track is its own look; the fill and the knob are parts it keeps.
/// </summary>
public class Slider : ImageNode, IPointerDownHandler, IDragHandler
{
    float _value;
    ImageNode _fill = null!;
    ImageNode _knob = null!;

    public Slider(string name = "Slider") : this(name, withParts: true) { }

    // A copy gets its parts from the copied tree.
    Slider(string name, bool withParts) : base(name)
    {
        if (!withParts)
            return;
        Color = new Rgba(0, 0, 0, 0.45f);
        CornerRadius = 10;
        _fill = Add(new ImageNode("Fill") { Color = Rgba.White, CornerRadius = 10, FillMethod = FillMethod.Horizontal, RaycastTarget = false });
        _fill.Stretch(0, 0, 0, 0);
        _knob = Add(new ImageNode("Knob") { Color = Rgba.White, CornerRadius = 15, OutlineWidth = 3, OutlineColor = new Rgba(0, 0, 0, 0.6f), RaycastTarget = false });
        _knob.Pivot = new Vector2(0.5f);
        _knob.Size = new Vector2(30);
        Show();
    }

    /// <summary>Raised when the player moves the knob, with the new value.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>0 at the left end, 1 at the right; setting it moves the knob without raising <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            Show();
        }
    }

    public Rgba FillColor { get => _fill.Color; set => _fill.Color = value; }

    public void OnPointerDown(PointerEvent e) => MoveTo(e.Position);

    public void OnDrag(PointerEvent e) => MoveTo(e.Position);

    void MoveTo(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var toLocal))
            return;
        var (min, max) = LocalRect;
        var x = Vector2.Transform(world, toLocal).X;
        var value = max.X > min.X ? Math.Clamp((x - min.X) / (max.X - min.X), 0f, 1f) : 0f;
        if (value == _value)
            return;
        Value = value;
        ValueChanged?.Invoke(value);
    }

    void Show()
    {
        _fill.FillAmount = _value;
        _knob.Anchor = new Vector2(_value, 0.5f);
        _knob.Position = Vector2.Zero;
    }

    protected override Node CreateCopy()
    {
        var copy = CopyImageInto(new Slider(Name, withParts: false));
        copy._value = _value;
        return copy;
    }

    protected override void OnCopied()
    {
        _fill = (ImageNode)Child("Fill")!;
        _knob = (ImageNode)Child("Knob")!;
    }
}
