/*
 * Hides a card view under an added back and later turns it over by squeezing its width to nothing
 * and widening it again. The back's child node is the only record that a card is covered, so Cover
 * must come before Reveal, which otherwise ends at once.
 */
using System.Collections;
using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The back of a card laid over a card view, and the turn that shows its face.</summary>
public static class CardBack
{
    public const string NodeName = "CardBack";
    const float TurnSeconds = 0.14f;

    static readonly Rgba BackColor = new(0.16f, 0.12f, 0.3f);

    public static void Cover(Node view)
    {
        var back = view.Add(new ImageNode(NodeName) { Color = BackColor, GradientBottom = new Rgba(0.05f, 0.04f, 0.1f), CornerRadius = 16, RaycastTarget = false }.Stretched());
        back.OutlineWidth = 6;
        back.OutlineColor = Theme.Current.Accent;
        back.Add(new TextNode("BackLogo") { Text = "R", FontSize = 110, Bold = true, Color = Theme.Current.Accent.WithAlpha(0.8f) }.Stretched());
    }

    public static bool IsCovered(Node view) => view.Child(NodeName) != null;

    /// <summary>After <paramref name="delay"/> seconds the card turns edge-on, drops its back and turns face up.</summary>
    public static IEnumerator Reveal(Node view, float delay)
    {
        if (!IsCovered(view))
            yield break;
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        var scale = view.Scale;
        // Halfway, at t = 0.07, the card has half its width; a view destroyed during the turn ends
        // the loop.
        for (float t = 0; t < TurnSeconds && !view.IsDestroyed; t += GameTime.DeltaTime)
        {
            view.Scale = new Vector2(scale.X * (1 - t / TurnSeconds), scale.Y);
            yield return null;
        }
        // Removed while the card is edge-on, so the swap is not seen.
        view.Child(NodeName)?.Destroy();
        for (float t = 0; t < TurnSeconds && !view.IsDestroyed; t += GameTime.DeltaTime)
        {
            view.Scale = new Vector2(scale.X * (t / TurnSeconds), scale.Y);
            yield return null;
        }
        // The loop stops short of full width, so the exact starting scale is put back.
        view.Scale = scale;
    }
}
