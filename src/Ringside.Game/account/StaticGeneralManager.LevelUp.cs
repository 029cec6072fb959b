/*
 * Plays the level-up sound at once and leaves the banner to a task that runs on over later frames:
 * it waits for the main scene, copies a template onto the canvas, then fades or destroys the copy.
 */
using System.Collections;
using Ringside.Game.Account;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>Announces a new level: the sound now, the banner once the menu is the active scene.</summary>
    public static void ShowLevelupUI()
    {
        PlaySound(GlobalVar.Get<SoundClip?>(Services.SoundBank.LevelUpKey, null), false);
        try
        {
            TaskRunner.Instance.StartTask(LevelUpBanner());
        }
        catch (Exception e)
        {
            Log.Warning("Problem hiding levelup screen. Probably moved to another scene. \n Exception: " + e.Message);
        }
    }

    static IEnumerator LevelUpBanner()
    {
        yield return new WaitUntil(() => SceneManager.ActiveSceneName == GameApp.MainScene);
        // Looked up only after the wait, so these are the values set by the time the menu is
        // active; if either is null, no banner appears.
        var template = GlobalVar.Get<Node?>("leveluptemplate", null);
        var canvas = GlobalVar.Get<Node?>("canvas", null);
        if (template == null || canvas == null)
            yield break;
        var banner = template.Instantiate(canvas);
        // The level is read here, not when the task started, so a further level gained during the
        // wait shows.
        if (banner.FindDescendant("LevelValue") is TextNode value)
            value.Text = LocalizedText.Text("levelup.value", User.level);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(4f);
        if (banner is FadingGroup group && !group.IsDestroyed)
            yield return group.Fade(5f, fadeIn: false, destroyAtEnd: true);
        else
            banner.Destroy();
    }
}
