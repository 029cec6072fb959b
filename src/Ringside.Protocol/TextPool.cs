using System.Text;

namespace Ringside.Protocol;

/// <summary>
/// Short texts read from frames, kept so that the same bytes give back the same string instead of a new one: the
/// keys, the message types and the small numbers repeat in nearly every frame. One small table per thread, so no
/// lock is taken; a slot holds the last text that hashed to it.
/// </summary>
static class TextPool
{
    private const int Slots = 1024;
    private const int LongestPooled = 32;

    [ThreadStatic]
    private static string?[]? t_slots;

    /// <summary>The text of <paramref name="utf8"/>; pooled when it is short ASCII.</summary>
    public static string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0)
            return "";
        if (utf8.Length > LongestPooled || !Ascii.IsValid(utf8))
            return Encoding.UTF8.GetString(utf8);
        var slots = t_slots ??= new string?[Slots];
        ref string? slot = ref slots[Hash(utf8) & (Slots - 1)];
        if (slot is { } pooled && Ascii.Equals(utf8, pooled))
            return pooled;
        return slot = Encoding.ASCII.GetString(utf8);
    }

    private static int Hash(ReadOnlySpan<byte> bytes)
    {
        // FNV-1a: cheap and spreads short keys well.
        uint hash = 2166136261;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 16777619;
        return (int)hash;
    }
}
