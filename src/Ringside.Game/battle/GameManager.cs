using System.Collections;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Battle;

/// <summary>
/// The battle controller: reads the match kind, builds both decks, deals, and runs turns of three phases
/// (draw, placing, attack) until one side's lifepoints reach 0 or the player quits.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public GameManager? instance;
        public string opponentName = "";
        public (string Id, string Name)? friendToWatch;
        public WatchedBattle? battleToWatch;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref GameManager? instance => ref S.instance;

    public const int DrawPhase = 0, PlacingPhase = 1, AttackPhase = 2;

    // The battle's own state is in GameManager.State.cs; these are the scene's.
    /// <summary>The opponent's deck count as shown: the state's offline, the server's last word online.</summary>
    public int remainingCardsOpponent = 20;
    public bool paused;
    /// <summary>Set once a side's lifepoints reach 0; a battle ends only once.</summary>
    public bool battleOver;

    // Constants and scene values. Speeds are in design units per second.
    public int initialNumberOfCards = 5;
    public float initialCardDrawInterval = 0.25f;
    public float cardInHandDistanceX = 118;
    public float cardInHandYCollapsed = -110;
    public float cardMoveSpeed = 1600;
    public float cardFullViewSpeed = 2400;
    public float cardFullViewFadeSpeed = 10;
    public float cardPlaceOnFieldSpeed = 5000;
    public const float OpponentHandOffsetY = 250;

    // Widgets, set by the scene.
    public Node surface = null!;
    public Node world = null!;
    public Node playerHand = null!;
    public Node opponentHand = null!;
    public Node playerRow = null!;
    public Button opponentRow = null!;
    public ImageNode playerRowHighlight = null!;
    public ImageNode handHighlight = null!;
    public Button playerDeck = null!;
    public Node opponentDeck = null!;
    public TextNode playerDeckText = null!;
    public TextNode opponentDeckText = null!;
    public ImageNode playerHPFill = null!;
    public ImageNode opponentHPFill = null!;
    public TextNode playerHPText = null!;
    public TextNode opponentHPText = null!;
    public Button skipButton = null!;
    public ImageNode playerTurnIndicator = null!;
    public ImageNode opponentTurnIndicator = null!;
    public ImageNode[] phaseIndicators = [];
    public ImageNode background = null!;
    public ImageNode backgroundGlow = null!;
    public Node timer = null!;
    public ImageNode timerFill = null!;
    public TextNode timerCaption = null!;
    public TextNode timerSeconds = null!;
    public Node latency = null!;
    public ImageNode latencyImage = null!;
    public TextNode latencyText = null!;
    public FadingGroup infoPanel = null!;
    public TextNode infoText = null!;
    public Button pauseButton = null!;
    public TextNode playerNameText = null!;
    public Button playerPicture = null!;
    public Button opponentPicture = null!;
    public TextNode opponentNameText = null!;

    /// <summary>The online opponent's display name, as the waiting room heard it; shown on the opponent's life panel.</summary>
    public static ref string opponentName => ref S.opponentName;
    public Button chatButton = null!;
    public FadingGroup fullCardView = null!;
    public Node fullCardHolder = null!;
    public CardInfoPanel cardInfo = null!;
    public Node cardTemplate = null!;
    public Node cardBackTemplate = null!;
    public Node attackMarkerTemplate = null!;
    public BattleLayout layout = null!;

    FrameTask? _playerHandLayout, _opponentHandLayout;

    /// <summary>The battle of the current scene, or null when it is gone.</summary>
    public static GameManager? Current => instance is { IsAlive: true } ? instance : null;

    bool Online => !Watching && MatchSetup.Current.Online;

    protected internal override void Awake()
    {
        GameTime.TimeScale = 1;
        instance = this;
        TakeBattleToWatch();
        GlobalVar.Set<Node?>("canvas", surface);
        StaticGeneralManager.ApplyMusicState();
        StaticGeneralManager.ApplySoundState();
    }

    protected internal override void Start()
    {
        GlobalVar.Set("odellcards", new List<Node>());
        GlobalVar.Set("brakkcards", new List<Node>());
        StaticGeneralManager.Init();
        RegisterWithMessagePump();
        StartTask(StartGame());
        StartTask(EnsureAliveLoop());
    }

    protected internal override void OnDestroy()
    {
        UnregisterFromMessagePump();
        if (instance == this)
            instance = null;
    }

    protected internal override void Update()
    {
        playerHPText.Text = playerHP.ToString(System.Globalization.CultureInfo.InvariantCulture);
        opponentHPText.Text = opponentHP.ToString(System.Globalization.CultureInfo.InvariantCulture);
        playerHPFill.FillAmount = playerHP / 150f;
        opponentHPFill.FillAmount = opponentHP / 150f;
        if (Online)
            WatchConnection();
        if (spectating)
            PlayLiveMoves();
        if (Watching)
            return;
        if (Input.GetKeyDown(Key.Escape))
            Pause();
        else if (GameApp.Options.DevelopmentKeys && Input.GetKeyDown(Key.D) && !Input.TextFieldFocused)
            DamageOpponent(500);
    }

    // ----- set-up -----

    IEnumerator StartGame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (spectating)
        {
            SpectateSetUp();
            yield break;
        }
        if (Watching)
        {
            WatchSetUp();
            yield break;
        }
        if (Online)
            yield return OnlineSetUp();
        else
            OfflineSetUp();
        RefreshPlayerDeckRemainingCards(true);
        RefreshPlayerDeckRemainingCards(false);
    }

    void OfflineSetUp()
    {
        HidePicture(playerPicture);
        HidePicture(opponentPicture);
        latency.ActiveSelf = false;
        timer.ActiveSelf = false;
        chatButton.ActiveSelf = false;
        playerHP = 2 * User.GetLevel() + 148;
        // The computer keeps within the rules by itself; only a player is held to the wrestler-specific cards.
        Battle.Sides[OpponentSide].Strict = false;
        var enemyNode = surface.Add(new Node("EnemyController"));
        var enemy = enemyNode.AddBehaviour(new EnemyController());
        GlobalVar.Set<object?>("enemycontroller", enemy);
        ShowBackground("ladder");
        var kind = MatchSetup.Current.Kind;
        if (kind != "tutorial")
            TakeSeed();
        BuildOfflineDecks();
        if (kind != "specialevent")
            StaticGeneralManager.PlayMusic(SoundBank.BattleMusic, true);
        opponentHP = MatchSetup.Current.Difficulty * 50 + 150;
        if (_computer != null)
        {
            enemy.difficultyIndex = _computer.Difficulty;
            StartRecord();
        }
        for (int i = 0; i < initialNumberOfCards; i++)
        {
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (!IsAlive)
                    return;
                DrawCardFromDeck(true, null);
                DisableHandCards();
                DrawCardFromDeck(false, null);
            }, 0.25f + initialCardDrawInterval * i * 0.4f, false);
        }
        StaticGeneralManager.SuperInvoke(() =>
        {
            if (IsAlive)
                SwitchTurn();
        }, initialCardDrawInterval * (initialNumberOfCards + 1), false);
    }

    /// <summary>Shows the backdrop of a kind: "online", "ladder", "specialevent" or "specialevent2".</summary>
    public void ShowBackground(string kind)
    {
        if (!layout.Backgrounds.TryGetValue(kind, out var colors))
            return;
        background.Color = colors[0];
        background.GradientBottom = colors[1];
        backgroundGlow.Color = colors[2].WithAlpha(0.35f);
    }

    // ----- phases and turns -----

    /// <summary>The skip button's action; also used by the draw phase and the computer.</summary>
    public void NextPhase()
    {
        if (Online)
        {
            skipButton.Interactable = false;
            RequestNextPhase();
            return;
        }
        // Before the first turn nobody acts, and after the end the table stands still.
        if (!Battle.Started || Battle.Over)
            return;
        if (MatchSetup.Current.Kind == MatchSetup.Tutorial)
            ShowTutorialInstruction();
        if (curPhase >= AttackPhase)
            SwitchTurn();
        else
            Battle.NextPhase(Battle.Current);
        skipButton.Interactable = localTurn;
        ApplyPhase(curPhase);
    }

    void ShowTutorialInstruction()
    {
        var (first, second) = (turnIndex, curPhase) switch
        {
            (0, AttackPhase) => ("tutorial.instruction.0", "tutorial.instruction.1"),
            (1, DrawPhase) => ("tutorial.instruction.2", "tutorial.instruction.3"),
            (1, PlacingPhase) => ("tutorial.instruction.4", "tutorial.instruction.5"),
            _ => ((string?)null, (string?)null),
        };
        if (first != null && second != null)
            surface.GetBehaviour<TutorialInstructions>()?.Enqueue(LocalizedText.Text(first), LocalizedText.Text(second));
    }

    /// <summary>Enters a phase: the draw phase draws and moves on by itself in a local turn.</summary>
    public void ApplyPhase(int phase)
    {
        FollowPhase(phase);
        DisableHandCards();
        if (phase == DrawPhase && localTurn)
        {
            DrawCardFromDeck(true, null);
            NextPhase();
        }
        else if (phase == PlacingPhase && localTurn)
        {
            EnableHandCards();
        }
        else if (phase == AttackPhase)
        {
            ShowAttackOverlayOnCards(GetActiveCardsOnField());
        }
        ShowTurnAndPhase();
    }

    /// <summary>The skip button, the turn indicators (online) and the phase indicators show the state's turn and phase.</summary>
    void ShowTurnAndPhase()
    {
        skipButton.Interactable = localTurn;
        if (Online || Watching)
            ColourTurnIndicators();
        foreach (var p in phaseIndicators)
            p.Color = Rgba.White;
        if (curPhase >= 0 && curPhase < phaseIndicators.Length)
            phaseIndicators[curPhase].Color = layout.PhaseActiveColor;
    }

    /// <summary>The state moves on to the phase the caller names (the server's, online); entering the attack phase gives the attacks.</summary>
    void FollowPhase(int phase)
    {
        while (Battle.Phase < phase && Battle.NextPhase(Battle.Current) == Refusal.None)
        {
        }
        if (Battle.Phase != phase)
            curPhase = phase;
    }

    void ColourTurnIndicators()
    {
        playerTurnIndicator.Color = localTurn ? layout.TurnActiveColor : Rgba.Black;
        opponentTurnIndicator.Color = localTurn ? Rgba.Black : layout.TurnActiveColor;
    }

    /// <summary>
    /// Ends the current turn. Offline the state's turn passes here (the first time, the battle starts with the
    /// computer); online the state followed the server's turn change already and this is the table's part.
    /// </summary>
    public void SwitchTurn()
    {
        var unswapped = GlobalVar.Get("odellcards", new List<Node>()).ToList();
        if (Online)
        {
            ColourTurnIndicators();
        }
        else
        {
            if (Battle.Started)
                Battle.SwitchTurn();
            else
                Battle.Start(OpponentSide);
            if (turnIndex == 1 && MatchSetup.Current.Kind == MatchSetup.Tutorial)
                ShowBattleTutorial();
        }
        ShowTurnPassed(unswapped);
        if (!Online && !localTurn)
            EnemyController.instance?.PlayTurn();
    }

    /// <summary>The table's part of a turn passing: the markers go, the numbers follow the state, and swapped cards turn back with a pulse.</summary>
    void ShowTurnPassed(List<Node> unswapped)
    {
        HideAttackOverlayFromAllCards();
        SyncTable(show: false);
        foreach (var cardObject in unswapped.Where(c => PlaceOf(c) >= 0))
        {
            ViewOf(cardObject).RefreshAttackAndDefenseUI();
            cardObject.Pulse(1);
        }
    }

    /// <summary>The server named the side to act: its first word starts the battle, a new side is a turn switch.</summary>
    void FollowServerTurn(bool local)
    {
        int side = SideOf(local);
        if (!Battle.Started)
            Battle.Start(side);
        else if (side != Battle.Current)
            Battle.SwitchTurn();
    }

    void ShowBattleTutorial()
    {
        var handler = TutorialHandler.instance;
        if (handler == null || !handler.IsAlive || handler.tutorialScreen == null)
            return;
        handler.tutorialScreen.ActiveSelf = true;
        handler.TypeCurrent();
    }

    public IReadOnlyList<Node> GetActiveCardsOnField() => localTurn ? playerCardsOnField : opponentCardsOnField;

    public void EnableHandCards() => SetHandInteractable(true);

    public void DisableHandCards() => SetHandInteractable(false);

    void SetHandInteractable(bool value)
    {
        // A watched hand is never played from, but its cards still open their full view.
        foreach (var c in playerHand.Children.OfType<Button>())
            c.Interactable = value || Watching;
    }

    public void RefreshPlayerDeckRemainingCards(bool localPlayer)
    {
        if (localPlayer)
        {
            playerDeckText.Text = remainingCardsPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            if (!Online)
                remainingCardsOpponent = Battle.Sides[OpponentSide].DeckCount;
            opponentDeckText.Text = remainingCardsOpponent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The online phase timer: the fill and the seconds show what is left. In the last quarter both take the second
    /// colour, and in the player's own turn the caption warns and the seconds pulse, as moves sent too late are refused.
    /// </summary>
    public void UpdateTimer(int timerValue, int timerMax)
    {
        float fill = timerMax > 0 ? timerValue / (float)timerMax : 0f;
        bool low = fill <= 0.25f;
        timerFill.FillAmount = fill;
        timerFill.Color = low ? layout.TimerColors[1] : layout.TimerColors[0];
        timerSeconds.Localized("battle.timer.seconds", Math.Max(timerValue, 0));
        timerSeconds.Color = low ? layout.TimerColors[1] : Rgba.White;
        bool warn = low && localTurn && !Watching;
        timerCaption.Localized(warn ? "battle.timer.hurry" : "battle.hud.phasetime");
        if (warn && timerValue > 0)
            timerSeconds.Pulse(4);
    }

    public void UpdateLatency()
    {
        int l = GlobalVar.Get("latency", 0);
        var color = l < 150 ? layout.LatencyColors[0] : l < 300 ? layout.LatencyColors[1] : layout.LatencyColors[2];
        latencyImage.Color = color;
        latencyText.Color = color;
        latencyText.Text = l.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ----- pause and leaving -----

    public void Pause()
    {
        if (paused)
            return;
        paused = true;
        // Online the server's phase timer runs on while the dialog is up; only offline does the battle wait.
        var text = LocalizedText.Text(Online ? "battle.pause.online" : "battle.pause.offline");
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.pause.title"), text, Resume, ConfirmQuit, Resume);
        dialog.Yes = LocalizedText.Text("battle.pause.resume");
        dialog.No = LocalizedText.Text("battle.pause.quit");
        // QUIT asks first, so its button must not close the pause dialog.
        dialog.NoButton.OnClick.RemoveAllListeners();
        dialog.NoButton.OnClick.AddListener(ConfirmQuit);
        dialog.ShowMessage(MessageScript.FadeSpeed);
        if (!Online)
        {
            StaticGeneralManager.SuperInvoke(() =>
            {
                if (IsAlive && paused)
                    GameTime.TimeScale = 0;
            }, 0.15f, false);
        }
    }

    void Resume()
    {
        GameTime.TimeScale = 1;
        paused = false;
    }

    void ConfirmQuit()
    {
        var quit = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.quit.title"), LocalizedText.Text("battle.quit"), GoBackToMenu, null, null);
        quit.canvasGroup.Alpha = 1;
        quit.canvasGroup.Interactable = true;
        StaticGeneralManager.messages.Add(quit);
    }

    /// <summary>Hides a life panel's picture; its name and lifepoints move left into the room it leaves.</summary>
    static void HidePicture(Button picture)
    {
        picture.ActiveSelf = false;
        var labels = picture.Parent!.Children.OfType<TextNode>().ToList();
        float shift = Left(labels[0]) - Left(picture);
        foreach (var label in labels)
            label.Position -= new System.Numerics.Vector2(shift, 0);
    }

    static float Left(Node node) => node.Position.X - node.Pivot.X * node.Size.X;

    /// <summary>
    /// The opponent left: the battle ends here. When the server judged it won by this side (the opponent gave up a
    /// running battle) it is credited as a win; otherwise nothing is. After the battle's own end the news changes nothing.
    /// </summary>
    public void OpponentDC(bool won = false)
    {
        if (battleOver)
            return;
        // Said to a game that came back too late: the battle it asked for is gone.
        if (reconnecting)
        {
            EndAway();
            return;
        }
        battleOver = true;
        string text = LocalizedText.Text("battle.opponentdc");
        if (won)
        {
            User.wins += 1;
            string rewards = CreditOnlineWin();
            text += " \n" + LocalizedText.Text("battle.won.title") + (rewards.Length > 0 ? " \n" + rewards : "");
        }
        var dialog = StaticGeneralManager.SetupMessage(LocalizedText.Text("battle.opponentdc.title"), text, GoBackToMenu, GoBackToMenu);
        OfferReport(dialog);
        dialog.ShowMessage(MessageScript.FadeSpeed);
        HoldTableStill();
    }

    public void GoBackToMenu()
    {
        if (Online)
            CancelMatchmaking();
        SceneManager.LoadSceneAsync(GameApp.MainScene);
    }

    // On real time: the end and pause dialogs stop the game clock, and the server closes a connection silent for 15 s.
    IEnumerator EnsureAliveLoop()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(5f);
            EnsureAlive();
        }
    }

    public void Click() => StaticGeneralManager.PlaySound(SoundBank.Click, false);

    public static Card CardOf(Node cardObject) => cardObject.GetBehaviour<CardUIHandler>()!.card;

    public static CardUIHandler ViewOf(Node cardObject) => cardObject.GetBehaviour<CardUIHandler>()!;
}
