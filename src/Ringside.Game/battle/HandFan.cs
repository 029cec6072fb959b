using Ringside.Game.Services;
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>
/// How a hand fits the table. In its own space a hand card is a step of the hand wide, so no card hides
/// another's name or values; the local hand then grows to fill the room between the life panels and the
/// decks (up to the size a hand card had), and shrinks when there are more cards. The opponent's backs are
/// smaller, and their row shrinks too once it would reach the ping and the decks at the top right.
/// </summary>
public static class HandFan
{
    /// <summary>A hand card's scale in its hand: a step of the hand is one card and a small gap.</summary>
    public const float LocalCardScale = 0.56f;
    public const float OpponentCardScale = 0.5f;
    /// <summary>The local hand's room, from the life panels to the decks.</summary>
    public const float Room = 880f;
    /// <summary>The local hand's centre right of the table's centre, halfway between the life panels and the decks.</summary>
    public const float LocalOffsetX = 65f;
    /// <summary>The largest a local hand card grows: the size hand cards had before they had to fit.</summary>
    public const float LargestCardScale = 0.8f;

    /// <summary>The opponent's row of backs: around the table's centre, clear of the ping and the decks.</summary>
    public const float OpponentRoom = 880f;

    public static float CardScale(bool localPlayer) => localPlayer ? LocalCardScale : OpponentCardScale;

    /// <summary>How much the local hand grows for <paramref name="count"/> cards <paramref name="step"/> apart.</summary>
    public static float Growth(int count, float step) =>
        MathF.Min(LargestCardScale / LocalCardScale, Room / (Math.Max(count, 1) * step));

    /// <summary>How much the opponent's row shrinks for <paramref name="count"/> backs <paramref name="step"/> apart; it never grows.</summary>
    public static float OpponentShrink(int count, float step) => MathF.Min(1f, OpponentRoom / (Math.Max(count, 1) * step));
}

/// <summary>Shrinks the opponent's hand for the backs in it, keeping it where it was laid out and its row at its height.</summary>
public sealed class OpponentHandFit : Behaviour
{
    /// <summary>The layout's step between hand cards and the row's height below the hand's origin.</summary>
    public float step, rowY;

    Vector2? _rest;

    protected internal override void Update()
    {
        _rest ??= Node.Position;
        int count = Node.Children.Count(c => !c.IsDestroyed && c.GetBehaviour<CardUIHandler>() != null);
        float k = HandFan.OpponentShrink(count, step);
        Node.Scale = new Vector2(k);
        Node.Position = _rest.Value + new Vector2(0, rowY * (1 - k));
    }
}

/// <summary>Sizes and centres the local hand for the cards in it, keeping its row where it was laid out.</summary>
public sealed class HandFit : Behaviour
{
    /// <summary>The layout's step between hand cards and the row's height above the hand's origin.</summary>
    public float step, rowY;

    protected internal override void Update()
    {
        int count = Node.Children.Count(c => !c.IsDestroyed && c.GetBehaviour<CardUIHandler>() != null);
        float k = HandFan.Growth(count, step);
        Node.Scale = new Vector2(k);
        // The layout sits an even hand half a step left of its origin.
        float even = count % 2 == 0 ? step * k / 2 : 0;
        Node.Position = new Vector2(HandFan.LocalOffsetX + even, rowY * (1 - k));
    }
}

/// <summary>The hand card under the pointer rises and shows at the largest hand size, so it reads whole.</summary>
public sealed class HandHover : Behaviour
{
    const float Lift = 46f;

    Node? _raised;
    Vector2 _restPosition, _restScale, _raisedPosition;

    protected internal override void Update()
    {
        var hovered = Input.PointerHeld || GlobalVar.Get("dragging", false) ? null : CardUnderPointer();
        if (hovered == _raised)
            return;
        Lower();
        if (hovered == null)
            return;
        float k = Node.WorldScale.X;
        _raised = hovered;
        _restPosition = hovered.Position;
        _restScale = hovered.Scale;
        _raisedPosition = _restPosition - new Vector2(0, Lift / k);
        hovered.Position = _raisedPosition;
        hovered.Scale = Vector2.Max(_restScale, new Vector2(HandFan.LargestCardScale / k));
    }

    Node? CardUnderPointer()
    {
        for (var n = Input.HitTest(Input.PointerPosition); n != null; n = n.Parent)
            if (n.Parent == Node)
                return n;
        return null;
    }

    void Lower()
    {
        // A card that moved on (placed, or laid out again) keeps where it went.
        if (_raised is { IsDestroyed: false } card && card.Parent == Node && card.Position == _raisedPosition)
        {
            card.Position = _restPosition;
            card.Scale = _restScale;
        }
        _raised = null;
    }
}
