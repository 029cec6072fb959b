/*
 * Checks how command-line arguments and environment variables become game options, and how the
 * design surface is fitted into a window. CommandLine.Parse takes the environment as a lookup
 * function, so the tests supply their own values and don't depend on the machine. Accepted
 * arguments give Options, while refused ones give null Options and an Error text.
 */
using System.Numerics;
using Ringside.Desktop;
using Ringside.Desktop.Rendering;

namespace Ringside.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Holds only HOME, the last place the data folder can come from; every other variable reads as
    /// null.
    /// </summary>
    static readonly Dictionary<string, string> NoEnvironment = new() { ["HOME"] = "/home/p" };

    static ParsedCommandLine Parse(params string[] args) => CommandLine.Parse(args, k => NoEnvironment.GetValueOrDefault(k));

    [Fact]
    public void FlagsBecomeOptions()
    {
        var o = Parse("--frames", "30", "--screenshot", "/tmp/s", "--scene", "BattleScene", "--gamemode", "specialevent2",
            "--opponent", "4", "--difficulty", "1", "--autoplay", "--starter-deck", "--timescale", "2.5").Options!;
        Assert.Equal((30, "/tmp/s", "BattleScene", true, true, 2.5f), (o.Frames, o.ScreenshotDir, o.Scene, o.AutoPlay, o.StarterDeck, o.TimeScale));
        // The three battle flags are gathered into one request, in the order game mode, opponent,
        // difficulty, and compared by value.
        Assert.Equal(new Ringside.Game.BattleRequest("specialevent2", 4, 1), o.Battle);
    }

    [Theory]
    [InlineData(new string[0], "127.0.0.1", 4466)]
    [InlineData(new[] { "--server", "games.example.org:5000" }, "games.example.org", 5000)]
    [InlineData(new[] { "--server", "::1:4466" }, "::1", 4466)]
    public void TheServerAddressIsAHostAndATcpPort(string[] args, string host, int port)
    {
        // The last row shows that the port follows the last colon, so an IPv6 host keeps its own
        // colons: "::1:4466" is host "::1" and port 4466.
        var server = Parse(args).Options!.Server;
        Assert.Equal((host, port), (server.ServerAddress, server.TcpPort));
    }

    /// <summary>
    /// The other flags that help with testing, --autoplay and --starter-deck, must not switch the
    /// keys on as a side effect.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--autoplay", "--starter-deck" }, false)]
    [InlineData(new[] { "--dev-keys" }, true)]
    public void DevelopmentKeysAreOnOnlyWithTheirFlag(string[] args, bool on) => Assert.Equal(on, Parse(args).Options!.DevelopmentKeys);

    /// <summary>
    /// With no battle flags the request falls back to mode "rtc", opponent 0 and difficulty 0.
    /// </summary>
    [Fact]
    public void TheBattleSceneAloneMeansALadderBattle() =>
        Assert.Equal(new Ringside.Game.BattleRequest("rtc", 0, 0), Parse("--scene", "BattleScene").Options!.Battle);

    /// <summary>
    /// The rows cover numbers out of range or unreadable, an unknown mode or flag, a flag that ends
    /// the line without its value, --screenshot-every with no --screenshot beside it, a server
    /// lacking host or port, ports outside 1 to 65535, and a blank name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--opponent", "-1")]
    [InlineData("--gamemode", "arcade")]
    [InlineData("--screenshot-every", "5")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--server", "example.org")]
    [InlineData("--server", ":4466")]
    [InlineData("--server", "example.org:0")]
    [InlineData("--server", "example.org:70000")]
    [InlineData("--name", "   ")]
    [InlineData("--name")]
    public void BadFlagsAreRefusedWithAReason(params string[] args)
    {
        var parsed = Parse(args);
        Assert.Null(parsed.Options);
        Assert.False(string.IsNullOrWhiteSpace(parsed.Error));
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--name", "Rival" }, "Rival")]
    public void ANameGivenOnTheCommandLineIsPassedOn(string[] args, string? name) => Assert.Equal(name, Parse(args).Options!.PlayerName);

    [Fact]
    public void HelpListsEveryFlagTheParserTakes()
    {
        // This list is kept by hand, so a flag added to the parser must be added here too before
        // its help text is checked.
        foreach (var flag in new[] { "--frames", "--screenshot", "--screenshot-every", "--scene", "--data-dir", "--skip-splash", "--width", "--height",
            "--uncapped", "--timescale", "--gamemode", "--opponent", "--difficulty", "--autoplay", "--starter-deck", "--dev-keys", "--server", "--name", "--help" })
            Assert.Contains(flag, CommandLine.Help);
    }

    /// <summary>
    /// RINGSIDE_DATA_DIR is used as it stands, while the other two get a "ringside" folder added
    /// below them. HOME is set in every row, so the first two also show that it gives way.
    /// </summary>
    [Theory]
    [InlineData("/data/r", null, "/data/r")]
    [InlineData(null, "/xdg", "/xdg/ringside")]
    [InlineData(null, null, "/home/p/.local/share/ringside")]
    public void TheDataFolderComesFromTheEnvironmentInOrder(string? ringside, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["RINGSIDE_DATA_DIR"] = ringside, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, CommandLine.Parse([], k => env.GetValueOrDefault(k)).Options!.DataDir);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0, 0)]
    [InlineData(1000, 800, 0.78125f, 0, 118f)]
    [InlineData(2560, 1080, 1.5f, 320, 0)]
    public void TheDesignSurfaceIsLetterboxedKeepingItsShapeOnWholePixels(float w, float h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios wins, and the space left over is split evenly. For 1000 by
        // 800 that is 1000 / 1280 = 0.78125; the height becomes 562.5, and half of the remaining
        // 237.5 is 118.75, cut to 118.
        var box = Letterbox.Fit(new Vector2(w, h), new Vector2(1280, 720));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        // Offsets are whole pixels, so the centre maps back to within a unit.
        var centre = box.ToDesign(new Vector2(w / 2, h / 2));
        // The cut fraction shows up here: in the 1000 by 800 case (400 - 118) / 0.78125 is 360.96,
        // which is 0.96 away from 360.
        Assert.InRange(Vector2.Distance(new Vector2(640, 360), centre), 0, 1.5f);
    }
}
