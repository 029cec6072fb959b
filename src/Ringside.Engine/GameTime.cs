namespace Ringside.Game.Platform;

/// <summary>The frame clock. Game time runs at <see cref="TimeScale"/>; real time does not.</summary>
public static class GameTime
{
    /// <summary>Longest step one frame may take, so a stall does not turn into a jump.</summary>
    public const float MaxDeltaTime = 0.1f;

    public static double Time { get; private set; }
    public static double RealTime { get; private set; }
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static int FrameCount { get; private set; }
    /// <summary>0 stops game time (the battle pause); 1 is normal speed.</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>
    /// A developer's speed-up of game time on top of <see cref="TimeScale"/>, which the game itself sets
    /// back to 1 now and then (leaving a pause); this one stays.
    /// </summary>
    public static float Speed { get; set; } = 1f;

    internal static void Advance(float seconds)
    {
        UnscaledDeltaTime = Math.Clamp(seconds, 0f, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale * Speed;
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        Time = RealTime = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
        Speed = 1f;
    }
}
