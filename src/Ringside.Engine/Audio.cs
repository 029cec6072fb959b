namespace Ringside.Game.Platform;

/// <summary>A sound or a piece of music: a WAV file of the assets, with its length read from the header.</summary>
public sealed class SoundClip
{
    SoundClip(string name, float length, string path)
    {
        Name = name;
        Length = length;
        SourcePath = path;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public string SourcePath { get; }
    /// <summary>The audio backend's own data for this clip.</summary>
    public object? BackendData { get; set; }

    /// <exception cref="InvalidDataException">Not a PCM WAV file.</exception>
    public static SoundClip FromWav(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF")
            throw new InvalidDataException($"{path} is not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE")
            throw new InvalidDataException($"{path} is not a WAV file");
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16();
                r.ReadInt16();
                r.ReadInt32();
                byteRate = r.ReadInt32();
                r.BaseStream.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                    break;
                return new SoundClip(Path.GetFileNameWithoutExtension(path), size / (float)byteRate, path);
            }
            else
            {
                r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"{path} has no PCM data");
    }
}

/// <summary>Plays clips for the game; a host without an audio device leaves it unset and the game is silent.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
}

/// <summary>Plays one clip, once or looped, muted or not. Stops when its object goes.</summary>
public sealed class AudioSource : Behaviour
{
    public SoundClip? clip;
    public bool loop;
    /// <summary>Read by the backend every frame, so muting applies to a sound already playing.</summary>
    public bool mute;
    public float volume = 1f;
    public bool playOnAwake;

    public bool isPlaying => Audio.Backend?.IsPlaying(this) ?? false;

    protected internal override void Start()
    {
        if (playOnAwake)
            Play();
    }

    public void Play()
    {
        if (clip != null)
            Audio.Backend?.Play(this);
    }

    public void Stop() => Audio.Backend?.Stop(this);

    protected internal override void OnDestroy() => Stop();
}

public static class Audio
{
    sealed class State
    {
        public readonly Dictionary<string, float> TagVolumes = new(StringComparer.Ordinal);
        public IAudioBackend? Backend;
    }

    static State S => World.Current.Part<State>();
    static Dictionary<string, float> _tagVolumes => S.TagVolumes;

    /// <summary>Set by the host when it has a working audio device; each world plays through its own.</summary>
    public static IAudioBackend? Backend { get => S.Backend; set => S.Backend = value; }

    /// <summary>Sets the volume (0 to 1) of every source on or below a node with this tag, playing or not.</summary>
    public static void SetTagVolume(string tag, float volume) => _tagVolumes[tag] = Math.Clamp(volume, 0f, 1f);

    /// <summary>What a source plays at: its own volume times that of the nearest tagged node at or above it; 0 when muted.</summary>
    public static float EffectiveVolume(AudioSource source)
    {
        if (source.mute)
            return 0f;
        var volume = Math.Clamp(source.volume, 0f, 1f);
        for (var node = source.Node; node != null; node = node.Parent)
            if (node.Tag is { } tag && _tagVolumes.TryGetValue(tag, out var tagVolume))
                return volume * tagVolume;
        return volume;
    }

    /// <summary>A clip of the assets' Sounds folder by name; null, with a warning, when it is missing or broken.</summary>
    public static SoundClip? LoadClip(string name)
    {
        var path = Path.Combine(Resources.Root, "Sounds", name + ".wav");
        try
        {
            return SoundClip.FromWav(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"Couldn't load the sound {name}. \n Exception: {e.Message}");
            return null;
        }
    }
}
