namespace Ringside.Game.Net;

/// <summary>
/// How long the connection loop waits before the next attempt: one second after a connection ends, then
/// twice as long after each failed attempt, up to <see cref="Longest"/>, so a server that is away costs
/// a few attempts a minute rather than one a second.
/// </summary>
public sealed class ReconnectBackoff
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(16);

    /// <summary>The longest wait while something cannot wait long (a battle the server holds for a minute).</summary>
    public static readonly TimeSpan LongestWhenUrgent = TimeSpan.FromSeconds(2);

    TimeSpan _next = First;

    /// <summary>The wait before the next attempt; each call doubles the one after. <paramref name="urgent"/> caps it at <see cref="LongestWhenUrgent"/>.</summary>
    public TimeSpan Next(bool urgent = false)
    {
        var wait = _next;
        _next = _next * 2 < Longest ? _next * 2 : Longest;
        return urgent && wait > LongestWhenUrgent ? LongestWhenUrgent : wait;
    }

    /// <summary>After a connection that was up: the next wait is the first one again.</summary>
    public void Reset() => _next = First;
}
