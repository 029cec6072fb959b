/*
 * Checks that localized texts are found, put into widgets and refilled when the language changes,
 * and that the game's English and Arabic resources match. The widget tests run on a HeadlessGame
 * that is not booted and replace both XML resources of the shared Localization.instance with small
 * fixtures. A test picks the language by writing a preference or by calling ChangeLanguage, then
 * reads the widget or the registration lists. LanguageResourceTests creates no game: it parses the
 * real resources and compares entry names, value places and colour tags.
 */
using System.Runtime.CompilerServices;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    // Two English elements: an entry the first lacks is found in the second; names compare exactly.
    const string EnglishFixture = """
        <texts>
          <language name="english">
            <text name="store">STORE</text>
            <text name="deck">DECK ({0})</text>
            <text name="two">FIRST\nSECOND</text>
            <text name="store">A LATER STORE</text>
          </language>
          <language name="english">
            <text name="late">FOUND LATER</text>
          </language>
        </texts>
        """;

    /// <summary>
    /// Lacks "two" and "late", so asking for "late" in Arabic shows that a gap gives "_" and not
    /// the English text.
    /// </summary>
    const string ArabicFixture = """
        <texts>
          <language name="arabic">
            <text name="store">المتجر</text>
            <text name="deck">المجموعة ({0})</text>
          </language>
        </texts>
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the game already exists when the
    /// fixtures are set.
    /// </summary>
    readonly HeadlessGame _game = new(boot: false);

    /// <summary>
    /// xUnit builds a new instance for each case, so a test may replace EnglishXML without spoiling
    /// the next one.
    /// </summary>
    public LocalizationTests()
    {
        Localization.instance.EnglishXML = EnglishFixture;
        Localization.instance.ArabicXML = ArabicFixture;
    }

    public void Dispose() => _game.Dispose();

    static Localization L => Localization.instance;

    /// <summary>
    /// A null language leaves the preference unset, which must act as English. The fixture is a raw
    /// string, so its "two" entry holds a backslash and an n, while the expected value holds a real
    /// line break: the lookup has to convert it. "Store" fails on its capital letter, and "french"
    /// has no resource.
    /// </summary>
    [Theory]
    [InlineData(null, "store", "STORE")]
    [InlineData("english", "late", "FOUND LATER")]
    [InlineData("english", "two", "FIRST\nSECOND")]
    [InlineData("english", "Store", "_")]
    [InlineData("english", "absent", "_")]
    [InlineData("arabic", "store", "المتجر")]
    [InlineData("arabic", "late", "_")]
    [InlineData("french", "store", "_")]
    public void LookupsReadTheChosenLanguage(string? language, string entry, string expected)
    {
        if (language != null)
            PreferenceStore.SetString(Localization.LanguageKey, language);

        Assert.Equal(expected, L.loadStringFromXML(entry));
        // A language without a resource is still reported as the current one; only its lookups
        // fail.
        Assert.Equal(language ?? Localization.English, L.CurrentLanguage);
    }

    /// <summary>
    /// Three requests for "absent", one of them through loadValue, give one warning, and "other"
    /// gives the second. The warnings come in the order of the first requests.
    /// </summary>
    [Fact]
    public void AMissingEntryIsReportedOnceEach()
    {
        L.loadStringFromXML("absent");
        L.loadStringFromXML("absent");
        L.loadValue("absent", new TextNode(), 0, 1, true);
        L.loadStringFromXML("other");

        var warnings = _game.Logs.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("no entry")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"absent\"", warnings[0].Message);
        Assert.Contains("\"other\"", warnings[1].Message);
    }

    [Fact]
    public void AResourceThatIsNotXmlYieldsTheMissingTextWithAWarning()
    {
        // The elements are left open, so parsing fails; the lookup must answer "_" and log instead
        // of throwing.
        L.EnglishXML = "<texts><language name=\"english\">";

        Assert.Equal("_", L.loadStringFromXML("store"));
        Assert.True(_game.Logged(LogLevel.Warning, "Couldn't read the english language resource"));
    }

    /// <summary>
    /// The second call finds the widget already registered: its entry changes from "store" to
    /// "deck", but the font numbers stay 0 and 1 from the first call, although the second passes 1
    /// and 0.
    /// </summary>
    [Fact]
    public void FillingAWidgetAgainKeepsOneRegistrationWithTheLaterEntryAndTheFirstFonts()
    {
        var widget = new TextNode();
        L.loadValue("store", widget, 0, 1, false);
        L.loadValue("deck", widget, 1, 0, false);

        Assert.Equal([widget], Registered());
        Assert.Equal(["deck"], L.textsvaluesLoaded);
        Assert.Equal([0], L.textsFontsEnglishLoaded);
        Assert.Equal([1], L.textsfontsArabicLoaded);
    }

    [Theory]
    [InlineData("english", Typeface.Body)]
    [InlineData("arabic", Typeface.Arabic)]
    public void AFilledWidgetTakesTheFontOfTheLanguage(string language, Typeface font)
    {
        PreferenceStore.SetString(Localization.LanguageKey, language);
        var widget = new TextNode();

        L.loadValue("store", widget, 0, 1, true);

        Assert.Equal(font, widget.Typeface);
    }

    /// <summary>
    /// The refill uses the value given at registration, so "DECK (20)" turns into the Arabic text
    /// with the same 20. A button is filled through its label.
    /// </summary>
    [Fact]
    public void ChangingLanguageRefillsLiveWidgetsWithTheirValuesAndSkipsDestroyedOnes()
    {
        var root = new Node("Root");
        var gone = root.Add(new TextNode("Gone")).Localized("store");
        var deck = root.Add(new TextNode("Deck")).Localized("deck", 20);
        var store = root.Add(Ui.TextButton("Store", "", Rgba.White)).Localized("store");
        // Must come before the change of language, because the test is about a widget that is
        // registered but already destroyed.
        gone.Destroy();

        L.ChangeLanguage(Localization.Arabic);

        Assert.Equal("المجموعة (20)", deck.Text);
        Assert.Equal("المتجر", store.Label!.Text);
        Assert.Equal(Typeface.Arabic, deck.Typeface);
        Assert.Equal("STORE", gone.Text);
        // Skipping a destroyed widget doesn't remove it: it still counts among the three
        // registrations.
        Assert.Equal(3, L.textsLoaded.Count);
        Assert.Equal(Localization.Arabic, PreferenceStore.GetString(Localization.FontLanguageKey));
    }

    /// <summary>
    /// Registration holds widgets weakly, so it alone must not keep one alive. The kept widget is
    /// used after the collection, which shows that the change still reaches live ones.
    /// </summary>
    [Fact]
    public void AWidgetNothingElseHoldsIsLetGoAndSkippedByAChangeOfLanguage()
    {
        var kept = new TextNode("Kept").Localized("store");
        // Made in a separate method so that this one never has a strong reference to the widget.
        var gone = RegisterUnheld();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        L.ChangeLanguage(Localization.Arabic);

        Assert.False(gone.TryGetTarget(out _));
        Assert.Equal("المتجر", kept.Text);
        // Enough later registrations to sweep the list: the collected one's place is given up.
        var later = Enumerable.Range(0, 64).Select(_ => new TextNode().Localized("store")).ToList();
        Assert.DoesNotContain(null, Registered());
        // Without this the later widgets could be collected before the list is read, and their
        // empty places would fail the assertion above.
        GC.KeepAlive(later);
    }

    /// <summary>
    /// Inlining would let the new widget live on in the caller's frame, where the collection might
    /// not take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<TextNode> RegisterUnheld() => new(new TextNode("Template").Localized("deck", 3));

    /// <summary>
    /// A collected widget shows up as null in its place, so tests can tell an empty registration
    /// from a live one.
    /// </summary>
    static List<TextNode?> Registered() => L.textsLoaded.Select(w => w.TryGetTarget(out var t) ? t : null).ToList();

    /// <summary>
    /// Going back to English must restore Display and not Body, the face that a plain widget gets
    /// in English.
    /// </summary>
    [Fact]
    public void ATitleInTheDisplayFaceGetsItBackInEnglish()
    {
        var title = new TextNode { Typeface = Typeface.Display }.Localized("store");

        L.ChangeLanguage(Localization.Arabic);
        Assert.Equal(Typeface.Arabic, title.Typeface);
        L.ChangeLanguage(Localization.English);

        Assert.Equal(Typeface.Display, title.Typeface);
    }

    /// <summary>
    /// Text set directly after the fill belongs to the screen; refilling "store" over it would wipe
    /// out the player's data.
    /// </summary>
    [Fact]
    public void AWidgetItsScreenHasSinceFilledWithDataKeepsItThroughAChangeOfLanguage()
    {
        var name = new TextNode().Localized("store");
        name.Text = "Sam";

        L.ChangeLanguage(Localization.Arabic);

        Assert.Equal("Sam", name.Text);
    }

    /// <summary>
    /// Filling the same widget again with 21 must drop the 20, or the change of language would
    /// bring back the old number.
    /// </summary>
    [Fact]
    public void NewValuesReplaceTheKeptOnes()
    {
        var deck = new TextNode().Localized("deck", 20);
        deck.Localized("deck", 21);

        L.ChangeLanguage(Localization.Arabic);

        Assert.Equal("المجموعة (21)", deck.Text);
    }

    [Fact]
    public void ABrokenValuePlaceShowsTheTextUnfilled()
    {
        // The value place has no closing brace, so it can't be formatted and the raw text is
        // shown. The elements are named l and e with an attribute n, and the entry is still found:
        // the lookup doesn't depend on the names used in the other fixture.
        L.EnglishXML = """<t><l n="english"><e n="deck">DECK ({0</e></l></t>""";

        Assert.Equal("DECK ({0", LocalizedText.Text("deck", 3));
        Assert.True(_game.Logged(LogLevel.Warning, "broken value places"));
    }

    /// <summary>
    /// The font has its own preference, separate from the language of the texts. Unset and
    /// "English" with a capital both give Body.
    /// </summary>
    [Theory]
    [InlineData(null, Typeface.Body)]
    [InlineData("English", Typeface.Body)]
    [InlineData("arabic", Typeface.Arabic)]
    public void TheDefaultFontFollowsTheFontLanguage(string? language, Typeface font)
    {
        if (language != null)
            PreferenceStore.SetString(Localization.FontLanguageKey, language);

        Assert.Equal(font, L.GetDefaultFont());
    }

    /// <summary>
    /// After the reset a change of language has nothing to refill, so the widget keeps its English
    /// text.
    /// </summary>
    [Fact]
    public void ResetForgetsEveryWidget()
    {
        var widget = new TextNode().Localized("store");
        L.Reset();

        L.ChangeLanguage(Localization.Arabic);

        Assert.Empty(L.textsLoaded);
        Assert.Equal("STORE", widget.Text);
    }
}

public sealed class LanguageResourceTests
{
    /// <summary>
    /// Single fails the test when the language element is missing or doubled, and ToDictionary
    /// throws on a repeated entry name. Names are read from the first attribute, whatever it is
    /// called.
    /// </summary>
    static Dictionary<string, string> Entries(string resource, string language)
    {
        var root = System.Xml.Linq.XDocument.Parse(Resources.LoadText(resource)).Root!;
        var element = Assert.Single(root.Elements(), e => e.FirstAttribute?.Value == language);
        return element.Elements().ToDictionary(e => e.FirstAttribute!.Value, e => e.Value);
    }

    // What a translation must keep: its value places and its colour tags.
    static string Skeleton(string text) => string.Join(" ",
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}|</?color[^>]*>").Select(m => m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void BothLanguagesHaveTheSameEntriesWithTheSameValuePlacesAndColours()
    {
        var english = Entries("Localization/english", Localization.English);
        var arabic = Entries("Localization/arabic", Localization.Arabic);

        Assert.Empty(english.Keys.Except(arabic.Keys));
        Assert.Empty(arabic.Keys.Except(english.Keys));
        // Indexing the Arabic entries can't miss, since the key sets were compared first. "DECK
        // ({0})" reduces to "{0}", and its translation must reduce to the same; the order within a
        // text is free because the parts are sorted.
        var differing = english.Where(e => Skeleton(e.Value) != Skeleton(arabic[e.Key])).Select(e => e.Key);
        Assert.Empty(differing);
    }
}
