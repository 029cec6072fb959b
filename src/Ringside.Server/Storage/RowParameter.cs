using System.Globalization;

namespace Ringside.Server.Storage;

/// <summary>
/// A parameter's names numbered by row ("@p0", "@p1", ...) for a statement of several rows; the names of the first
/// rows are made once, so the statements of a battle's two players make none.
/// </summary>
sealed class RowParameter(string prefix)
{
    readonly string[] _kept = [.. Enumerable.Range(0, 8).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture))];

    public string this[int row] => row < _kept.Length ? _kept[row] : prefix + row.ToString(CultureInfo.InvariantCulture);

    /// <summary>The names of rows 0 to <paramref name="rows"/> - 1, comma-separated.</summary>
    public string List(int rows) => string.Join(", ", Enumerable.Range(0, rows).Select(i => this[i]));
}
