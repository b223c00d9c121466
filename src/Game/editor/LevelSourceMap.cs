using System.Text.RegularExpressions;

namespace Game.Editor;

/// <summary>
/// Which cell the lines of a written level stand for: a grid row line maps each character to its cell, an
/// override's or a thing's lines to the cell it sits on. A problem elsewhere (a setting, the legend) names its cell
/// in its message when it has one ("the stage door on cell (13, 5) ...").
/// </summary>
public sealed partial class LevelSourceMap
{
    readonly Dictionary<int, (int FirstColumn, int Row)> rows = new();
    readonly Dictionary<int, (int Column, int Row)> cells = new();

    internal void GridRow(int line, int firstColumn, int row) => rows[line] = (firstColumn, row);

    internal void Cells(int firstLine, int lastLine, (int Column, int Row) cell)
    {
        for (int l = firstLine; l <= lastLine; l++) cells.TryAdd(l, cell);
    }

    /// <summary>The cell a problem at <paramref name="line"/>:<paramref name="column"/> is about, or null for the
    /// level as a whole.</summary>
    public (int Column, int Row)? CellAt(int line, int column, string message)
    {
        if (rows.TryGetValue(line, out var r) && column >= r.FirstColumn) return (column - r.FirstColumn, r.Row);
        if (cells.TryGetValue(line, out var c)) return c;
        var m = CellInMessage().Match(message);
        if (m.Success && int.TryParse(m.Groups[1].Value, out int col) && int.TryParse(m.Groups[2].Value, out int row)) return (col, row);
        return null;
    }

    [GeneratedRegex(@"\((-?\d{1,4}), (-?\d{1,4})\)", RegexOptions.CultureInvariant)]
    private static partial Regex CellInMessage();
}
