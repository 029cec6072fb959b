using Ringside.Rules;

namespace Ringside.Game.Services;

/// <summary>One of the day's three objectives. Stored by these member names, in this order.</summary>
public sealed class Objective
{
    public const int BuyPack = DailyObjectives.BuyPack, SellCard = DailyObjectives.SellCard, PlayAnyMatch = DailyObjectives.PlayAnyMatch,
        PlayFriend = DailyObjectives.PlayFriend, PlayMultiplayerMatch = DailyObjectives.PlayMultiplayerMatch,
        PlayEventMatch = DailyObjectives.PlayEventMatch, AddFriend = DailyObjectives.AddFriend, RefillEnergy = DailyObjectives.RefillEnergy,
        PlayRandomMultiplayerMatch = DailyObjectives.PlayRandomMultiplayerMatch, SendGift = DailyObjectives.SendGift;

    /// <summary>The kind, 0 to 9 (the constants above).</summary>
    public int objectiveType;
    /// <summary>Not capped: it may pass <see cref="maxProgress"/>; the objectives screen clamps what it shows.</summary>
    public int progress;
    public int maxProgress;
    /// <summary>Set by the objectives screen when the prize is taken.</summary>
    public bool claimed;

    /// <summary>Each kind's entry of its text on the objectives screen and the targets a draw picks from, by kind.</summary>
    public static readonly IReadOnlyList<(string entry, IReadOnlyList<int> targets)> Kinds =
    [
        .. new[]
        {
            "objective.buypack", "objective.sellcard", "objective.playmatch", "objective.playfriend", "objective.playmultiplayer",
            "objective.playevent", "objective.addfriend", "objective.refillenergy", "objective.playrandom", "objective.sendgift",
        }.Select((entry, kind) => (entry, (IReadOnlyList<int>)DailyObjectives.Targets[kind])),
    ];
}
