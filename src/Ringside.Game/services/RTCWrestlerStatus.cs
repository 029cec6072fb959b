namespace Ringside.Game.Services;

/// <summary>
/// One ladder opponent's rewards and defeat state. Each reward map goes from difficulty (0 easy, 1 medium,
/// 2 hard, -1 the repeat entry) to whether it is paid and how much. Stored by these member names, in this
/// order; the maps in key order 0, 1, 2, -1.
/// </summary>
public sealed class RTCWrestlerStatus
{
    /// <summary>The repeat entry's key; no rule pays it.</summary>
    public const int RepeatKey = -1;

    public Dictionary<int, (bool enabled, int amount)> coins = new();
    public Dictionary<int, (bool enabled, int amount)> diamonds = new();
    public Dictionary<int, (bool enabled, int amount)> exp = new();
    public Dictionary<int, (bool enabled, int amount)> energy = new();
    /// <summary>Per difficulty, whether this opponent has been beaten there; never goes back to false.</summary>
    public List<bool> difficultiesDefeatState = [false, false, false];
    /// <summary>True while the one-time bonus is still to be paid; cleared by the first win at any difficulty.</summary>
    public bool oneTimeReward;
    /// <summary>Null for opponents without a one-time bonus, like the other one-time maps.</summary>
    public Dictionary<int, (bool enabled, int amount)>? oneTimeCoins;
    public Dictionary<int, (bool enabled, int amount)>? oneTimeDiamonds;
    public Dictionary<int, (bool enabled, int amount)>? oneTimeExp;
    public Dictionary<int, (bool enabled, int amount)>? oneTimeEnergy;
}
