using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Bench.DeckEditor;

/// <summary>
/// The game's way: the real menu with 500 owned cards in the locker room, stepped on real time and drawn
/// by the desktop renderer. Both lists scroll all the time and a card is dragged between them once a second
/// through the input layer, so every drop rebuilds both lists; between the drags a search is typed into the
/// inventory's name field through the keyboard input, two keys a second, and the inventory follows each key.
/// </summary>
public sealed class DeckEditorLoop : IDisposable
{
    public const int OwnedCards = 500;

    readonly RaylibRenderer _renderer;
    readonly SceneDrawer _drawer;
    readonly HeadlessGame _game;
    readonly MainManager _menu;
    double _last;
    bool _pressed;
    int _keys;
    int _deckCount;

    public DeckEditorLoop(RaylibRenderer renderer)
    {
        _renderer = renderer;
        _drawer = new SceneDrawer(renderer);
        _game = new HeadlessGame(GameApp.MainScene, seed: 9, configure: o => o with { StarterDeck = true }, beforeFirstFrame: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("deckeditortutorialdone", 1);
        });
        _menu = MainManager.Current!;
        var catalogue = StaticGeneralManager.cardsList;
        for (int i = User.ownedCards.Count; i < OwnedCards; i++)
        {
            var card = new Card(catalogue[i % catalogue.Count].cardID) { cardUserID = i + 1000 };
            User.AddCardToPlayerOwnedCards(card, true);
        }
        User.RefreshCardsInPreferenceStore();
        _menu.GoToStage(_menu.DeckStage);
        _game.RunSeconds(1);
        _deckCount = User.deckCards.Count;
    }

    /// <summary>Where the search field is, on the drawing surface.</summary>
    public Vector2 SearchFieldPoint => HeadlessGame.CenterOf(_menu.searchField);

    /// <summary>The row points the carried card travels between, on the drawing surface.</summary>
    public Vector2 InventoryPoint => HeadlessGame.CenterOf(_menu.inventoryList) + new Vector2(-200, 0);
    public Vector2 DeckPoint => HeadlessGame.CenterOf(_menu.deckList) + new Vector2(-200, 0);

    public void DrawFrame(double t)
    {
        float dt = (float)Math.Clamp(t - _last, 0, 0.1);
        _last = t;
        // The lists scroll while no card is held, so a press is never taken for a scroll.
        if (!Motion.Pressed(t))
        {
            ScrollTo(_menu.deckList, Motion.DeckScroll(t));
            ScrollTo(_menu.inventoryList, Motion.InventoryScroll(t));
        }
        var at = Motion.CarriedAt(t, InventoryPoint, DeckPoint);
        bool carry = Motion.Pressed(t);
        if (carry && !_pressed)
        {
            Input.QueuePointerDown(at);
            _pressed = true;
        }
        else if (carry)
        {
            Input.QueuePointerMove(at);
        }
        else if (_pressed)
        {
            Input.QueuePointerUp(at);
            _pressed = false;
        }
        else
        {
            TypeSearch(t);
        }
        Engine.Step(dt);
        if (User.deckCards.Count != _deckCount)
        {
            _deckCount = User.deckCards.Count;
            Drops++;
        }
        _renderer.BeginFrame();
        _drawer.Draw(Engine.Roots, Letterbox.Fit(_renderer.WindowSize, Engine.DesignSize));
        _renderer.EndFrame();
        Engine.EndFrame();
    }

    static void ScrollTo(ScrollList list, float offset)
    {
        float overflow = MathF.Max(1, list.Content.RectSize.X - list.RectSize.X);
        list.NormalizedPosition = new Vector2(Math.Min(1, offset / overflow), 1);
    }

    // Taps the field once the card's press took the keyboard from it, then presses the keys that are due.
    void TypeSearch(double t)
    {
        if (!Input.TextFieldFocused && t % 1 >= Motion.FieldTapAt)
        {
            Input.QueuePointerMove(SearchFieldPoint);
            Input.QueuePointerDown(SearchFieldPoint);
            Input.QueuePointerUp(SearchFieldPoint);
            return;
        }
        for (int due = Motion.KeysBy(t); _keys < due; _keys++)
        {
            char key = Motion.Key(_keys);
            if (key == '<')
                Input.QueueKey(Key.Backspace);
            else
                Input.QueueChar(key);
        }
    }

    /// <summary>How many drags ended in a drop (the deck's size changed), so the run can show the drags really happened.</summary>
    public int Drops { get; private set; }

    /// <summary>How many keys were typed into the search, and what it holds now.</summary>
    public int KeysTyped => _keys;

    public string SearchText => _menu.searchField.Text;

    public void Dispose() => _game.Dispose();
}
