/*
 * Plays a clip held in memory once: the constructor claims a voice from the shared SoundVoices and
 * starts it, and Stop hands that voice back.
 */
using Raylib_cs;

namespace Ringside.Desktop.Audio;

/// <summary>A one-shot play of a loaded clip on one of its voices.</summary>
sealed class SoundPlayback : IPlayback
{
    readonly SoundVoices _voices;
    readonly int _voice;
    readonly Sound _sound;

    public SoundPlayback(SoundVoices voices, float volume)
    {
        _voices = voices;
        (_voice, _sound) = voices.Take();
        Raylib.SetSoundVolume(_sound, volume);
        Raylib.PlaySound(_sound);
    }

    public bool IsPlaying => Raylib.IsSoundPlaying(_sound);

    public bool Update(float volume, bool loop)
    {
        if (!IsPlaying)
            return false;
        Raylib.SetSoundVolume(_sound, volume);
        return true;
    }

    public void Stop()
    {
        Raylib.StopSound(_sound);
        // Until this release Take will not hand the voice out again, so a play that ended by
        // itself needs Stop too.
        _voices.Release(_voice);
    }
}
