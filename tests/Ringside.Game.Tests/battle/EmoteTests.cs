/*
 * Drives emotes and the mute button in a headless battle, mixing real pointer clicks with direct
 * calls to ShowEmote and AddChatMessage that stand for the opponent's side. Every click goes
 * through ClickAt, so a button must be reachable on screen for its test to pass.
 */
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>The battle's emotes and MUTE, pressed as a player presses them.</summary>
public sealed class EmoteTests
{
    /// <summary>
    /// Press and release fall in different frames so that the game sees both; the two frames
    /// afterwards let the click take effect.
    /// </summary>
    static void ClickAt(HeadlessGame game, Node node)
    {
        var p = HeadlessGame.CenterOf(node);
        Input.QueuePointerMove(p);
        Input.QueuePointerDown(p);
        game.RunFrames(1);
        Input.QueuePointerUp(p);
        game.RunFrames(2);
    }

    [Fact]
    public void TheEmoteButtonOpensSixEmotesAndTheChosenOneShowsByThePlayersPanelForAWhile()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        var gm = b.Gm;
        ClickAt(b.Game, gm.emoteButton);
        Assert.True(gm.emoteMenu.ActiveSelf);
        Assert.Equal(["WELL PLAYED", "OOPS", "THANKS", "GOOD GAME", "WOW", "THREAT"],
            gm.emoteMenu.Children.OfType<Button>().Select(e => e.Label!.PlainText));

        ClickAt(b.Game, b.Game.Find("Emote_goodgame"));

        Assert.False(gm.emoteMenu.ActiveSelf);
        var bubble = gm.playerBubble.Node;
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("GOOD GAME", gm.playerBubble.text.PlainText);
        // Beside the player's own controls, above the hand it must not hide.
        var (panel, shown) = (HeadlessGame.ScreenRect(b.Game.Find("PlayerPanel")), HeadlessGame.ScreenRect(bubble));
        // Y grows downwards. With the panel's top at 600, the bubble's bottom must lie above 520
        // and no lower than 600, and its left edge must be at or beyond the panel's right edge.
        Assert.True(shown.Min.X >= panel.Max.X && shown.Max.Y <= panel.Min.Y && panel.Min.Y - shown.Max.Y < 80, "the bubble is by the player's panel");
        Assert.DoesNotContain(gm.playerHand.Children, card => HeadlessGame.Overlap(card, bubble));
        // The extra 0.2 seconds steps past the moment of hiding, so the check does not fall on the
        // boundary.
        b.Game.RunSeconds(GameManager.EmoteSeconds + 0.2f);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void MuteHidesTheOpponentsEmotesAndChatForTheRestOfTheBattle()
    {
        using var b = new BattleHarness().AtLocalPlacing();
        var gm = b.Gm;
        // Chat lines are told apart by sender name, so the local name must be known before mute
        // can keep "ME" and drop "RIVAL".
        GlobalVar.Set("username", "ME");
        gm.ShowEmote("threat", local: false);
        Assert.True(gm.opponentBubble.Node.ActiveSelf);

        // Pressed with the chat open, where the lines it hides are read.
        gm.ToggleChat();
        // The hit test proves that the open chat does not cover the button.
        Assert.Same(gm.muteButton, HeadlessGame.NodeAt(HeadlessGame.CenterOf(gm.muteButton)));
        ClickAt(b.Game, gm.muteButton);

        Assert.Equal("UNMUTE", gm.muteButton.Label!.PlainText);
        Assert.False(gm.opponentBubble.Node.ActiveSelf);
        gm.ShowEmote("wow", local: false);
        gm.AddChatMessage("RIVAL", "you are bad");
        gm.AddChatMessage("ME", "gg");
        Assert.False(gm.opponentBubble.Node.ActiveSelf);
        Assert.Equal(["ME: gg"], gm.chatList.Content.Children.OfType<TextNode>().Select(t => t.PlainText));
        // Mute works on the opponent's side only: the player's own emote still shows.
        gm.ShowEmote("oops", local: true);
        Assert.True(gm.playerBubble.Node.ActiveSelf);

        ClickAt(b.Game, gm.muteButton);
        gm.ShowEmote("wow", local: false);
        Assert.Equal(("MUTE", true), (gm.muteButton.Label!.PlainText, gm.opponentBubble.Node.ActiveSelf));
    }
}
