using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Audio;

/// <summary>A clip streamed from its file: its own stream, so two plays of the same music do not share a position.</summary>
sealed class MusicPlayback : IPlayback
{
    Music _music;

    MusicPlayback(Music music) => _music = music;

    /// <summary>Null, with a warning, when Raylib cannot read the file.</summary>
    public static MusicPlayback? Start(string path, bool loop, float volume)
    {
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Couldn't open the music {path} for playing.");
            return null;
        }
        music.Looping = loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        return new MusicPlayback(music);
    }

    public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);

    public bool Update(float volume, bool loop)
    {
        _music.Looping = loop;
        Raylib.UpdateMusicStream(_music);
        if (!IsPlaying)
            return false;
        Raylib.SetMusicVolume(_music, volume);
        return true;
    }

    public void Stop()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }
}
