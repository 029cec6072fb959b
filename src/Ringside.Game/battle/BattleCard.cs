using System.Collections;
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>
/// Input of a card in the local hand: a quick tap shows it in full; a press held for a quarter second in
/// the placing phase picks up a copy that follows the pointer and, dropped over the table row, places the card.
/// </summary>
public sealed class BattleCard : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    const float HoldSeconds = 0.25f;

    public bool cardIsInHand = true;
    public bool holding;
    public Node? cardBeingDragged;

    FrameTask? _pendingDrag;
    bool _pressed;
    bool _dropOnTable;

    static GameManager? Game => GameManager.Current;

    /// <summary>The card went to the table: from now on a press goes to its attack marker or its own tap, never to a hand gesture.</summary>
    public void LeaveHand()
    {
        cardIsInHand = false;
        Enabled = false;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!cardIsInHand || Game == null || !Node.ContainsWorldPoint(e.Position))
            return;
        _pressed = true;
        GlobalVar.Set<Node?>("activebattlecard", Node);
        _dropOnTable = false;
        _pendingDrag = StartTask(StartDragAfterHold());
    }

    IEnumerator StartDragAfterHold()
    {
        yield return new WaitForSeconds(HoldSeconds);
        StartDrag();
    }

    void StartDrag()
    {
        var game = Game;
        if (game == null || GlobalVar.Get("dragging", false))
            return;
        if (game.curPhase != GameManager.PlacingPhase)
        {
            holding = true;
            return;
        }
        var copy = Node.Instantiate(game.surface);
        if (copy.GetBehaviour<BattleCard>() is { } handler)
            copy.RemoveBehaviour(handler);
        if (copy is Button b)
        {
            b.OnClick.RemoveAllListeners();
            b.Interactable = true;
        }
        copy.Rotation = 0;
        copy.Scale = Node.WorldScale;
        copy.WorldPosition = Input.PointerPosition;
        cardBeingDragged = copy;
        GlobalVar.Set<Node?>("cardbeingdragged", copy);
        // The card stays in the hand as a faint outline while its copy travels.
        Node.Opacity = 0.3f;
        GlobalVar.Set("dragging", true);
    }

    /// <summary>Follows the pointer and picks the drop area: the table row once the copy is at least as near it as the hand.</summary>
    internal void FollowPointer()
    {
        var game = Game;
        if (cardBeingDragged == null || game == null)
            return;
        cardBeingDragged.WorldPosition = Input.PointerPosition;
        float y = cardBeingDragged.WorldPosition.Y;
        _dropOnTable = MathF.Abs(y - game.playerHand.WorldPosition.Y - game.cardInHandYCollapsed) >= MathF.Abs(y - game.playerRow.WorldPosition.Y);
        ShowDropArea();
    }

    void ShowDropArea()
    {
        var game = Game;
        if (game == null)
            return;
        game.playerRowHighlight.ActiveSelf = _dropOnTable;
        game.handHighlight.ActiveSelf = !_dropOnTable;
    }

    public void OnDrag(PointerEvent e) { }

    public void OnEndDrag(PointerEvent e) => Release(e.Position);

    public void OnPointerUp(PointerEvent e) => Release(e.Position);

    void Release(Vector2 pointer)
    {
        if (!_pressed)
            return;
        _pressed = false;
        _pendingDrag?.Stop();
        var game = Game;
        if (cardBeingDragged != null)
        {
            cardBeingDragged.Destroy();
            cardBeingDragged = null;
            Node.Opacity = 1;
            if (game != null)
            {
                game.playerRowHighlight.ActiveSelf = false;
                game.handHighlight.ActiveSelf = false;
                if (_dropOnTable)
                    game.PlaceCardOnField(Node, true, -1);
            }
        }
        else
        {
            if (game != null)
            {
                game.playerRowHighlight.ActiveSelf = false;
                game.handHighlight.ActiveSelf = false;
            }
            if (!holding && game != null && Node.ContainsWorldPoint(pointer) && GlobalVar.Get<Node?>("activebattlecard", null) == Node)
                game.ShowFullCardView(Node);
        }
        GlobalVar.Set("dragging", false);
        holding = false;
    }

    protected internal override void Update()
    {
        if (cardBeingDragged != null)
            FollowPointer();
    }

    protected override void OnCloned()
    {
        _pendingDrag = null;
        cardBeingDragged = null;
        _pressed = false;
    }
}
