/*
 * Checks under which node StaticGeneralManager puts a played sound or tune, and which sources its
 * sound and music settings mute. The tests start from an empty scene, add tagged and untagged
 * nodes under its root, call the manager and then look at the children or the mute flags. The game
 * is disposed after every test.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

/// <summary>Where played sounds go, and which sources the settings mute, as the scene's tagged objects come and go.</summary>
public sealed class SoundPlacementTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);
    readonly Node _root;

    public SoundPlacementTests()
    {
        // The scene's builder adds nothing, so the nodes a test finds under the root come from the
        // test or from the call it makes. The root is read after the load has had a frame to run.
        SceneManager.Register("Bare", _ => { });
        SceneManager.LoadScene("Bare");
        _game.RunFrames(1);
        _root = _game.Root;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ASoundGoesUnderTheLiveTaggedObjectOfTheOpenScene()
    {
        // A tagged template outside the scene and a tagged object that was destroyed are not holders.
        _ = new Node("Template") { Tag = StaticGeneralManager.SoundTag };
        _root.Add(new Node("Old") { Tag = StaticGeneralManager.SoundTag }).Destroy();
        var panel = _root.Add(new Node("Panel"));
        // The holder sits one level below the root, so a lookup among the root's direct children
        // would miss it.
        var holder = panel.Add(new Node("Sounds") { Tag = StaticGeneralManager.SoundTag });

        StaticGeneralManager.PlaySound(SoundBank.Click, loop: false);

        Assert.Equal(["Sound_click"], holder.Children.Select(c => c.Name));
    }

    [Fact]
    public void WithoutATaggedObjectASoundGoesUnderTheSceneRoot()
    {
        var untagged = _root.Add(new Node("Sounds") { Tag = StaticGeneralManager.SoundTag });
        // The tag is taken away after the node joined the scene, so a lookup that remembered the
        // earlier tag would fail here.
        untagged.Tag = null;
        StaticGeneralManager.PlayMusic(SoundBank.MenuMusic, loop: true);
        Assert.Contains(_root.Children, c => c.Name == "Music_menumusic");
        Assert.Empty(untagged.Children);
    }

    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    public void SettingsMuteTheTaggedSourcesOfTheScene(int sound, int music, bool soundMuted, bool musicMuted)
    {
        var effects = _root.Add(new Node("Effects") { Tag = StaticGeneralManager.SoundTag }).AddBehaviour(new AudioSource());
        var tune = _root.Add(new Node("Tune") { Tag = StaticGeneralManager.MusicTag }).AddBehaviour(new AudioSource());
        var plain = _root.Add(new Node("Plain")).AddBehaviour(new AudioSource());
        StaticGeneralManager.SetSoundState(sound == 1);
        StaticGeneralManager.SetMusicState(music == 1);
        // With sound 0 and music 1 the expected flags are (true, false, false). The last one is
        // the untagged source, which stays audible in both rows.
        Assert.Equal((soundMuted, musicMuted, false), (effects.mute, tune.mute, plain.mute));
    }
}
