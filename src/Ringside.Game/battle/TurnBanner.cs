/*
 * Polls the battle each frame and, when the turn number or the side to play differs from the last
 * pair announced, restarts a timed band. Update detects the change and Show sets text, colour and
 * age; the same Update then drives the fade and hides the band.
 */
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>A band across the table for a moment whenever the turn passes, saying whose turn it is now.</summary>
public sealed class TurnBanner : Behaviour
{
    const float Seconds = 1.4f;
    const float FadeSeconds = 0.25f;

    public FadingGroup band = null!;
    public ImageNode back = null!;
    public TextNode label = null!;

    (int Turn, bool Local)? _shown;
    float _age = Seconds;

    /// <summary>Builds the banner over <paramref name="root"/>; it takes no taps.</summary>
    public static TurnBanner Build(Node root)
    {
        var band = root.Add(new FadingGroup("TurnBanner") { ActiveSelf = false, Interactable = false }.Centered(1280, 120, dy: -20));
        var back = band.Add(new ImageNode("TurnBannerBack") { RaycastTarget = false }.Stretched());
        var label = band.Add(Ui.Heading("TurnBannerText", "", 72).Stretched());
        label.Shadow = true;
        // The behaviour sits on the root, not on the band, because Update must keep running while
        // the band is inactive in order to show it again.
        return root.AddBehaviour(new TurnBanner { band = band, back = back, label = label });
    }

    protected internal override void Update()
    {
        // A null _shown equals no pair, so the first turn is announced too.
        if (GameManager.Current is { battleOver: false, turnIndex: >= 0 } game && _shown != (game.turnIndex, game.localTurn))
            Show(game, game.turnIndex, game.localTurn);
        if (!band.ActiveSelf)
            return;
        _age += GameTime.UnscaledDeltaTime;
        // Ramps up, holds, then ramps down: ages 0.1 and 1.3 both give 0.1 / 0.25 = 0.4, and 0.25
        // to 1.15 stays at 1.
        band.Alpha = MathF.Min(1f, MathF.Min(_age, Seconds - _age) / FadeSeconds);
        if (_age >= Seconds)
            band.ActiveSelf = false;
    }

    void Show(GameManager game, int turn, bool local)
    {
        // Recorded first so that the next Update does not restart the same announcement.
        _shown = (turn, local);
        _age = 0;
        // An onlooker is neither side: the banner names whose turn it is.
        if (game.spectating && game.Watched is { } watched)
            label.Localized("watch.turnof", RichText.Escape(local ? watched.Name0 : watched.Name1));
        else
            label.Localized(local ? "battle.yourturn" : "battle.opponentsturn");
        var color = local ? new Rgba(0.12f, 0.5f, 0.22f, 0.88f) : new Rgba(0.62f, 0.12f, 0.12f, 0.88f);
        back.Color = color;
        back.GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.4f);
        band.Alpha = 0;
        band.ActiveSelf = true;
        band.SetAsLastSibling();
    }
}
