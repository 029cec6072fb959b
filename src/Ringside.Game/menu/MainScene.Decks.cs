/*
 * Lays out the controls for choosing, searching and managing decks, and connects them to the
 * MainManager passed in. The builders keep no state of their own: nodes that are read or changed
 * later go into the manager's fields, which therefore must not be used before their builder has
 * run. Presses, edits and submissions call the manager's methods, so behaviour belongs there and
 * only positions, colours and wiring here. The tabs themselves are made later, through a factory
 * delegate left in the manager.
 */
using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The locker room's deck tabs, its deck options and its search field.
public static partial class MainScene
{
    /// <summary>
    /// Tabs start every 140 units (132 + 8), so the tab at index 2 begins at x = 280 within the
    /// strip.
    /// </summary>
    const float TabWidth = 132, TabGap = 8;

    static void BuildDeckTabs(MainManager m, Node stage)
    {
        var theme = Theme.Current;
        m.deckTabs = stage.Add(new Node("DeckTabs").At(196, 97, 5 * (TabWidth + TabGap) + 100, 34));
        // Each call adds one more tab to the strip and removes none, so a caller that rebuilds the
        // tabs has to clear the old ones first. No click action is attached here; the returned
        // button lets the caller add it.
        m.deckTabFactory = (index, caption, active) =>
        {
            var color = active ? theme.ButtonPrimary : theme.ButtonSecondary;
            var tab = m.deckTabs.Add(Ui.TextButton("DeckTab" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), "", color, 16)
                .At(index * (TabWidth + TabGap), 0, TabWidth, 34));
            tab.CornerRadius = 10;
            tab.Localized("decks.tab", caption);
            if (active)
            {
                tab.OutlineWidth = 2;
                tab.OutlineColor = Rgba.White;
            }
            return tab;
        };
        stage.Add(Wired(Ui.TextButton("DeckOptionsButton", "", theme.ButtonSecondary, 16).Localized("decks.options").At(1076, 97, 180, 34), m, m.ShowDeckOptions))
            .CornerRadius = 10;
    }

    static void BuildSearchField(MainManager m, Node stage)
    {
        var theme = Theme.Current;
        m.searchField = stage.Add(new InputField("CardSearchField") { CharacterLimit = 24, FontSize = 18 }.LocalizedPlaceholder("search.placeholder").At(260, 362, 330, 36));
        m.searchField.OutlineWidth = 1;
        m.searchField.OutlineColor = theme.PanelOutline;
        // The new text is dropped because SearchChanged takes no argument.
        m.searchField.ValueChanged += _ => m.SearchChanged();
        stage.Add(Wired(Ui.TextButton("ClearSearchButton", "", theme.ButtonSecondary, 16).Localized("search.clear").At(600, 362, 120, 36), m, m.ClearSearch))
            .CornerRadius = 10;
    }

    static void BuildDeckOptions(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var green = new Rgba(0.18f, 0.61f, 0.29f);
        var (view, panel) = OverlayPanel(root, m, "DeckOptions", "decks.title", "decks.subtitle", new Vector2(840, 520), m.HideDeckOptions);
        m.deckOptions = new MenuOverlay(view);
        panel.Add(Ui.Label("DeckNameLabel", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("decks.name").At(60, 112, 150, 52));
        // The length limit comes from the saved-deck rules, so the field follows when that
        // constant changes.
        m.deckNameField = panel.Add(new InputField("DeckNameField") { CharacterLimit = Rules.SavedDecks.MaxNameLength, FontSize = 22 }.At(210, 112, 360, 52));
        // Submitting the field and pressing the button beside it run the same method; the deck
        // code field below is paired with its import button likewise.
        m.deckNameField.Submitted += _ => m.RenameDeck();
        panel.Add(Wired(Ui.TextButton("RenameDeckButton", "", green, 20).Localized("decks.rename").At(590, 112, 190, 52), m, m.RenameDeck));

        // Three 230-wide buttons with gaps of 15 fill x = 60 to 780, leaving equal margins in the
        // 840-wide panel. Delete is the one wired to a confirming method.
        panel.Add(Wired(Ui.TextButton("CopyDeckButton", "", theme.ButtonSecondary, 20).Localized("decks.copy").At(60, 188, 230, 52), m, m.CopyDeck));
        panel.Add(Wired(Ui.TextButton("DeleteDeckButton", "", theme.ButtonPrimary, 20).Localized("decks.delete").At(305, 188, 230, 52), m, m.ConfirmDeleteDeck));
        panel.Add(Wired(Ui.TextButton("ExportDeckButton", "", green, 20).Localized("decks.export").At(550, 188, 230, 52), m, m.ExportDeck));

        panel.Add(new ImageNode("DeckOptionsRule") { Color = theme.PanelOutline, RaycastTarget = false }.At(60, 262, 720, 2));
        panel.Add(Ui.Label("DeckCodeLabel", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("decks.code").At(60, 284, 150, 52));
        m.deckCodeField = panel.Add(new InputField("DeckCodeField") { CharacterLimit = 400, FontSize = 16 }.LocalizedPlaceholder("decks.code.placeholder").At(210, 284, 360, 52));
        m.deckCodeField.Submitted += _ => m.ImportDeck();
        panel.Add(Wired(Ui.TextButton("PasteDeckCodeButton", "", theme.ButtonSecondary, 18).Localized("decks.paste").At(590, 284, 90, 52), m, m.PasteDeckCode));
        panel.Add(Wired(Ui.TextButton("ImportDeckButton", "", green, 18).Localized("decks.import").At(690, 284, 90, 52), m, m.ImportDeck));

        var status = panel.Add(Ui.Panel("DeckOptionsStatusBack", new Rgba(0, 0, 0, 0.3f), 12).At(60, 362, 720, 128));
        m.deckOptionsStatus = status.Add(Ui.Label("DeckOptionsStatus", "", 16, theme.Text, bold: true, align: TextAlign.Start).Stretched(14));
    }
}
