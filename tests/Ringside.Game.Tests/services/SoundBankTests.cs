/*
 * Checks that the listed SoundBank clips carry the names they are paired with and come back as the
 * same object on a second read, and that a level-up plays the drumbass clip. The clips are passed
 * as functions, so SoundBank is read inside the test and can be read twice. The level-up test
 * listens by putting a recorder in Audio.Backend for its duration.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class SoundBankTests
{
    public static TheoryData<string, Func<SoundClip?>> Clips => new()
    {
        { "click", () => SoundBank.Click },
        { "card", () => SoundBank.Card },
        { "kick", () => SoundBank.Kick },
        { "punch", () => SoundBank.Punch },
        { "sparkle", () => SoundBank.Sparkle },
        { "drumbass", () => SoundBank.DrumBass },
        { "battlemusic", () => SoundBank.BattleMusic },
        { "eventmusic", () => SoundBank.EventMusic },
        { "victorymusic", () => SoundBank.VictoryMusic },
        { "menumusic", () => SoundBank.MenuMusic },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachSoundIsTheFileOfItsName(string file, Func<SoundClip?> sound)
    {
        var clip = sound();
        Assert.NotNull(clip);
        Assert.Equal(file, clip.Name);
        Assert.Same(clip, sound());
    }

    [Fact]
    public void ALevelUpAfterBootPlaysTheDrumBassSting()
    {
        using var game = new HeadlessGame();
        var backend = new RecordingBackend();
        Audio.Backend = backend;
        try
        {
            StaticGeneralManager.ShowLevelupUI();
            // The whole list is compared, so a second sound, or a different one first, fails the
            // test too.
            Assert.Equal(["drumbass"], backend.Played.Select(s => s.clip!.Name));
        }
        finally
        {
            // The backend is static and outlives the test, so it is cleared even when the
            // assertion throws.
            Audio.Backend = null;
        }
    }

    sealed class RecordingBackend : IAudioBackend
    {
        public List<AudioSource> Played { get; } = new();
        public void Play(AudioSource source) => Played.Add(source);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => Played.Contains(source);
    }
}
