/*
 * Fills two of the menu's stages, the card locker and the settings panel. BuildStage calls
 * BuildDeckStage or BuildOptionsStage with a stage node already in the tree; each adds its
 * controls below that node and leaves those needed later in the MainManager's fields. Smaller
 * methods make the repeated pieces: card rows with their hints, and setting rows whose buttons
 * pass true or false to a setter through Wired.
 */
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public static partial class MainScene
{
    static void BuildDeckStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "locker.title", "locker.subtitle");
        m.deckCountText = stage.Add(Ui.Label("DeckCountText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(40, 100, 150, 30));
        // The count stays on one line: its box is only 150 wide, so a longer text gets smaller
        // letters.
        m.deckCountText.Wrap = false;
        m.deckCountText.ShrinkToFit = true;
        BuildDeckTabs(m, stage);
        m.deckList = CardRow(m, stage, "DeckList", 132);
        m.inventoryCountText = stage.Add(Ui.Label("InventoryCountText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(40, 366, 210, 30));
        m.inventoryCountText.Wrap = false;
        m.inventoryCountText.ShrinkToFit = true;
        BuildSearchField(m, stage);
        m.inventoryList = CardRow(m, stage, "InventoryList", 398);
        // Both hints are added inside their lists, so this must come after the two CardRow calls
        // that set deckList and inventoryList.
        m.deckHint = RowHint(m.deckList, "DeckHint", "locker.emptydeck");
        m.inventoryHint = RowHint(m.inventoryList, "InventoryHint", "locker.nomatch");
        BuildDeckEditorButtons(m, stage);
    }

    /// <summary>
    /// The hint is a child of its row, stretched over it, and starts hidden; the caller keeps the
    /// reference so it can be switched on.
    /// </summary>
    static TextNode RowHint(ScrollList row, string name, string entry)
    {
        var hint = row.Add(Ui.Label(name, "", 22, Theme.Current.TextMuted, bold: true).Localized(entry).Stretched());
        hint.ActiveSelf = false;
        return hint;
    }

    static ScrollList CardRow(MainManager m, Node stage, string name, float y)
    {
        // For a scaled card height h the list is h + 16 tall and its backing h + 24. The deck row
        // starts at 132 and the inventory count at 366, so an h above 210 would run the backing
        // into that text. A layout without a "locker" scale throws here.
        float height = CardViewFactory.CardSize.Y * m.layout.CardScales["locker"] + 16;
        stage.Add(new ImageNode(name + "Back") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 16, RaycastTarget = false }.At(24, y, 1232, height + 8));
        var list = stage.Add(new ScrollList(name) { Vertical = false, Horizontal = true }.At(24, y + 4, 1232, height));
        list.Content.Size = new Vector2(0, height);
        return list;
    }

    static void BuildOptionsStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "settings.title", "settings.subtitle");
        var panel = stage.Add(Ui.Panel("SettingsPanel", theme.Panel, 22).Centered(760, 480, dy: 40));
        panel.OutlineWidth = 2;
        panel.OutlineColor = theme.PanelOutline;
        var rows = new SettingsList(panel);
        // Sound and music keep their row in a variable because the slider joins the two buttons in
        // it.
        var sound = rows.AddRow("Sound");
        (m.soundOnButton, m.soundOffButton) = SettingRow(m, sound, "Sound", "settings.sound", m.SetSoundState);
        m.soundVolumeSlider = VolumeSlider(sound, "SoundVolume", m.SetSoundVolume);
        var music = rows.AddRow("Music");
        (m.musicOnButton, m.musicOffButton) = SettingRow(m, music, "Music", "settings.music", m.SetMusicState);
        m.musicVolumeSlider = VolumeSlider(music, "MusicVolume", m.SetMusicVolume);
        (m.notificationsOnButton, m.notificationsOffButton) = SettingRow(m, rows.AddRow("Notifications"), "Notifications", "settings.notifications", m.SetNotificationsState);
        (m.englishButton, m.arabicButton) = SettingRow(m, rows.AddRow("Language"), "Language", "settings.language",
            english => m.SetLanguage(english ? Localization.English : Localization.Arabic), ("English", "ENGLISH"), ("Arabic", "العربية"));
        RecoveryRow(m, rows.AddRow("Recovery"));
    }

    // The code to write down, and the field to enter one from another machine.
    static void RecoveryRow(MainManager m, Node row)
    {
        var theme = Theme.Current;
        row.Add(Ui.Label("RecoveryLabel", "", 28, theme.Text, bold: true, align: TextAlign.Start).Localized("settings.recovery").At(26, 0, 190, SettingsList.RowHeight));
        var field = row.Add(new InputField("RecoveryField") { Placeholder = "XXXX-XXXX-...", CharacterLimit = 40, FontSize = 18 }.At(220, 4, 180, 56));
        row.Add(Wired(Ui.TextButton("RecoveryShowButton", "", theme.ButtonPrimary, 20).Localized("settings.recovery.show").At(410, 4, 130, 56), m,
            Account.User.ShowRecoveryCode));
        // The field is read inside the lambda, so the text used is the one present when the button
        // is pressed.
        row.Add(Wired(Ui.TextButton("RecoveryUseButton", "", new Rgba(0.18f, 0.61f, 0.29f), 20).Localized("settings.recovery.use").At(560, 4, 130, 56), m,
            () => Account.User.UseRecoveryCode(field.Text)));
    }

    /// <summary>
    /// A setting with an ON and an OFF control, or two other choices given by name and fixed caption, in its row;
    /// the control of the state in force is the one that cannot be pressed.
    /// </summary>
    static (Button On, Button Off) SettingRow(MainManager m, Node row, string name, string entry, Action<bool> set,
        (string Name, string Caption)? onChoice = null, (string Name, string Caption)? offChoice = null)
    {
        var theme = Theme.Current;
        // Across the row the label takes 26 to 222, the first button 230 to 350, the second 362 to
        // 482, and a volume slider, where there is one, 508 to 684. Widening one means moving
        // those after it.
        var label = row.Add(Ui.Label(name + "Label", "", 28, theme.Text, bold: true, align: TextAlign.Start).Localized(entry).At(26, 0, 196, SettingsList.RowHeight));
        // Long names in either language shrink rather than run under the buttons.
        label.Wrap = false;
        label.ShrinkToFit = true;
        // True belongs to this button whatever its caption: in the language row it reads ENGLISH
        // and set(true) picks Localization.English, while the button below picks Arabic with
        // set(false). Without onChoice the node is named like SoundOnButton, with it like
        // LanguageEnglishButton.
        var on = row.Add(Wired(Choice(name, onChoice, "On", "settings.on", new Rgba(0.18f, 0.61f, 0.29f)).At(230, 4, 120, 56), m, () => set(true)));
        var off = row.Add(Wired(Choice(name, offChoice, "Off", "settings.off", theme.ButtonPrimary).At(362, 4, 120, 56), m, () => set(false)));
        // The state in force cannot be pressed, yet keeps its full colour.
        foreach (var b in new[] { on, off })
        {
            b.DisabledTint = Rgba.White;
            b.OutlineColor = Rgba.White;
        }
        // Nothing in this method disables either button, so the caller must keep the pair for the
        // state in force to be marked later.
        return (on, off);
    }

    /// <summary>A volume slider at the end of a row; it stores as it moves.</summary>
    static Slider VolumeSlider(Node row, string name, Action<float> set)
    {
        var slider = row.Add(new Slider(name + "Slider") { FillColor = Theme.Current.Accent }.At(508, 20, 176, 24));
        // The setter is attached directly, not through Wired, so no click is added to each step of
        // a drag.
        slider.ValueChanged += set;
        return slider;
    }

    // Languages are named in their own words, so a player who cannot read the current one still finds theirs.
    static Button Choice(string setting, (string Name, string Caption)? choice, string name, string entry, Rgba color) => choice is var (n, caption)
        ? Ui.TextButton(setting + n + "Button", caption, color, 24)
        : Ui.TextButton(setting + name + "Button", "", color, 24).Localized(entry);
}
