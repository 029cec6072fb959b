using System.Collections;
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>
/// The menu scene's controller: starts the shared services, shows one stage at a time, keeps the top bar and
/// the connection-dependent buttons current every frame and runs the menu's repeating tasks. Its other
/// concerns live in the partial files beside this one.
/// </summary>
public sealed partial class MainManager : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public MainManager? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref MainManager? instance => ref S.instance;

    /// <summary>The picture of a player who has not chosen one.</summary>
    public const string DefaultPicturePath = "Images/defaultpic.png";

    /// <summary>The menu of the current scene, or null when it is gone.</summary>
    public static MainManager? Current => instance is { IsAlive: true } ? instance : null;

    public MenuLayout layout = null!;
    public Node canvas = null!;
    public Node messageTemplate = null!;
    public Node levelUpTemplate = null!;
    public Node profileTemplate = null!;
    /// <summary>Regenerate the daily objectives at every start (a layout setting for testing the screen).</summary>
    public bool resetObjectivesOnRun;

    // Top bar and main stage widgets.
    public Button backButton = null!;
    public Node optionsBar = null!;
    public TextNode coinsText = null!;
    public TextNode diamondsText = null!;
    public Button inboxButton = null!;
    public Node inboxBadge = null!;
    public TextNode inboxCountText = null!;
    public Button friendsButton = null!;
    public Node friendsBadge = null!;
    public TextNode friendsCountText = null!;
    /// <summary>Friend requests waiting; the friends view sets it.</summary>
    public int friendRequestsCount;
    public Button multiplayerButton = null!;
    public Button playFriendButton = null!;
    public Button randomOpponentButton = null!;
    public Node connectingIndicator = null!;
    public TextNode connectingText = null!;
    public TextNode playerNameText = null!;
    public ImageNode stageBackground = null!;
    public AudioSource musicPlayer = null!;

    protected internal override void Awake()
    {
        GameTime.TimeScale = 1;
        instance = this;
        StaticGeneralManager.EnergyCountdownTicked += UpdateEnergyRTCCountdownValue;
        GlobalVar.Set<Node?>("canvas", canvas);
        GlobalVar.Set<Node?>("messagetemplate", messageTemplate);
        GlobalVar.Set<Node?>("profiletemplate", profileTemplate);
        GlobalVar.Set<Node?>("leveluptemplate", levelUpTemplate);
        GlobalVar.Set<Picture?>("defaultpic", Resources.LoadPicture(DefaultPicturePath));
        SoundBank.Register();
        lastStagesStack = new();
        LoadCardsIntoMemory();
    }

    protected internal override void OnDestroy()
    {
        StopSeason();
        StaticGeneralManager.EnergyCountdownTicked -= UpdateEnergyRTCCountdownValue;
        if (instance == this)
            instance = null;
    }

    protected internal override void Start()
    {
        StaticGeneralManager.Init();
        // Back from a battle: the server's copy of the account is taken again, which also marks the game online again.
        if (GlobalVar.Get("cansyncwithserver", false))
            User.SyncWithServer();
        ShowLadderOpponents();
        SetEnergyRTCCountdownOnLaunch();
        activeStage = MainStage;
        StartTask(TransStage(MainStage, false));
        SetSoundState(StaticGeneralManager.GetSoundState());
        SetMusicState(StaticGeneralManager.GetMusicState());
        soundVolumeSlider.Value = StaticGeneralManager.GetSoundVolume();
        musicVolumeSlider.Value = StaticGeneralManager.GetMusicVolume();
        SetNotificationsState(StaticGeneralManager.GetNotificationsState());
        ShowLanguage();
        ShowLanguage();
        StartTask(Repeat(RefreshUserMoneyUIOnly, 0f, 0.1f));
        SeedDateKeys();
        StartTask(Repeat(CheckEnergyBars, 0f, 1f));
        RefreshDeckAndInventory();
        InitSpecials();
        RefreshPacks();
        if (QueueHelper.menu != null)
        {
            QueueHelper.menu.EnableRedeemButton = EnableRedeemButton;
            QueueHelper.menu.AccountAdopted = AccountAdopted;
        }
        RegisterStoreAnswers();
        RegisterLockerAnswers();
        if (resetObjectivesOnRun)
            StaticGeneralManager.GenerateNewObjectives();
        // Real time, like the connection itself: the server's silence rule does not follow the game clock.
        StartTask(Repeat(EnsureAlive, 5f, 5f, realTime: true));
        User.SendProfileToServer();
        if (PreferenceStore.GetInt("matchesbeforead", 0) > 2)
        {
            StaticGeneralManager.ShowAd();
            PreferenceStore.SetInt("matchesbeforead", 0);
        }
        SetIronPactEventProgress(StoredEventProgress());
        StartFriends();
        StartSeason();
        StartCharacterScreen();
        StartTask(ShowStartScreensInTurn());
    }

    /// <summary>Runs <paramref name="step"/> after <paramref name="first"/> seconds (0: at once), then every <paramref name="every"/> seconds.</summary>
    static IEnumerator Repeat(Action step, float first, float every, bool realTime = false)
    {
        if (first > 0)
            yield return Wait(first, realTime);
        while (true)
        {
            step();
            yield return Wait(every, realTime);
        }
    }

    static YieldInstruction Wait(float seconds, bool realTime) =>
        realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    /// <summary>A fresh install sees a new day at its first daily checks and a full day since the last energy refill.</summary>
    static void SeedDateKeys()
    {
        foreach (var key in new[] { "lasteventrefill", "lastrtcrefill", "lastdailycheck", "lastdailycheckobj" })
            if (PreferenceStore.GetString(key, "none") == "none")
                PreferenceStore.SetString(key, GameClock.ToTickText(GameClock.Now.AddDays(-2)));
    }

    protected internal override void Update()
    {
        HandleKeys();
        playerNameText.Localized("home.username", StaticGeneralManager.GetUsername());
        RefreshConnectionControls();
        RefreshEnergyBars();
        ShowBadge(inboxBadge, inboxCountText, User.ownedPacks.Count + User.ownedGifts.Count);
        ShowBadge(friendsBadge, friendsCountText, friendRequestsCount);
        UpdateDeckEditor();
    }

    /// <summary>The back key; with development keys on, also the developer keys, at most one a frame.</summary>
    void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Escape))
            GoBack();
        else if (Input.TextFieldFocused || !GameApp.Options.DevelopmentKeys)
            return;
        else if (Input.GetKeyDown(Key.C))
            User.DepositCoins(10000);
        else if (Input.GetKeyDown(Key.D))
            User.DepositDiamonds(1000);
        else if (Input.GetKeyDown(Key.X))
            User.DepositXP(20);
        else if (Input.GetKeyDown(Key.U))
            Client.SendMessageTCP(Client.R_UPDATELEADERBOARD(PreferenceStore.GetInt("eventscore_quillon", 0)));
    }

    void RefreshConnectionControls()
    {
        if (Client.socketConnection != null)
        {
            bool connected = Client.IsConnected;
            bool online = GlobalVar.Get("canplayonline", false);
            inboxButton.Interactable = connected;
            coinsTab.Interactable = connected;
            randomOpponentButton.Interactable = connected;
            playFriendButton.Interactable = connected;
            friendsButton.Interactable = online;
            multiplayerButton.Interactable = online;
            connectingIndicator.ActiveSelf = !online && !Client.StoppedConnecting;
        }
        else
        {
            inboxButton.Interactable = false;
            friendsButton.Interactable = false;
            randomOpponentButton.Interactable = false;
            playFriendButton.Interactable = false;
            multiplayerButton.Interactable = false;
            connectingIndicator.ActiveSelf = !Client.StoppedConnecting;
        }
        // Purchases and upgrades made without the server show as waiting until it has settled them.
        int waiting = User.WaitingForServerCount;
        if (waiting > 0)
            connectingIndicator.ActiveSelf = true;
        if (waiting != _waitingShown)
        {
            _waitingShown = waiting;
            if (waiting > 0)
                connectingText.Localized("server.pending", Number(waiting));
            else
                connectingText.Localized("bar.connecting");
        }
    }

    // The count of waiting requests the pill shows now (0: it shows the connection).
    int _waitingShown;

    static void ShowBadge(Node badge, TextNode count, int value)
    {
        badge.ActiveSelf = value != 0;
        if (value != 0)
            count.Text = Number(value);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reloads the wallet from the store and shows it; the account calls it after server data arrived.</summary>
    public void RefreshUserMoney()
    {
        User.LoadPlayerCoinsAndDiamonds();
        RefreshUserMoneyUIOnly();
    }

    public void RefreshUserMoneyUIOnly()
    {
        coinsText.Text = Number(User.coins);
        diamondsText.Text = Number(User.diamonds);
    }

    /// <summary>Keep-alive: while connected, "iamalive" a second later and the profile a second after that.</summary>
    public void EnsureAlive()
    {
        try
        {
            if (!Client.IsConnected)
                return;
            StaticGeneralManager.SuperInvoke(() => Client.SendMessageTCP(Client.R_IAMALIVE()), 1f, false);
            StaticGeneralManager.SuperInvoke(User.SendProfileToServer, 2f, false);
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't send IAMALIVE. \n Exception: " + e.Message);
        }
    }

    /// <summary>The card pictures, ordered by card ID, for every card view of both scenes.</summary>
    public static void LoadCardsIntoMemory() => StaticGeneralManager.LoadCardPictures();

    public void PlaySoundEffect(SoundClip? se) => StaticGeneralManager.PlaySound(se, false);

    public void Click() => PlaySoundEffect(SoundBank.Click);

    /// <summary>The answer of a control whose feature the game does not have.</summary>
    public void NotImplementedYet() =>
        StaticGeneralManager.ShowInfo(LocalizedText.Text("notimplemented.title"), LocalizedText.Text("notimplemented"));

    /// <summary>
    /// A refresh control rests for 2 seconds, so it cannot be pressed again meanwhile; the lists refresh by
    /// themselves as the server's answers arrive, so it asks for nothing.
    /// </summary>
    public void RefreshDataAndFriends(Button? refreshButton)
    {
        if (refreshButton is not { IsDestroyed: false } button)
        {
            Log.Warning("Couldn't refresh data and friends. \n Exception: the button is gone.");
            return;
        }
        button.Interactable = false;
        StaticGeneralManager.SuperInvoke(() =>
        {
            if (!button.IsDestroyed)
                button.Interactable = true;
        }, 2f, false);
    }

    /// <summary>The help of the stage shown now.</summary>
    public void Help()
    {
        int i = Stages.IndexOf(activeStage);
        StaticGeneralManager.ShowInfo(LocalizedText.Text("help.title"), stageHelps[i]);
    }
}
