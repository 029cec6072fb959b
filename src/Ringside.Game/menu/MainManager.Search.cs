using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

// The locker room's card search: the name typed above the inventory, and in the filter the kinds and the
// ranges of attack, defence and level. The inventory follows every key typed.
public sealed partial class MainManager
{
    public readonly CardSearch search = new();
    public InputField searchField = null!;
    /// <summary>The filter's fields, in pairs (from, to): attack, defence, level.</summary>
    public InputField[] rangeFields = [];
    public TextNode searchMatchesText = null!;

    /// <summary>The search's fields changed: the inventory shows what matches, from its start.</summary>
    public void SearchChanged()
    {
        ReadSearch();
        ShowInventory();
        inventoryList.NormalizedPosition = new System.Numerics.Vector2(0, 1);
    }

    void ReadSearch()
    {
        search.Name = searchField.Text;
        for (int t = 0; t < filters.Count; t++)
            search.Kinds[t] = filters[t].IsOn;
        var ranges = new[] { search.Attack, search.Defense, search.Level };
        for (int r = 0; r < ranges.Length; r++)
        {
            ranges[r].Min = NumberRange.Bound(rangeFields[2 * r].Text);
            ranges[r].Max = NumberRange.Bound(rangeFields[2 * r + 1].Text);
        }
    }

    /// <summary>A range field keeps only digits.</summary>
    public void RangeTyped(InputField field)
    {
        string digits = new(field.Text.Where(char.IsAsciiDigit).ToArray());
        if (digits != field.Text)
            field.SetTextWithoutNotify(digits);
        SearchChanged();
    }

    /// <summary>Entering the locker room shows every card again.</summary>
    void ResetFilters()
    {
        foreach (var toggle in filters)
            toggle.SetIsOnWithoutNotify(true);
        foreach (var field in rangeFields.Append(searchField))
            field.SetTextWithoutNotify("");
        search.Clear();
    }

    public void ClearSearch()
    {
        ResetFilters();
        SearchChanged();
    }

    void ShowSearchMatches() => searchMatchesText.Localized("search.matches", Number(inventoryRow.Cards.Count), Number(_inventoryByName.Count));
}
