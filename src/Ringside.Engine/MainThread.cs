namespace Ringside.Game.Platform;

/// <summary>Hands work from background threads to the main thread, where all game logic runs, once per frame.</summary>
public static class MainThread
{
    sealed class State
    {
        public readonly List<Action> Posted = new();
    }

    // Posted from other threads: each world's list is its own lock.
    static List<Action> _posted => World.Current.Part<State>().Posted;

    public static void Post(Action action)
    {
        var posted = _posted;
        lock (posted)
            posted.Add(action);
    }

    internal static void RunPosted()
    {
        Action[] work;
        var posted = _posted;
        lock (posted)
        {
            work = posted.ToArray();
            posted.Clear();
        }
        foreach (var a in work)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error("Work posted to the main thread failed. \n Exception: " + e);
            }
        }
    }
}
