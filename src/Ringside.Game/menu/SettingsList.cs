using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>The SETTINGS panel's rows, one under another in a list that scrolls once they outgrow the panel.</summary>
public sealed class SettingsList
{
    public const float RowWidth = 712;
    public const float RowHeight = 64;
    const float Spacing = 12;

    readonly ScrollList _list;

    public SettingsList(Node panel)
    {
        _list = panel.Add(new ScrollList("SettingsList").Stretched(20));
        _list.Content.Layout = new StackLayout { Spacing = Spacing };
    }

    /// <summary>A new empty row at the bottom, <see cref="RowWidth"/> by <see cref="RowHeight"/>, for a setting's label and controls.</summary>
    public Node AddRow(string name)
    {
        var row = _list.Content.Add(new Node(name + "Row") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(RowWidth, RowHeight) });
        var count = _list.Content.Children.Count;
        _list.Content.Size = new Vector2(RowWidth, count * RowHeight + (count - 1) * Spacing);
        return row;
    }
}
