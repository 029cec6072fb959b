using Ringside.Game.Platform;

namespace Ringside.Game.Account;

public static partial class User
{
    public static ref int coins => ref S.coins;
    /// <summary>The premium currency; the server and the player-facing texts call them crystals.</summary>
    public static ref int diamonds => ref S.diamonds;

    /// <summary>Reads the wallet from the store; a fresh install has 0 of each.</summary>
    public static void LoadPlayerCoinsAndDiamonds()
    {
        coins = PreferenceStore.GetInt("coins", 0);
        diamonds = PreferenceStore.GetInt("diamonds", 0);
        Log.Info("Loaded player coins as : " + coins + " and diamonds as " + diamonds);
    }

    /// <summary>
    /// Adds coins (any sign, unchecked) and saves the wallet: what the device shows until the server's account,
    /// which performs every change itself, replaces it.
    /// </summary>
    public static void DepositCoins(int amountToDeposit)
    {
        coins += amountToDeposit;
        PreferenceStore.SetInt("coins", coins);
    }

    /// <summary>Adds diamonds (any sign, unchecked) and saves the wallet, as <see cref="DepositCoins"/>.</summary>
    public static void DepositDiamonds(int amountToDeposit)
    {
        diamonds += amountToDeposit;
        PreferenceStore.SetInt("diamonds", diamonds);
    }

    /// <summary>Takes coins if there are enough; false (and nothing changed) otherwise.</summary>
    public static bool ConsumeCoins(int coinsToConsume)
    {
        if (coins < coinsToConsume)
            return false;
        DepositCoins(-coinsToConsume);
        return true;
    }

    /// <summary>Takes diamonds if there are enough; false (and nothing changed) otherwise.</summary>
    public static bool ConsumeDiamonds(int diamondsToConsume)
    {
        if (diamonds < diamondsToConsume)
            return false;
        DepositDiamonds(-diamondsToConsume);
        return true;
    }
}
