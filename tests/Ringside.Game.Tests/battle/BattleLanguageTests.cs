using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Tests.Battle;

/// <summary>A battle played in Arabic: the table, the cards and the end read in Arabic, names and numbers as written.</summary>
public sealed class BattleLanguageTests : IDisposable
{
    readonly BattleHarness _b = new("rtc", opponent: 3, difficulty: 1,
        beforeFirstFrame: () => PreferenceStore.SetString(Localization.LanguageKey, Localization.Arabic));

    public void Dispose() => _b.Dispose();

    // Card and wrestler names are names; the mat carries the game's own name.
    static readonly HashSet<string> Names = ["NameText", "MoveNameText", "MatLogo", "PauseButton"];

    static bool HasLatinWord(string text) => text.Split(' ', '\n').Any(w => w.Count(char.IsAsciiLetter) >= 2);

    IEnumerable<TextNode> ShownTexts() =>
        _b.Game.Root.Descendants().OfType<TextNode>().Where(t => t.ActiveInHierarchy && t.Text.Length > 0 && !Names.Contains(t.Name) && !Names.Contains(t.Parent?.Name ?? ""));

    [Fact]
    public void TheTableTheCardsAndTheWinReadInArabic()
    {
        _b.AtLocalPlacing();
        _b.OnTable(BattleHarness.FirstOfType(CardType.Red), local: true);
        _b.Draw(StaticGeneralManager.moveCards[0].cardID, local: true);
        _b.Game.RunFrames(2);

        Assert.Empty(ShownTexts().Where(t => HasLatinWord(t.PlainText)).Select(t => t.Path + ": " + t.PlainText));
        Assert.DoesNotContain(_b.Game.Logs, l => l.Message.Contains("has no entry"));

        _b.Game.Tap("PauseButton");
        _b.Game.RunSeconds(0.3f);
        AssertDialogsInArabic();
        var pause = StaticGeneralManager.messages[^1];
        Assert.False(HasLatinWord(pause.Yes + " " + pause.No));
        _b.Game.Tap(pause.YesButton);
        _b.Game.RunSeconds(0.3f);

        _b.Gm.DamageOpponent(1000);
        _b.Game.RunFrames(2);
        AssertDialogsInArabic();
    }

    static void AssertDialogsInArabic()
    {
        Assert.NotEmpty(StaticGeneralManager.messages);
        Assert.All(StaticGeneralManager.messages, d =>
        {
            Assert.False(HasLatinWord(RichText.Strip(d.Title)), d.Title);
            Assert.False(HasLatinWord(RichText.Strip(d.Content)), d.Content);
        });
    }
}
