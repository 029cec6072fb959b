using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    public Button soundOnButton = null!;
    public Button soundOffButton = null!;
    public Button musicOnButton = null!;
    public Button musicOffButton = null!;
    public Button notificationsOnButton = null!;
    public Button notificationsOffButton = null!;
    public Button englishButton = null!;
    public Slider soundVolumeSlider = null!;
    public Slider musicVolumeSlider = null!;
    public Button arabicButton = null!;

    // Each stores the setting, then disables the control of the state now in force.

    public void SetSoundState(bool state)
    {
        StaticGeneralManager.SetSoundState(state);
        ShowState(soundOnButton, soundOffButton, state);
    }

    public void SetMusicState(bool state)
    {
        StaticGeneralManager.SetMusicState(state);
        ShowState(musicOnButton, musicOffButton, state);
    }

    public void SetSoundVolume(float volume)
    {
        StaticGeneralManager.SetSoundVolume(volume);
        soundVolumeSlider.Value = StaticGeneralManager.GetSoundVolume();
    }

    public void SetMusicVolume(float volume)
    {
        StaticGeneralManager.SetMusicVolume(volume);
        musicVolumeSlider.Value = StaticGeneralManager.GetMusicVolume();
    }

    public void SetNotificationsState(bool state)
    {
        StaticGeneralManager.SetNotificationsState(state);
        ShowState(notificationsOnButton, notificationsOffButton, state);
    }

    /// <summary>Every text of the game that came from the language resources turns to the new language at once.</summary>
    public void SetLanguage(string language)
    {
        Localization.instance.ChangeLanguage(language);
        ShowLanguage();
    }

    void ShowLanguage() => ShowState(englishButton, arabicButton, Localization.instance.Language != Localization.Arabic);

    static void ShowState(Button on, Button off, bool state)
    {
        on.Interactable = !state;
        off.Interactable = state;
        // The state in force stands out; the choice left is drawn faint.
        on.OutlineWidth = state ? 4 : 0;
        off.OutlineWidth = state ? 0 : 4;
        on.Opacity = state ? 1f : 0.55f;
        off.Opacity = state ? 0.55f : 1f;
    }
}
