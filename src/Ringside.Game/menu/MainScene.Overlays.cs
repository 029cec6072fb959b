/*
 * Builds the tutorial screens and the overlays for daily prizes and daily objectives, and defines
 * OverlayPanel, the frame that the friends and leaderboard views use too. A view builder asks for
 * the frame, wraps the returned view in a MenuOverlay on the manager, then fills the panel. The
 * daily view also prepares two cover nodes that are stored unattached, and the objectives view
 * gives each row a behaviour that holds the row's nodes.
 */
using System.Globalization;
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Rules;

namespace Ringside.Game.Menu;

public static partial class MainScene
{
    static readonly Rgba PackColor = new(0.55f, 0.3f, 0.85f);
    /// <summary>
    /// Also the fallback in the daily grid, for prize kinds other than coins, diamonds, cards and
    /// packs.
    /// </summary>
    static readonly Rgba RefillColor = new(0.18f, 0.61f, 0.29f);

    static void BuildTutorials(Node root, MainManager m, MenuLayout layout)
    {
        // The character's handler first, so the main tutorial's handler is the one published.
        var character = TutorialScreen.Build(root, null, "CharacterScreen", layout.CharacterName, layout.CharacterTexts, custom: true, new Vector2(0, 170));
        // For the character both the screen and its handler are kept, while for the main tutorial
        // just the screen is stored.
        m.corvinScreen = character.tutorialScreen;
        m.corvinTutManager = character;
        var tutorial = TutorialScreen.Build(root, root, "TutorialScreen", "tutorial.coach", layout.TutorialTexts, custom: false, new Vector2(0, 170));
        m.coachScreen = tutorial.tutorialScreen;
    }

    /// <summary>A full-screen view above the main stage: a dimmed screen and a panel with a title and a close cross.</summary>
    static (FadingGroup View, ImageNode Panel) OverlayPanel(Node root, MainManager m, string name, string titleEntry, string subtitleEntry, Vector2 size, Action close)
    {
        var theme = Theme.Current;
        // Starts inactive and fully transparent, so building an overlay shows nothing. When it is
        // open, BlocksTaps keeps taps from reaching the menu behind it.
        var view = root.Add(new FadingGroup(name) { ActiveSelf = false, Alpha = 0, BlocksTaps = true }.Stretched());
        view.Add(new ImageNode(name + "Dim") { Color = theme.Dim }.Stretched());
        var panel = view.Add(Ui.Panel(name + "Panel", theme.Panel, 24).Centered(size.X, size.Y));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        // Leaving 60 units on each side keeps the title clear of the close cross: on a 1200 wide
        // panel it ends at 1140 and the cross starts at 1142.
        panel.Add(Ui.Heading("OverlayTitle", "", 38, theme.Accent).Localized(titleEntry).At(60, 18, size.X - 120, 46));
        // BuildLeaderboardView finds this node by name. Each overlay uses the same name, so a
        // search has to start from the overlay's own panel.
        panel.Add(Ui.Label("OverlaySubtitle", "", 18, theme.TextMuted).Localized(subtitleEntry).At(60, 62, size.X - 120, 28));
        var x = panel.Add(Wired(Ui.TextButton(name + "CloseButton", "X", theme.ButtonSecondary, 22).At(size.X - 58, 14, 44, 44), m, close));
        x.CornerRadius = 22;
        return (view, panel);
    }

    static void BuildDailyView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "DailyView", "daily.title", "daily.subtitle", new Vector2(1120, 620), m.HideDaily);
        m.daily = new MenuOverlay(view);
        // The width is exactly seven cells and six gaps: 7 * 146 + 6 * 6 = 1058. Four rows need
        // 482 of the 490 height, so a cycle longer than 28 days would run out of the grid.
        var grid = panel.Add(new Node("DayGrid").At(31, 106, 1058, 490));
        grid.Layout = new GridLayout { Columns = 7, CellSize = new Vector2(146, 116), Spacing = 6 };
        var style = CardStyle.Current;
        for (int i = 0; i < DailyPrizes.Cycle.Count; i++)
        {
            var prize = DailyPrizes.Cycle[i];
            // For a card prize Amount is the card's id, not a quantity, so a Card is created from
            // it just to read the type that gives the colour.
            var color = prize.Kind switch
            {
                PrizeKind.Coins => CoinColor,
                PrizeKind.Diamonds => DiamondColor,
                PrizeKind.Card => style.TypeColor(new Card(prize.Amount)._cardType),
                PrizeKind.Pack => PackColor,
                _ => RefillColor,
            };
            // The position is left at zero because the grid layout places the cells; the size
            // matches CellSize.
            var day = grid.Add(new Button("Day" + (i + 1).ToString(CultureInfo.InvariantCulture)) { Color = Rgba.Lerp(color, Rgba.Black, 0.2f), GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.7f), CornerRadius = 14 }
                .At(0, 0, 146, 116));
            day.OutlineWidth = 2;
            day.OutlineColor = Rgba.Lerp(color, Rgba.White, 0.3f);
            day.Add(Ui.Label("DayNumber", "", 15, new Rgba(1, 1, 1, 0.8f), bold: true).Localized("daily.day", i + 1).At(0, 6, 146, 22));
            // The bottom strip stays free for the COLLECTED ribbon.
            var text = day.Add(Ui.Label("PrizeText", "", 18, Rgba.White, bold: true).Localized("daily.prize", prize.Label).At(8, 28, 130, 58));
            text.Shadow = true;
            text.ShrinkToFit = true;
            // Added in cycle order, so index 0 is day 1. Code that pairs buttons with prizes
            // relies on this order.
            m.dailyButtons.Add(day);
        }
        // These two are not added to the tree here. They stretch to their parent, so a copy takes
        // the size of the day it is put on.
        m.collectedOverlayTemplate = CollectedOverlay(theme.Text);
        m.lockedOverlayTemplate = DayOverlay(MainManager.LockedOverlayName, new Rgba(0.02f, 0.02f, 0.05f, 0.55f));
    }

    /// <summary>
    /// The corner radius equals that of the day buttons, so the tint does not show past their
    /// rounded corners, and with raycasts off the button underneath still gets the taps.
    /// </summary>
    static ImageNode DayOverlay(string name, Rgba color) =>
        new ImageNode(name) { Color = color, CornerRadius = 14, RaycastTarget = false }.Stretched();

    /// <summary>A collected day keeps its prize readable under a light tint, with a ribbon along its bottom.</summary>
    static Node CollectedOverlay(Rgba textColor)
    {
        var overlay = DayOverlay(MainManager.CollectedOverlayName, new Rgba(0.1f, 0.45f, 0.2f, 0.45f));
        // Spans 88 to 112 of the 116 high cell, just below the prize text, which ends at 86.
        // Changing either one can make them overlap.
        var ribbon = overlay.Add(new ImageNode("CollectedRibbon") { Color = new Rgba(0.1f, 0.5f, 0.22f, 0.95f), CornerRadius = 8, RaycastTarget = false }.At(6, 88, 134, 24));
        ribbon.Add(Ui.Label("OverlayText", "", 16, textColor, bold: true).Localized("daily.collected").Stretched());
        return overlay;
    }

    static void BuildObjectivesView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "DailyObjectivesView", "objectives.title", "objectives.subtitle", new Vector2(900, 540), m.HideDailyObjectives);
        m.objectives = new MenuOverlay(view);
        // Three rows of 98 at a step of 112 end at 430, above the bonus text and claim-all button
        // that start at 450 and 452. A fourth row would cover them.
        for (int i = 0; i < 3; i++)
        {
            var row = panel.Add(Ui.Panel("ObjectiveRow" + i.ToString(CultureInfo.InvariantCulture), new Rgba(0, 0, 0, 0.35f), 16).At(40, 108 + i * 112, 820, 98));
            var label = row.Add(Ui.Label("ObjectiveText", "", 24, theme.Text, bold: true, align: TextAlign.Start).At(24, 14, 470, 40));
            label.ShrinkToFit = true;
            row.Add(Ui.Label("ObjectivePrize", "", 17, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("objectives.prize").At(24, 56, 400, 28));
            var progress = row.Add(new Node("ProgressStuff").At(520, 18, 270, 64));
            progress.Add(new ImageNode("BarBack") { Color = new Rgba(0, 0, 0, 0.6f), CornerRadius = 11 }.At(0, 4, 270, 22));
            var fill = progress.Add(new ImageNode("BarFill") { Color = theme.Accent, GradientBottom = theme.AccentDark, CornerRadius = 11, FillMethod = FillMethod.Horizontal, RaycastTarget = false }.At(0, 4, 270, 22));
            var count = progress.Add(Ui.Label("ProgressText", "", 18, theme.Text, bold: true).At(0, 32, 270, 26));
            // Overlaps the progress node, which spans 520 to 790, so the two are meant as
            // alternatives; the row's behaviour receives both. No action is set yet because the
            // handler belongs to that behaviour.
            var claim = row.Add(Ui.TextButton("ClaimButton", "", new Rgba(0.18f, 0.61f, 0.29f), 22).Localized("objectives.claim").At(560, 22, 230, 54));
            var ui = row.AddBehaviour(new ObjectiveUIManager
            {
                objectiveText = label,
                objectiveProgressIndicatorText = count,
                barFill = fill,
                progressStuff = progress,
                claimButton = claim,
            });
            // Wired only now: the behaviour needs the button when it is created, and the button
            // needs the behaviour's ClaimObjective, so the button is made first and connected
            // last.
            Wired(claim, m, ui.ClaimObjective);
            m.dailyObjectivesItems.Add(ui);
        }
        panel.Add(Ui.Label("BonusText", "", 18, theme.Text, bold: true, align: TextAlign.Start).Localized("objectives.bonus").At(44, 450, 560, 60));
        panel.Add(Wired(Ui.TextButton("ClaimAllButton", "", theme.ButtonPrimary, 22).Localized("objectives.claimall").At(630, 452, 230, 56), m, m.ClaimAllObjectives));
    }
}
