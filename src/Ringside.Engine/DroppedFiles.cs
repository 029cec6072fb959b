namespace Ringside.Game.Platform;

/// <summary>
/// Files the player drops onto the window. The host reports each drop; whoever wants drops (the profile view
/// while it can change the picture) listens to <see cref="Dropped"/> and stops listening when it goes.
/// </summary>
public static class DroppedFiles
{
    /// <summary>The paths of one drop, in the order the system gave them.</summary>
    public static event Action<IReadOnlyList<string>>? Dropped
    {
        add => World.Current.Part<State>().Dropped += value;
        remove => World.Current.Part<State>().Dropped -= value;
    }

    sealed class State
    {
        public Action<IReadOnlyList<string>>? Dropped;
    }

    public static void Report(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0)
            World.Current.Part<State>().Dropped?.Invoke(paths);
    }
}
