/*
 * Drives one headless game client through scripted steps and prints a JSON line for each. The
 * constructor boots the game and puts the driver's own handlers in QueueHelper, which note answers
 * in _answers, _account and _accounts. Steps then send a request and, where they need the result,
 * run frames in Until until those fields or User's count of waiting requests show that it came.
 * SignIn comes before the first Run, while PrintLocal stands alone for a start without a server.
 * Failures are thrown as exceptions, which Program turns into a "failed" line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.ClientDriver;

/// <summary>The scripted steps. Each step that asks the server something waits, up to <see cref="Patience"/>, for the answer.</summary>
public sealed class Driver : IDisposable
{
    /// <summary>
    /// Bounds a single wait, not a whole step: "sync" waits twice in a row, so it can take about 30
    /// seconds before it gives up.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    readonly HeadlessGame _game;
    /// <summary>
    /// The latest answer of each kind, under a key such as "leaderboard" or "picture " plus the
    /// player's id. An entry stays until it is overwritten or removed, so a step that waits for a
    /// key removes it first.
    /// </summary>
    readonly Dictionary<string, string> _answers = new();
    /// <summary>
    /// The last account message, null until one arrives; _accounts counts them, so a wait can tell
    /// a new answer from the one already held.
    /// </summary>
    WireMessage? _account;
    int _accounts;

    /// <summary>
    /// A null name is what Program passes for --guest. ListenIn runs inside the HeadlessGame
    /// constructor, before the first frame, while the menu's handlers are replaced only after it
    /// returns.
    /// </summary>
    public Driver(int port, string dataDir, string? name)
    {
        _game = new HeadlessGame(dataDir: dataDir, signInAs: name, beforeFirstFrame: ListenIn,
            configure: o => o with { Server = new ClientSettings { TcpPort = port, LocalUdpPort = 0 } });
        // After the menu scene's own waiting room took the menu's messages: the driver answers for the menu.
        QueueHelper.menu = new MenuMessageTarget
        {
            InRandomMatchmaking = () => false,
            InFriendMatchmaking = () => false,
            StartPN = () => { },
            StartPAF = () => { },
            FillOpponentInfo = (_, _, _) => { },
            ShowInvitation = (_, _) => { },
            LoadLeaderboard = text => _answers["leaderboard"] = text,
            LoadFriendRequests = text => _answers["friendrequests"] = text,
        };
    }

    // The services start here rather than with the first scene, so the driver hears even the first answer.
    void ListenIn()
    {
        StaticGeneralManager.Init();
        // Each message still goes to User, so the game's state changes as in play. The account
        // count goes up last, so a wait that sees it rise finds User and _account already updated.
        QueueHelper.account = new AccountMessageTarget
        {
            LoadDataFromServerResponse = m => { User.LoadDataFromServerResponse(m); _account = m; _accounts++; },
            AccountChangeAnswered = m => { User.AccountChangeAnswered(m); _answers["accountchange " + m["request"]] = m["outcome"]; },
            RedeemResultHandler = prize => { _answers["prize"] = prize; User.RedeemResultHandler(prize); },
        };
        QueueHelper.pictures = new PictureMessageTarget
        {
            AddImageToMemory = (id, pp) => _answers["picture " + id] = pp,
            ShowProfileOfOtherPlayer = (text, _, _) => _answers["profile"] = text,
        };
    }

    /// <summary>Waits for the sign-in's own sync and prints the account it left.</summary>
    public void SignIn()
    {
        // Needs both an account answer and the game's own flag that it may sync; either one alone
        // does not end the wait.
        Until(() => _accounts > 0 && GlobalVar.Get("cansyncwithserver", false), "the sign-in's sync");
        PrintAccount("signin");
    }

    /// <summary>
    /// Runs one step written as verb:argument:argument. Cases that end in return print their own
    /// line with the answer; those that end in break share the plain line at the bottom.
    /// </summary>
    public void Run(string step)
    {
        // At most three parts, so the last argument keeps any further colons: "accept:a:b:c" gives
        // "accept", "a" and "b:c".
        var parts = step.Split(':', 3);
        // Arguments count from 1, since part 0 is the verb. A missing one throws a
        // FormatException, which ends the run as a failed step.
        string Arg(int i) => parts.Length > i ? parts[i] : throw new FormatException($"Step '{step}' needs {i} argument(s).");
        int Int(int i) => int.Parse(Arg(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "buypack":
                // A refused purchase throws inside the request, before any waiting starts.
                Changed(() => Assert(User.BuyPack(Int(1), Prices.packPrices[Int(1)]), "coins for the pack"));
                break;
            case "open":
                Changed(() => User.OpenPackOnServer(Int(1)));
                break;
            case "levelup":
                Changed(() => User.LevelUpCard(Owned(Int(1))));
                break;
            case "sell":
                Changed(() => User.SellCard(Owned(Int(1))));
                break;
            case "deck":
                Changed(() =>
                {
                    // The card goes into the local deck first, because the deck is sent
                    // afterwards; both sit in one Changed, so a single wait covers them.
                    User.AddCardToPlayerDeck(Owned(Int(1)), false);
                    User.SendDeckToServer();
                });
                break;
            case "storeloop":
                // Packs bought and opened one after another, each waiting for its answer, until the process is killed.
                for (int i = 0; i < Int(1); i++)
                {
                    Changed(() => Assert(User.BuyPack(1, Prices.packPrices[1]), "coins for a basic pack"));
                    Changed(() => User.OpenPackOnServer(1));
                    // Printed only after both waits have ended, so whoever kills the process can
                    // count on every pack already printed having been answered.
                    Print(new() { ["step"] = "packopened" });
                }
                break;
            case "profile":
                // From here down to "spoof" the steps do not wait, so their printed line says only
                // that the request was made. A later "sync" shows what came of it.
                User.SendProfileToServer();
                break;
            case "picture":
                Client.SendMessageTCP(Client.R_UPDATEIMAGEONSERVER(Arg(1)));
                break;
            case "friendrequest":
                Client.SendMessageTCP(Client.R_SENDFRIENDREQUEST(Arg(1)));
                break;
            case "accept":
                Client.SendMessageTCP(Client.R_ACCEPTFRIENDREQUEST(Arg(1), Arg(2)));
                break;
            case "gift":
                User.SendUserGift(User.GiftCoins, Arg(1));
                break;
            case "collect":
                // Takes the first gift held locally, so a gift the client has not heard of yet
                // needs a "sync" before this step.
                User.CollectUserGift(User.ownedGifts.FirstOrDefault() ?? throw new InvalidOperationException("There is no gift to collect."));
                break;
            case "spoof":
                // A frame that names another player, as a tampered client would send it.
                Client.SendMessageTCP(Client.MyDictionaryToJson(new WireMessage
                {
                    { "type", "updatemoneyonserver" }, { "playerid", Arg(1) }, { "coins", "999999" }, { "crystals", "999999" },
                }));
                break;
            case "friendrequests":
                Ask(parts[0], Client.R_GETFRIENDREQUESTS(), "friendrequests", "requests");
                return;
            case "leaderboard":
                Ask(parts[0], Client.R_GETLEADERBOARD(), "leaderboard", "leaderboard");
                return;
            case "getpicture":
                // The key must match the one the picture handler builds from the id, so another
                // player's picture does not end this wait.
                Ask(parts[0], Client.R_GETUSERPP(Arg(1)), "picture " + Arg(1), "pp");
                return;
            case "getprofile":
                Ask(parts[0], Client.R_GETPROFILEOFUSER(Arg(1)), "profile", "profile");
                return;
            case "redeem":
                // Does by hand what Ask does, because its line also reports the account's values
                // after the prize.
                _answers.Remove("prize");
                Client.SendMessageTCP(Client.R_REDEEMCODE(Arg(1)));
                Until(() => _answers.ContainsKey("prize"), "the redeem answer");
                Print(new() { ["step"] = step, ["prize"] = _answers["prize"], ["coins"] = User.coins, ["diamonds"] = User.diamonds, ["xp"] = User.xp, ["packs"] = User.ownedPacks.Count, ["cards"] = User.GetCardsString() });
                return;
            case "sync":
                // Pending changes are answered first, so the account asked for next is printed
                // with none of them outstanding.
                Until(() => User.WaitingForServerCount == 0, "the requests still waiting");
                Sync();
                PrintAccount("sync");
                return;
            default:
                throw new FormatException($"Unknown step '{parts[0]}'.");
        }
        Print(new() { ["step"] = parts[0] });
    }

    /// <summary>
    /// The menu layout's own store prices, so a purchase here offers what the layout says, indexed
    /// by pack id.
    /// </summary>
    static readonly Ringside.Game.Menu.StoreOffers Prices = Ringside.Game.Menu.MenuLayout.Load().Store;

    /// <summary>
    /// Looks a card up by its cardUserID, not its cardID; an unknown one fails the step before
    /// anything is sent.
    /// </summary>
    static Card Owned(int cardUserID) => User.FindOwnedCard(cardUserID) ?? throw new FormatException("No owned card " + cardUserID);

    static void Assert(bool done, string what)
    {
        if (!done)
            throw new InvalidOperationException("Not enough " + what + ".");
    }

    // A change request and its answer: the server's account is adopted before the next step.
    void Changed(Action request)
    {
        // The request has to raise the waiting count before it returns: with the count at zero,
        // Until returns at once without running a frame.
        request();
        Until(() => User.WaitingForServerCount == 0, "the server's answer");
    }

    /// <summary>The account this device holds, without asking the server (a start with no server to reach).</summary>
    public void PrintLocal()
    {
        Until(() => GlobalVar.Get("userid", "") != "", "the local account");
        _game.RunFrames(3);
        PrintAccount("local");
    }

    /// <summary>
    /// Forgets the old answer before sending, otherwise a second "leaderboard" would print the
    /// first one's text without waiting.
    /// </summary>
    void Ask(string step, string request, string answerKey, string printedAs)
    {
        _answers.Remove(answerKey);
        Client.SendMessageTCP(request);
        Until(() => _answers.ContainsKey(answerKey), "the answer to " + answerKey);
        Print(new() { ["step"] = step, [printedAs] = _answers[answerKey] });
    }

    // The server answers a connection's requests in order, so its account answer follows every earlier step.
    void Sync()
    {
        _game.RunFrames(3);
        // Counted just before the request, so account answers that came earlier do not satisfy the
        // wait: with 2 so far, it ends at 3.
        int before = _accounts;
        Client.SendMessageTCP(Client.R_GETDATA(StaticGeneralManager.GetUserID(), GamesService.PlayerName));
        Until(() => _accounts > before, "the account answer");
    }

    /// <summary>
    /// Mixes three sources: names from GlobalVar, figures from User, and "newaccount" and "friends"
    /// from the last account message, which are blank when none has come.
    /// </summary>
    void PrintAccount(string step) => Print(new()
    {
        ["step"] = step,
        ["userid"] = GlobalVar.Get("userid", ""),
        ["username"] = GlobalVar.Get("username", ""),
        ["newaccount"] = _account?["newaccount"] ?? "",
        ["coins"] = User.coins,
        ["diamonds"] = User.diamonds,
        ["level"] = User.level,
        ["xp"] = User.xp,
        ["rtc"] = User.GetRTCProgressForServer(),
        ["event2"] = User.GetEvent2ProgressForServer(),
        ["inbox"] = User.GetInboxString(),
        ["cards"] = User.GetCardsString(),
        ["deck"] = User.GetDeckString(),
        ["friends"] = _account?["friends"] ?? "",
        ["waiting"] = User.WaitingForServerCount,
    });

    public void Print(Dictionary<string, object> line) => Console.Out.WriteLine(JsonSerializer.Serialize(line));

    /// <summary>
    /// Waiting is what moves the game on: each pass runs one frame, so answers are handled between
    /// checks. The condition is tested before the clock, so one that already holds costs no frame
    /// and cannot time out.
    /// </summary>
    void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            _game.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        // Frames still waiting are written before the process ends.
        _game.RunFrames(3);
        _game.Dispose();
    }
}
