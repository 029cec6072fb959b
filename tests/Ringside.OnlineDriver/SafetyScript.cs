/*
 * Plays one side of a two-client battle and reports each step through the say callback. Run takes
 * the game from the main menu into a random battle, a stretch both modes share, and then switches
 * on the mode for the rest. Local functions wrap the callbacks: pump waits on a condition, Told
 * waits for an input line, and Dialog and Emote drive the screen. The two clients share no state
 * here, so their relative order rests on whoever writes the input lines. Findings such as the mute
 * check are reported, not asserted, and the reader of the output must judge them.
 */
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.OnlineDriver;

/// <summary>
/// Block, mute, report and emotes played as players play them, two processes in one random battle.
/// "safety-emoter:FRIENDID" emotes, emotes and chats again once told, reports the opponent from the end dialog when the
/// opponent has left, then, once told, invites FRIENDID. "safety-blocker" sees the emote, mutes, sees nothing more when
/// told to look, blocks the opponent from the profile its life panel opens, leaves the battle and watches for an
/// invitation that must not come. Each step is a JSON line; "told" is a line on the input.
/// </summary>
static class SafetyScript
{
    public static int Run(HeadlessGame game, MainManager menu, string mode, Action<string, (string, object)[]> say,
        Action<Func<bool>, double, string> pump, Action<string>? shot)
    {
        void Say(string what, params (string, object)[] details) => say(what, details);

        // The line's text is not compared with the word, which only names the wait. Any line lets
        // the script go on, so the sender must keep the order.
        void Told(string word)
        {
            var line = Console.In.ReadLineAsync();
            pump(() => line.IsCompleted, 90, "the word " + word);
        }

        // Without a shot callback no picture is asked for, but the two frames still run, so the
        // steps advance alike with and without pictures.
        void Shot(string name)
        {
            shot?.Invoke(name);
            game.RunFrames(2);
        }

        // Waits until a message with this title is fully opaque, so that its buttons are not used
        // during the fade. When several messages carry the title, the last in the list is
        // returned.
        MessageScript Dialog(string title)
        {
            pump(() => StaticGeneralManager.messages.Any(m => m.Title == title && m.canvasGroup.Alpha >= 1f), 30, "the dialog " + title);
            return StaticGeneralManager.messages.Last(m => m.Title == title);
        }

        // The first tap opens the choice of emotes, and the frames after it come before the lookup
        // by name: "thanks" is sought as "Emote_thanks".
        void Emote(GameManager battle, string emote)
        {
            game.Tap(battle.emoteButton);
            game.RunFrames(2);
            game.Tap(game.Find("Emote_" + emote));
            game.RunFrames(2);
        }

        pump(() => menu.randomOpponentButton.Interactable, 10, "the random opponent button");
        game.Tap(menu.randomOpponentButton);
        pump(() => GameManager.Current != null, 30, "the battle scene");
        var battle = GameManager.Current!;
        Say("battle", ("opponent", MatchSetup.Current.OpponentId));
        // The scene existing is not enough: the match flag must be set and the info panel gone
        // before anything on the table is tapped.
        pump(() => GlobalVar.Get("matchgo", false) && !battle.infoPanel.ActiveSelf, 30, "the battle to start");
        game.RunSeconds(1);

        // "safety-emoter:42" splits into two parts and binds 42 as friendId. "safety-emoter"
        // alone, or with a second colon, matches no case and ends in the exception, by which time
        // the battle has already started.
        switch (mode.Split(':'))
        {
            case ["safety-emoter", var friendId]:
                Emote(battle, "wellplayed");
                // Shown once the server relays it, as the opponent sees it.
                pump(() => battle.playerBubble.Node.ActiveSelf, 10, "the own emote back from the server");
                Shot("emote-sent.png");
                Say("emoted", ("text", battle.playerBubble.text.PlainText));
                Told("again");
                Emote(battle, "thanks");
                game.Tap(battle.chatButton);
                game.Tap(battle.chatInput);
                game.TypeText("can you hear me");
                game.Tap(game.Find("SendButton"));
                pump(() => battle.chatList.Content.Children.Count > 0 && battle.playerBubble.Node.ActiveSelf, 10, "the own line and emote back");
                Say("emotedagain");
                // This wait depends on the other client, which must finish its mute check, block
                // and leave within the limit. The dialog is kept in a variable because its OK
                // button is needed again after the report.
                var end = Dialog("OPPONENT DISCONNECTED");
                Say("opponentleft");
                game.Tap(end.Node.FindDescendant("EndReportButton")!);
                game.RunFrames(2);
                Shot("report-dialog.png");
                game.Tap(game.Find("ReportReason_abusivechat"));
                Dialog("REPORT SENT");
                Say("reported");
                StaticGeneralManager.HideNewestMessage();
                game.RunSeconds(0.5f);
                end.OkButton.OnClick.Invoke();
                // The menu object passed to Run belongs to the time before the battle. Requiring a
                // different current one, besides the active scene, keeps the old object from
                // passing as the return, and later steps read MainManager.Current for the same
                // reason.
                pump(() => MainManager.Current is { } again && again != menu && SceneManager.ActiveSceneName == Ringside.Game.GameApp.MainScene, 20, "the menu");
                game.RunSeconds(2);
                Told("invite");
                MainManager.Current!.InvitePlayerToMatch(friendId, "FRIEND");
                game.RunSeconds(1);
                Say("invited", ("state", MainManager.Current!.waitingRoom.stateText.PlainText));
                game.RunSeconds(5);
                break;
            case ["safety-blocker"]:
                pump(() => battle.opponentBubble.Node.ActiveSelf, 20, "the opponent's emote");
                game.RunFrames(10);
                Shot("emote-seen.png");
                Say("sawemote", ("text", battle.opponentBubble.text.PlainText));
                game.Tap(battle.muteButton);
                Say("muted", ("button", battle.muteButton.Label!.PlainText));
                Told("check");
                // Gives a second emote or chat line three seconds to show up before bubble and
                // chat list are read. The word must therefore come after the other client has sent
                // them.
                game.RunSeconds(3);
                Say("mutecheck", ("bubble", battle.opponentBubble.Node.ActiveSelf), ("lines", battle.chatList.Content.Children.Count));
                game.Tap(battle.opponentPicture);
                pump(() => StaticGeneralManager.profileView is { shown: true }, 20, "the opponent's profile");
                var profile = StaticGeneralManager.profileView!;
                game.RunFrames(5);
                Shot("profile.png");
                game.Tap(profile.blockButton);
                // The tap alone proves nothing. The label turning to UNBLOCK is the sign that the
                // block went through, and only then is the status text read.
                pump(() => profile.blockButton.Label!.PlainText == "UNBLOCK", 20, "the block's answer");
                game.RunFrames(5);
                Shot("blocked.png");
                Say("blocked", ("status", profile.safetyStatusText.PlainText));
                profile.HideProfileView();
                game.RunSeconds(0.5f);
                game.Tap(battle.pauseButton);
                // Leaving takes two answers: No on the pause dialog, then Yes on the message that
                // follows. That second one is found by its place at the end of the list, not by
                // title, so it needs the frames in between.
                game.Tap(Dialog("PAUSED").NoButton);
                game.RunFrames(2);
                game.Tap(StaticGeneralManager.messages[^1].YesButton);
                pump(() => MainManager.Current is { } again && again != menu && SceneManager.ActiveSceneName == Ringside.Game.GameApp.MainScene, 20, "the menu");
                game.RunSeconds(1);
                Say("inmenu");
                // Ten seconds for an invitation to arrive; none may.
                var watched = System.Diagnostics.Stopwatch.StartNew();
                bool invited = false;
                // The condition stores its finding as it runs. An invitation after four seconds
                // ends the wait with true; with none, the stopwatch ends it just past ten with
                // false. The pump's limit of 20 lies above that so that a quiet wait ends
                // normally.
                pump(() => (invited = StaticGeneralManager.messages.Any(m => m.Title == "GAME INVITATION")) || watched.Elapsed.TotalSeconds > 10, 20, "the wait");
                Say("invitationwatch", ("invited", invited));
                break;
            default:
                throw new ArgumentException("safety modes are safety-emoter:FRIENDID and safety-blocker");
        }
        return 0;
    }
}
