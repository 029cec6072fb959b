using Raylib_cs;
using Ringside.Game.Platform;
using GameAudio = Ringside.Game.Platform.Audio;

namespace Ringside.Desktop.Audio;

/// <summary>
/// Plays the game's audio sources through Raylib. Short one-shot clips are loaded whole, once, and can
/// overlap themselves; long clips and loops stream, since a loaded sound cannot loop without a gap.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Seconds; anything longer streams rather than sits in memory.</summary>
    const float LongestLoadedClip = 3f;

    readonly Dictionary<string, SoundVoices?> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, IPlayback> _playing = new();
    bool _disposed;

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device and makes this the game's backend; null, and the game silent, when there is no device.</summary>
    public static RaylibAudioBackend? Start()
    {
        if (AudioDevicePresence.Likely())
            Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device; the game runs without sound.");
            return null;
        }
        var backend = new RaylibAudioBackend();
        GameAudio.Backend = backend;
        return backend;
    }

    /// <summary>Starts the source's clip from the beginning, even if it is already playing.</summary>
    public void Play(AudioSource source)
    {
        Stop(source);
        if (source.clip is not { } clip)
            return;
        IPlayback? playback = source.loop || clip.Length > LongestLoadedClip
            ? MusicPlayback.Start(clip.SourcePath, source.loop, VolumeOf(source))
            : Voices(clip.SourcePath) is { } voices ? new SoundPlayback(voices, VolumeOf(source)) : null;
        if (playback != null)
            _playing[source] = playback;
    }

    public void Stop(AudioSource source)
    {
        if (_playing.Remove(source, out var playback))
            playback.Stop();
    }

    public bool IsPlaying(AudioSource source) => _playing.TryGetValue(source, out var playback) && playback.IsPlaying;

    /// <summary>Once a frame: feeds the streams, applies mute and volume, and lets go of plays that ended or lost their object.</summary>
    public void Update()
    {
        List<AudioSource>? ended = null;
        foreach (var (source, playback) in _playing)
        {
            if (!source.IsAlive || !playback.Update(VolumeOf(source), source.loop))
                (ended ??= []).Add(source);
        }
        foreach (var source in ended ?? [])
            Stop(source);
    }

    /// <summary>Read on every play and every frame, so muting reaches a sound already playing.</summary>
    static float VolumeOf(AudioSource source) => GameAudio.EffectiveVolume(source);

    /// <summary>A clip's voices, loaded on its first play; a file Raylib cannot read is remembered as null.</summary>
    SoundVoices? Voices(string path)
    {
        if (!_loaded.TryGetValue(path, out var voices))
            _loaded[path] = voices = SoundVoices.Load(path);
        return voices;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var playback in _playing.Values)
            playback.Stop();
        _playing.Clear();
        foreach (var voices in _loaded.Values)
            voices?.Unload();
        _loaded.Clear();
        if (GameAudio.Backend == this)
            GameAudio.Backend = null;
        Raylib.CloseAudioDevice();
    }
}
