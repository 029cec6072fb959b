/*
 * Checks message dialogs from set-up to destruction. SetupMessage builds a hidden dialog,
 * ShowMessage fades it in and lists it in the static StaticGeneralManager.messages, and a tap or
 * Escape takes it off that list before its node is destroyed at the end of the fade-out. Shown and
 * Settle run enough frames for a fade to finish, so tests can look at a dialog either during or
 * after one.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class DialogTests : IDisposable
{
    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fading at speed 7 takes about 1/7 s, or 0.14 s, so 0.3 s leaves the dialog fully shown.
    /// </summary>
    MessageScript Shown(MessageScript m)
    {
        m.ShowMessage(MessageScript.FadeSpeed);
        _game.RunSeconds(0.3f);
        return m;
    }

    void Settle() => _game.RunSeconds(0.3f);

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", true)]
    [InlineData("CloseButton", true)]
    [InlineData("OkButton", false)]
    [InlineData("CloseButton", false)]
    public void EveryButtonClosesADialogWithoutCallbacks(string button, bool yesNo)
    {
        // The number of arguments picks the form: yes, no and close callbacks give a yes/no
        // dialog, while ok and close callbacks give an OK dialog. All are null here, so closing
        // must not depend on having a callback.
        var m = Shown(yesNo
            ? StaticGeneralManager.SetupMessage("T", "C", null, (MessageScript.NoCallback?)null, null)
            : StaticGeneralManager.SetupMessage("T", "C", (MessageScript.OkCallback?)null, null));
        _game.Tap(m.Node.Find("Panel/" + button)!);
        // The dialog leaves the list at the tap, while its node lives on until the fade is over.
        Assert.Empty(StaticGeneralManager.messages);
        Settle();
        Assert.True(m.Node.IsDestroyed);
    }

    [Fact]
    public void EachFormShowsOnlyItsOwnAnswerButtonsAndAlwaysClose()
    {
        var yesNo = StaticGeneralManager.SetupMessage("T", "C", () => { }, () => { }, null);
        var ok = StaticGeneralManager.SetupMessage("T", "C", () => { }, null);
        Assert.Equal((true, true, false, true), (yesNo.YesButton.ActiveSelf, yesNo.NoButton.ActiveSelf, yesNo.OkButton.ActiveSelf, yesNo.CloseButton.ActiveSelf));
        Assert.Equal((false, false, true, true), (ok.YesButton.ActiveSelf, ok.NoButton.ActiveSelf, ok.OkButton.ActiveSelf, ok.CloseButton.ActiveSelf));
    }

    [Fact]
    public void AnswersRunTheCallbackBeforeHidingAndCloseHidesFirst()
    {
        var order = new List<string>();
        // Declared ahead of the call because the callbacks refer to the dialog that the call
        // returns; it is assigned by the time they run.
        MessageScript? m = null;
        m = Shown(StaticGeneralManager.SetupMessage("T", "C",
            () => order.Add("yes, open " + StaticGeneralManager.messages.Contains(m!)), null,
            () => order.Add("close, open " + StaticGeneralManager.messages.Contains(m!))));
        _game.Tap(m.YesButton);
        var again = Shown(StaticGeneralManager.SetupMessage("T", "C", null, null,
            () => order.Add("close, open " + StaticGeneralManager.messages.Count)));
        _game.Tap(again.CloseButton);
        // Yes finds its dialog still listed, while close finds the list empty. The first dialog's
        // close callback adds no entry, so answering yes does not also run it.
        Assert.Equal(new[] { "yes, open True", "close, open 0" }, order);
    }

    [Fact]
    public void DialogsStackAndTheBackActionClosesTheNewestFirst()
    {
        var first = Shown(StaticGeneralManager.SetupMessage("FIRST", "1", null, null));
        var second = Shown(StaticGeneralManager.SetupMessage("SECOND", "2", null, null));
        // A higher sibling index means in front, so the newest dialog covers the older one. The
        // list runs from oldest to newest, and Escape takes from its end.
        Assert.True(second.Node.SiblingIndex > first.Node.SiblingIndex);
        Assert.Equal(new[] { first, second }, StaticGeneralManager.messages);
        _game.PressKey(Key.Escape);
        Assert.Equal(new[] { first }, StaticGeneralManager.messages);
        _game.PressKey(Key.Escape);
        Assert.Empty(StaticGeneralManager.messages);
    }

    [Fact]
    public void AYesThatOpensAnotherDialogShowsItAboveTheFadingOne()
    {
        MessageScript? opened = null;
        var m = Shown(StaticGeneralManager.SetupMessage("Q", "?", () => opened = StaticGeneralManager.ShowInfo("INFO", "DONE"), null, null));
        _game.Tap(m.YesButton);
        Assert.NotNull(opened);
        // While fading out, the answered dialog takes no more taps, so yes cannot be given twice.
        Assert.False(m.canvasGroup.Interactable);
        Assert.True(opened!.Node.SiblingIndex > m.Node.SiblingIndex);
        Settle();
        Assert.True(m.Node.IsDestroyed);
        Assert.Equal(1f, opened.canvasGroup.Alpha);
        Assert.Equal("DONE", opened.Content);
    }

    [Fact]
    public void ShowingFadesInAtSpeedSevenAndASetUpDialogStaysHidden()
    {
        var hidden = StaticGeneralManager.SetupMessage("T", "C", null, null);
        var m = StaticGeneralManager.SetupMessage("T", "C", null, null);
        m.ShowMessage(MessageScript.FadeSpeed);
        _game.RunFrames(5);
        // At 60 frames a second, five frames add 5 × 7 / 60, about 0.58. Ten would come to 1.17,
        // which is capped at 1.
        Assert.InRange(m.canvasGroup.Alpha, 0.5f, 0.8f);
        _game.RunFrames(5);
        Assert.Equal(1f, m.canvasGroup.Alpha);
        Assert.Equal(0f, hidden.canvasGroup.Alpha);
        // A dialog joins the list when shown, not when set up.
        Assert.DoesNotContain(hidden, StaticGeneralManager.messages);
    }
}
