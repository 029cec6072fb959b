using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// The game's sounds, read from the assets together the first time any is asked for. A missing file is
/// null (Audio.LoadClip has logged why), and playing null is silence.
/// </summary>
public static class SoundBank
{
    /// <summary>The GlobalVar key the level-up announcement takes its sound from.</summary>
    public const string LevelUpKey = "drumbass";

    static Clips? _clips;
    static Clips Loaded => _clips ??= new Clips();

    public static SoundClip? Click => Loaded.Click;
    public static SoundClip? Card => Loaded.Card;
    public static SoundClip? Kick => Loaded.Kick;
    public static SoundClip? Punch => Loaded.Punch;
    public static SoundClip? Sparkle => Loaded.Sparkle;
    public static SoundClip? DrumBass => Loaded.DrumBass;
    public static SoundClip? BattleMusic => Loaded.BattleMusic;
    public static SoundClip? EventMusic => Loaded.EventMusic;
    public static SoundClip? VictoryMusic => Loaded.VictoryMusic;
    public static SoundClip? MenuMusic => Loaded.MenuMusic;

    /// <summary>Publishes the sounds other code finds through GlobalVar; again after GlobalVar is cleared.</summary>
    public static void Register() => GlobalVar.Set(LevelUpKey, DrumBass);

    sealed class Clips
    {
        public readonly SoundClip? Click = Audio.LoadClip("click");
        public readonly SoundClip? Card = Audio.LoadClip("card");
        public readonly SoundClip? Kick = Audio.LoadClip("kick");
        public readonly SoundClip? Punch = Audio.LoadClip("punch");
        public readonly SoundClip? Sparkle = Audio.LoadClip("sparkle");
        public readonly SoundClip? DrumBass = Audio.LoadClip("drumbass");
        public readonly SoundClip? BattleMusic = Audio.LoadClip("battlemusic");
        public readonly SoundClip? EventMusic = Audio.LoadClip("eventmusic");
        public readonly SoundClip? VictoryMusic = Audio.LoadClip("victorymusic");
        public readonly SoundClip? MenuMusic = Audio.LoadClip("menumusic");
    }
}
