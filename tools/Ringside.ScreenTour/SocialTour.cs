/*
 * Drives a headless game through its social screens once per language and hands each one to a
 * callback as a named shot. No server answers here: a local helper builds wire messages and passes
 * them straight to the game's message handler, so names, scores and pictures are fixed. Each step
 * opens a view or delivers its data, runs frames so the game can react, then takes the shot and
 * closes the view before the next. Pictures are computed gradients told apart by a seed.
 */
using Ringside.Game;
using Ringside.Game.Foundation;
using Ringside.Game.Menu;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.ScreenTour;

/// <summary>In each language: the friends view, the leaderboard with the player's own place, a friend's profile and the player's own with a new picture.</summary>
public static class SocialTour
{
    public static void Run(Action draw, Action<HeadlessGame, string> shot)
    {
        // English shots keep the plain name and the others get the language in front, so the two
        // passes never hand over the same name.
        foreach (var language in new[] { Localization.English, Localization.Arabic })
            Tour(language, draw, (game, name) => shot(game, language == Localization.English ? name : language + "-" + name));
    }

    static void Tour(string language, Action draw, Action<HeadlessGame, string> shot)
    {
        using var game = new HeadlessGame(GameApp.MainScene, seed: 9, configure: o => o with { StarterDeck = true },
            beforeFirstFrame: () =>
            {
                // Language and font language are both stored before the first frame, so the game's
                // first frame already finds them.
                MenuStart.Settled();
                PreferenceStore.SetString(Localization.LanguageKey, language);
                PreferenceStore.SetString(Localization.FontLanguageKey, language);
            }, signInAs: "ANN");
        game.DrawFrame = draw;
        game.RunSeconds(0.5f);
        var m = MainManager.Current!;
        // The same id stands in the friend request delivered below.
        GlobalVar.Set("userid", "Local_ann");
        void Deliver(params (string Key, string Value)[] entries)
        {
            var message = new WireMessage();
            foreach (var (key, value) in entries)
                message.Add(key, value);
            QueueHelper.ProcessServerMessage(message);
        }

        m.ShowFriends();
        game.RunSeconds(0.5f);
        Deliver(("type", "friends"), ("friends", "#id#Player_1#name#KORA$friend#id#Player_2#name#<color=red>NOT RED</color>"));
        Deliver(("type", "friendrequests"), ("requests", "('7', 'Player_9', 'Local_ann', 'MOSS')"));
        game.RunSeconds(0.4f);
        shot(game, "friends.png");
        m.HideFriends();
        game.RunSeconds(0.5f);

        game.Tap("LeaderboardButton");
        game.RunSeconds(0.5f);
        string[] names = ["KORA", "BIG RED", "<color=red>NOT RED</color>", "MOSS", "DUKE", "LENA", "VOSS", "PIKE"];
        // Scores fall by 70 a row, from 900 to 410. Rows 0, 3 and 6 carry a picture reference and
        // the others an empty field; the seed is the row index, so the pictures delivered below
        // must use the same one to match.
        var rows = names.Select((n, i) => n + "#id#Player_" + i + "#image#" + (i % 3 == 0 ? PictureText.Reference(Gradient(i)) : "") + "#score#" + (900 - i * 70));
        Deliver(("type", "leaderboard"), ("leaderboard", string.Join("$lbsep$", rows)));
        Deliver(("type", "ownrank"), ("rank", "1284"), ("score", "35"));
        // The list names the pictures; the game asks for each one it lacks, answered as the server would.
        foreach (int i in new[] { 0, 3, 6 })
            Deliver(("type", "userpp"), ("userid", "Player_" + i), ("pp", Gradient(i)));
        game.RunSeconds(0.4f);
        shot(game, "leaderboard.png");
        m.HideLeaderboard();
        game.RunSeconds(0.5f);

        Deliver(("type", "userpp"), ("userid", "Player_0"), ("pp", Gradient(0)));
        Deliver(("type", "userprofile"), ("profile", "KORA$psep$Player_0$psep$27$psep$41$psep$12$psep$96$psep$IRON CURTAIN$psep$310"));
        game.RunSeconds(0.5f);
        shot(game, "profile-friend.png");
        StaticGeneralManager.HideProfile();
        game.RunSeconds(0.5f);

        m.ShowLocalUserProfile();
        game.RunSeconds(0.5f);
        shot(game, "profile-own.png");
        string file = Path.Combine(Path.GetTempPath(), "ringside-tour-picture.png");
        // Wider than high, unlike the square 96 by 96 pictures of the other players.
        File.WriteAllBytes(file, PictureText.EncodePng(GradientPixels(400, 250, 4)));
        DroppedFiles.Report([file]);
        game.RunSeconds(0.3f);
        shot(game, "profile-picture-changed.png");
        // Deleted only after the frames have run, since the report hands over just the path.
        File.Delete(file);
    }

    static string Gradient(int seed) => PictureText.EncodeText(GradientPixels(96, 96, seed));

    static Pixels GradientPixels(int width, int height, int seed)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // True within height / 14 of a circle of radius height / 3 round the centre: at 96
                // by 96, distances of about 25 to 39 pixels.
                bool ring = Math.Abs(Math.Sqrt(Math.Pow(x - width / 2.0, 2) + Math.Pow(y - height / 2.0, 2)) - height / 3.0) < height / 14.0;
                rgba[i] = (byte)(ring ? 250 : 40 + 200 * x / width);
                // Only green depends on the seed, and it wraps: seed 6 starts at 300 % 256 = 44 in
                // the top row.
                rgba[i + 1] = (byte)(ring ? 200 : (seed * 50 + 150 * y / height) % 256);
                rgba[i + 2] = (byte)(ring ? 40 : 180 - 120 * x / width);
                rgba[i + 3] = 255;
            }
        return new Pixels(width, height, rgba);
    }
}
