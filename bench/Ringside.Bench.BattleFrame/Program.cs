/*
 * Compares the frame rate of the battle run by the engine with that of the same table drawn bare,
 * first still and then in motion. The battle must be dealt before BareTable copies the tree, and
 * that one copy serves both rounds, so the bare side keeps drawing the still table.
 */
using System.Globalization;
using Ringside.Bench.BattleFrame;
using Ringside.Bench.Gallery;
using Ringside.Desktop.Rendering;
using Ringside.Game;
using Ringside.Game.Platform;

// Null options end the run with code 2 before a temporary folder or a window exists.
if (FrameBenchOptions.Parse(args, screenshots: true,
        "Usage: Ringside.Bench.BattleFrame [--seconds N] [--screenshot DIR]",
        "  each loop runs N seconds after a 1 second warm-up (default 5); DIR gets a picture of each loop's last frame") is not { } options)
    return 2;

var dataDir = Directory.CreateTempSubdirectory("ringside-battleframe-");
try
{
    using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
    var battle = new BattleLoop(renderer, dataDir.FullName);
    // The deal: both hands filled, the computer's first turn played, the player's turn begun.
    battle.Deal(gameSeconds: 8);
    // Usings are disposed in reverse order, so these textures and fonts are released before the
    // renderer.
    using var bare = new BareTable(Engine.Roots, renderer, Letterbox.Fit(renderer.WindowSize, Engine.DesignSize));
    var bareRun = new TimedLoop(_ => bare.DrawFrame());
    var battleRun = new TimedLoop(t => battle.DrawFrame(t));

    TimedLoop.Alternate(bareRun, battleRun, options.Seconds);
    if (options.Screenshot is { } screenshot)
    {
        Directory.CreateDirectory(screenshot);
        // Pictures are taken after the timed run, so saving them costs the measured loops nothing.
        bare.DrawFrame(Path.Combine(screenshot, "bare.png"));
        battle.DrawFrame(battleRun.Seconds, Path.Combine(screenshot, "battle.png"));
    }

    // Then the battle in motion, against a bare loop of its own measured alongside it.
    battle.SetInMotion();
    // New loops keep this round's frame rates apart from the first, and SetInMotion has set the
    // battle's clock back to 0 to match.
    var motionBareRun = new TimedLoop(_ => bare.DrawFrame());
    var motionRun = new TimedLoop(t => battle.DrawFrame(t));
    TimedLoop.Alternate(motionBareRun, motionRun, options.Seconds);
    // The folder already exists here, created by the first screenshot block under the same option.
    if (options.Screenshot is { } motionShot)
        battle.DrawFrame(motionRun.Seconds, Path.Combine(motionShot, "motion.png"));

    string Fps(TimedLoop loop) => loop.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture);
    // Below 1 means slower than the baseline: 300 fps against 400 prints 0.75.
    string Ratio(TimedLoop loop, TimedLoop baseline) => (loop.FramesPerSecond / baseline.FramesPerSecond).ToString("F2", CultureInfo.InvariantCulture);
    Console.WriteLine($"table: {bare.Cards} cards, {bare.Labels} labels");
    Console.WriteLine($"bare: {Fps(bareRun)} fps");
    Console.WriteLine($"battle: {Fps(battleRun)} fps");
    Console.WriteLine($"ratio battle/bare: {Ratio(battleRun, bareRun)}");
    Console.WriteLine($"bare beside the battle in motion: {Fps(motionBareRun)} fps");
    Console.WriteLine($"battle in motion: {Fps(motionRun)} fps");
    Console.WriteLine($"ratio battle in motion/bare: {Ratio(motionRun, motionBareRun)}");
    return 0;
}
finally
{
    GameApp.Shutdown();
    dataDir.Delete(recursive: true);
}
