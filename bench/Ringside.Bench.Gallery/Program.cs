/*
 * Compares the frame rates of two drawing loops in one process and prints each with their ratio.
 * Both are wrapped in a TimedLoop, which warms them up and then measures them in alternating
 * rounds. Options that do not parse end the run with exit code 2.
 */
using System.Globalization;
using Ringside.Bench.Gallery;
using Ringside.Desktop.Rendering;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

if (FrameBenchOptions.Parse(args, screenshots: false,
        "Usage: Ringside.Bench.Gallery [--seconds N]   (each loop runs N seconds after a 1 second warm-up; default 5)") is not { } options)
    return 2;

using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
StaticGeneralManager.Init();
var pictures = StaticGeneralManager.LoadCardPictures();

using var bare = new BareLoop(pictures.Select(p => p.SourcePath!).ToList());
var gallery = new GalleryLoop(renderer);
var bareRun = new TimedLoop(_ => bare.DrawFrame());
var galleryRun = new TimedLoop(gallery.DrawFrame);

TimedLoop.Alternate(bareRun, galleryRun, options.Seconds);

Console.WriteLine($"bare: {bareRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
Console.WriteLine($"gallery: {galleryRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
// Below 1 the gallery is slower: 300 fps against 600 prints 0.50.
Console.WriteLine($"ratio gallery/bare: {(galleryRun.FramesPerSecond / bareRun.FramesPerSecond).ToString("F2", CultureInfo.InvariantCulture)}");
return 0;
