using System.Collections.Concurrent;
using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>
/// Decodes picture files and makes their mipmaps on workers as soon as the game names them, which needs no
/// window; the renderer's first draw of a picture then only uploads it. The menu names every card picture at
/// once, more than a hundred, while the first frame draws about twenty: so two workers go through them in turn
/// rather than a thread each crowding the boot, and a first draw that finds its picture still waiting decodes
/// it itself instead of queueing behind the rest. A picture whose decode failed is read again at its first
/// draw, which logs why.
/// </summary>
public static class PictureDecoder
{
    const int Workers = 2;

    // Each file's decode runs once, on whichever thread asks first; a thread that asks meanwhile waits for it.
    static readonly ConcurrentQueue<Lazy<Image?>> Waiting = new();
    static int _working;

    /// <summary>From now on, every picture file the game loads is queued for decoding at once.</summary>
    public static void Install() => Picture.PrepareFile = picture =>
    {
        var path = picture.SourcePath!;
        var decode = new Lazy<Image?>(() => Load(path), LazyThreadSafetyMode.ExecutionAndPublication);
        Waiting.Enqueue(decode);
        if (TakeWorker())
            Task.Run(Work);
        return decode;
    };

    /// <summary>The decoded picture, decoding it here or waiting for the worker that has it; null when there is none.</summary>
    internal static Image? Take(Picture picture) => picture.Prepared is Lazy<Image?> decode ? decode.Value : null;

    static bool TakeWorker()
    {
        for (var n = Volatile.Read(ref _working); n < Workers; n = Volatile.Read(ref _working))
            if (Interlocked.CompareExchange(ref _working, n + 1, n) == n)
                return true;
        return false;
    }

    static void Work()
    {
        // A picture queued just as this worker let go is picked up by taking the worker again.
        do
        {
            while (Waiting.TryDequeue(out var decode))
                _ = decode.Value;
            Interlocked.Decrement(ref _working);
        }
        while (!Waiting.IsEmpty && TakeWorker());
    }

    static Image? Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            return null;
        // Mipmaps keep card art clean when it is shown smaller than it was painted.
        Raylib.ImageMipmaps(ref image);
        return image;
    }
}
