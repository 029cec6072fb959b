/*
 * Checks the preference store's file handling: round trips, held writes, defaults, damaged files,
 * failed saves and the timing of writes. The store is static, so each test opens it on a path in
 * its own temporary folder, and Dispose puts the shared clock and an in-memory store back.
 * Reopening the same path stands for a restart, since values must then come from the file.
 * SteppedClock and StoredCoins let the timing tests control time and look at the file itself.
 */
using Ringside.Game.Platform;

namespace Ringside.Game.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The folder is only named here. Most tests leave its creation to the store, which is why
    /// Dispose checks that it exists.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ringside-prefs-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        PreferenceStore.Clock = TimeProvider.System;
        // Moves the static store off the file before the folder is deleted, so later users of the
        // store don't inherit a path that is gone.
        PreferenceStore.OpenInMemory();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesSurviveARestartAndTheWriteLeavesNoTemporaryFile()
    {
        PreferenceStore.Open(StorePath);
        PreferenceStore.SetInt("coins", 250);
        PreferenceStore.SetString("deckcards", "[{\"cardID\":3}]");
        PreferenceStore.SetString("lang", "é \"quoted\"");
        PreferenceStore.Flush();
        PreferenceStore.Open(StorePath);
        Assert.Equal(250, PreferenceStore.GetInt("coins", 0));
        Assert.Equal("[{\"cardID\":3}]", PreferenceStore.GetString("deckcards", "[]"));
        Assert.Equal("é \"quoted\"", PreferenceStore.GetString("lang", ""));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void HeldWritesReachTheFileTogetherOnceReleased()
    {
        PreferenceStore.Open(StorePath);
        PreferenceStore.SetInt("coins", 500);
        PreferenceStore.Flush();
        using (PreferenceStore.HoldWrites())
        {
            PreferenceStore.SetInt("coins", 0);
            // Holds nest: disposing the inner one must not release the outer, so the flush after
            // this block still writes nothing.
            using (PreferenceStore.HoldWrites())
                PreferenceStore.Flush();
            // Something flushing half-way (a frame end, a timer) must not write the price without the goods.
            PreferenceStore.Flush();
            Assert.Contains("500", File.ReadAllText(StorePath));
            PreferenceStore.SetString("playerpacks", "[2]");
        }
        PreferenceStore.Flush();
        PreferenceStore.Open(StorePath);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal((0, "[2]"), (PreferenceStore.GetInt("coins", -1), PreferenceStore.GetString("playerpacks", "")));
    }

    [Fact]
    public void AFreshStoreGivesTheReadersDefaults()
    {
        PreferenceStore.Open(StorePath);
        Assert.Equal((0, 1, 10, "[]"), (PreferenceStore.GetInt("coins", 0), PreferenceStore.GetInt("level", 1),
            PreferenceStore.GetInt("energybarsrtc", 10), PreferenceStore.GetString("playercards", "[]")));
        // Reading with a default must not store that default.
        Assert.False(PreferenceStore.HasKey("coins"));
    }

    [Fact]
    public void AKeyWrittenAsTextNoLongerReadsAsANumber()
    {
        PreferenceStore.Open(StorePath);
        // A key has one type at a time: setting the text drops the number, so GetInt falls back to
        // its default.
        PreferenceStore.SetInt("x", 5);
        PreferenceStore.SetString("x", "five");
        Assert.Equal(-1, PreferenceStore.GetInt("x", -1));
        Assert.Equal("five", PreferenceStore.GetString("x", ""));
    }

    /// <summary>
    /// The cases are JSON cut off midway, content that is not JSON, an array where an object is
    /// expected, and text where a number is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"a\":\"b\"},\"ints\":{\"coins\":")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"coins\":\"many\"}}")]
    public void AnUnreadableStoreIsKeptAsideAndTheGameStartsFresh(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, content);
        var warnings = new List<string>();
        using var sink = Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        PreferenceStore.Open(StorePath);
        Assert.Equal(0, PreferenceStore.GetInt("coins", 0));
        var kept = Assert.Single(Directory.GetFiles(_dir, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(warnings, w => w.Contains("Couldn't read the saved data"));
        // After the damaged file is set aside, the fresh store must be able to save under the
        // original name again.
        PreferenceStore.SetInt("coins", 5);
        PreferenceStore.Flush();
        PreferenceStore.Open(StorePath);
        Assert.Equal(5, PreferenceStore.GetInt("coins", 0));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileWholeAndIsRetried()
    {
        PreferenceStore.Open(StorePath);
        PreferenceStore.SetInt("coins", 1);
        PreferenceStore.Flush();
        // A folder where the temporary file should go makes the write fail, like a full disk would.
        Directory.CreateDirectory(StorePath + ".tmp");
        PreferenceStore.SetInt("coins", 2);
        // The failed write must not throw, and the change must stay pending: the later Flush
        // writes 2 with no new Set call in between.
        PreferenceStore.Flush();
        Assert.Contains("\"coins\": 1", File.ReadAllText(StorePath));
        Directory.Delete(StorePath + ".tmp");
        PreferenceStore.Flush();
        PreferenceStore.Open(StorePath);
        Assert.Equal(2, PreferenceStore.GetInt("coins", 0));
    }

    [Fact]
    public void FrameEndWritesAreGatheredIntoOnePerInterval()
    {
        var clock = new SteppedClock();
        PreferenceStore.Clock = clock;
        PreferenceStore.Open(StorePath);
        PreferenceStore.SetInt("coins", 1);
        PreferenceStore.FlushIfDue();
        Assert.Equal(1, StoredCoins());
        // Half a second is less than WriteInterval, so this flush is skipped. The next advance
        // brings the total to the interval plus 0.5 s, and the write goes through.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        PreferenceStore.SetInt("coins", 2);
        PreferenceStore.FlushIfDue();
        Assert.Equal(1, StoredCoins());
        clock.Advance(PreferenceStore.WriteInterval);
        PreferenceStore.FlushIfDue();
        Assert.Equal(2, StoredCoins());
    }

    [Fact]
    public void ASceneChangeWritesWhatTheLastSceneChangedAtOnce()
    {
        using var game = new Ringside.Testing.HeadlessGame();
        // This clock is never advanced, so a passing interval cannot explain the write; the scene
        // change has to cause it.
        PreferenceStore.Clock = new SteppedClock();
        game.RunFrames(1);
        PreferenceStore.SetInt("coins", 77);
        game.RunFrames(1);
        SceneManager.LoadScene(GameApp.MainScene);
        game.RunFrames(1);
        Assert.Contains("\"coins\": 77", File.ReadAllText(PreferenceStore.FilePath!));
    }

    /// <summary>
    /// Parses the file instead of calling GetInt, which would also show values not yet written.
    /// </summary>
    int StoredCoins()
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(StorePath))!;
        return root["ints"]!["coins"]!.GetValue<int>();
    }

    /// <summary>A clock that moves only when told.</summary>
    sealed class SteppedClock : TimeProvider
    {
        long _ticks;
        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add ticks directly: 0.5 s
        /// adds 5,000,000 and is measured as 0.5 s. The inherited frequency may differ by platform
        /// and would scale the result.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
