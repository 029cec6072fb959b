namespace Ringside.Desktop.Audio;

/// <summary>One play of one clip, from its start until it ends or is stopped.</summary>
interface IPlayback
{
    bool IsPlaying { get; }

    /// <summary>Once a frame. False once the clip has ended; the caller then stops it.</summary>
    /// <param name="loop">Whether a stream starts over at its end; a loaded sound always plays once.</param>
    bool Update(float volume, bool loop);

    /// <summary>Stops and frees what this play holds; it is not used again.</summary>
    void Stop();
}
