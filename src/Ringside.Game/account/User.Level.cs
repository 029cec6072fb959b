using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Rules;

namespace Ringside.Game.Account;

public static partial class User
{
    const int LevelUpDiamonds = Experience.LevelUpDiamonds;

    /// <summary>Player level, from 1 up, without limit.</summary>
    public static ref int level => ref S.level;
    /// <summary>Experience towards the next level; below the level's need once a deposit has finished.</summary>
    public static ref int xp => ref S.xp;
    /// <summary>Battles won in this run; not saved, they only feed the profile.</summary>
    public static ref int wins => ref S.wins;
    /// <summary>Battles lost in this run; not saved.</summary>
    public static ref int losses => ref S.losses;

    /// <summary>Reads the level and experience from the store; a fresh install is at level 1 with no experience.</summary>
    public static void LoadPlayerLevelAndXP()
    {
        xp = PreferenceStore.GetInt("xp", 0);
        level = PreferenceStore.GetInt("level", 1);
    }

    /// <summary>The experience one level takes, for a player at <paramref name="atLevel"/>.</summary>
    public static int XPNeededForLevel(int atLevel) => Experience.NeededForLevel(atLevel);

    /// <summary>
    /// Adds experience and levels up while it reaches the need. The need is that of the level before the
    /// deposit for every level this deposit crosses.
    /// </summary>
    public static void DepositXP(int amountToDeposit)
    {
        xp += amountToDeposit;
        int needed = XPNeededForLevel(level);
        while (xp >= needed)
        {
            xp -= needed;
            LevelUp();
        }
        PreferenceStore.SetInt("xp", xp);
    }

    /// <summary>One level more, with its rewards: a full ladder energy bar, 50 diamonds and the level-up banner.</summary>
    public static void LevelUp()
    {
        SetLevel(level + 1, false);
        RefillEnergy(LadderBar);
        DepositDiamonds(LevelUpDiamonds);
        StaticGeneralManager.ShowLevelupUI();
    }

    /// <summary>Sets and saves the level; <paramref name="setByServer"/> changes nothing (the server keeps its own).</summary>
    public static void SetLevel(int newLevel, bool setByServer)
    {
        level = newLevel;
        PreferenceStore.SetInt("level", level);
    }

    public static int GetLevel() => level;
}
