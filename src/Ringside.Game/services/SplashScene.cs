/*
 * Builds the opening screen as two full-size panels stacked on one backdrop, the second drawn from
 * the logo artwork or from substitute shapes. Both start transparent, and a PreloaderManager
 * attached to the root last receives them along with the backdrop and the skip option.
 */
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The first scene: the studio panel, then the title panel.</summary>
public static class SplashScene
{
    public static void Build(Node root)
    {
        var theme = Theme.Current;
        var camera = root.Add(Ui.Backdrop("Camera"));
        // Alpha 0 keeps the panel invisible until something raises it; the second panel starts the
        // same way, so at first only the backdrop shows.
        var phase1 = root.Add(new FadingGroup("Phase1") { Alpha = 0f, Interactable = false }.Stretched());
        phase1.Add(Ui.Heading("Studio", "RINGSIDE STUDIOS", 64, theme.Text).Centered(900, 80, dy: -20));
        phase1.Add(Ui.Label("Presents", "", 26, theme.TextMuted).Localized("splash.presents").Centered(900, 40, dy: 50));

        var phase2 = root.Add(new FadingGroup("Phase2") { Alpha = 0f, Interactable = false }.Stretched());
        // Without logo artwork, a gradient belt with the title text over it takes its place, both
        // centred 30 above the middle.
        if (Artwork.Logo is { } logo)
        {
            phase2.Add(new ImageNode("Logo") { Picture = logo, PreserveAspect = true }.Centered(960, 336, dy: -40));
        }
        else
        {
            phase2.Add(new ImageNode("Belt") { Color = theme.Accent, CornerRadius = 30, GradientBottom = theme.AccentDark }.Centered(760, 190, dy: -30));
            phase2.Add(Ui.Heading("Title", "RINGSIDE", 130, new Rgba(0.12f, 0.08f, 0.02f)).Centered(760, 170, dy: -30));
        }
        phase2.Add(Ui.Label("Tagline", "", 30, theme.Text, bold: true).Localized("splash.tagline").Centered(900, 50, dy: 160));

        root.AddBehaviour(new PreloaderManager
        {
            Phase1 = phase1,
            Phase2 = phase2,
            camera = camera,
            test = GameApp.Options.SkipSplash,
        });
    }
}
