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
        m.Button1DeckEditor = stage.Add(Ui.TextButton("Button1DeckEditor", "", theme.ButtonSecondary, 20).At(880, 30, 180, 52));
        m.Button2DeckEditor = stage.Add(Ui.TextButton("Button2DeckEditor", "", theme.ButtonPrimary, 20).At(1076, 30, 180, 52));
        m.Button1DeckEditor.CacheContent = m.Button2DeckEditor.CacheContent = true;
        m.SetUpDeckRows(m.layout.CardScales["locker"]);
        var mark = new ImageNode("SellMark") { Color = new Rgba(0.85f, 0.1f, 0.1f, 0.45f), CornerRadius = 16, RaycastTarget = false }.Stretched();
        mark.OutlineWidth = 8;
        mark.OutlineColor = new Rgba(1f, 0.2f, 0.2f);
        mark.Add(Ui.Label("SellMarkText", "", 44, Rgba.White, bold: true).Localized("editor.sellmark").Stretched()).Shadow = true;
        m.sellMarkTemplate = mark;
        m.deckRow.MarkTemplate = m.inventoryRow.MarkTemplate = mark;
        m.SwitchToNormalDeckMode();
    }

    static void BuildDeckEditorOverlays(Node root, MainManager m)
    {
        BuildCardEditor(root, m);
        BuildFilterView(root, m);
        m.fusionScreenTemplate = FusionScreen(m);
    }

    /// <summary>A full screen with the two cards being fused ("Card1", "Card2") and the result ("Card3").</summary>
    static FadingGroup FusionScreen(MainManager m)
    {
        var screen = new FadingGroup("FusionScreen") { BlocksTaps = true }.Stretched();
        screen.Add(new ImageNode("FusionDim") { Color = new Rgba(0.02f, 0.02f, 0.05f, 0.92f) }.Stretched());
        var title = screen.Add(Ui.Label("FusionTitle", "", 40, Theme.Current.Accent, bold: true).Localized("editor.fusing").At(0, 60, 1280, 60));
        title.Shadow = true;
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

    static void BuildCardEditor(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var (view, panel) = OverlayPanel(root, m, "CardEditor", "editor.title", "editor.subtitle", new System.Numerics.Vector2(900, 560), m.HideEditor);
        m.cardEditor = new MenuOverlay(view);
        m.editorPanel = panel;
        m.CardEditorPlaceholder = panel.Add(new Node("CardEditorPlaceholder").Centered(0, 0, ax: 0, ay: 0, dx: 190, dy: 300));
        var stats = panel.Add(new Node("StuffInside").At(380, 110, 480, 420));
        m.editorNameText = stats.Add(Ui.Label("EditorNameText", "", 34, theme.Accent, bold: true, align: TextAlign.Start).At(0, 0, 480, 44));
        m.editorLevelText = stats.Add(Ui.Label("EditorLevelText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(0, 50, 220, 30));
        m.LevelValue = stats.Add(Ui.Label("EditorFusionText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(230, 50, 250, 30));
        m.attackWord = stats.Add(Ui.Label("AttackWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.attack").At(0, 100, 200, 28));
        m.attackValue = stats.Add(Ui.Label("AttackValue", "", 44, new Rgba(0.95f, 0.3f, 0.25f), bold: true, align: TextAlign.Start).At(0, 128, 200, 54));
        m.defenseWord = stats.Add(Ui.Label("DefenseWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.defense").At(230, 100, 200, 28));
        m.defenseValue = stats.Add(Ui.Label("DefenseValue", "", 44, new Rgba(0.3f, 0.55f, 0.95f), bold: true, align: TextAlign.Start).At(230, 128, 200, 54));
        m.abilityWord = stats.Add(Ui.Label("AbilityWord", "", 20, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("editor.ability").At(0, 100, 480, 28));
        m.abilityValue = stats.Add(Ui.Label("AbilityValue", "", 24, theme.Text, bold: true, align: TextAlign.Start).At(0, 130, 480, 110));
        m.LevelUpButton = stats.Add(Ui.TextButton("LevelUpButton", "", new Rgba(0.18f, 0.61f, 0.29f), 22).Localized("editor.levelup").At(0, 300, 230, 60));
        stats.Add(Wired(Ui.TextButton("SellButton", "", theme.ButtonPrimary, 22).Localized("locker.sell").At(250, 300, 230, 60), m, m.ConfirmSellCard));
    }

    static void BuildFilterView(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var style = CardStyle.Current;
        var (view, panel) = OverlayPanel(root, m, "FilterView", "filter.title", "filter.subtitle", new System.Numerics.Vector2(760, 460), m.HideFilter);
        m.FilterView = new MenuOverlay(view);
        for (int type = 0; type < 7; type++)
        {
            int row = type / 2, col = type % 2;
            var toggle = panel.Add(new Toggle("Filter" + type) { Color = new Rgba(0, 0, 0, 0.4f), CornerRadius = 8, IsOn = true, OnColor = style.TypeColor(type) }
                .At(60 + col * 340, 110 + row * 64, 44, 44));
            toggle.OutlineWidth = 2;
            toggle.OutlineColor = style.TypeColor(type);
            panel.Add(Ui.Label("FilterLabel" + type, "", 24, theme.Text, bold: true, align: TextAlign.Start).Localized(CardTexts.TypeEntry(type)).At(120 + col * 340, 110 + row * 64, 240, 44));
            m.filters.Add(toggle);
        }
        panel.Add(Wired(Ui.TextButton("ApplyFiltersButton", "", theme.ButtonPrimary, 24).Localized("filter.apply").At(280, 380, 200, 56), m, m.ApplyFilters));
    }
}
