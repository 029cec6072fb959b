using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    // Stored as whole percents, beside the on and off states.
    const string SoundVolumePreference = "soundvolume";
    const string MusicVolumePreference = "musicvolume";

    /// <summary>The sound effects' volume, 0 to 1; full unless the player turned it down.</summary>
    public static float GetSoundVolume() => Percent(SoundVolumePreference);

    public static float GetMusicVolume() => Percent(MusicVolumePreference);

    public static void SetSoundVolume(float volume) => StoreVolume(SoundVolumePreference, volume);

    public static void SetMusicVolume(float volume) => StoreVolume(MusicVolumePreference, volume);

    /// <summary>Hands the stored volumes to everything under the scene's "sound" and "music" objects, including what already plays.</summary>
    public static void ApplyVolumes()
    {
        Audio.SetTagVolume(SoundTag, GetSoundVolume());
        Audio.SetTagVolume(MusicTag, GetMusicVolume());
    }

    static float Percent(string key) => Math.Clamp(PreferenceStore.GetInt(key, 100), 0, 100) / 100f;

    static void StoreVolume(string key, float volume)
    {
        PreferenceStore.SetInt(key, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100));
        ApplyVolumes();
    }
}
