using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// The practice bout's instructions, one dialog at a time in the order they were given. The next waits
/// while another dialog or the coach is on screen and while a card is being dragged, so none lands on
/// top of another or under the player's hand mid-gesture.
/// </summary>
public sealed class TutorialInstructions : Behaviour
{
    public static string Title => LocalizedText.Text("tutorial.instruction.title");

    readonly Queue<string> _waiting = new();
    MessageScript? _showing;

    /// <summary>The coach's screen; the instructions wait while it is up.</summary>
    public Node? coachScreen;

    public int Waiting => _waiting.Count;

    public void Enqueue(params string[] texts)
    {
        foreach (var text in texts)
            _waiting.Enqueue(text);
    }

    protected internal override void Update()
    {
        if (_showing != null && StaticGeneralManager.messages.Contains(_showing))
            return;
        _showing = null;
        bool busy = StaticGeneralManager.messages.Count > 0 || GlobalVar.Get("dragging", false) || Input.PointerHeld
            || coachScreen is { IsDestroyed: false, ActiveInHierarchy: true };
        if (busy || _waiting.Count == 0)
            return;
        _showing = StaticGeneralManager.SetupMessage(Title, _waiting.Dequeue(), null, null);
        _showing.ShowMessage(MessageScript.FadeSpeed);
    }
}
