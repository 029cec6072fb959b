namespace Ringside.Game.Platform;

/// <summary>
/// The nodes that carry each tag, kept as tags are set and nodes are destroyed, so finding a scene's
/// "sound" object does not walk the scene. Entries are weak: a tagged node dropped without being destroyed
/// is forgotten once collected.
/// </summary>
static class TagIndex
{
    sealed class State
    {
        public readonly Dictionary<string, List<WeakReference<Node>>> ByTag = new(StringComparer.Ordinal);
    }

    // Each world's index is its own lock.
    static Dictionary<string, List<WeakReference<Node>>> _byTag => World.Current.Part<State>().ByTag;

    public static void Add(string tag, Node node)
    {
        var byTag = _byTag;
        lock (byTag)
        {
            if (!byTag.TryGetValue(tag, out var list))
                byTag[tag] = list = new List<WeakReference<Node>>();
            Prune(list, null);
            list.Add(new WeakReference<Node>(node));
        }
    }

    public static void Remove(string tag, Node node)
    {
        var byTag = _byTag;
        lock (byTag)
        {
            if (byTag.TryGetValue(tag, out var list))
                Prune(list, node);
        }
    }

    /// <summary>The live nodes with the tag, in the order they were tagged.</summary>
    public static List<Node> Live(string tag)
    {
        var live = new List<Node>();
        var byTag = _byTag;
        lock (byTag)
        {
            if (!byTag.TryGetValue(tag, out var list))
                return live;
            foreach (var entry in list)
                if (entry.TryGetTarget(out var n) && !n.IsDestroyed)
                    live.Add(n);
        }
        return live;
    }

    /// <summary>Drops collected and destroyed entries, and <paramref name="leaving"/>.</summary>
    static void Prune(List<WeakReference<Node>> list, Node? leaving) =>
        list.RemoveAll(e => !e.TryGetTarget(out var n) || n.IsDestroyed || n == leaving);
}
