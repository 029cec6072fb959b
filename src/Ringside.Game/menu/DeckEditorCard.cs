using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

/// <summary>
/// The press of one locker-room card: held 0.25 s while its list scrolled less than 30 units it becomes a
/// drag; a press that scrolled that far is a scroll; anything else released on the card is a tap.
/// </summary>
public sealed class DeckEditorCard : Behaviour, IPointerDownHandler
{
    public const float HoldSeconds = 0.25f;
    public float scrollThreshold = 30;
    /// <summary>Set when the press turned out to be a scroll.</summary>
    public bool holding;
    public DeckEditorRow row = null!;

    FrameTask? _tryDrag;

    public void OnPointerDown(PointerEvent e)
    {
        var m = MainManager.Current;
        if (m == null || m.dragging)
            return;
        holding = false;
        m.activeDeckEditorCard = this;
        m.activeScrollContent = row.List.Content;
        m.StartScrollCalculation();
        _tryDrag = StartTask(TryDraggingCardAfterHold());
    }

    IEnumerator TryDraggingCardAfterHold()
    {
        yield return new WaitForSeconds(HoldSeconds);
        TryDraggingCard();
    }

    void TryDraggingCard()
    {
        var m = MainManager.Current;
        if (m == null || m.dragging || m.quickSellMode || !Input.PointerHeld)
            return;
        if (m.scrollAmount >= scrollThreshold)
        {
            Log.Info("Scroll amount is bigger than threshold! ( ScrollAmount " + m.scrollAmount + " ) > ( scrollThreshold " + scrollThreshold + " )");
            holding = true;
            return;
        }
        m.StartCardDrag(this);
    }

    protected internal override void Update()
    {
        if (!Input.PointerHeld && _tryDrag != null)
        {
            _tryDrag.Stop();
            _tryDrag = null;
        }
    }

    /// <summary>The widget's tap (its button's click): opens the editor, or marks the card in quick-sell mode.</summary>
    public void Tapped()
    {
        var m = MainManager.Current;
        if (m == null || holding || m.scrollAmount >= scrollThreshold || m.activeDeckEditorCard != this || m.dragEndedThisPress)
            return;
        m.StopScrollCalculation();
        if (m.quickSellMode)
            m.ToggleCardToSell((Button)Node);
        else
            m.ShowEditor((Button)Node);
    }

    protected override void OnCloned() => _tryDrag = null;
}
