using System.Globalization;
using Ringside.Rules;
using Ringside.Server.Storage;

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

    /// <summary>The account with a prize of <see cref="Problem"/>'s form credited; a kind the game does not know credits nothing.</summary>
    public static PlayerRecord Credit(PlayerRecord account, string prize)
    {
        int n = int.Parse(prize.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
        return prize[0] switch
        {
            'g' => account with { Crystals = account.Crystals + n },
            'c' => account with { Coins = account.Coins + n },
            'x' => WithXp(account, n),
            'w' => account with { Cards = AccountTexts.AddCard(account.Cards, n).Cards },
            'p' => account with { Inbox = AccountTexts.AddPack(account.Inbox, n) },
            _ => account,
        };
    }

    /// <summary>Experience with its level-ups, each worth its diamonds.</summary>
    public static PlayerRecord WithXp(PlayerRecord account, long xp)
    {
        var (level, left, ups) = Experience.Deposit(account.Level, account.Xp, xp);
        return account with { Level = level, Xp = left, Crystals = account.Crystals + ups * (long)Experience.LevelUpDiamonds };
    }
}
