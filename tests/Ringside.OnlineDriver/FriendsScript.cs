/*
 * Plays one of two roles in the game's friends view by tapping buttons and typing, waiting for
 * each screen state before acting on it. The asking role sends a request, waits for the
 * friendship, gifts and invites; the answering role accepts the request and the invitation, so the
 * two need each other running at the same time. Both end by waiting for the battle scene. Progress
 * goes out through say, and screenshots are taken only when a shot callback is given.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.OnlineDriver;

/// <summary>
/// The friends view played as a player plays it: "friends-ask:NAME" sends NAME a request, gifts and invites them once
/// they accepted; "friends-answer" waits for the request's badge, accepts it and then the invitation.
/// </summary>
static class FriendsScript
{
    /// <summary>
    /// The caller's pump runs frames until the condition holds and ends the process with exit code
    /// 3 on timeout, so code after a pump can rely on its condition. The 0 returned here becomes
    /// the exit code of a finished run.
    /// </summary>
    public static int Run(HeadlessGame game, MainManager menu, string mode, Action<string, (string, object)[]> say,
        Action<Func<bool>, double, string> pump, Action<string>? shot)
    {
        void Say(string what, params (string, object)[] details) => say(what, details);

        void Dialog(string title)
        {
            // Full alpha means the dialog has finished fading in, not just been added.
            pump(() => StaticGeneralManager.messages.Any(m => m.Title == title && m.canvasGroup.Alpha >= 1f), 30, "the dialog " + title);
        }

        string Content(string title) => StaticGeneralManager.messages.Last(m => m.Title == title).contentText.PlainText;

        void Yes()
        {
            // Takes the newest message once and keeps it, so one that arrives during the fade does
            // not change what is tapped. A message must already be open.
            var dialog = StaticGeneralManager.messages[^1];
            pump(() => dialog.canvasGroup.Alpha >= 1f, 5, "the confirmation");
            game.Tap(dialog.YesButton);
            game.RunFrames(2);
        }

        void CloseDialogs()
        {
            while (StaticGeneralManager.HideNewestMessage())
                game.RunFrames(1);
            // Hidden messages stay under the root while they fade, so an empty message list alone
            // does not mean the screen is clear.
            pump(() => game.Root.Children.All(c => c.Name != "Message"), 5, "the dialogs to fade out");
        }

        void OpenFriends()
        {
            pump(() => menu.friendsButton.Interactable, 10, "the friends button");
            game.Tap(menu.friendsButton);
            pump(() => menu.shownFriends, 5, "the friends view");
        }

        // Destroyed entries can still be among the children and are skipped. A list without a live
        // entry throws, so wait for one first.
        FriendElement First(ScrollList list) => list.Content.Children.First(c => !c.IsDestroyed).GetBehaviour<FriendElement>()!;

        switch (mode.Split(':'))
        {
            case ["friends-ask", var other]:
                OpenFriends();
                // The same name is sent twice: attempt 0 expects REQUEST SENT, attempt 1 expects
                // the refusal, whose text is reported.
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    game.Tap(menu.friendIDInputField);
                    foreach (char c in other)
                    {
                        Input.QueueChar(c);
                        game.RunFrames(1);
                    }
                    game.Tap(game.Find("SendRequestButton"));
                    string title = attempt == 0 ? "REQUEST SENT" : "REQUEST NOT SENT";
                    Dialog(title);
                    if (attempt == 0)
                    {
                        shot?.Invoke("request-sent.png");
                        Say("requested");
                    }
                    else
                    {
                        Say("refused", ("content", Content(title)));
                        menu.friendIDInputField.Text = "";
                    }
                    CloseDialogs();
                }
                // The other player accepts in their own time; the list is asked for until they are in it.
                var asked = System.Diagnostics.Stopwatch.StartNew();
                // The condition also does the polling: while the list is empty it asks the server
                // again once a second has passed, and a later frame sees the answer.
                pump(() =>
                {
                    if (menu.friendsContent.Content.Children.Any(c => !c.IsDestroyed))
                        return true;
                    if (asked.Elapsed.TotalSeconds >= 1)
                    {
                        Client.SendMessageTCP(Client.R_GETFRIENDS());
                        asked.Restart();
                    }
                    return false;
                }, 60, "the new friend in the list");
                game.RunFrames(10);
                shot?.Invoke("befriended.png");
                // A shot only names the picture for the next drawn frame, so frames must run
                // before the screen changes.
                game.RunFrames(2);
                Say("befriended", ("friend", First(menu.friendsContent).friendNameText.PlainText));
                // The first gift must go through and the second must be refused. The entry is
                // looked up anew each round instead of being held across the dialogs.
                for (int gift = 0; gift < 2; gift++)
                {
                    game.Tap(First(menu.friendsContent).button);
                    Yes();
                    string title = gift == 0 ? "GIFT SENT" : "CAN'T SEND GIFT";
                    Dialog(title);
                    Say(gift == 0 ? "gifted" : "giftrefused");
                    CloseDialogs();
                }
                game.Tap(First(menu.friendsPVPContent).button);
                Yes();
                Say("invited", ("state", menu.waitingRoom.stateText.PlainText));
                break;
            case ["friends-answer"]:
                // Waits for the badge to be visible as well as for the count, since the screenshot
                // is meant to show it.
                pump(() => menu.friendRequestsCount > 0 && menu.friendsBadge.ActiveSelf, 60, "the request badge");
                shot?.Invoke("badge.png");
                game.RunFrames(2);
                Say("badge", ("count", menu.friendRequestsCount));
                OpenFriends();
                pump(() => menu.requestsContent.Content.Children.Any(c => !c.IsDestroyed), 20, "the request entry");
                game.RunFrames(10);
                shot?.Invoke("requests.png");
                game.RunFrames(2);
                game.Tap(First(menu.requestsContent).button);
                Yes();
                Dialog("REQUEST ACCEPTED");
                Say("accepted");
                CloseDialogs();
                // These 30 seconds have to cover the other role noticing the friendship, sending
                // both gifts and inviting.
                Dialog("GAME INVITATION");
                shot?.Invoke("invitation.png");
                game.RunFrames(2);
                Say("invitation", ("content", Content("GAME INVITATION")));
                // Finds the invitation by title, because the newest message, which Yes would take,
                // may be another one.
                game.Tap(StaticGeneralManager.messages.Last(m => m.Title == "GAME INVITATION").YesButton);
                break;
            // A friends-ask without a name splits into one part and lands here, as does a name
            // containing a colon, which gives three.
            default:
                throw new ArgumentException("friends modes are friends-ask:NAME and friends-answer");
        }
        pump(() => Ringside.Game.Battle.GameManager.Current != null, 30, "the battle scene");
        Say("battle", ("opponent", MatchSetup.Current.OpponentId));
        return 0;
    }
}
