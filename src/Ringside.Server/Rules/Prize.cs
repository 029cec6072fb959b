using System.Globalization;

namespace Ringside.Server.Rules;

/// <summary>
/// A redeem code's prize text: a kind letter and a decimal number. "g" diamonds, "c" coins, "x" experience,
/// "w" a card by catalogue ID, "p" a pack by pack type.
/// </summary>
public static class Prize
{
    /// <summary>Pack types a code may give: power-up, basic, main event, champions.</summary>
    public const int HighestPackType = 3;

    /// <summary>Null when the prize text is one the game can give, else why not.</summary>
    public static string? Problem(string prize, CardCatalogue catalogue)
    {
        if (prize.Length < 2 || !int.TryParse(prize.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return "a prize is a letter followed by a number, such as c500";
        return prize[0] switch
        {
            'g' or 'c' or 'x' => number > 0 ? null : "an amount must be more than 0",
            'w' => catalogue.Contains(number) ? null : $"card {number} is not in the catalogue",
            'p' => number <= HighestPackType ? null : $"pack type {number} is not one of 0 to {HighestPackType}",
            _ => $"'{prize[0]}' is not a prize kind (g diamonds, c coins, x experience, w card, p pack)",
        };
    }
}
