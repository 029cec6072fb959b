/*
 * Runs two splash panels in turn as one timed task and then loads the main scene, or loads it at
 * once when the test flag is set.
 */
using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The splash sequence: two panels fade in and out, then the menu loads.</summary>
public sealed class PreloaderManager : Behaviour
{
    const float FadeSpeed = 2f;
    /// <summary>
    /// Seconds each panel stays up between its fades, so the two holds add 3 seconds to the four
    /// fades.
    /// </summary>
    const float Hold = 1.5f;

    public FadingGroup Phase1 = null!;
    public FadingGroup Phase2 = null!;
    /// <summary>The clear colour behind everything.</summary>
    public ImageNode camera = null!;
    /// <summary>Skip the splash (development and tests).</summary>
    public bool test;

    protected internal override void Start()
    {
        if (test)
        {
            // The return after this keeps the sequence from starting and loading the scene a
            // second time.
            SceneManager.LoadScene(GameApp.MainScene);
            return;
        }
        StartTask(Sequence());
    }

    IEnumerator Sequence()
    {
        yield return Phase1.Fade(FadeSpeed, fadeIn: true, destroyAtEnd: false);
        yield return new WaitForSeconds(Hold);
        yield return Phase1.Fade(FadeSpeed, fadeIn: false, destroyAtEnd: false);
        yield return Phase2.Fade(FadeSpeed, fadeIn: true, destroyAtEnd: false);
        // Set before Phase2 fades out, so that fade reveals black; the gradient goes too, leaving
        // one flat colour.
        camera.Color = Rgba.Black;
        camera.GradientBottom = null;
        yield return new WaitForSeconds(Hold);
        yield return Phase2.Fade(FadeSpeed, fadeIn: false, destroyAtEnd: false);
        SceneManager.LoadScene(GameApp.MainScene);
    }
}
