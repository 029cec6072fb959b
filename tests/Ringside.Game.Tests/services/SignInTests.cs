/*
 * Checks how a player gets a name and an id: by the prompt, by the sign-in panel, by a name given
 * at boot, or as a guest. Tests without boot call GamesService directly with a prompt of their
 * own; the others start the game and read the "username" and "userid" globals that the start has
 * set. A prompt receives a callback and answers with a name, or with null to decline. For a booted
 * game it must be in place before the first frame.
 */
using System.Text.RegularExpressions;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed partial class SignInTests
{
    /// <summary>
    /// The form of a Guid written without dashes, in lower case.
    /// </summary>
    [GeneratedRegex("^Player_[0-9a-f]{32}$")]
    private static partial Regex GuestId();

    /// <summary>
    /// The first answer is remembered, so the second Authenticate reports false without asking
    /// again.
    /// </summary>
    [Fact]
    public void APlayerWhoDeclinesIsAGuestKnownByThisInstallationAndIsAskedOnlyOnce()
    {
        using var game = new HeadlessGame(boot: false);
        int asked = 0;
        GamesService.prompt = answer => { asked++; answer(null); };
        var results = new List<bool>();
        GamesService.Authenticate(results.Add);
        GamesService.Authenticate(results.Add);

        Assert.Equal(1, asked);
        Assert.Equal([false, false], results);
        string id = StaticGeneralManager.GetUserID();
        Assert.Matches(GuestId(), id);
        // Asking for the id a second time must give the same one, or the guest would look like a
        // new player.
        Assert.Equal((id, "Guest"), (StaticGeneralManager.GetUserID(), StaticGeneralManager.GetUsername()));
    }

    /// <summary>
    /// Spaces at the ends are trimmed and the name is cut to 20 characters, here in the middle of
    /// "Indeed". The ë is dropped under the letter check in force without boot; another test below
    /// replaces that check and keeps it.
    /// </summary>
    [Theory]
    [InlineData("  Rival  ", "Rival")]
    [InlineData("A Very Long Name Indeed, Longer", "A Very Long Name Ind")]
    [InlineData("Zo\u00eb\n", "Zo")]
    public void APickedNameIsKeptCleanAndSignsInUnderTheInstallationsId(string typed, string kept)
    {
        using var game = new HeadlessGame(boot: false);
        GamesService.prompt = answer => answer(typed);
        bool? signedIn = null;
        GamesService.Authenticate(ok => signedIn = ok);

        Assert.True(signedIn);
        Assert.Equal((kept, "Local_" + GamesService.DeviceIdentifier()), (StaticGeneralManager.GetUsername(), StaticGeneralManager.GetUserID()));
        Assert.Equal(kept, PreferenceStore.GetString(GamesService.NamePreference));
    }

    [Fact]
    public void WithoutAPromptAFirstStartPlaysAsAGuestAndAsksNextTime()
    {
        using var game = new HeadlessGame(boot: false);
        GamesService.Authenticate(_ => { });
        // With nothing written down, a later start can still ask for a name.
        Assert.False(PreferenceStore.HasKey(GamesService.NamePreference));
    }

    [Fact]
    public void AGuestIsWarnedAndGetsItsIdentityBeforeTheFirstConnection()
    {
        using var game = new HeadlessGame(signInAs: null);
        Assert.Equal("WARNING", StaticGeneralManager.messages[^1].Title);
        Assert.Equal("Guest", GlobalVar.Get("username", ""));
        Assert.Matches(GuestId(), GlobalVar.Get("userid", ""));
        Assert.True(game.Logged(LogLevel.Info, "Sign-in state: False"));
    }

    [Fact]
    public void ASignedInPlayerIsNotWarned()
    {
        using var game = new HeadlessGame();
        Assert.DoesNotContain(StaticGeneralManager.messages, m => m.Title == "WARNING");
        Assert.Equal(HeadlessGame.PlayerName, GlobalVar.Get("username", ""));
        Assert.StartsWith("Local_", GlobalVar.Get("userid", ""));
    }

    /// <summary>
    /// In the guest case "Rival" is typed as well, to show that the guest button ignores it.
    /// </summary>
    [Theory]
    [InlineData("SignInButton", "Rival", true)]
    [InlineData("GuestButton", "Guest", false)]
    public void TheSignInPanelSignsInWithTheTypedNameOrPlaysAsAGuest(string button, string name, bool signedIn)
    {
        using var game = new HeadlessGame(signInAs: null, beforeFirstFrame: () => GamesService.prompt = SignInPanel.Ask);
        // Tapping the sign-in button with an empty field must leave the panel open. The guest case
        // can't tap its button here, since that would close the panel too early.
        game.Tap(button == "SignInButton" ? "SignInButton" : "NameInput");
        Assert.NotNull(game.TryFind("SignIn"));
        game.Tap("NameInput");
        foreach (char c in "Rival")
            Input.QueueChar(c);
        // Queued characters reach the field only when a frame runs, so this must come before the
        // tap.
        game.RunFrames(1);
        game.Tap(button);

        Assert.Null(game.TryFind("SignIn"));
        Assert.Equal((signedIn, name), (GamesService.IsAuthenticated, GlobalVar.Get("username", "")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheFirstStartAPlayerTypesANameAndSignsInByEnterOrTheSignInButton(bool byEnter)
    {
        using var game = new HeadlessGame(signInAs: null, beforeFirstFrame: () => GamesService.prompt = SignInPanel.Ask);
        // Nothing is clicked first, so the name field must have the focus as soon as the panel
        // opens.
        game.TypeText("Rival");
        if (byEnter)
            game.PressKey(Key.Enter);
        else
            game.ClickAt(HeadlessGame.CenterOf(game.Find("SignInButton")));
        game.RunFrames(1);

        Assert.Null(game.TryFind("SignIn"));
        Assert.Equal((true, "Rival"), (GamesService.IsAuthenticated, GlobalVar.Get("username", "")));
    }

    /// <summary>
    /// Blank input and input made only of undrawable characters get different reasons: the second
    /// player did type something and needs to know why it didn't count.
    /// </summary>
    [Theory]
    [InlineData("", "TYPE A NAME FIRST, OR PLAY AS A GUEST")]
    [InlineData("   ", "TYPE A NAME FIRST, OR PLAY AS A GUEST")]
    [InlineData("\u200b\u200b", "USE LETTERS OR DIGITS FOR YOUR NAME")]
    public void ANameWithNothingToKeepIsRefusedWithAReasonAndThePanelStays(string typed, string reason)
    {
        using var game = new HeadlessGame(signInAs: null, beforeFirstFrame: () => GamesService.prompt = SignInPanel.Ask);
        game.TypeText(typed);
        game.PressKey(Key.Enter);
        Assert.Equal(reason, game.TextOf("SignIn/Panel/Reason"));
        game.ClickAt(HeadlessGame.CenterOf(game.Find("SignInButton")));
        Assert.NotNull(game.TryFind("SignIn"));
        Assert.False(GamesService.IsAuthenticated);

        // One more typed letter must clear the old reason.
        game.TypeText("R");
        Assert.Equal("", game.TextOf("SignIn/Panel/Reason"));
    }

    /// <summary>
    /// Here every character up to ÿ counts as drawable, so é and ü stay while Cyrillic letters and
    /// the zero-width space go. "Café Ж" first loses its last letter, and then the space left at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("Zo\u00eb", "Zo\u00eb")]
    [InlineData("Ren\u00e9e\u200b M\u00fcller", "Ren\u00e9e M\u00fcller")]
    [InlineData("\u0416\u0443\u043a", "")]
    [InlineData("Caf\u00e9 \u0416", "Caf\u00e9")]
    public void ANameKeepsTheLettersTheFontDrawsAndDropsTheRest(string typed, string kept)
    {
        using var game = new HeadlessGame(boot: false);
        GamesService.drawable = c => c <= '\u00ff';
        Assert.Equal(kept, GamesService.CleanName(typed));
    }

    /// <summary>
    /// Starting right in the battle scene skips the warning, yet the player still gets the guest
    /// name.
    /// </summary>
    [Fact]
    public void AGuestBattleStartedStraightFromTheCommandLineIsNotCoveredByTheGuestWarning()
    {
        using var game = new HeadlessGame(GameApp.BattleScene, signInAs: null,
            configure: o => o with { Battle = new BattleRequest("rtc", 0, 0), StarterDeck = true });
        game.RunSeconds(1);
        Assert.DoesNotContain(StaticGeneralManager.messages, d => d.Title == "WARNING");
        Assert.Equal("Guest", GlobalVar.Get("username", ""));
    }

    [Fact]
    public void ANameGivenAtBootSignsInWithoutAsking()
    {
        // The prompt throws when called, so any question would fail the test. The spaces around
        // the name are trimmed as they are for a typed one.
        using var game = new HeadlessGame(signInAs: null, configure: o => o with { PlayerName = " Rival " },
            beforeFirstFrame: () => GamesService.prompt = _ => throw new InvalidOperationException("asked"));
        Assert.True(GamesService.IsAuthenticated);
        Assert.Equal("Rival", GlobalVar.Get("username", ""));
    }
}
