namespace Ringside.Game.Platform;

/// <summary>The frame clock. Game time runs at <see cref="TimeScale"/>; real time does not.</summary>
public static class GameTime
{
    /// <summary>Longest step one frame may take, so a stall does not turn into a jump.</summary>
    public const float MaxDeltaTime = 0.1f;

    sealed class State
    {
        public double Time, RealTime;
        public float DeltaTime, UnscaledDeltaTime;
        public int FrameCount;
        public float TimeScale = 1f, Speed = 1f;
    }

    static State S => World.Current.Part<State>();

    public static double Time => S.Time;
    public static double RealTime => S.RealTime;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static int FrameCount => S.FrameCount;
    /// <summary>0 stops game time (the battle pause); 1 is normal speed.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>
    /// A developer's speed-up of game time on top of <see cref="TimeScale"/>, which the game itself sets
    /// back to 1 now and then (leaving a pause); this one stays.
    /// </summary>
    public static float Speed { get => S.Speed; set => S.Speed = value; }

    internal static void Advance(float seconds)
    {
        var s = S;
        s.UnscaledDeltaTime = Math.Clamp(seconds, 0f, MaxDeltaTime);
        s.DeltaTime = s.UnscaledDeltaTime * s.TimeScale * s.Speed;
        s.Time += s.DeltaTime;
        s.RealTime += s.UnscaledDeltaTime;
        s.FrameCount++;
    }
}
