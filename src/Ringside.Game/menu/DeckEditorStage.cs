/*
 * Builds the locker room's nodes and stores them on the MainManager, whose own methods fill, show
 * and wire them later. BuildDeckEditorButtons makes the mode buttons, has the manager create its
 * two card rows, and ends by switching to normal mode, which gives the buttons their captions and
 * actions. BuildDeckEditorOverlays adds the card editor, the filter and the deck options, and
 * keeps a fusion screen as a template. The manager's lists and its card template have to be
 * assigned before these builders run.
 */
using Ringside.Game.Battle;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The locker room's mode buttons, the card editor, the filter and the quick-sell mark.
public static partial class MainScene
{
    static void BuildDeckEditorButtons(MainManager m, Node stage)
    {
        var theme = Theme.Current;
        // Captions and listeners are left out here because SetModeButtons replaces both at every
        // mode change, starting with the switch at the end of this method.
        m.Button1DeckEditor = stage.Add(Ui.TextButton("Button1DeckEditor", "", theme.ButtonSecondary, 20).At(880, 30, 180, 52));
        m.Button2DeckEditor = stage.Add(Ui.TextButton("Button2DeckEditor", "", theme.ButtonPrimary, 20).At(1076, 30, 180, 52));
        m.Button1DeckEditor.CacheContent = m.Button2DeckEditor.CacheContent = true;
        // The rows have to exist before their MarkTemplate is set and before the mode switch,
        // which walks their widgets.
        m.SetUpDeckRows(m.layout.CardScales["locker"]);
        // The mark covers the whole card, so it lets the pointer through; otherwise it would catch
        // the tap that should unmark the card.
        var mark = new ImageNode("SellMark") { Color = new Rgba(0.85f, 0.1f, 0.1f, 0.45f), CornerRadius = 16, RaycastTarget = false }.Stretched();
        mark.OutlineWidth = 8;
        mark.OutlineColor = new Rgba(1f, 0.2f, 0.2f);
        mark.Add(Ui.Label("SellMarkText", "", 44, Rgba.White, bold: true).Localized("editor.sellmark").Stretched()).Shadow = true;
        m.sellMarkTemplate = mark;
        m.deckRow.MarkTemplate = m.inventoryRow.MarkTemplate = mark;
        // Comes last because it uses both buttons and both rows.
        m.SwitchToNormalDeckMode();
    }

    static void BuildDeckEditorOverlays(Node root, MainManager m)
    {
        BuildCardEditor(root, m);
        BuildFilterView(root, m);
        BuildDeckOptions(root, m);
        // Stays a template: PlayFuseAnimation instantiates a copy on the canvas for each fusion,
        // and that copy is destroyed after its fade.
        m.fusionScreenTemplate = FusionScreen(m);
    }

    /// <summary>A full screen with the two cards being fused ("Card1", "Card2") and the result ("Card3").</summary>
    static FadingGroup FusionScreen(MainManager m)
    {
        var screen = new FadingGroup("FusionScreen") { BlocksTaps = true }.Stretched();
        screen.Add(new ImageNode("FusionDim") { Color = new Rgba(0.02f, 0.02f, 0.05f, 0.92f) }.Stretched());
        var title = screen.Add(Ui.Label("FusionTitle", "", 40, Theme.Current.Accent, bold: true).Localized("editor.fusing").At(0, 60, 1280, 60));
        title.Shadow = true;
        // PlayFuseAnimation finds the cards by these names. Card3 sits in the middle, between the
        // places of the other two, because it is shown only after they are hidden.
        foreach (var (name, dx) in new[] { ("Card1", -150f), ("Card2", 150f), ("Card3", 0f) })
        {
            var view = m.cardTemplate.Instantiate<Button>(screen);
            view.Name = name;
            view.RaycastTarget = false;
            view.Position = new System.Numerics.Vector2(dx, 20);
            view.Scale = new System.Numerics.Vector2(name == "Card3" ? 1.3f : 1.1f);
        }
        return screen;
    }

    /// <summary>
    /// The texts start empty; RefreshEditorStats fills them for the card stored under "editorcard".
    /// </summary>
    static void BuildCardEditor(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "CardEditor", "editor.title", "editor.subtitle", new System.Numerics.Vector2(900, 560), m.HideEditor);
        m.cardEditor = new MenuOverlay(view);
        m.editorPanel = panel;
        // Empty until ShowEditor puts a copy of the tapped card in it.
        m.CardEditorPlaceholder = panel.Add(new Node("CardEditorPlaceholder").Centered(0, 0, ax: 0, ay: 0, dx: 190, dy: 300));
        var stats = panel.Add(new Node("StuffInside").At(380, 110, 480, 420));
        m.editorNameText = stats.Add(Ui.Label("EditorNameText", "", 34, theme.Accent, bold: true, align: TextAlign.Start).At(0, 0, 480, 44));
        m.editorLevelText = stats.Add(Ui.Label("EditorLevelText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(0, 50, 220, 30));
        // Shows the card's sublevel, not its level, in spite of the field's name.
        m.LevelValue = stats.Add(Ui.Label("EditorFusionText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(230, 50, 250, 30));
        m.attackWord = stats.Add(Ui.Label("AttackWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.attack").At(0, 100, 200, 28));
        m.attackValue = stats.Add(Ui.Label("AttackValue", "", 44, new Rgba(0.95f, 0.3f, 0.25f), bold: true, align: TextAlign.Start).At(0, 128, 200, 54));
        m.defenseWord = stats.Add(Ui.Label("DefenseWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.defense").At(230, 100, 200, 28));
        m.defenseValue = stats.Add(Ui.Label("DefenseValue", "", 44, new Rgba(0.3f, 0.55f, 0.95f), bold: true, align: TextAlign.Start).At(230, 128, 200, 54));
        // Shares its place with the attack and defense texts: RefreshEditorStats shows either
        // those four or these two, depending on the card type.
        m.abilityWord = stats.Add(Ui.Label("AbilityWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.ability").At(0, 100, 480, 28));
        m.abilityValue = stats.Add(Ui.Label("AbilityValue", "", 24, theme.Text, bold: true, align: TextAlign.Start).At(0, 130, 480, 110));
        // Gets no action here, because what it does depends on the card's upgrade state and is
        // wired anew at each refresh.
        m.LevelUpButton = stats.Add(Ui.TextButton("LevelUpButton", "", new Rgba(0.18f, 0.61f, 0.29f), 22).Localized("editor.levelup").At(0, 300, 230, 60));
        // Can be wired once, since ConfirmSellCard looks up the current card when tapped.
        stats.Add(Wired(Ui.TextButton("SellButton", "", theme.ButtonPrimary, 22).Localized("locker.sell").At(250, 300, 230, 60), m, m.ConfirmSellCard));
    }

    static void BuildFilterView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var style = CardStyle.Current;
        var (view, panel) = OverlayPanel(root, m, "FilterView", "filter.title", "filter.subtitle", new System.Numerics.Vector2(860, 600), m.HideFilter);
        m.FilterView = new MenuOverlay(view);
        // The toggles are added in type order, so a toggle's index in the filters list is its card
        // type number.
        for (int type = 0; type < CardSearch.KindCount; type++)
        {
            // Fills two columns row by row: type 3 gives row 1, column 1, so its toggle stands at
            // x 460, y 156. Four rows end at y 300, just above the rule at 316; a fifth would run
            // into it.
            int row = type / 2, col = type % 2;
            var toggle = panel.Add(new Toggle("Filter" + type) { Color = new Rgba(0, 0, 0, 0.4f), CornerRadius = 8, IsOn = true, OnColor = style.TypeColor(type) }
                .At(80 + col * 380, 104 + row * 52, 40, 40));
            toggle.OutlineWidth = 2;
            toggle.OutlineColor = style.TypeColor(type);
            // Attached after IsOn was set in the initializer, so building the view does not start
            // a search.
            toggle.ValueChanged += _ => m.SearchChanged();
            panel.Add(Ui.Label("FilterLabel" + type, "", 22, theme.Text, bold: true, align: TextAlign.Start).Localized(CardTexts.TypeEntry(type)).At(136 + col * 380, 104 + row * 52, 260, 40));
            m.filters.Add(toggle);
        }
        panel.Add(new ImageNode("FilterRule") { Color = theme.PanelOutline, RaycastTarget = false }.At(60, 316, 740, 2));
        var fields = new List<InputField>();
        // The fields are collected as attack from, attack to, defense from, defense to, level
        // from, level to. A field's index is therefore row * 2, plus 1 for the "to" side; the
        // upper level limit is at index 5.
        foreach (var (name, entry, row) in new[] { ("Attack", "search.attack", 0), ("Defense", "search.defense", 1), ("Level", "search.level", 2) })
        {
            float y = 334 + row * 58;
            panel.Add(Ui.Label(name + "RangeLabel", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized(entry).At(80, y, 150, 46));
            foreach (var (side, x) in new[] { ("From", 240f), ("To", 400f) })
            {
                var field = panel.Add(new InputField(name + side + "Field") { CharacterLimit = 4, FontSize = 20 }.LocalizedPlaceholder("search." + side.ToLowerInvariant()).At(x, y, 120, 46));
                // The variable is declared inside the loop, so each handler passes its own field.
                field.ValueChanged += _ => m.RangeTyped(field);
                fields.Add(field);
            }
            panel.Add(Ui.Label(name + "RangeDash", "-", 24, theme.TextMuted, bold: true).At(360, y, 40, 46));
        }
        m.rangeFields = fields.ToArray();
        var matches = panel.Add(Ui.Panel("SearchMatchesBack", new Rgba(0, 0, 0, 0.3f), 12).At(560, 334, 240, 162));
        m.searchMatchesText = matches.Add(Ui.Label("SearchMatchesText", "", 24, theme.Accent, bold: true).Stretched(12));
        panel.Add(Wired(Ui.TextButton("ClearFiltersButton", "", theme.ButtonSecondary, 22).Localized("search.clear").At(200, 520, 200, 56), m, m.ClearSearch));
        panel.Add(Wired(Ui.TextButton("ApplyFiltersButton", "", theme.ButtonPrimary, 24).Localized("filter.apply").At(460, 520, 200, 56), m, m.ApplyFilters));
    }
}
