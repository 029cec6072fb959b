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

    /// <summary>Each kind's entry of its text on the objectives screen and the targets a draw picks from, by kind.</summary>
    public static readonly IReadOnlyList<(string entry, int[] targets)> Kinds =
    [
        ("objective.buypack", [1, 2, 3]),
        ("objective.sellcard", [1, 2, 3]),
        ("objective.playmatch", [3, 4, 5]),
        ("objective.playfriend", [1, 2, 3]),
        ("objective.playmultiplayer", [1, 2, 3]),
        ("objective.playevent", [1, 2, 3]),
        ("objective.addfriend", [1]),
        ("objective.refillenergy", [1]),
        ("objective.playrandom", [1, 2, 3]),
        ("objective.sendgift", [1, 2, 3]),
    ];
}
