/*
 * Pins down the results of the small extension helpers for numbers, times, texts, lists, random
 * picks and AES, mostly at their edges. The tests are independent of each other, except that the
 * random one swaps the shared generator and has to put it back.
 */
using System.Security.Cryptography;
using Ringside.Game.Foundation;

namespace Ringside.Game.Tests.Foundation;

public sealed class CoreExtensionsTests
{
    /// <summary>
    /// The unit is chosen before rounding, which is why 999,999 gives 1000K and not 1M. Thousands
    /// keep up to one decimal, millions two and billions three, with halves rounded away from zero:
    /// 1050 gives 1.1K and -5,005,000 gives -5.01M. int.MinValue is listed because its absolute
    /// value does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1K")]
    [InlineData(-1000, "-1K")]
    [InlineData(1049, "1K")]
    [InlineData(1050, "1.1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(-5_005_000, "-5.01M")]
    [InlineData(int.MaxValue, "2.147B")]
    [InlineData(int.MinValue, "-2.147B")]
    public void ToKMBShortensInTheInvariantCulture(int n, string expected) => Assert.Equal(expected, n.ToKMB());

    /// <summary>
    /// Days count as 24 hours, so 1 day, 2 hours and 30 minutes give 24 + 2 + 0.5 = 26.5, and 36
    /// seconds give 36 / 3600 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 30, 0, 0, 26.5f)]
    [InlineData(0, 24, 0, 0, 0, 24f)]
    [InlineData(0, 0, 0, 36, 999, 0.01f)]
    [InlineData(-1, 0, 0, 0, 0, -24f)]
    public void AllHoursCountsWholeSecondsAndUp(int days, int hours, int minutes, int seconds, int ms, float expected) =>
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds, ms).AllHours(), 3);

    /// <summary>
    /// U+0661 and U+0662 are the Arabic-Indic digits one and two. U+0967 and U+0968 are the
    /// Devanagari ones, so conversion is not limited to ASCII digits.
    /// </summary>
    [Theory]
    [InlineData("LEVEL 12", "LEVEL \u0661\u0662")]
    [InlineData("\u0967\u0968x", "\u0661\u0662x")]
    [InlineData("NO DIGITS", "NO DIGITS")]
    public void EasternArabicNumeralsReplaceDigitsOfAnyScript(string input, string expected) =>
        Assert.Equal(expected, input.ConvertToEasternArabicNumerals());

    /// <summary>
    /// U+00A0 is a no-break space and U+2003 an em space; both go, like tabs and line ends.
    /// </summary>
    [Theory]
    [InlineData("Player_12\n", "Player_12")]
    [InlineData(" a\tb\u00A0c\u2003d ", "abcd")]
    public void RemoveWhitespaceKeepsTheRestInOrder(string input, string expected) => Assert.Equal(expected, input.RemoveWhitespace());

    [Fact]
    public void ListTextsSplitAtEveryCommaKeepingEmptyParts()
    {
        // The quotation marks around the parts are dropped as well.
        Assert.Equal(new[] { "a", "b" }, "\"a\",\"b\"".toStrArray());
        Assert.Equal(new[] { "a", "", "b" }, "a,,b".toStrArray());
        Assert.Equal(new[] { 1, -2, 30 }, "1,-2,30".toIntArray());
        Assert.Throws<FormatException>(() => "1,x".toIntArray());
    }

    [Fact]
    public void SmallHelpersFailAsDocumented()
    {
        Assert.Equal("Abc", "abc".FirstLetterToUpperCase());
        Assert.Equal("There is no first letter", Assert.Throws<ArgumentException>(() => "".FirstLetterToUpperCase()).Message);
        Assert.Equal(new byte[] { 1, 2 }, new byte[] { 1, 2, 3 }.TakeOnly(2));
        // Asking for more bytes than there are throws instead of giving a shorter array.
        Assert.Throws<ArgumentException>(() => new byte[] { 1 }.TakeOnly(2));
        var map = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal((1, 9), (map.GetDefault("a", 9), map.GetDefault("b", 9)));
        // Reading a default must not add the key.
        Assert.False(map.ContainsKey("b"));
    }

    [Fact]
    public void RandomTextsAndPicksComeFromTheSharedGenerator()
    {
        GameRandom.Use(new Random(7));
        try
        {
            var first = (CoreExtensions.RandomString(12, false), new[] { 1, 2, 3, 4 }.GetRandomListElement());
            // The same seed is set again, and the calls follow in the same order, since each draw
            // moves the generator on.
            GameRandom.Use(new Random(7));
            var again = (CoreExtensions.RandomString(12, false), new[] { 1, 2, 3, 4 }.GetRandomListElement());
            Assert.Equal(first, again);
            Assert.Matches("^[A-Z]{12}$", first.Item1);
            Assert.Matches("^[a-z]{5}$", CoreExtensions.RandomString(5, true));
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the seeded generator to
            // other tests.
            GameRandom.Use(null);
        }
    }

    [Fact]
    public void AesRoundTripsWithAFreshIvEveryTimeAndRejectsAWrongKey()
    {
        // 32 bytes make an AES-256 key.
        var key = RandomNumberGenerator.GetBytes(32);
        var a = CoreExtensions.EncryptStringToBytes_Aes("RING ★ SIDE", key);
        var b = CoreExtensions.EncryptStringToBytes_Aes("RING ★ SIDE", key);
        // The output starts with the 16-byte IV, so these bytes differ between two encryptions of
        // the same text.
        Assert.NotEqual(a.Take(16), b.Take(16));
        Assert.Equal("RING ★ SIDE", CoreExtensions.DecryptStringFromBytes_Aes(a, key));
        // A wrong key fails the padding check, except by chance (about one time in 256) when it yields other text.
        string? wrong = null;
        try
        {
            wrong = CoreExtensions.DecryptStringFromBytes_Aes(a, RandomNumberGenerator.GetBytes(32));
        }
        catch (CryptographicException)
        {
        }
        // Holds for both outcomes: wrong is still null after an exception, and otherwise it is
        // some other text.
        Assert.NotEqual("RING ★ SIDE", wrong);
    }
}
