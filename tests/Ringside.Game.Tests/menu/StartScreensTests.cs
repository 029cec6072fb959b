/*
 * Follows a brand-new player through the name prompt, the day's prize and the coach, and checks at
 * each stop that the later screens are still closed. Both ways past the prompt, a typed name or
 * playing as a guest, must lead into the same sequence.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class StartScreensTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstStartAsksTheNameThenShowsTheDaysPrizeThenTheCoachNeverTwoAtOnce(bool asGuest)
    {
        // With no player signed in and the real panel as the prompt, the menu has to ask for a
        // name.
        using var menu = new MenuHarness(signInAs: null, prepare: () => GamesService.prompt = SignInPanel.Ask);
        var game = menu.Game;
        var m = menu.M;
        game.RunSeconds(1);
        Assert.NotNull(game.TryFind("SignIn"));
        Assert.False(m.showingDaily || m.shownDaily);
        Assert.False(m.coachScreen!.ActiveSelf);

        if (asGuest)
        {
            game.ClickAt(HeadlessGame.CenterOf(game.Find("GuestButton")));
            game.RunSeconds(1);
            Assert.Equal(("WARNING", "YOU ARE PLAYING AS A GUEST. IF YOU DON'T SIGN IN WITH A NAME, YOUR PROGRESS MIGHT BE LOST"),
                (MenuHarness.Newest.Title, RichText.Strip(MenuHarness.Newest.Content)));
            // A guest gets one more dialog than a named player, and the prize waits until it is
            // answered.
            Assert.False(m.showingDaily || m.shownDaily);
            menu.Answer("OkButton");
        }
        else
        {
            game.TypeText("Rival");
            game.PressKey(Key.Enter);
        }
        game.RunSeconds(1);
        Assert.Null(game.TryFind("SignIn"));
        Assert.True(m.shownDaily);
        Assert.False(m.coachScreen.ActiveSelf);

        game.Tap("Day1");
        menu.Answer("OkButton");
        game.RunUntil(() => m.coachScreen.ActiveSelf, 3, "the coach");
        Assert.False(m.shownDaily || m.showingDaily);
        // No dialog may be left waiting behind the coach.
        Assert.Empty(StaticGeneralManager.messages);
    }
}
