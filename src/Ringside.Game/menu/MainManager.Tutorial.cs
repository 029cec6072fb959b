using Ringside.Game.Battle;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    /// <summary>The general manager's character screen and the handler of its dialogue.</summary>
    public Node? corvinScreen;
    public TutorialHandler? corvinTutManager;

    /// <summary>
    /// The character greets a player who has finished the tutorial, once: the end of his dialogue is recorded,
    /// and from then on the menu start removes his screen.
    /// </summary>
    void StartCharacterScreen()
    {
        if (corvinScreen == null || corvinTutManager == null)
            return;
        if (PreferenceStore.GetInt("brakkdialoguedone", 0) == 1)
        {
            corvinScreen.Destroy();
            corvinTutManager.Node.Destroy();
            corvinScreen = null;
            corvinTutManager = null;
            return;
        }
        // Shown in its turn among the start's screens.
        corvinTutManager.SequenceFinished += () => PreferenceStore.SetInt("brakkdialoguedone", 1);
    }
}
