/*
 * Covers the player's coins, diamonds, level, experience and energy bars, which User keeps in
 * static fields and copies to PreferenceStore. Tests set the fields or the stored keys directly,
 * call one User method and then compare both sides. A default of -1 or a HasKey check tells a key
 * that was never written from one that holds 0.
 */
using Ringside.Game.Account;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Tests.Account;

public sealed class WalletAndLevelTests : AccountFixture
{
    /// <summary>
    /// Rows sit on both sides of each step: levels up to 4 need 100, 5 to 15 need 200, 16 to 25
    /// need 300, 26 to 35 need 400, and 36 upwards 500.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 200)]
    [InlineData(15, 200)]
    [InlineData(16, 300)]
    [InlineData(25, 300)]
    [InlineData(26, 400)]
    [InlineData(35, 400)]
    [InlineData(36, 500)]
    [InlineData(120, 500)]
    public void ExperienceNeededPerLevel(int atLevel, int needed) => Assert.Equal(needed, User.XPNeededForLevel(atLevel));

    /// <summary>
    /// From level 4 with 50 points, a deposit of 1000 makes 1050. At 100 a level that is ten levels
    /// with 50 left over, even though level 5 by itself would need 200. Each level gained pays 50
    /// diamonds.
    /// </summary>
    [Theory]
    // The need of the starting level holds for every level one deposit crosses.
    [InlineData(4, 50, 1000, 14, 50)]
    [InlineData(5, 199, 1, 6, 0)]
    [InlineData(1, 0, 99, 1, 99)]
    [InlineData(35, 399, 1, 36, 0)]
    [InlineData(36, 0, 499, 36, 499)]
    [InlineData(15, 0, 400, 17, 0)]
    public void DepositXPLevelsUpAndSavesTheRemainder(int startLevel, int startXp, int deposit, int endLevel, int endXp)
    {
        User.level = startLevel;
        User.xp = startXp;
        User.DepositXP(deposit);
        int levelsGained = endLevel - startLevel;
        Assert.Equal((endLevel, endXp, levelsGained * 50), (User.level, User.xp, User.diamonds));
        Assert.Equal(endXp, PreferenceStore.GetInt("xp", -1));
        // The level is stored only when it changes, while the experience is stored on each
        // deposit.
        Assert.Equal(levelsGained > 0 ? endLevel : -1, PreferenceStore.GetInt("level", -1));
    }

    [Fact]
    public void ALevelUpFillsTheLadderBarAndCountsAsAnEnergyRefill()
    {
        PreferenceStore.SetInt("energybarsrtc", 3);
        PreferenceStore.SetInt("energybarsevent", 2);
        StaticGeneralManager.dailyObjectives = [new Objective { objectiveType = Objective.RefillEnergy, maxProgress = 1 }];
        User.DepositXP(100);
        Assert.Equal((2, 0, 50), (User.level, User.xp, PreferenceStore.GetInt("diamonds", 0)));
        Assert.Equal((10, 2), (PreferenceStore.GetInt("energybarsrtc", 0), PreferenceStore.GetInt("energybarsevent", 0)));
        Assert.Equal(1, StaticGeneralManager.dailyObjectives[0].progress);
    }

    /// <summary>
    /// The event bar fills to 8 and the ladder bar to 10. An unknown bar such as 7 fills neither,
    /// yet the objective still advances.
    /// </summary>
    [Theory]
    [InlineData(User.EventBar, 8, 4)]
    [InlineData(User.LadderBar, 4, 10)]
    [InlineData(7, 4, 4)]
    public void RefillEnergyFillsOnlyItsBarButAlwaysCounts(int bar, int eventBars, int ladderBars)
    {
        PreferenceStore.SetInt("energybarsevent", 4);
        PreferenceStore.SetInt("energybarsrtc", 4);
        StaticGeneralManager.dailyObjectives = [new Objective { objectiveType = Objective.RefillEnergy, maxProgress = 1 }];
        User.RefillEnergy(bar);
        Assert.Equal((eventBars, ladderBars), (PreferenceStore.GetInt("energybarsevent", 0), PreferenceStore.GetInt("energybarsrtc", 0)));
        Assert.Equal(1, StaticGeneralManager.dailyObjectives[0].progress);
    }

    /// <summary>
    /// A balance equal to the price is enough, and a price of 0 succeeds on an empty wallet and
    /// still writes the key.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(0, 0, true, 0)]
    public void ConsumingTakesOnlyWhatThereIs(int balance, int price, bool paid, int left)
    {
        User.coins = balance;
        User.diamonds = balance;
        Assert.Equal(paid, User.ConsumeCoins(price));
        Assert.Equal(paid, User.ConsumeDiamonds(price));
        Assert.Equal((left, left), (User.coins, User.diamonds));
        // A refused purchase writes nothing.
        Assert.Equal(paid, PreferenceStore.HasKey("coins"));
        Assert.Equal(paid, PreferenceStore.HasKey("diamonds"));
    }

    [Fact]
    public void AFreshInstallLoadsAnEmptyWalletAtLevelOneAndSavedValuesComeBack()
    {
        User.LoadPlayerCoinsAndDiamonds();
        User.LoadPlayerLevelAndXP();
        Assert.Equal((0, 0, 1, 0), (User.coins, User.diamonds, User.level, User.xp));
        User.DepositCoins(120);
        User.DepositDiamonds(7);
        User.SetLevel(9, true);
        // Level 9 needs 200 points, so these 30 cause no level-up and the saved 9 can only come
        // from SetLevel.
        User.DepositXP(30);
        // Clearing the fields in memory forces the second load to take its values from the store.
        User.ResetForTests();
        User.LoadPlayerCoinsAndDiamonds();
        User.LoadPlayerLevelAndXP();
        Assert.Equal((120, 7, 9, 30), (User.coins, User.diamonds, User.level, User.xp));
        Assert.True(Game.Logged(LogLevel.Info, "Loaded player coins as : 120 and diamonds as 7"));
    }
}
