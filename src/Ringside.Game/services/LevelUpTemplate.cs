using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The level-up banner: a gold ribbon across the top of the screen with the new level.</summary>
public static class LevelUpTemplate
{
    public static Node Build()
    {
        var theme = Theme.Current;
        var group = new FadingGroup("LevelUp").Centered(720, 120, ay: 0f, dy: 110);
        var ribbon = group.Add(new ImageNode("Ribbon") { Color = new Rgba(0.08f, 0.08f, 0.1f, 0.92f), CornerRadius = 24, RaycastTarget = false }.Stretched());
        ribbon.OutlineWidth = 4;
        ribbon.OutlineColor = theme.Accent;
        group.Add(Ui.Label("Caption", "", 24, theme.Accent, bold: true).Localized("levelup.title").At(0, 12, 720, 34));
        group.Add(Ui.Label("LevelValue", "", 40, theme.Text, bold: true).At(0, 48, 720, 58));
        return group;
    }
}
