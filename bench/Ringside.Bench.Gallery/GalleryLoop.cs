using Ringside.Game.Services;
using System.Globalization;
using System.Numerics;
using Ringside.Desktop.Rendering;
using Ringside.Game.Battle;
using Ringside.Game.Platform;

namespace Ringside.Bench.Gallery;

/// <summary>
/// The game's way: 60 card views built by the game's card factory, drawn as a node tree by the desktop
/// renderer. One card's attack changes every second, so redrawing a cached face is part of the cost.
/// </summary>
public sealed class GalleryLoop
{
    readonly RaylibRenderer _renderer;
    readonly SceneDrawer _drawer;
    readonly Node _root;
    readonly List<CardUIHandler> _cards = new();
    double _nextChange;
    int _changes;

    public GalleryLoop(RaylibRenderer renderer)
    {
        _renderer = renderer;
        _drawer = new SceneDrawer(renderer);
        _root = new Node("Gallery") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = Engine.DesignSize };
        var template = CardViewFactory.Build();
        for (var i = 0; i < CardGrid.Count; i++)
        {
            var card = template.Instantiate<Button>(_root);
            card.Anchor = Vector2.Zero;
            card.Pivot = Vector2.Zero;
            card.Position = CardGrid.TopLeft(i);
            card.Scale = new Vector2(CardGrid.Scale);
            var handler = card.GetBehaviour<CardUIHandler>()!;
            handler.Init(i);
            _cards.Add(handler);
        }
    }

    public void DrawFrame(double secondsElapsed)
    {
        if (secondsElapsed >= _nextChange)
        {
            _nextChange += 1;
            var card = _cards[_changes % _cards.Count];
            card.cardAttackText.Text = (10 + _changes % 90).ToString(CultureInfo.InvariantCulture);
            _changes++;
        }
        _renderer.BeginFrame();
        _drawer.Draw([_root], Letterbox.Fit(_renderer.WindowSize, Engine.DesignSize));
        _renderer.EndFrame();
    }
}
