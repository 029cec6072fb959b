using System.Globalization;
using Ringside.Bench.Gallery;
using Ringside.Desktop.Rendering;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

var seconds = 5.0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0)
    {
        seconds = s;
        i++;
        continue;
    }
    Console.Error.WriteLine("Usage: Ringside.Bench.Gallery [--seconds N]   (each loop runs N seconds after a 1 second warm-up; default 5)");
    return 2;
}

using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
StaticGeneralManager.Init();
var pictures = StaticGeneralManager.LoadCardPictures();

using var bare = new BareLoop(pictures.Select(p => p.SourcePath!).ToList());
var gallery = new GalleryLoop(renderer);
var bareRun = new TimedLoop(_ => bare.DrawFrame());
var galleryRun = new TimedLoop(gallery.DrawFrame);

TimedLoop.Alternate(bareRun, galleryRun, seconds);

Console.WriteLine($"bare: {bareRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
Console.WriteLine($"gallery: {galleryRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
Console.WriteLine($"ratio gallery/bare: {(galleryRun.FramesPerSecond / bareRun.FramesPerSecond).ToString("F2", CultureInfo.InvariantCulture)}");
return 0;
