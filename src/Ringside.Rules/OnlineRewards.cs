namespace Ringside.Rules;

/// <summary>The coins of an online battle's end: more for a random opponent than for a friend, and some for the loser.</summary>
public static class OnlineRewards
{
    public const int RandomWin = 200, RandomLoss = 50, FriendWin = 100, FriendLoss = 25;
}
