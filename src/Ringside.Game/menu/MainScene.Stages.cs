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
        Header(stage, "LOCKER ROOM", "YOUR DECK AND THE CARDS YOU KEEP ASIDE. TAP A CARD TO SEE WHAT IT DOES.");
        m.deckCountText = stage.Add(Ui.Label("DeckCountText", "DECK (0)", 22, theme.Text, bold: true, align: TextAlign.Start).At(40, 100, 400, 30));
        m.deckList = CardRow(m, stage, "DeckList", 132);
        m.inventoryCountText = stage.Add(Ui.Label("InventoryCountText", "INVENTORY (0)", 22, theme.Text, bold: true, align: TextAlign.Start).At(40, 366, 400, 30));
        m.inventoryList = CardRow(m, stage, "InventoryList", 398);
    }

    static ScrollList CardRow(MainManager m, Node stage, string name, float y)
    {
        float height = CardViewFactory.CardSize.Y * m.layout.CardScales["locker"] + 16;
        stage.Add(new ImageNode(name + "Back") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 16, RaycastTarget = false }.At(24, y, 1232, height + 8));
        var list = stage.Add(new ScrollList(name) { Vertical = false, Horizontal = true }.At(24, y + 4, 1232, height));
        list.Content.Layout = new StackLayout { Vertical = false, Spacing = 10, PaddingLeft = 8, PaddingTop = 8 };
        list.Content.Size = new Vector2(0, height);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        return list;
    }

    static void BuildOptionsStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "SETTINGS", "YOUR CHOICES ARE KEPT FOR NEXT TIME.");
        var panel = stage.Add(Ui.Panel("SettingsPanel", theme.Panel, 22).Centered(760, 360, dy: 30));
        panel.OutlineWidth = 2;
        panel.OutlineColor = theme.PanelOutline;
        (m.soundOnButton, m.soundOffButton) = SettingRow(m, panel, "Sound", "SOUND EFFECTS", 0, m.SetSoundState);
        (m.musicOnButton, m.musicOffButton) = SettingRow(m, panel, "Music", "MUSIC", 1, m.SetMusicState);
        (m.notificationsOnButton, m.notificationsOffButton) = SettingRow(m, panel, "Notifications", "NOTIFICATIONS", 2, m.SetNotificationsState);
    }

    /// <summary>A setting with an ON and an OFF control; the control of the state in force is the one that cannot be pressed.</summary>
    static (Button On, Button Off) SettingRow(MainManager m, Node panel, string name, string caption, int row, Action<bool> set)
    {
        var theme = Theme.Current;
        float y = 40 + row * 104;
        panel.Add(Ui.Label(name + "Label", caption, 28, theme.Text, bold: true, align: TextAlign.Start).At(50, y, 360, 64));
        var on = panel.Add(Wired(Ui.TextButton(name + "OnButton", "ON", new Rgba(0.18f, 0.61f, 0.29f), 24).At(430, y + 4, 130, 56), m, () => set(true)));
        var off = panel.Add(Wired(Ui.TextButton(name + "OffButton", "OFF", theme.ButtonPrimary, 24).At(580, y + 4, 130, 56), m, () => set(false)));
        // The state in force cannot be pressed, yet keeps its full colour.
        foreach (var b in new[] { on, off })
        {
            b.DisabledTint = Rgba.White;
            b.OutlineColor = Rgba.White;
        }
        return (on, off);
    }
}
