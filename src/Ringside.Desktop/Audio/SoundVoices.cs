using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Audio;

/// <summary>
/// A clip loaded whole, with aliases so the same hit can sound over itself: an alias shares the samples
/// but has its own play position. Voices are reused once their play has been released.
/// </summary>
sealed class SoundVoices
{
    readonly List<Sound> _voices;
    readonly List<bool> _busy = [false];

    SoundVoices(Sound sound) => _voices = [sound];

    /// <summary>Null, with a warning, when Raylib cannot read the file.</summary>
    public static SoundVoices? Load(string path)
    {
        var sound = Raylib.LoadSound(path);
        if (Raylib.IsSoundValid(sound))
            return new SoundVoices(sound);
        Log.Warning($"Couldn't load the sound {path} for playing.");
        return null;
    }

    public (int Voice, Sound Sound) Take()
    {
        int free = _busy.IndexOf(false);
        if (free < 0)
        {
            _voices.Add(Raylib.LoadSoundAlias(_voices[0]));
            _busy.Add(false);
            free = _voices.Count - 1;
        }
        _busy[free] = true;
        return (free, _voices[free]);
    }

    public void Release(int voice) => _busy[voice] = false;

    /// <summary>The aliases first: they point into the first voice's samples.</summary>
    public void Unload()
    {
        for (int i = _voices.Count - 1; i > 0; i--)
            Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
        _voices.Clear();
        _busy.Clear();
    }
}
