namespace Ringside.Desktop.Rendering;

/// <summary>
/// Whether a cached node changes too often for its picture to pay: one that changed in each of
/// <see cref="UnsteadyFrames"/> frames in a row would be drawn twice a frame, into its picture and then the
/// picture, so it is drawn directly until it has held still for <see cref="SteadyFrames"/> frames.
/// </summary>
public sealed class Steadiness
{
    public const int UnsteadyFrames = 3;
    public const int SteadyFrames = 30;

    int _version;
    long _changedAt = -1;
    int _changesInARow;

    /// <summary>True while the node is drawn directly.</summary>
    public bool Direct { get; private set; }

    /// <summary>True when the look in <paramref name="frame"/> found the content changed.</summary>
    public bool ChangedAt(long frame) => _changedAt == frame;

    /// <summary>
    /// Takes the node's content version in <paramref name="frame"/> (once a frame; frames count up) and says whether
    /// to draw it directly. <paramref name="mayDrawDirectly"/> false (the node under a fading opacity, where its
    /// parts drawn one by one would show through each other) keeps it cached.
    /// </summary>
    public bool Look(int version, long frame, bool mayDrawDirectly)
    {
        if (version != _version)
        {
            _changesInARow = _changedAt == frame - 1 ? _changesInARow + 1 : 1;
            _changedAt = frame;
            _version = version;
        }
        Direct = mayDrawDirectly && (Direct ? frame - _changedAt < SteadyFrames : _changedAt == frame && _changesInARow >= UnsteadyFrames);
        return Direct;
    }

    /// <summary>The version the node's picture was drawn at, so the next look sees no change.</summary>
    public void Drawn(int version) => _version = version;
}
