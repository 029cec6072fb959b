using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

/// <summary>
/// One card list of the locker room over a horizontal scroll list. Only the cards in view (and one either
/// side) have widgets, so a collection of hundreds scrolls as lightly as a dozen; widgets that scroll out
/// are reused for the cards that scroll in.
/// </summary>
public sealed class DeckEditorRow
{
    const float Spacing = 10;
    const float Padding = 8;

    readonly Dictionary<Card, Button> _shown = new();
    readonly Stack<Button> _spare = new();
    readonly Func<Card, Button> _create;

    public DeckEditorRow(ScrollList list, string widgetPrefix, float cardScale, Func<Card, Button> create)
    {
        List = list;
        WidgetPrefix = widgetPrefix;
        CardScale = cardScale;
        _create = create;
    }

    public ScrollList List { get; }
    public string WidgetPrefix { get; }
    public float CardScale { get; }
    /// <summary>The cards in screen order; the widgets follow it at the next <see cref="Sync"/>.</summary>
    public List<Card> Cards { get; private set; } = new();
    /// <summary>The card whose widget is an invisible gap (the one being dragged), or null.</summary>
    public Card? Gap { get; set; }
    /// <summary>Cards that carry the quick-sell mark.</summary>
    public Func<Card, bool> IsMarked { get; set; } = _ => false;
    public Node? MarkTemplate { get; set; }

    float Step => CardViewFactory.CardSize.X * CardScale + Spacing;

    public void SetCards(IEnumerable<Card> cards)
    {
        Cards = cards.ToList();
        foreach (var (_, widget) in _shown)
            Recycle(widget);
        _shown.Clear();
        Sync();
    }

    /// <summary>Sizes the content, places the widgets of the cards in view and frees the others.</summary>
    public void Sync()
    {
        List.Content.Size = new Vector2(Padding * 2 + Cards.Count * Step, List.Content.Size.Y);
        List.ApplyScroll();
        float left = -List.Content.Position.X;
        int first = Math.Max(0, (int)((left - Padding) / Step) - 1);
        int last = Math.Min(Cards.Count - 1, (int)((left + List.RectSize.X - Padding) / Step) + 1);
        var wanted = new HashSet<Card>();
        for (int i = first; i <= last; i++)
            wanted.Add(Cards[i]);
        foreach (var card in _shown.Keys.Where(c => !wanted.Contains(c)).ToList())
        {
            Recycle(_shown[card]);
            _shown.Remove(card);
        }
        for (int i = first; i <= last; i++)
        {
            var card = Cards[i];
            if (!_shown.TryGetValue(card, out var widget))
            {
                widget = _spare.Count > 0 ? _spare.Pop() : _create(card);
                widget.ActiveSelf = true;
                widget.GetBehaviour<CardUIHandler>()!.Init(card);
                widget.Name = WidgetPrefix + card.cardUserID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _shown[card] = widget;
            }
            widget.Position = SlotCentre(i);
            widget.Opacity = card == Gap ? 0 : 1;
            ShowMark(widget, IsMarked(card));
        }
    }

    void ShowMark(Button widget, bool marked)
    {
        var mark = widget.Child(MainManager.SellMarkName);
        if (marked && mark == null && MarkTemplate != null)
            MarkTemplate.Instantiate(widget).Name = MainManager.SellMarkName;
        else if (!marked)
            mark?.Destroy();
    }

    void Recycle(Button widget)
    {
        widget.ActiveSelf = false;
        widget.Child(MainManager.SellMarkName)?.Destroy();
        _spare.Push(widget);
    }

    Vector2 SlotCentre(int index)
    {
        var size = CardViewFactory.CardSize * CardScale;
        return new Vector2(Padding + index * Step + size.X / 2, Padding + size.Y / 2);
    }

    /// <summary>The widget showing the card, when it is in view.</summary>
    public Button? WidgetOf(Card card) => _shown.GetValueOrDefault(card);

    public IEnumerable<Button> Widgets => _shown.Values;

    /// <summary>How many cards (the gap left out) have their slot's middle left of a point of the drawing surface.</summary>
    public int InsertionIndex(Vector2 world)
    {
        Matrix3x2.Invert(List.Content.WorldMatrix, out var inv);
        float x = Vector2.Transform(world, inv).X;
        int index = (int)MathF.Floor((x - Padding + Step / 2) / Step);
        int count = Cards.Count(c => c != Gap);
        return Math.Clamp(index, 0, count);
    }

    /// <summary>The vertical distance from a point of the drawing surface to the list's middle.</summary>
    public float VerticalDistance(Vector2 world) => MathF.Abs(world.Y - Centre(List).Y);

    static Vector2 Centre(Node node)
    {
        var (min, max) = node.LocalRect;
        return Vector2.Transform((min + max) / 2, node.WorldMatrix);
    }
}
