using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Core;

namespace Game.Editor;

/// <summary>
/// The level being edited, kept for the run (a run object, not a static) so that the editor scene can be left for
/// a play test and come back to the same document, undo history, cursor and brush. <see cref="SavedText"/> is the
/// file as last saved or opened, to tell unsaved changes.
/// </summary>
public sealed class EditorSession
{
    public const int NewColumns = 15, NewRows = 11;

    public EditorSession(LevelEditor editor, string name, string? outsidePath, string savedText)
    {
        Editor = editor;
        Name = name;
        OutsidePath = outsidePath;
        SavedText = savedText;
        Cursor = (Math.Min(1, editor.Document.Columns - 1), Math.Max(0, editor.Document.Rows - 2));
    }

    public LevelEditor Editor { get; }
    /// <summary>The level's name in the player's levels (its file's stem).</summary>
    public string Name { get; set; }
    /// <summary>The file the editor was opened on from the command line, saved there instead of the player's levels.</summary>
    public string? OutsidePath { get; }
    public string SavedText { get; set; }
    public (int Column, int Row) Cursor { get; set; }
    public int Group { get; set; }
    public int Entry { get; set; } = -1;
    /// <summary>Set while the level plays from the editor: leaving the level comes back here.</summary>
    public bool PlayTesting { get; set; }

    public LevelDocument Document => Editor.Document;
    public bool Unsaved => LevelDocumentWriter.Write(Document) != SavedText;

    /// <summary>The editor's session of the run, or null when none is open.</summary>
    public static EditorSession? Of(Scene scene) => scene.Instances.FindRun<EditorSession>();

    public static void Begin(Scene scene, EditorSession session) => scene.Instances.SetRun(session);

    /// <summary>A new level: floor everywhere, one key needed, camera limits that fit it.</summary>
    public static LevelDocument NewDocument(string name, int columns = NewColumns, int rows = NewRows)
    {
        var doc = LevelDocument.New(columns, rows, name);
        doc.Settings.Add(new JsonObject { ["type"] = "LevelMissionManager", ["keyNeedCollect"] = 1 });
        var camera = new JsonObject { ["type"] = "CameraLimits" };
        LevelEditor.FitCamera(camera, columns, rows);
        doc.Settings.Add(camera);
        return doc;
    }

    public static EditorSession ForNew(string name)
    {
        var doc = NewDocument(name);
        return new EditorSession(new LevelEditor(doc), name, null, "");
    }

    public static EditorSession ForOpened(LevelDocument doc, string name, string? outsidePath)
        => new(new LevelEditor(doc), name, outsidePath, LevelDocumentWriter.Write(doc));

    /// <summary>What stands on a cell: the placed things' templates first, then what the grid's character places.</summary>
    public List<string> TemplatesAt(int column, int row) => Document.TemplatesAt(column, row);

    /// <summary>The settings the level gives what stands on a cell, by behaviour: a placed thing's "fields", or
    /// the cell's overrides.</summary>
    public JsonObject FieldsAt(int column, int row)
    {
        var d = Document;
        foreach (var t in d.Things)
            if (LevelDocument.CellOf(t) == (column, row)) return t["fields"] as JsonObject ?? new JsonObject();
        var all = new JsonObject();
        foreach (var o in d.Overrides)
            if (LevelDocument.CellOf(o) == (column, row) && o["behaviour"] is JsonValue b && b.TryGetValue(out string? name) && o["fields"] is JsonObject f)
                all[name] = f.DeepClone();
        return all;
    }

    /// <summary>The inspector's fields of the first thing on a cell that has any, with the template's path.</summary>
    public (string? Template, List<PlacedSetting> Fields) Inspect(IAssetCatalogue assets, int column, int row, TemplateChoices? choices = null)
    {
        var fields = FieldsAt(column, row);
        foreach (var path in TemplatesAt(column, row))
        {
            if (assets.Load<Entity>(path) is not { } template) continue;
            var list = TemplateFields.Of(template, fields, choices);
            if (list.Count > 0) return (path, list);
        }
        return (null, new List<PlacedSetting>());
    }
}
