using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Levels;

namespace Game.Editor;

/// <summary>One problem of a level being edited: validate's message and place in the written file, and the cell
/// it is about (null when it is about the level as a whole).</summary>
public sealed record LevelProblem(string Message, int Line, int Column, (int Column, int Row)? Cell)
{
    public override string ToString() => Cell is { } c ? $"({c.Column}, {c.Row}) {Message}" : Message;
}

/// <summary>
/// Runs validate's checks on a document: it is written as it would be saved, built with the content's templates
/// (unknown templates and fields, out-of-range values, no start or exit), then the play checks (keys, stages,
/// chasers, the way to the exit, crowded cells). Each problem gets the cell its line or message points at.
/// </summary>
public static class LevelCheck
{
    public static List<LevelProblem> Run(LevelDocument doc, ContentCatalogue content, string file = "level.json")
    {
        string text = LevelDocumentWriter.Write(doc, out var map);
        var errors = Problems(file, text, content);
        var problems = new List<LevelProblem>(errors.Count);
        foreach (var e in errors) problems.Add(new LevelProblem(e.Message, e.Line, e.Column, map.CellAt(e.Line, e.Column, e.Message)));
        return problems;
    }

    /// <summary>Every problem validate would report for this level text, as file:line:col errors.</summary>
    public static ContentErrorList Problems(string file, string text, ContentCatalogue content)
    {
        var root = content.BuildLevelDraft(file, text, out JNode? json, out var errors);
        // The play checks need a level that built whole; a broken one shows its build problems first.
        if (root == null || errors.Count > 0) return errors;
        LevelKeyCheck.Check(file, root, json, errors);
        LevelStageCheck.Check(file, root, json, errors);
        var (columns, rows) = GridSize(json);
        LevelLayoutCheck.Check(file, root, json, columns, rows, errors);
        return errors;
    }

    static (int, int) GridSize(JNode? json)
    {
        if (json?["grid"] is not { IsArray: true } grid) return (0, 0);
        int columns = 0;
        foreach (var row in grid.Items) if (row.IsString) columns = Math.Max(columns, row.Text.Length);
        return (Math.Min(columns, LevelGrid.MaxColumns), Math.Min(grid.Items.Count, LevelGrid.MaxRows));
    }
}
