/*
 * Keeps a scrolling list of the player's level files with one of them chosen, and runs the file
 * work behind the MAKE buttons. PlayerLevels is looked up when the behaviour is created; Refresh
 * then reads and checks the names, and ShowRows paints the part of the list in view. Operations on
 * an existing level act on Selected, and those that change the folder run inside Try and call
 * Refresh so that the list follows. NEW, EDIT and PLAY begin an EditorSession, whose name picks
 * the chosen row when the screen starts again.
 */
using Engine.Content;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Editor;

namespace Game.UI;

/// <summary>
/// The MAKE screen: the player's own levels (a level with problems is marked), and NEW, EDIT, PLAY, COPY, RENAME,
/// DELETE (asked first), IMPORT (a typed path, or a file dropped on the window) and EXPORT by a typed path. The
/// levels' folder is the run's
/// <see cref="PlayerLevels"/>; without one the screen says so and the log has an error.
/// </summary>
public sealed class MakeMenu : SceneInstance<MakeMenu>
{
    /// <summary>
    /// ShowRows scrolls by this number, so the builder has to make exactly this many rows.
    /// </summary>
    public const int RowsShown = 9;

    public UiButton[] rows = Array.Empty<UiButton>();
    /// <summary>
    /// Shares its index with rows: rowTexts[i] is the label of rows[i].
    /// </summary>
    public UiText[] rowTexts = Array.Empty<UiText>();
    public UiText? status;
    public UiText? folderText;
    public Entity? askDelete;
    public UiText? askDeleteLine;
    public LinePrompt? prompt;
    public PanelKeys? keys;

    PlayerLevels? levels;
    IReadOnlyList<string> names = Array.Empty<string>();
    /// <summary>
    /// The names that the last Refresh could not open or found problems in.
    /// </summary>
    readonly HashSet<string> broken = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexes into names: the chosen level and the one in the top row. Both are 0 on an empty
    /// list, where Selected gives null.
    /// </summary>
    int selected, first;

    public string? Selected => selected >= 0 && selected < names.Count ? names[selected] : null;
    public IReadOnlyList<string> Names => names;
    public bool IsBroken(string name) => broken.Contains(name);

    protected override void OnCreated()
    {
        OwnLevel.End(Scene);
        levels = Scene.Instances.FindRun<PlayerLevels>();
        if (levels == null) Scene.Services.Log.Error("The MAKE screen has no folder for the player's levels (no PlayerLevels in this run).");
    }

    protected override void OnStart()
    {
        if (folderText != null) folderText.Text = levels?.Folder ?? "no folder for levels";
        // Back from editing or playing a level: that level stays chosen.
        Refresh(EditorSession.Of(Scene)?.Name);
    }

    /// <summary>Reads the folder again and marks the levels with problems.</summary>
    public void Refresh(string? choose = null)
    {
        names = levels?.Names() ?? Array.Empty<string>();
        broken.Clear();
        // The check needs a ContentCatalogue; with other assets no level is marked. Each name's
        // file is opened and checked again on every call.
        if (levels != null && Scene.Services.Assets is ContentCatalogue content)
            foreach (var n in names)
            {
                var errors = new ContentErrorList();
                var doc = levels.Open(n, errors);
                if (doc == null || LevelCheck.Run(doc, content, n + LevelFileName.Extension).Count > 0) broken.Add(n);
            }
        // The match ignores case. A name that is not found leaves the index alone, so the level
        // now at that place is chosen.
        if (choose != null)
            for (int i = 0; i < names.Count; i++)
                if (string.Equals(names[i], choose, StringComparison.OrdinalIgnoreCase)) selected = i;
        // With the last of 5 levels deleted, selected goes from 4 to 3; with no levels left it is
        // 0.
        selected = Math.Clamp(selected, 0, Math.Max(0, names.Count - 1));
        ShowRows();
    }

    void ShowRows()
    {
        // Scrolls only as far as the choice needs: with first at 0, choosing index 9 makes first 9
        // - 9 + 1 = 1.
        if (selected < first) first = selected;
        if (selected >= first + RowsShown) first = selected - RowsShown + 1;
        // Leaves no empty rows at the end after the list shrinks: with 12 names first is at most
        // 3, with 9 or fewer it is 0.
        first = Math.Clamp(first, 0, Math.Max(0, names.Count - RowsShown));
        for (int i = 0; i < rows.Length; i++)
        {
            int n = first + i;
            bool shown = n < names.Count;
            rows[i].Entity.SetActive(shown);
            if (!shown) continue;
            rowTexts[i].Text = (n == selected ? "> " : "  ") + names[n] + (broken.Contains(names[n]) ? "   (!) has problems" : "");
            rowTexts[i].Color = broken.Contains(names[n]) ? UiKit.ButtonColor : n == selected ? UiKit.TitleColor : UiKit.TextColor;
        }
        // Operations report their result after Refresh, so their message replaces this hint.
        if (names.Count == 0) Say("No levels yet: NEW makes one, IMPORT reads a level file.");
    }

    /// <summary>
    /// The row counts from the top of the visible part: row 2 with first at 5 chooses index 7.
    /// </summary>
    public void Choose(int row)
    {
        selected = Math.Clamp(first + row, 0, Math.Max(0, names.Count - 1));
        ShowRows();
        Say(Selected is { } n ? (broken.Contains(n) ? $"'{n}' has problems: EDIT shows them." : $"'{n}'") : "");
    }

    void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    /// <summary>
    /// Callers may use levels without a null check after true; after false the reason is already on
    /// the status line.
    /// </summary>
    bool Ready()
    {
        if (levels != null) return true;
        Say("The player's levels folder is not set up in this run.");
        return false;
    }

    public void New()
    {
        if (!Ready()) return;
        SoundManager.Click(Scene);
        string name = levels!.FreeName("my level");
        // The session carries the free name to the editor, so it is begun before that scene loads.
        EditorSession.Begin(Scene, EditorSession.ForNew(name));
        Scene.Scenes.LoadNow(SceneNames.Editor);
    }

    public void Edit()
    {
        if (OpenSelected() == null) return;
        Scene.Scenes.LoadNow(SceneNames.Editor);
    }

    public void Play()
    {
        if (OpenSelected() is not { } opened) return;
        var (name, doc) = opened;
        // The level is played from the parsed document written back to text. A refusal leaves the
        // session begun by OpenSelected in place.
        if (!OwnLevel.Play(Scene, name + LevelFileName.Extension, LevelDocumentWriter.Write(doc), name, SceneNames.Make, out var problems))
            Say("It cannot be played: " + First(problems));
    }

    /// <summary>Opens the chosen level into the editor's session (what EDIT and PLAY both start from); null, with the
    /// reason said, when nothing is chosen or the file cannot be read.</summary>
    (string Name, LevelDocument Doc)? OpenSelected()
    {
        if (!Ready() || Selected is not { } name) return null;
        SoundManager.Click(Scene);
        var errors = new ContentErrorList();
        var doc = levels!.Open(name, errors);
        if (doc == null) { Say(First(errors)); return null; }
        // Reached only once the file has been read, so a failed open does not replace the earlier
        // session.
        EditorSession.Begin(Scene, EditorSession.ForOpened(doc, name, null));
        return (name, doc);
    }

    public void Copy()
    {
        if (!Ready() || Selected is not { } name) return;
        SoundManager.Click(Scene);
        Try(() => { string copy = levels!.Copy(name); Refresh(copy); Say($"Copied as '{copy}'."); });
    }

    public void Rename()
    {
        if (!Ready() || Selected is not { } name || prompt == null) return;
        SoundManager.Click(Scene);
        // The name is captured when the prompt opens, so the answer renames that level even if the
        // choice has moved since. Rename returns the name it kept, which may differ from the typed
        // one, and that is the one chosen and shown.
        prompt.Open("RENAME THE LEVEL", name, "Letters, digits and spaces; characters a file name cannot hold become _.", to =>
            Try(() => { string now = levels!.Rename(name, to); Refresh(now); Say($"Renamed to '{now}'."); }), keys);
    }

    public void AskDelete()
    {
        if (!Ready() || Selected is not { } name || askDelete == null) return;
        SoundManager.Click(Scene);
        if (askDeleteLine != null) askDeleteLine.Text = $"'{name}' goes for good.";
        askDelete.SetActive(true);
    }

    /// <summary>
    /// The question closes first, even when the delete then fails. Refresh gets no name, so the
    /// index stays and the level that followed the deleted one becomes chosen.
    /// </summary>
    public void Delete()
    {
        askDelete?.SetActive(false);
        if (!Ready() || Selected is not { } name) return;
        Try(() => { levels!.Delete(name); Refresh(); Say($"'{name}' deleted."); });
    }

    public void CancelDelete() => askDelete?.SetActive(false);

    public void Import()
    {
        if (!Ready() || prompt == null) return;
        SoundManager.Click(Scene);
        prompt.Open("IMPORT A LEVEL FILE", "", "Type the file's path (or drop the file on the window).", ImportFrom, keys);
    }

    /// <summary>Reads a level file from anywhere into the player's levels; a broken one is refused with its problems.</summary>
    public void ImportFrom(string path)
    {
        if (!Ready() || Scene.Services.Assets is not ContentCatalogue content) return;
        path = path.Trim();
        var doc = PlayerLevels.Import(path, content, out var errors);
        if (doc == null)
        {
            // The log gets each problem; the status line shows the first and a count of the
            // others.
            foreach (var e in errors) Scene.Services.Log.Info("Import refused: " + e);
            Say("Refused: " + First(errors));
            return;
        }
        Try(() =>
        {
            // A document without a name takes the file's name. FreeName comes before Save so that
            // the import does not land on a level already there.
            string saved = levels!.Save(levels.FreeName(doc.Name ?? Path.GetFileNameWithoutExtension(path)), doc);
            Refresh(saved);
            Say($"Imported as '{saved}'.");
        });
    }

    public void Export()
    {
        if (!Ready() || Selected is not { } name || prompt == null) return;
        SoundManager.Click(Scene);
        prompt.Open("EXPORT TO A FILE", name + LevelFileName.Extension, "Type the path to write the level to.", path =>
            Try(() => { levels!.Export(name, path.Trim()); Say($"Written to {path.Trim()}"); }), keys);
    }

    public void Back()
    {
        SoundManager.Click(Scene);
        Scene.Scenes.LoadNow(SceneNames.MainMenu);
    }

    /// <summary>
    /// Drops are handled before the early return, so they work on an empty list too. Several files
    /// are imported in turn, and the status line keeps the last one's message.
    /// </summary>
    protected override void OnUpdate()
    {
        // A level file dropped on the window is imported as IMPORT would (not while a question is open).
        if (Scene.Input.DroppedFiles.Count > 0 && !(prompt?.IsOpen ?? false) && !(askDelete?.ActiveSelf ?? false))
            foreach (var path in Scene.Input.DroppedFiles) ImportFrom(path);
        // The check for an empty list also keeps Math.Min below from setting selected to -1.
        if (keys == null || !keys.IsInFront || keys.suspended || names.Count == 0) return;
        var input = Scene.Input;
        // Page Up / Page Down walk the list, whichever button has the focus.
        if (input.GetKeyDown(Engine.Input.Key.PageDown)) { selected = Math.Min(names.Count - 1, selected + 1); ShowRows(); }
        else if (input.GetKeyDown(Engine.Input.Key.PageUp)) { selected = Math.Max(0, selected - 1); ShowRows(); }
    }

    /// <summary>
    /// Turns the listed failures into a log entry and a status line; other exceptions pass through.
    /// A throw skips the rest of the action, so no success message covers the error.
    /// </summary>
    void Try(Action act)
    {
        try { act(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Scene.Services.Log.Info("MAKE: " + ex.Message);
            Say(ex.Message);
        }
    }

    /// <summary>
    /// Three errors give the first one's text and "(and 2 more)".
    /// </summary>
    static string First(ContentErrorList errors) => errors.Count == 0 ? "unknown problem" : errors[0].ToString() + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "");
}
