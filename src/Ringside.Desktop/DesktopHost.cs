using Ringside.Desktop.Audio;
using Ringside.Desktop.Rendering;
using Ringside.Game.Platform;

namespace Ringside.Desktop;

/// <summary>The frame loop of the window: input, one engine step, drawing, screenshots; until the game or the player quits.</summary>
public sealed class DesktopHost(HostOptions options, RaylibRenderer renderer, RaylibAudioBackend? audio, Func<TimeSpan> sinceStart)
{
    readonly RaylibInput _input = new();
    readonly SceneDrawer _drawer = new(renderer);

    /// <summary>Called once the first frame is shown: what the start put off until then.</summary>
    public Action? FirstFrameShown { get; init; }

    public void Run()
    {
        if (options.ScreenshotDir != null)
            Directory.CreateDirectory(options.ScreenshotDir);
        for (var frame = 1; options.Frames == null || frame <= options.Frames; frame++)
        {
            if (Engine.QuitRequested || renderer.CloseRequested)
                break;
            var box = Letterbox.Fit(renderer.WindowSize, Engine.DesignSize);
            _input.Poll(box);
            Engine.Step(renderer.FrameTime);
            audio?.Update();
            var every = options.ScreenshotEvery;
            DrawFrame(box, every != null && frame % every == 0 ? $"frame_{frame}.png" : null);
            // Timed as the frame is shown, before the engine's end-of-frame work (the first one writes the saved data).
            if (frame == 1)
            {
                Console.WriteLine($"first frame drawn after {sinceStart().TotalMilliseconds:F0} ms");
                FirstFrameShown?.Invoke();
            }
            // A run of a set length says when its last frame was shown, so a bench can time the frame its screenshot holds.
            if (frame == options.Frames)
                Console.WriteLine($"last frame drawn after {sinceStart().TotalMilliseconds:F0} ms");
            Engine.EndFrame();
        }
        // The last state shown, drawn once more so it can be read back before the buffers swap.
        if (options.ScreenshotDir != null)
            DrawFrame(Letterbox.Fit(renderer.WindowSize, Engine.DesignSize), "final.png");
    }

    void DrawFrame(Letterbox box, string? screenshot)
    {
        renderer.BeginFrame();
        _drawer.Draw(Engine.Roots, box);
        if (screenshot != null)
            renderer.SaveScreenshot(Path.Combine(options.ScreenshotDir!, screenshot));
        renderer.EndFrame();
    }
}
