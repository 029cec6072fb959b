namespace Ringside.Game.Platform;

/// <summary>Hands work from background threads to the main thread, where all game logic runs, once per frame.</summary>
public static class MainThread
{
    static readonly object _gate = new();
    static readonly List<Action> _posted = new();

    public static void Post(Action action)
    {
        lock (_gate)
            _posted.Add(action);
    }

    internal static void RunPosted()
    {
        Action[] work;
        lock (_gate)
        {
            work = _posted.ToArray();
            _posted.Clear();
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

    internal static void Reset()
    {
        lock (_gate)
            _posted.Clear();
    }
}
