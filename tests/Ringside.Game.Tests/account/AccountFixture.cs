using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Account;

/// <summary>
/// A small catalogue with round stats, where the IDs that the move-card tables name are move cards, and an
/// unbooted game around it: an empty in-memory store and a seeded generator.
/// </summary>
public abstract class AccountFixture : IDisposable
{
    public const int Red = 0, Green = 1, Blue = 2, Champion = 3, Move5 = 4, Monster = 5, Manager = 6, PlainMove = 7,
        Move10 = 35, Move20 = 68;

    protected readonly HeadlessGame Game = new(boot: false);

    protected AccountFixture()
    {
        StaticGeneralManager.ResetForTests(Catalogue());
        StaticGeneralManager.EnsureCatalogue();
    }

    public virtual void Dispose() => Game.Dispose();

    static string Catalogue()
    {
        var special = new Dictionary<int, string>
        {
            [Red] = Entry(Red, CardType.Red, 100, 80, "RED", ""),
            [Green] = Entry(Green, CardType.Green, 100, 50, "GREEN", ""),
            [Blue] = Entry(Blue, CardType.Blue, 100, 60, "BLUE", ""),
            [Champion] = Entry(Champion, CardType.Champion, 100, 80, "CHAMP", ""),
            [Move5] = Entry(Move5, CardType.Move, 10, 0, "CHOP", "+### ATTACK"),
            [Monster] = Entry(Monster, CardType.Monster, 100, 80, "MONSTER", ""),
            [Manager] = Entry(Manager, CardType.Manager, 0, 0, "BOSS", "GIVES ### FANS"),
            [PlainMove] = Entry(PlainMove, CardType.Move, 15, 0, "SLAP", "+### ATTACK"),
            [Move10] = Entry(Move10, CardType.Move, 20, 0, "SLAM", "+### ATTACK"),
            [Move20] = Entry(Move20, CardType.Move, 30, 0, "WALL", "+### DEFENCE"),
        };
        return "[" + string.Join(",", Enumerable.Range(0, Move20 + 1)
            .Select(id => special.GetValueOrDefault(id) ?? Entry(id, CardType.Green, 10, 10, "FILLER " + id, ""))) + "]";
    }

    static string Entry(int id, int type, int attack, int defense, string name, string ability) => string.Create(CultureInfo.InvariantCulture,
        $$"""{"cardID":{{id}},"cardType":{{type}},"cardAttack":{{attack}},"cardDefense":{{defense}},"cardName":"{{name}}","cardAbility":"{{ability}}"}""");

    /// <summary>A catalogue card at a level and sublevel with a per-player ID (stats as new).</summary>
    protected static Card MakeCard(int cardID, int cardUserID, int level = 1, int subLevel = 1) =>
        new(cardID) { cardUserID = cardUserID, cardLevel = level, cardSubLevel = subLevel };

    /// <summary>Makes these cards the saved collection and deck, and loads them as a start would.</summary>
    protected static void Own(IEnumerable<Card> owned, IEnumerable<int>? deckUserIDs = null)
    {
        User.ownedCards = owned.ToList();
        var deck = deckUserIDs?.ToList() ?? new List<int>();
        User.deckCards = deck.Select(id => User.ownedCards.First(c => c.cardUserID == id)).ToList();
        User.RefreshCardsInPreferenceStore();
        User.LoadPlayerOwnedCards();
    }

    protected bool Warned(string contains) => Game.Logged(LogLevel.Warning, contains);
}
