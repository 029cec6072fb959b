namespace Ringside.Game.Services;

/// <summary>One of the day's three objectives. Stored by these member names, in this order.</summary>
public sealed class Objective
{
    public const int BuyPack = 0, SellCard = 1, PlayAnyMatch = 2, PlayFriend = 3, PlayMultiplayerMatch = 4,
        PlayEventMatch = 5, AddFriend = 6, RefillEnergy = 7, PlayRandomMultiplayerMatch = 8, SendGift = 9;

    /// <summary>The kind, 0 to 9 (the constants above).</summary>
    public int objectiveType;
    /// <summary>Not capped: it may pass <see cref="maxProgress"/>; the objectives screen clamps what it shows.</summary>
    public int progress;
    public int maxProgress;
    /// <summary>Set by the objectives screen when the prize is taken.</summary>
    public bool claimed;

    /// <summary>Each kind's text on the objectives screen and the targets a draw picks from, by kind.</summary>
    public static readonly IReadOnlyList<(string text, int[] targets)> Kinds =
    [
        ("BUY A PACK", [1, 2, 3]),
        ("SELL A CARD", [1, 2, 3]),
        ("PLAY ANY MATCH", [3, 4, 5]),
        ("PLAY A FRIEND", [1, 2, 3]),
        ("PLAY ANY MULTIPLAYER MATCH", [1, 2, 3]),
        ("PLAY EVENT MATCH", [1, 2, 3]),
        ("ADD A FRIEND", [1]),
        ("REFILL ENERGY ONCE", [1]),
        ("PLAY A RANDOM MULTIPLAYER MATCH", [1, 2, 3]),
        ("SEND A GIFT TO A FRIEND", [1, 2, 3]),
    ];
}
