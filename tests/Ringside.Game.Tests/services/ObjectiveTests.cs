/*
 * Checks the daily objectives: drawing a new set, advancing progress, and storing and reading them
 * under the "dailyobjectives" preference. The state is static in StaticGeneralManager, so a test
 * puts in its own list or stored text, calls one operation, and then compares the list with the
 * stored JSON. The game is created without booting, which leaves the start of the services to the
 * test that calls Init.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class ObjectiveTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read anew on each use, because loading and the tests replace the list itself.
    /// </summary>
    static List<Objective> Today => StaticGeneralManager.dailyObjectives;

    static Objective Made(int kind, int progress = 0, int max = 1, bool claimed = false) =>
        new() { objectiveType = kind, progress = progress, maxProgress = max, claimed = claimed };

    /// <summary>
    /// Several fixed seeds try different draws while keeping any failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ADrawGivesThreeDifferentKindsWithTargetsFromTheirKind(int seed)
    {
        GameRandom.Use(new Random(seed));
        var drawn = StaticGeneralManager.GenerateNewObjectives();
        // The returned list is the live one and no copy, so changing it changes today's
        // objectives.
        Assert.Same(Today, drawn);
        Assert.Equal(3, drawn.Select(o => o.objectiveType).Distinct().Count());
        Assert.All(drawn, o =>
        {
            Assert.Contains(o.maxProgress, Objective.Kinds[o.objectiveType].targets);
            Assert.Equal((0, false), (o.progress, o.claimed));
        });
        // A draw is stored at once; otherwise a restart could bring a different set.
        Assert.Equal(StoredJson.Write(drawn), PreferenceStore.GetString("dailyobjectives", ""));
    }

    [Fact]
    public void TargetsOfTheFixedKinds()
    {
        Assert.Equal([1], Objective.Kinds[Objective.AddFriend].targets);
        Assert.Equal([1], Objective.Kinds[Objective.RefillEnergy].targets);
        Assert.Equal([3, 4, 5], Objective.Kinds[Objective.PlayAnyMatch].targets);
    }

    /// <summary>
    /// Progress isn't capped at the target: the claimed objective goes from 3 of 3 to 4 of 3. The
    /// pack objective between the two matching ones stays at 0.
    /// </summary>
    [Fact]
    public void AdvancingCountsEveryMatchingObjectiveFinishedOrClaimedAndStores()
    {
        StaticGeneralManager.dailyObjectives = [Made(Objective.SellCard, progress: 3, max: 3, claimed: true), Made(Objective.BuyPack), Made(Objective.SellCard)];
        StaticGeneralManager.IncreaseObjective(Objective.SellCard, 1);
        Assert.Equal([4, 0, 1], Today.Select(o => o.progress));
        Assert.Equal(
            """[{"objectiveType":1,"progress":4,"maxProgress":3,"claimed":true},{"objectiveType":0,"progress":0,"maxProgress":1,"claimed":false},{"objectiveType":1,"progress":1,"maxProgress":1,"claimed":false}]""",
            PreferenceStore.GetString("dailyobjectives", ""));
    }

    /// <summary>
    /// The store happens even when no objective matched, so the key exists although progress is
    /// still 0.
    /// </summary>
    [Fact]
    public void AdvancingAKindThatIsNotOfTodayStillStores()
    {
        StaticGeneralManager.dailyObjectives = [Made(Objective.BuyPack)];
        StaticGeneralManager.IncreaseObjective(Objective.SendGift, 2);
        Assert.Equal(0, Today[0].progress);
        Assert.True(PreferenceStore.HasKey("dailyobjectives"));
    }

    /// <summary>
    /// Progress 2 of 1 must survive loading without being clamped, and writing the list again must
    /// give the identical text.
    /// </summary>
    [Fact]
    public void StoredObjectivesAreReadAsStored()
    {
        const string stored = """[{"objectiveType":7,"progress":2,"maxProgress":1,"claimed":true},{"objectiveType":9,"progress":0,"maxProgress":3,"claimed":false}]""";
        PreferenceStore.SetString("dailyobjectives", stored);
        StaticGeneralManager.LoadObjectivesFromDevice();
        Assert.Equal([(7, 2, 1, true), (9, 0, 3, false)], Today.Select(o => (o.objectiveType, o.progress, o.maxProgress, o.claimed)));
        Assert.Equal(stored, StoredJson.Write(Today));
    }

    /// <summary>
    /// The four cases are empty text, JSON cut off in the middle, a list holding null, and an
    /// object where a list is expected. Each must end in a fresh set of three that replaces the
    /// stored text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[{\"objectiveType\":")]
    [InlineData("[null]")]
    [InlineData("{\"objectiveType\":1}")]
    public void NothingStoredOrUnreadableDrawsANewSet(string stored)
    {
        PreferenceStore.SetString("dailyobjectives", stored);
        StaticGeneralManager.LoadObjectivesFromDevice();
        Assert.Equal(3, Today.Count);
        Assert.Equal(StoredJson.Write(Today), PreferenceStore.GetString("dailyobjectives", ""));
        // Empty text counts as nothing stored and gives no warning; the three unreadable ones do.
        Assert.Equal(stored.Length > 0, _game.Logged(LogLevel.Warning, "Couldn't read the daily objectives"));
    }

    /// <summary>
    /// With no preferences stored, Init has to create and store both the objectives and the roster
    /// of 24.
    /// </summary>
    [Fact]
    public void TheFirstStartOfTheServicesDrawsObjectivesAndStoresTheRoster()
    {
        StaticGeneralManager.Init();
        Assert.Equal(3, Today.Count);
        Assert.Equal(24, StaticGeneralManager.RTCWrestlersStatus.Count);
        Assert.True(PreferenceStore.HasKey("dailyobjectives") && PreferenceStore.HasKey("rtcwrestlersstatus"));
        Assert.True(_game.Logged(LogLevel.Info, "Generating new objectives!"));
    }
}
