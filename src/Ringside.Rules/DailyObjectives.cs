using System.Collections.Immutable;

namespace Ringside.Rules;

/// <summary>The daily objectives' kinds, their targets, their prizes, and which events count for which kinds.</summary>
public static class DailyObjectives
{
    public const int BuyPack = 0, SellCard = 1, PlayAnyMatch = 2, PlayFriend = 3, PlayMultiplayerMatch = 4,
        PlayEventMatch = 5, AddFriend = 6, RefillEnergy = 7, PlayRandomMultiplayerMatch = 8, SendGift = 9;

    /// <summary>Objectives a day.</summary>
    public const int PerDay = 3;

    /// <summary>What one claim pays, and what claiming the day's last one pays besides.</summary>
    public const int ClaimCoins = 100, ClaimXp = 10, AllCoins = 500, AllXp = 50, AllDiamonds = 20;

    /// <summary>The targets a draw picks from, by kind.</summary>
    public static readonly ImmutableArray<ImmutableArray<int>> Targets =
    [
        [1, 2, 3], [1, 2, 3], [3, 4, 5], [1, 2, 3], [1, 2, 3], [1, 2, 3], [1], [1], [1, 2, 3], [1, 2, 3],
    ];

    // Each match counts for what it is: a friend match is no random one, a random one no friend's, and an online
    // battle's start neither an event match nor a new friend.
    public static readonly ImmutableArray<int> RandomMatch = [PlayMultiplayerMatch, PlayAnyMatch, PlayRandomMultiplayerMatch];
    public static readonly ImmutableArray<int> FriendMatch = [PlayMultiplayerMatch, PlayFriend, PlayAnyMatch];
    public static readonly ImmutableArray<int> EventMatch = [PlayAnyMatch, PlayEventMatch];
    public static readonly ImmutableArray<int> LadderMatch = [PlayAnyMatch];
}
