using Ringside.Game.Services;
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

    // Keyed by the card's own ID: a rebuild reads fresh card objects, and a widget whose card looks the
    // same keeps its drawn face.
    readonly Dictionary<int, Button> _shown = new();
    // What each widget's face was drawn from. Not the bound card itself: a level-up raises that very object
    // in place, and it would then look the same as the fresh card while the face still shows the old level.
    readonly Dictionary<Button, CardLook> _drawn = new();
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
        _wanted.Clear();
        for (int i = first; i <= last; i++)
            _wanted.Add(Cards[i].cardUserID);
        _leaving.Clear();
        foreach (var id in _shown.Keys)
            if (!_wanted.Contains(id))
                _leaving.Add(id);
        foreach (var id in _leaving)
        {
            Recycle(_shown[id]);
            _shown.Remove(id);
        }
        for (int i = first; i <= last; i++)
        {
            var card = Cards[i];
            if (!_shown.TryGetValue(card.cardUserID, out var widget))
            {
                widget = _spare.Count > 0 ? _spare.Pop() : _create(card);
                widget.ActiveSelf = true;
                widget.Name = WidgetPrefix + card.cardUserID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _shown[card.cardUserID] = widget;
                Draw(widget, card);
            }
            else
            {
                Bind(widget, card);
            }
            widget.Position = SlotCentre(i);
            widget.Opacity = card == Gap ? 0 : 1;
            ShowMark(widget, IsMarked(card));
        }
    }

    readonly HashSet<int> _wanted = new();
    readonly List<int> _leaving = new();

    /// <summary>What a card's face shows.</summary>
    readonly record struct CardLook(int Id, int Level, int SubLevel, int Attack, int Defense, int Ability)
    {
        public static CardLook Of(Card c) => new(c.cardID, c.cardLevel, c.cardSubLevel, c._attack, c._defense, c._abilityValue);
    }

    void Draw(Button widget, Card card)
    {
        widget.GetBehaviour<CardUIHandler>()!.Init(card);
        _drawn[widget] = CardLook.Of(card);
    }

    /// <summary>Points the widget at the card, drawing it anew only when it looks different from what the face shows.</summary>
    void Bind(Button widget, Card card)
    {
        var view = widget.GetBehaviour<CardUIHandler>()!;
        if (_drawn.TryGetValue(widget, out var look) && look == CardLook.Of(card))
            view.card = card;
        else
            Draw(widget, card);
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

    /// <summary>Scrolls so the card's slot lies under a point of the drawing surface, as far as the list reaches.</summary>
    public void ScrollToPlace(Card card, Vector2 world)
    {
        int index = Cards.IndexOf(card);
        if (index < 0)
            return;
        Matrix3x2.Invert(List.Content.WorldMatrix, out var inv);
        float under = Vector2.Transform(world, inv).X;
        List.ScrollBy(new Vector2(under - SlotCentre(index).X, 0));
        Sync();
    }

    /// <summary>The widget showing the card, when it is in view.</summary>
    public Button? WidgetOf(Card card) => _shown.GetValueOrDefault(card.cardUserID);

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
