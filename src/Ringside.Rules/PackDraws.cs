namespace Ringside.Rules;

/// <summary>The catalogue's cards by group, as the packs draw from them: catalogue IDs, each list in a fixed order.</summary>
public sealed record CardGroups(
    IReadOnlyList<int> Managers,
    IReadOnlyList<int> Moves,
    IReadOnlyList<int> Champions,
    IReadOnlyList<int> Reds,
    IReadOnlyList<int> Greens,
    IReadOnlyList<int> Blues);

/// <summary>One card a pack gave: its catalogue ID and its level (move cards may come up to two levels higher).</summary>
public readonly record struct DrawnCard(int CardId, int Level);

/// <summary>
/// What a pack holds and how its cards are drawn. A power-up pack holds three cards, each a manager card 15 times
/// in 100 (never cards 62 and 93) or else a move card; a basic, main event or champions pack holds five: a move,
/// red or champion card first, then four by the pack's odds. No pack holds two of one catalogue card: a draw
/// that repeats one is thrown away and drawn again.
/// </summary>
public static class PackDraws
{
    public const int PowerUpPack = 0, BasicPack = 1, MainEventPack = 2, ChampionsPack = 3, GiftPack = 4;

    /// <summary>The groups a percentage roll picks from.</summary>
    public enum Group
    {
        Champion,
        Red,
        Green,
        Blue,
        Move,
    }

    static readonly int[] ManagersLeftOutOfPowerUps = [62, 93];

    /// <summary>The cards of one pack of a card-giving type (0 to 3), in the order drawn.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The type gives no cards.</exception>
    public static List<DrawnCard> Draw(int packType, CardGroups groups, IDice dice)
    {
        var won = new List<DrawnCard>();
        switch (packType)
        {
            case PowerUpPack:
                var managers = groups.Managers.Where(id => !ManagersLeftOutOfPowerUps.Contains(id)).ToList();
                for (int i = 0; i < 3; i++)
                    won.Add(DrawNew(won, () => dice.Range(0, 100) < 15 ? new DrawnCard(Pick(managers, dice), 1) : WithMoveBonus(Pick(groups.Moves, dice), dice)));
                break;
            case BasicPack:
                won.Add(WithMoveBonus(Pick(groups.Moves, dice), dice));
                DrawFour(won, groups, dice, BasicPackGroup);
                break;
            case MainEventPack:
                won.Add(new DrawnCard(Pick(groups.Reds, dice), 1));
                DrawFour(won, groups, dice, MainEventPackGroup);
                break;
            case ChampionsPack:
                won.Add(new DrawnCard(Pick(groups.Champions, dice), 1));
                DrawFour(won, groups, dice, ChampionsPackGroup);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(packType), packType, "Only pack types 0 to 3 hold cards.");
        }
        return won;
    }

    public static Group BasicPackGroup(int roll) => roll switch
    {
        <= 2 => Group.Champion,
        <= 8 => Group.Red,
        <= 54 => Group.Green,
        _ => Group.Blue,
    };

    public static Group MainEventPackGroup(int roll) => roll switch
    {
        <= 2 => Group.Champion,
        <= 8 => Group.Red,
        <= 40 => Group.Green,
        <= 70 => Group.Blue,
        _ => Group.Move,
    };

    /// <summary>In this pack blue takes the lower band and green the upper one.</summary>
    public static Group ChampionsPackGroup(int roll) => roll switch
    {
        <= 3 => Group.Champion,
        <= 7 => Group.Red,
        <= 50 => Group.Blue,
        _ => Group.Green,
    };

    /// <summary>A move card's level after its bonus roll: one level more at 71 or above, two at 91 or above.</summary>
    public static int MoveBonusLevel(int roll) => roll >= 91 ? 3 : roll >= 71 ? 2 : 1;

    // Move cards drawn by the odds get no bonus roll; only a basic pack's first card and the power-up's do.
    static void DrawFour(List<DrawnCard> won, CardGroups groups, IDice dice, Func<int, Group> groupOf)
    {
        for (int i = 0; i < 4; i++)
            won.Add(DrawNew(won, () => new DrawnCard(Pick(Members(groups, groupOf(dice.Range(0, 100))), dice), 1)));
    }

    static IReadOnlyList<int> Members(CardGroups groups, Group group) => group switch
    {
        Group.Champion => groups.Champions,
        Group.Red => groups.Reds,
        Group.Green => groups.Greens,
        Group.Blue => groups.Blues,
        _ => groups.Moves,
    };

    static DrawnCard WithMoveBonus(int cardId, IDice dice) => new(cardId, MoveBonusLevel(dice.Range(0, 100)));

    static DrawnCard DrawNew(List<DrawnCard> won, Func<DrawnCard> draw)
    {
        while (true)
        {
            var card = draw();
            if (!won.Exists(c => c.CardId == card.CardId))
                return card;
        }
    }

    static int Pick(IReadOnlyList<int> group, IDice dice) => group[dice.Range(0, group.Count)];
}
