using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// Leads a new player with texts that type themselves into a tutorial screen; "next" advances and skip
/// ends the whole tutorial. One lives in the menu and one in the battle, each with its own texts.
/// </summary>
public sealed class TutorialHandler : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public TutorialHandler? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref TutorialHandler? instance => ref S.instance;

    /// <summary>The text of each phase, as typed, in the language chosen now.</summary>
    public List<string> tutorialTexts => tutorialTextEntries.ConvertAll(entry => LocalizedText.Text(entry));
    /// <summary>The layout's localisation entries of the texts, one per phase.</summary>
    public List<string> tutorialTextEntries = new();
    public int curPhase;
    public Node? tutorialScreen;
    public Button? skipButton;
    public Button? skipTutorialButton;
    public AutoTypeScript? typer;
    public bool resetTut, resetMatch, resetDeckTut;
    public bool custom;

    /// <summary>Raised when a custom sequence ends, by its last text or by its skip.</summary>
    public event Action? SequenceFinished;

    static bool InMenu => SceneManager.ActiveSceneName == GameApp.MainScene;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected internal override void Start()
    {
        if (resetTut)
            PreferenceStore.SetInt("tutorialdone", 0);
        if (resetMatch)
            PreferenceStore.SetInt("tutorialmatchdone", 0);
        if (resetDeckTut)
            PreferenceStore.SetInt("deckeditortutorialdone", 0);
        if (PreferenceStore.GetInt("tutorialdone", 0) == 1 && !custom)
        {
            RemoveScreen();
            return;
        }
        if (InMenu)
        {
            if (PreferenceStore.GetInt("tutorialmatchdone", 0) == 1 && !custom)
                curPhase = 6;
            TypeCurrent();
        }
        Wire(skipButton, NextTutorialPhase);
        Wire(skipTutorialButton, SkipTutorial);
    }

    static void Wire(Button? button, Action action)
    {
        if (button == null)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => StaticGeneralManager.PlaySound(SoundBank.Click, false));
        button.OnClick.AddListener(action);
    }

    /// <summary>Types the text of the current phase.</summary>
    public void TypeCurrent()
    {
        if (curPhase >= 0 && curPhase < tutorialTextEntries.Count)
            typer?.AutoType(tutorialTexts[curPhase]);
    }

    public void NextTutorialPhase()
    {
        if (typer != null && typer.Skip())
            return;
        curPhase += 1;
        if (custom)
        {
            if (curPhase >= tutorialTextEntries.Count)
            {
                HideScreen();
                SequenceFinished?.Invoke();
                return;
            }
        }
        else if (!InMenu)
        {
            if (SceneManager.ActiveSceneName == GameApp.BattleScene)
                HideScreen();
            return;
        }
        else if (PreferenceStore.GetInt("tutorialmatchdone", 0) != 0 && curPhase > 13)
        {
            PreferenceStore.SetInt("tutorialdone", 1);
            HideScreen();
            return;
        }
        else if (PreferenceStore.GetInt("tutorialmatchdone", 0) == 0 && curPhase > 4)
        {
            GlobalVar.Set("matchgo", false);
            MatchSetup.Current = MatchSetup.Current with { Difficulty = GameManager.TutorialDifficulty, Kind = MatchSetup.Tutorial, Online = false };
            SceneManager.LoadSceneAsync(GameApp.BattleScene);
            return;
        }
        TypeCurrent();
    }

    // A custom sequence is the manager's story, not the tutorial: its question says so.
    public void SkipTutorial() =>
        StaticGeneralManager.SetupMessage(LocalizedText.Text(custom ? "tutorial.skipstory.title" : "tutorial.skipall"),
            LocalizedText.Text(custom ? "tutorial.skipstory" : "tutorial.skipask"), () =>
        {
            PreferenceStore.SetInt("tutorialdone", 1);
            if (SceneManager.ActiveSceneName == GameApp.BattleScene)
                SceneManager.LoadScene(GameApp.MainScene);
            RemoveScreen();
            if (custom)
                SequenceFinished?.Invoke();
        }, null, null).ShowMessage(MessageScript.FadeSpeed);

    void HideScreen()
    {
        if (tutorialScreen != null)
            tutorialScreen.ActiveSelf = false;
    }

    void RemoveScreen()
    {
        tutorialScreen?.Destroy();
        typer?.Node.Destroy();
    }
}
