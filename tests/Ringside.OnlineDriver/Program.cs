using System.Diagnostics;
using System.Text.Json;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.OnlineDriver;
using Ringside.Testing;

// Boots the game headless as one signed-in player, enters an online match, lets the automatic player play the local
// side against the server, and prints what happens as JSON lines for the test that started it.
var options = DriverOptions.Parse(args);
var clock = Stopwatch.StartNew();
void Say(string what, params (string Key, object Value)[] details)
{
    var line = new Dictionary<string, object> { ["event"] = what, ["player"] = options.Id, ["ms"] = clock.ElapsedMilliseconds };
    foreach (var (key, value) in details)
        line[key] = value;
    Console.WriteLine(JsonSerializer.Serialize(line));
}

// The player is a guest of the game's own sign-in: its id is "Player_" and the device identifier, so the
// identifier is chosen to give the id the test asked for.
// The friends view finds players by the name they signed in with: there the player signs in as --name, and its id is
// "Local_" and the same identifier.
const string GuestPrefix = "Player_";
if (!options.Id.StartsWith(GuestPrefix, StringComparison.Ordinal))
    throw new ArgumentException($"--id must start with {GuestPrefix}");
bool friendsMode = options.Mode.StartsWith("friends", StringComparison.Ordinal);
bool safetyMode = options.Mode.StartsWith("safety", StringComparison.Ordinal);
using var game = new HeadlessGame(GameApp.MainScene, seed: options.Id.Sum(c => c),
    configure: o => o with
    {
        StarterDeck = true,
        Server = new ClientSettings { TcpPort = options.Port, LocalUdpPort = 0 },
        DevelopmentKeys = options.ClaimWinAfterPlacements != null,
    },
    signInAs: friendsMode || safetyMode ? options.Name : null,
    beforeFirstFrame: () =>
    {
        PreferenceStore.SetString(GamesService.DevicePreference, options.Id[GuestPrefix.Length..]);
        // Today's prize taken and the tutorial done: the menu opens on its main stage.
        MenuStart.Settled();
        // A gift is paid from the giver's coins, as a new account's are.
        PreferenceStore.SetInt("coins", 1000);
        if (options.Token.Length > 0)
            Client.StoreSessionToken(options.Token);
    });
var window = options.WindowDir == null ? null : new Window(options.WindowDir);
game.DrawFrame = window == null ? null : window.Draw;

// Real time passes between frames, so the server's messages arrive while the game runs.
void Pump(Func<bool> until, double seconds, string what)
{
    var waited = Stopwatch.StartNew();
    while (!until())
    {
        if (waited.Elapsed.TotalSeconds > seconds)
        {
            Say("timeout", ("waitingfor", what));
            Environment.Exit(3);
        }
        game.RunFrames(1);
        Thread.Sleep(2);
    }
}

Pump(() => Client.IsConnected, 20, "the connection");
// The game syncs its account on its own; once the server's answer is handled, coins count from there.
Pump(() => GlobalVar.Get("canplayonline", false), 20, "the server's account");
// Today's prize is the server's to give: the player takes it before anything else, so its view stays closed.
User.RequestChange(User.CollectPrizeRequest);
Pump(() => !User.IsWaitingForServer(User.CollectPrizeRequest), 20, "the day's prize");
GlobalVar.Set("username", options.Name);
// The menu greets a guest with a notice; the player reads it and closes it before looking for a match. A friend's
// invitation may already have come on a busy machine: that one is for the accepting player to answer.
const string Invitation = "GAME INVITATION";
while (StaticGeneralManager.messages.LastOrDefault(m => m.Title != Invitation) is { } notice)
{
    notice.HideMessage(MessageScript.FadeSpeed);
    game.RunFrames(1);
}
Pump(() => game.Root.Children.All(c => c.Name != "Message" || c.GetBehaviour<MessageScript>()?.Title == Invitation), 5, "the notices to fade out");
int coinsBefore = User.coins;
Say("connected", ("coins", coinsBefore));

var menu = MainManager.Current ?? throw new InvalidOperationException("The game did not start on its menu.");
if (friendsMode)
{
    int result = FriendsScript.Run(game, menu, options.Mode, (what, details) => Say(what, details), Pump,
        window == null ? null : name => window.ShotNext(name));
    window?.Dispose();
    return result;
}
if (safetyMode)
{
    int result = SafetyScript.Run(game, menu, options.Mode, (what, details) => Say(what, details), Pump,
        window == null ? null : name => window.ShotNext(name));
    window?.Dispose();
    return result;
}
if (options.Mode.StartsWith("watch:", StringComparison.Ordinal))
{
    int result = WatchScript.Run(game, menu, options.Mode["watch:".Length..], (what, details) => Say(what, details), Pump,
        window == null ? null : name => window.ShotNext(name));
    window?.Dispose();
    return result;
}
var stage = menu.waitingRoom;
switch (options.Mode.Split(':'))
{
    case ["random"]:
        Pump(() => menu.randomOpponentButton.Interactable, 10, "the random opponent button");
        game.Tap(menu.randomOpponentButton);
        // The waiting room with the server's search window, then once it has widened.
        window?.ShotLater("waiting-room-searching.png", TimeSpan.FromSeconds(1.5));
        window?.ShotLater("waiting-room-widened.png", TimeSpan.FromSeconds(6.5));
        break;
    case ["invite", var friend]:
        // The friends list is where a friend is invited; it calls the menu as its invite button will.
        menu.InvitePlayerToMatch(friend, "FRIEND");
        break;
    case ["accept"]:
        Pump(() => StaticGeneralManager.messages.Any(m => m.Title == Invitation && m.canvasGroup.Alpha >= 1f), 30, "an invitation");
        game.Tap(StaticGeneralManager.messages.First(m => m.Title == Invitation).YesButton);
        break;
    default:
        throw new ArgumentException("--mode must be random, invite:FRIENDID or accept");
}
Say("waiting", ("state", stage.stateText.PlainText));

Pump(() => GameManager.Current != null, 30, "the battle scene");
var battle = GameManager.Current!;
Say("battle", ("opponent", MatchSetup.Current.OpponentId));
battle.Node.AddBehaviour(new AutoPlayer { pause = options.AutoPlayPause });

int placements = 0;
var dialogs = new HashSet<string>();
bool firstPlacementShot = false, claimed = false, wasReconnecting = false;
int awaySeconds = 0;
bool watchingOpponent = false;
// What the table showed of a lost connection, either side's, as it happened.
void WatchReconnects()
{
    if (battle.reconnecting != wasReconnecting)
    {
        wasReconnecting = battle.reconnecting;
        Say(wasReconnecting ? "reconnecting" : "restored", ("info", battle.infoText.PlainText), ("hand", battle.playerHand.Children.Count(c => !c.IsDestroyed)),
            ("table", battle.playerCardsOnField.Count), ("playerhp", battle.playerHP), ("opponenthp", battle.opponentHP), ("turns", battle.turnIndex));
        if (wasReconnecting)
            window?.ShotLater("reconnecting.png", TimeSpan.FromSeconds(1.5));
        else
            window?.ShotLater("restored.png", TimeSpan.FromSeconds(0.45));
    }
    // The opponent's going and coming back are heard as the messages arrive: a busy frame may hold both.
    if (!watchingOpponent && QueueHelper.battle is { } target)
    {
        watchingOpponent = true;
        var (reconnectingNow, backNow) = (target.OpponentReconnecting, target.OpponentBack);
        target.OpponentReconnecting = seconds =>
        {
            reconnectingNow(seconds);
            if (awaySeconds == 0)
            {
                Say("opponentaway", ("seconds", seconds), ("info", battle.infoText.PlainText));
                window?.ShotLater("opponent-reconnecting.png", TimeSpan.FromSeconds(3));
            }
            awaySeconds = seconds;
        };
        target.OpponentBack = () =>
        {
            backNow();
            Say("opponentback", ("infoshown", battle.infoPanel.ActiveSelf));
            window?.ShotLater("opponent-back.png", TimeSpan.FromSeconds(0.3));
            awaySeconds = 0;
        };
    }
}
string? Ending() =>
    StaticGeneralManager.messages.FirstOrDefault(m => m.Title is "YOU WIN" or "YOU LOSE" or "OPPONENT DISCONNECTED")?.Title;
Pump(() =>
{
    int placedNow = battle.playerCardsOnField.Count(c => !c.IsDestroyed) + battle.opponentCardsOnField.Count(c => !c.IsDestroyed);
    if (!firstPlacementShot && placedNow > 0 && window != null)
    {
        window.ShotNext("placement.png");
        firstPlacementShot = true;
    }
    if (battle.playerCardsOnField.Count > placements)
    {
        placements = battle.playerCardsOnField.Count;
        Say("placed", ("placements", placements));
    }
    WatchReconnects();
    dialogs.UnionWith(StaticGeneralManager.messages.Select(m => m.Title));
    if (options.DropAfterPlacements is { } n && placements >= n)
    {
        Say("dropping", ("placements", placements));
        Environment.Exit(0);
    }
    if (options.ClaimWinAfterPlacements is { } claim && placements >= claim && !claimed)
    {
        Say("claiming", ("placements", placements), ("opponenthp", battle.opponentHP));
        game.PressKey(Key.D);
        claimed = true;
    }
    return Ending() != null;
}, 600, "the end of the battle");

var ending = Ending()!;
game.RunSeconds(1.5f);
if (window != null)
{
    window.ShotNext("end.png");
    game.RunFrames(2);
}
Say("end", ("dialog", ending), ("watchers", battle.spectatorsText.ActiveSelf ? battle.spectatorsText.PlainText : ""), ("wins", User.wins), ("losses", User.losses), ("coins", User.coins - coinsBefore),
    ("playerhp", battle.playerHP), ("opponenthp", battle.opponentHP), ("turns", battle.turnIndex),
    ("dialogs", dialogs.Order().ToArray()),
    ("refusedmoves", game.Logs.Where(l => l.Level == LogLevel.Warning && RefusedMove(l.Message)).Select(l => l.Message).ToArray()));
if (options.LeaveWhenTold)
{
    var told = Console.In.ReadLineAsync();
    Pump(() => told.IsCompleted, 60, "the word to leave");
}
// Leaving sends the cancel a real player's Ok would; it must reach the server before the process ends.
StaticGeneralManager.messages.First(m => m.Title == ending).OkButton.OnClick.Invoke();
Pump(() => SceneManager.ActiveSceneName == GameApp.MainScene, 10, "the menu");
game.RunFrames(10);
window?.Dispose();
return 0;
// What this game's own rules refused of a move, its player's or the one the server relayed, and what the server refused of
// its battle moves (a "won" that reaches a room the rules just ended is refused there too, and is no move).
static bool RefusedMove(string message) =>
    message.Contains("was refused", StringComparison.Ordinal) || message.StartsWith("Attack card error", StringComparison.Ordinal)
    || message.StartsWith("Couldn't place the card", StringComparison.Ordinal) || message.StartsWith("Couldn't make the move", StringComparison.Ordinal)
    || new[] { "drawcard", "placecard", "attackcard", "requestnextphase" }.Any(m => message.StartsWith($"The server refused the move \"{m}\"", StringComparison.Ordinal));

/// <summary>A real window the game draws into, for screenshots under a virtual display.</summary>
sealed class Window(string dir) : IDisposable
{
    readonly RaylibRenderer _renderer = new(1280, 720, uncapped: true);
    SceneDrawer? _drawer;
    string? _pending;
    readonly List<(string Name, long Due)> _later = new();

    public void ShotNext(string name) => _pending = name;

    /// <summary>A shot once the table has had a while to settle (cards dealt again, a countdown running), in real time.</summary>
    public void ShotLater(string name, TimeSpan after) => _later.Add((name, Environment.TickCount64 + (long)after.TotalMilliseconds));

    public void Draw()
    {
        _drawer ??= new SceneDrawer(_renderer);
        _renderer.BeginFrame();
        _drawer.Draw(Engine.Roots, Letterbox.Fit(_renderer.WindowSize, Engine.DesignSize));
        int due = _later.FindIndex(l => l.Due <= Environment.TickCount64);
        if (_pending == null && due >= 0)
        {
            _pending = _later[due].Name;
            _later.RemoveAt(due);
        }
        if (_pending != null)
        {
            Directory.CreateDirectory(dir);
            _renderer.SaveScreenshot(Path.Combine(dir, _pending));
            _pending = null;
        }
        _renderer.EndFrame();
    }

    public void Dispose() => _renderer.Dispose();
}
