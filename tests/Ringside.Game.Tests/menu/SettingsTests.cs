/*
 * Works the settings stage with pointer input, as a finger would, and checks the stored volumes,
 * the sliders and the panel's place on the screen. AlongTrack turns a fraction of a slider into a
 * world position, and the tests queue pointer events there and run a frame after each one so the
 * slider can handle it.
 */
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Menu;

public sealed class SettingsTests
{
    /// <summary>
    /// Fraction 0 is the left edge of the slider's rectangle and 1 the right edge, at half its
    /// height. On a rectangle from 0 to 200, 0.25 gives x = 50 before the world transform.
    /// </summary>
    static Vector2 AlongTrack(Slider slider, float fraction)
    {
        var (min, max) = slider.LocalRect;
        var local = new Vector2(min.X + (max.X - min.X) * fraction, (min.Y + max.Y) / 2);
        return Vector2.Transform(local, slider.WorldMatrix);
    }

    [Theory]
    [InlineData("SoundVolumeSlider", "soundvolume", StaticGeneralManager.SoundTag, 0.25f)]
    [InlineData("MusicVolumeSlider", "musicvolume", StaticGeneralManager.MusicTag, 0.75f)]
    public void DraggingAVolumeSliderStoresTheVolumeAndTurnsDownWhatIsUnderItsTag(string slider, string key, string tag, float fraction)
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("SettingsButton");
        var track = menu.Game.Find<Slider>(slider);
        // The press lands at 0.9, away from either target, so the final value can only come from
        // the drag.
        Input.QueuePointerDown(AlongTrack(track, 0.9f));
        menu.Game.RunFrames(1);
        // Going from 0.9 to 0.25 the pointer passes 0.77, 0.64, 0.51 and 0.38; the fifth step lies
        // on the target itself.
        for (var i = 1; i <= 5; i++)
        {
            Input.QueuePointerMove(Vector2.Lerp(AlongTrack(track, 0.9f), AlongTrack(track, fraction), i / 5f));
            menu.Game.RunFrames(1);
        }
        Input.QueuePointerUp(AlongTrack(track, fraction));
        menu.Game.RunFrames(1);

        // The volume is stored as a whole percentage, 25 for 0.25, while the slider works from 0
        // to 1.
        Assert.Equal((int)MathF.Round(fraction * 100), PreferenceStore.GetInt(key, -1));
        Assert.Equal(fraction, track.Value, 2);
        // The source is created after the drag, so the volume must also reach sounds that start
        // later under the tag.
        var playing = menu.Game.Root.Add(new Node("Tagged") { Tag = tag }).AddBehaviour(new AudioSource());
        Assert.Equal(fraction, Audio.EffectiveVolume(playing), 2);
    }

    [Fact]
    public void ATapOnTheTrackMovesTheKnobThereAndTheSliderShowsTheStoredVolumeNextTime()
    {
        using var menu = new MenuHarness(prepare: () =>
        {
            MenuStart.Settled();
            PreferenceStore.SetInt("musicvolume", 30);
        });
        menu.TapAndSettle("SettingsButton");
        var music = menu.Game.Find<Slider>("MusicVolumeSlider");
        Assert.Equal(0.3f, music.Value, 2);

        var sound = menu.Game.Find<Slider>("SoundVolumeSlider");
        // Nothing was stored for the sound volume, and that has to read as full volume.
        Assert.Equal(1f, sound.Value, 2);
        Input.QueuePointerDown(AlongTrack(sound, 0.5f));
        menu.Game.RunFrames(1);
        Input.QueuePointerUp(AlongTrack(sound, 0.5f));
        menu.Game.RunFrames(1);
        Assert.Equal(50, PreferenceStore.GetInt("soundvolume", -1));
    }

    [Fact]
    public void TheSettingsPanelFitsOnTheScreenBelowTheHeader()
    {
        using var menu = new MenuHarness(prepare: MenuStart.Settled);
        menu.TapAndSettle("SettingsButton");
        var panel = menu.Game.Find("SettingsPanel");
        var (min, max) = HeadlessGame.ScreenRect(panel);
        // The subtitle is searched from the panel's own parent, so it is the one of the same
        // stage. Y grows downwards here: the panel's top must not be above the subtitle's bottom.
        var header = HeadlessGame.ScreenRect(panel.Parent!.Find("StageSubtitle")!);
        Assert.True(max.Y <= Engine.DesignSize.Y - 8, $"the panel ends at {max.Y}, past the screen's foot");
        Assert.True(min.Y >= header.Max.Y, "the panel starts below the stage's subtitle");
    }
}
