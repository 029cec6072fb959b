/*
 * Loads the colour palette from JSON when Current is first read and then serves that same
 * instance, so later edits to the layout data do not show in a running game.
 */
using System.Text.Json;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The screens' colours, read once from the layout data.</summary>
public sealed class Theme
{
    static Theme? _current;

    /// <summary>
    /// The field is assigned only after Load returns, so a load that throws leaves it null and the
    /// next read tries again.
    /// </summary>
    public static Theme Current => _current ??= Load();

    public Rgba Background { get; private init; }
    public Rgba BackgroundBottom { get; private init; }
    public Rgba Panel { get; private init; }
    public Rgba PanelOutline { get; private init; }
    public Rgba Accent { get; private init; }
    public Rgba AccentDark { get; private init; }
    public Rgba Text { get; private init; }
    public Rgba TextMuted { get; private init; }
    public Rgba ButtonPrimary { get; private init; }
    public Rgba ButtonSecondary { get; private init; }
    public Rgba Dim { get; private init; }

    static Theme Load()
    {
        using var doc = JsonDocument.Parse(Resources.LoadText("layouts/theme"));
        // Names match by exact case, and a missing one throws, so a new colour needs its entry in
        // the data too. Parsing must happen before the document is disposed on return.
        Rgba C(string name) => Rgba.Parse(doc.RootElement.GetProperty(name).GetString()!);
        return new Theme
        {
            Background = C("background"),
            BackgroundBottom = C("backgroundBottom"),
            Panel = C("panel"),
            PanelOutline = C("panelOutline"),
            Accent = C("accent"),
            AccentDark = C("accentDark"),
            Text = C("text"),
            TextMuted = C("textMuted"),
            ButtonPrimary = C("buttonPrimary"),
            ButtonSecondary = C("buttonSecondary"),
            Dim = C("dim"),
        };
    }
}
