/*
 * Builds the message dialog as a node tree and hands its title, content, buttons and fading group
 * to a MessageScript attached to the root. The texts of title and content start empty, and the
 * root starts fully transparent, so the tree shows nothing until its alpha is raised.
 */
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>Builds the dialog template: a dimmed screen, a panel with title and text, Yes/No/Ok and a Close cross.</summary>
public static class DialogTemplate
{
    public static Node Build()
    {
        var theme = Theme.Current;
        var group = new FadingGroup("Message") { Alpha = 0f, BlocksTaps = true }.Stretched();
        group.Add(new ImageNode("Dim") { Color = theme.Dim }.Stretched());
        var panel = group.Add(Ui.Panel("Panel", theme.Panel, 22).Centered(680, 380));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        var title = panel.Add(Ui.Heading("Title", "", 38, theme.Accent).At(60, 22, 560, 48));
        // A long title stays on one line and gets smaller instead of running into the rule below.
        title.Wrap = false;
        title.ShrinkToFit = true;
        panel.Add(new ImageNode("Rule") { Color = theme.PanelOutline }.At(40, 78, 600, 3));
        var content = panel.Add(Ui.Label("Content", "", 24).At(40, 96, 600, 176));
        content.ShrinkToFit = true;
        var yes = panel.Add(Ui.TextButton("YesButton", "", theme.ButtonPrimary).Localized("dialog.yes").At(120, 296, 200, 60));
        var no = panel.Add(Ui.TextButton("NoButton", "", theme.ButtonSecondary).Localized("dialog.no").At(360, 296, 200, 60));
        // Centred at x = 340, the middle of the 680-wide panel, and overlapping both Yes and No,
        // so it is an alternative to that pair.
        var ok = panel.Add(Ui.TextButton("OkButton", "", theme.ButtonPrimary).Localized("dialog.ok").At(240, 296, 200, 60));
        var close = panel.Add(Ui.TextButton("CloseButton", "X", theme.ButtonSecondary, 22).At(624, 14, 42, 42));
        // Half of the 42-unit side, which makes the button round.
        close.CornerRadius = 21;
        group.AddBehaviour(new MessageScript
        {
            titleText = title,
            contentText = content,
            YesButton = yes,
            NoButton = no,
            OkButton = ok,
            CloseButton = close,
            canvasGroup = group,
        });
        return group;
    }
}
