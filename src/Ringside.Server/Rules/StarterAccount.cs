using System.Globalization;
using Ringside.Rules;
using Ringside.Server.Storage;

namespace Ringside.Server.Rules;

/// <summary>A new account: the starter collection every new player has (<see cref="StarterCollection"/>) and some coins and diamonds.</summary>
public static class StarterAccount
{
    public const long Coins = 1000;
    public const long Crystals = 20;

    /// <exception cref="InvalidOperationException">The catalogue has too few cards of a type.</exception>
    public static NewAccount Create(CardCatalogue catalogue)
    {
        var (cards, deck) = StarterCollection.Build(catalogue.OfType);
        return new NewAccount(Coins, Crystals,
            string.Join("_", cards.Select((cardID, userID) => $"{Number(cardID)}$1$1${Number(userID)}")),
            string.Join("$", deck.Select(Number)));
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
