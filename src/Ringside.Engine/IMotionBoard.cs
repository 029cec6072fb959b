namespace Ringside.Game.Platform;

/// <summary>
/// A store of shared flags by key, where the shared animations say what they do to a node
/// (<see cref="MotionExtensions"/>). The engine knows no store of its own; the game hands in its shared values.
/// </summary>
public interface IMotionBoard
{
    /// <summary>The flag under the key; null when the key is absent.</summary>
    bool? Get(string key);
    void Set(string key, bool value);
    void Remove(string key);
}
