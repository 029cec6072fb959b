/*
 * Takes the same walk through the menu once per language, each time in a new game with the same
 * seed and player name. The language starts each file name, so the pictures of one screen differ
 * only in that prefix. Every view is closed before the next is opened, because the following
 * button is tapped from the main screen.
 */
using Ringside.Game;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>The menu's screens in English and in Arabic, side by side by name, to compare the two.</summary>
public static class LanguageTour
{
    public static void Run(Action draw, Action<HeadlessGame, string> shot)
    {
        foreach (var language in new[] { Localization.English, Localization.Arabic })
            Tour(language, draw, shot);
    }

    static void Tour(string language, Action draw, Action<HeadlessGame, string> shot)
    {
        // Disposed when the method returns, so one language's game is gone before the next starts.
        using var game = new HeadlessGame(GameApp.MainScene, seed: 7, configure: o => o with { StarterDeck = true }, signInAs: "Sam 7",
            beforeFirstFrame: () =>
            {
                // The language is stored after the settled start state and before the first frame,
                // so the very first screen is already built in it.
                MenuStart.Settled();
                PreferenceStore.SetString(Localization.LanguageKey, language);
                PreferenceStore.SetString(Localization.FontLanguageKey, language);
            });
        game.DrawFrame = draw;
        void Settle(float seconds = 0.8f) => game.RunSeconds(seconds);
        string Name(string screen) => $"{language}-{screen}.png";
        Settle();
        shot(game, Name("main"));
        // Going back after each picture is part of the step: the next tile is on the main screen.
        foreach (var (button, screen) in new[] { ("LadderTile", "ladder"), ("QuillonTile", "quillon"), ("IronPactTile", "ironpact") })
        {
            game.Tap(button);
            Settle();
            shot(game, Name(screen));
            game.Tap("BackButton");
            Settle();
        }
        // The ladder is opened a second time because the refill button is reached from there.
        game.Tap("LadderTile");
        Settle();
        game.Tap("RTCEnergyRefillButton");
        Settle(0.5f);
        shot(game, Name("refill-dialog"));
        game.Tap(StaticGeneralManager.messages[^1].Node.FindDescendant("CloseButton")!);
        Settle(0.5f);
        game.Tap("BackButton");
        Settle();
        game.Tap("DailyPrizeButton");
        Settle();
        shot(game, Name("daily"));
        game.Tap("DailyViewCloseButton");
        Settle();
        game.Tap("ObjectivesButton");
        Settle();
        shot(game, Name("objectives"));
        game.Tap("DailyObjectivesViewCloseButton");
        Settle();
        game.Tap("SettingsButton");
        Settle();
        shot(game, Name("settings"));
    }
}
