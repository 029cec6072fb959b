using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>The tutorial overlay of both scenes: a speaker, a self-typing text, "next" and skip, driven by a <see cref="TutorialHandler"/>.</summary>
public static class TutorialScreen
{
    /// <param name="host">The object that carries the handler; its start waits until the host is shown.</param>
    /// <param name="speakerEntry">The entry of the speaker's name; <paramref name="textEntries"/> those of the texts, in order.</param>
    public static TutorialHandler Build(Node parent, Node? host, string name, string speakerEntry, IReadOnlyList<string> textEntries, bool custom, Vector2 offset)
    {
        var theme = Theme.Current;
        var screen = parent.Add(new FadingGroup(name) { ActiveSelf = false, BlocksTaps = true }.Centered(760, 236, dx: offset.X, dy: offset.Y));
        var back = screen.Add(Ui.Panel("TutorialBack", new Rgba(0.06f, 0.06f, 0.1f, 0.95f), 22).Stretched());
        back.OutlineWidth = 3;
        back.OutlineColor = theme.Accent;
        screen.Add(Ui.Label("Speaker", "", 20, theme.Accent, bold: true, align: TextAlign.Start).Localized(speakerEntry).At(24, 14, 500, 28));
        var text = screen.Add(Ui.Label("TutorialText", "", 22, align: TextAlign.Start).At(24, 44, 712, 132));
        text.VAlign = TextAlign.Start;
        var next = screen.Add(Ui.TextButton("NextButton", "", theme.ButtonPrimary, 20).Localized("tutorial.next").At(596, 180, 140, 42));
        var skipAll = screen.Add(Ui.TextButton("SkipTutorialButton", "", theme.ButtonSecondary, 16).Localized(custom ? "tutorial.skip" : "tutorial.skipall").At(24, 180, 180, 42));
        var typer = text.AddBehaviour(new AutoTypeScript { targetText = text, autoPlay = false, letterInterval = 0.025f });
        return (host ?? screen).AddBehaviour(new TutorialHandler
        {
            tutorialTextEntries = textEntries.ToList(),
            tutorialScreen = screen,
            skipButton = next,
            skipTutorialButton = skipAll,
            typer = typer,
            custom = custom,
        });
    }
}
