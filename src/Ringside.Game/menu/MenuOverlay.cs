using System.Collections;
using Ringside.Game.Battle;
using Ringside.Game.Platform;

namespace Ringside.Game.Menu;

/// <summary>
/// A view above the main stage that fades in and out: closed, showing (fading in), shown, or hiding
/// (fading out, with <see cref="showing"/> set). Show requests count only when closed, hide requests only when shown.
/// </summary>
public sealed class MenuOverlay
{
    public const float FadeSpeed = 5f;

    public MenuOverlay(FadingGroup view) => this.view = view;

    public readonly FadingGroup view;
    public bool showing;
    public bool shown;

    /// <summary>Starts the fade in on <paramref name="owner"/>; false when the view is not closed.</summary>
    public bool Show(Behaviour owner)
    {
        if (showing || shown)
            return false;
        showing = true;
        view.ActiveSelf = true;
        owner.StartTask(FadeIn());
        return true;
    }

    IEnumerator FadeIn()
    {
        yield return view.Fade(FadeSpeed, fadeIn: true, destroyAtEnd: false);
        showing = false;
        shown = true;
    }

    public void Hide(Behaviour owner)
    {
        if (showing || !shown)
            return;
        showing = true;
        owner.StartTask(FadeOut());
    }

    IEnumerator FadeOut()
    {
        yield return view.Fade(FadeSpeed, fadeIn: false, destroyAtEnd: false);
        view.ActiveSelf = false;
        showing = false;
        shown = false;
    }
}
