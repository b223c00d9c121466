/*
 * Runs the level editor's screen: it turns keys, pointer and dropped files into edits on an
 * EditorSession and redraws panels and marks from the session's document. Each update fits the
 * camera, carries out at most one key command, then handles the pointer and ends in Refresh.
 * Refresh notices edits by comparing document references, so an edit must yield a new
 * LevelDocument to be seen. The session is looked up for the run and not owned by the scene, which
 * lets a play test come back to the same document and cursor. While the settings, the leave
 * question or the prompt is open, editing input is skipped.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Core;
using Game.Editor;

namespace Game.UI;

/// <summary>
/// The level editor's screen. Keys: arrows / d-pad move the cursor (Shift paints on the way), Enter / pad A places
/// the brush, Delete / pad X (or the right mouse button) erases, I / pad Y picks the cell's contents as the brush,
/// L and R mark a corner and then paint a line or a rectangle to the cursor, Tab / shoulders walk the palette,
/// Ctrl+Z / Ctrl+Y undo and redo, Ctrl+S saves, F2 opens the level's settings, F5 play-tests, Esc leaves.
/// + and - move the inspector's chosen setting (Page keys with Ctrl choose the row); T on a switch chooses the traps
/// it flips (<see cref="SwitchPointing"/>). The mouse places with a click and paints a line by dragging (a
/// rectangle with Shift held). A level file dropped on the window is imported into the player's levels.
/// </summary>
public sealed class EditorScreen : SceneInstance<EditorScreen>
{
    public EditorLevelView? view;
    public UiImage? cursor, anchorMark;
    /// <summary>
    /// The length of each mark array caps how many problems, targets or preview cells can be shown
    /// at once; ShowMarks hides the ones it doesn't need.
    /// </summary>
    public UiImage[] problemMarks = Array.Empty<UiImage>(), targetMarks = Array.Empty<UiImage>();
    public UiImage[] preview = Array.Empty<UiImage>();
    public UiText? title, status, brushText, groupTitle, inspectorTitle, problemsTitle;
    /// <summary>
    /// These arrays are parallel by index: tabs with groupTexts, entry buttons with entryPictures,
    /// and fieldTexts with fieldMinus and fieldPlus. ShowPanels loops over the first of each set,
    /// so its partners must be at least as long.
    /// </summary>
    public UiButton[] groupTabs = Array.Empty<UiButton>(), entryButtons = Array.Empty<UiButton>();
    public UiText[] groupTexts = Array.Empty<UiText>();
    public UiImage[] entryPictures = Array.Empty<UiImage>();
    public UiButton? eraserButton;
    public UiText[] fieldTexts = Array.Empty<UiText>(), problemTexts = Array.Empty<UiText>(), settingTexts = Array.Empty<UiText>();
    public UiButton[] fieldMinus = Array.Empty<UiButton>(), fieldPlus = Array.Empty<UiButton>();
    public Entity? settings, askLeave;
    public PanelKeys? settingsKeys;
    public LinePrompt? prompt;

    EditorSession session = null!;
    ContentCatalogue content = null!;
    IReadOnlyList<PaletteGroup> palette = Array.Empty<PaletteGroup>();
    List<LevelProblem> problems = new();
    List<PlacedSetting> fields = new();
    TemplateChoices? choices;
    readonly SwitchPointing pointing = new();
    int fieldRow;
    readonly List<string> musics = new();
    /// <summary>
    /// The documents that the problem list and the inspector were last built from. Null matches no
    /// document, so setting one to null forces a rebuild at the next Refresh.
    /// </summary>
    LevelDocument? checkedDoc, inspectedDoc;
    (int, int) inspectedCell = (-1, -1);
    /// <summary>
    /// Themes are stepped from 1 up, so -1 makes the first Refresh build the palette.
    /// </summary>
    int paletteTheme = -1;
    (int Column, int Row)? dragFrom, anchor;
    bool anchorIsRect;
    /// <summary>
    /// Counts of -1 match no document, so the first FitCamera always works out the view.
    /// </summary>
    int lastScreenW, lastScreenH, lastColumns = -1, lastRows = -1;
    string message = "";

    public EditorSession Session => session;
    public IReadOnlyList<LevelProblem> Problems => problems;
    public IReadOnlyList<PlacedSetting> Fields => fields;
    public SwitchPointing Pointing => pointing;
    /// <summary>The inspector row that + and - move.</summary>
    public int FieldRow => fieldRow;

    protected override void OnCreated()
    {
        OwnLevel.End(Scene);
        // The cast is a hard requirement, because the screen later reads Paths, Worlds and Exists
        // from the catalogue.
        content = Scene.Services.Assets as ContentCatalogue
            ?? throw new InvalidOperationException("The editor needs the game's content (ContentCatalogue) in the scene's services.");
        var found = EditorSession.Of(Scene);
        if (found == null)
        {
            Scene.Services.Log.Error("The editor opened without a level to edit (no EditorSession in this run); it starts a new one.");
            found = EditorSession.ForNew("my level");
            EditorSession.Begin(Scene, found);
        }
        session = found;
        // PlayTest sets this before it leaves and clears it only when play is refused, so coming
        // back must clear it here.
        session.PlayTesting = false;
        foreach (var p in content.Paths)
            if (p.StartsWith("music/", StringComparison.Ordinal)) musics.Add(p);
        // The order decides which track StepMusic takes as next or previous; ordinal sorting keeps
        // it the same under every culture.
        musics.Sort(StringComparer.Ordinal);
        choices = new TemplateChoices(content, content.Paths);
    }

    protected override void OnStart()
    {
        // The view gets a delegate and not a document, so it sees whichever document is current
        // after an edit, an undo or a redo.
        if (view != null) view.document = () => session.Document;
        // Back from a play test the level's banner would still show, over the editor's status line (an editor
        // opened on its own has no run-long advertising to hide).
        AdsManager.In(Scene)?.ShowBannerAd(false);
        Say("Arrows move - Enter places - Delete erases - I picks - L / R: line / rectangle - Ctrl+Z / Ctrl+Y - F2 settings - F5 play test - Ctrl+S saves");
        Refresh();
    }

    /// <summary>
    /// True while an overlay has the input; OnUpdate then skips the editing keys, the pointer and
    /// dropped files.
    /// </summary>
    bool Modal => (settings != null && settings.ActiveSelf) || (askLeave != null && askLeave.ActiveSelf) || (prompt != null && prompt.IsOpen);

    protected override void OnUpdate()
    {
        FitCamera();
        var input = Scene.Input;
        // F2 closes the settings it opened; the panel's own keys do the rest while it is open.
        bool closing = settings != null && settings.ActiveSelf && !(prompt != null && prompt.IsOpen) && input.GetKeyDown(Key.F2);
        if (closing) ToggleSettings();
        // The F2 that closed the settings ends the frame here, or the F2 branch below would open
        // them again at once. The pointer position is still recorded, so a mouse moved over an
        // overlay doesn't drag the cursor along when the overlay closes.
        if (Modal || closing) { lastPointer = input.PointerPosition; Refresh(); return; }
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // The order of this chain matters. Ctrl combinations come first, and while targets are
        // being chosen Escape and T end that choice before Escape can mean leaving. The last
        // branch keeps plain keys from acting while Ctrl is held, so Ctrl+S can't also trigger a
        // single-key command.
        if (ctrl && input.GetKeyDown(Key.Z)) { if (shift) RedoEdit(); else UndoEdit(); }
        else if (ctrl && input.GetKeyDown(Key.Y)) RedoEdit();
        else if (ctrl && input.GetKeyDown(Key.S)) Save();
        else if (ctrl && input.GetKeyDown(Key.PageDown)) ChooseFieldRow(fieldRow + 1);
        else if (ctrl && input.GetKeyDown(Key.PageUp)) ChooseFieldRow(fieldRow - 1);
        else if (pointing.Active && (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.East))) { pointing.Cancel(); Say("Targets left as they were."); }
        else if (pointing.Active && (input.GetKeyDown(Key.T) || input.GetPadDown(PadButton.RightTrigger))) ConfirmTargets();
        else if (input.GetKeyDown(Key.F5)) PlayTest();
        else if (input.GetKeyDown(Key.F2)) ToggleSettings();
        else if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.Select)) Back();
        else if (!ctrl) Keys(input, shift);
        // Runs after the keys, so a click or a moving pointer has the last word on where the
        // cursor stands in this frame.
        Pointer(input, shift);
        foreach (var dropped in input.DroppedFiles) ImportDropped(dropped);
        Refresh();
    }

    void Keys(InputState input, bool shift)
    {
        // One direction is taken per press, so there are no diagonal steps. Rows count upwards: Up
        // adds one to the row.
        int dc = 0, dr = 0;
        if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DpadLeft)) dc = -1;
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DpadRight)) dc = 1;
        else if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DpadUp)) dr = 1;
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DpadDown)) dr = -1;
        if (dc != 0 || dr != 0)
        {
            var (c, r) = session.Cursor;
            var d = session.Document;
            // The cursor stays inside the level: a step left from column 0 stays at 0. The inner
            // Max keeps the upper bound from dropping below 0, for which Clamp would throw.
            var next = (Math.Clamp(c + dc, 0, Math.Max(0, d.Columns - 1)), Math.Clamp(r + dr, 0, Math.Max(0, d.Rows - 1)));
            if (shift) session.Editor.PaintLine(c, r, next.Item1, next.Item2);
            session.Cursor = next;
        }
        var (cc, cr) = session.Cursor;
        if (pointing.Active)
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter) || input.GetPadDown(PadButton.South)) ToggleTarget(cc, cr);
            // Arrows still move the cursor while targets are chosen, but returning here keeps the
            // placing, erasing and palette keys below out of reach.
            return;
        }
        // This chain uses the cursor as the arrows above have just left it. Erasing is the
        // exception: it takes the cell under the pointer when the pointer was the last device used
        // and is over the level.
        if (input.GetKeyDown(Key.T) || input.GetPadDown(PadButton.RightTrigger)) BeginTargets(cc, cr);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter) || input.GetPadDown(PadButton.South)) PlaceAt(cc, cr);
        else if (input.GetKeyDown(Key.Delete) || input.GetPadDown(PadButton.West)) EraseAt(PointerCell() is { } p && input.LastDevice == InputDevice.Pointer ? p : (cc, cr));
        else if (input.GetKeyDown(Key.I) || input.GetPadDown(PadButton.North)) Pick(cc, cr);
        else if (input.GetKeyDown(Key.L)) Corner(false);
        else if (input.GetKeyDown(Key.R)) Corner(true);
        else if (input.GetKeyDown(Key.Tab) || input.GetPadDown(PadButton.RightShoulder)) StepEntry(shift ? -1 : 1);
        else if (input.GetPadDown(PadButton.LeftShoulder)) StepEntry(-1);
        else if (input.GetKeyDown(Key.PageDown)) StepGroup(1);
        else if (input.GetKeyDown(Key.PageUp)) StepGroup(-1);
        else if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KpAdd)) StepField(fieldRow, 1);
        else if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KpSubtract)) StepField(fieldRow, -1);
    }

    /// <summary>T on a switch: from now on Enter takes traps in or out of what it flips.</summary>
    public void BeginTargets(int column, int row)
    {
        // Once Begin accepts the cell, Enter and mouse releases go to ToggleTarget, and OnUpdate
        // gives T and Escape the meaning of confirm and cancel.
        if (!pointing.Begin(session, content, column, row)) { Say("T chooses what a switch flips: put the cursor on a switch first."); return; }
        SoundManager.Click(Scene);
        Say("Move to a trap and press Enter to take it in or out; T keeps the choice, Esc leaves it as it was.");
    }

    public void ToggleTarget(int column, int row)
    {
        // The picks gather in pointing until ConfirmTargets, so the count in the message is read
        // after the toggle and includes it.
        if (!pointing.Toggle(session, content, column, row)) { Say("Nothing here follows a switch (spikes flipped by a switch do)."); return; }
        Say($"{pointing.Chosen.Count} trap(s) chosen: T keeps the choice.");
    }

    public void ConfirmTargets()
    {
        // Counted before Confirm, so the message doesn't depend on what Confirm leaves in Chosen.
        int n = pointing.Chosen.Count;
        bool changed = pointing.Confirm(session, content);
        Say(changed ? $"The switch flips {n} trap(s) now." : "The switch's targets are as they were.");
    }

    public void ChooseFieldRow(int row)
    {
        // With no fields the upper bound would be -1 and Clamp would throw. With four fields,
        // asking for row 4 gives row 3.
        if (fields.Count == 0) return;
        fieldRow = Math.Clamp(row, 0, fields.Count - 1);
    }

    /// <summary>A level file dropped on the window joins the player's levels when it passes validate's checks; a
    /// broken one is refused with its problems shown.</summary>
    public void ImportDropped(string path)
    {
        var levels = Scene.Instances.FindRun<PlayerLevels>();
        var doc = PlayerLevels.Import(path, content, out var errors);
        // The file's own problems are reported before the missing folder, so a broken level is
        // explained even in a run without PlayerLevels.
        if (doc == null) { ShowRefused(path, errors); return; }
        if (levels == null) { Say("Not imported: this run has no levels folder."); return; }
        try
        {
            // A level without a name is offered under its file name without the extension. The
            // message shows the name that Save returns, since that is the one to look for. The
            // session is not touched, so the level being edited stays open.
            string saved = levels.Save(levels.FreeName(doc.Name ?? Path.GetFileNameWithoutExtension(path)), doc);
            Say($"Imported '{Path.GetFileName(path)}' into your levels as '{saved}' (MAKE lists it).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Scene.Services.Log.Warning("A dropped level could not be saved: " + ex.Message);
            Say("Not imported: " + ex.Message);
        }
    }

    /// <summary>The file:line:col problems of a refused import, in the problems panel until the next edit.</summary>
    void ShowRefused(string path, Engine.Content.ContentErrorList errors)
    {
        foreach (var e in errors) Scene.Services.Log.Info("Import refused: " + e);
        // Kept apart from problems, which goes on describing the edited level. ShowMarks reads
        // only problems, so a refused file puts no marks on the level.
        refused = new List<LevelProblem>();
        foreach (var e in errors) refused.Add(new LevelProblem(e.ToString(), e.Line, e.Column, null));
        // ShowPanels compares this reference with the current document to notice the edit that
        // ends the list's stay.
        refusedDoc = session.Document;
        Say($"Refused '{Path.GetFileName(path)}': {errors.Count} problem(s), listed under PROBLEMS.");
    }

    List<LevelProblem>? refused;
    LevelDocument? refusedDoc;

    /// <summary>L or R at one corner marks it; the same key at the other paints a line or a rectangle between them.</summary>
    void Corner(bool rectangle)
    {
        var (c, r) = session.Cursor;
        // Only the key that set the mark completes the shape. After L at (2, 3), pressing R at (5,
        // 3) paints nothing: it replaces the mark with a rectangle corner at (5, 3).
        if (anchor is { } a && anchorIsRect == rectangle)
        {
            if (rectangle) session.Editor.PaintRectangle(a.Column, a.Row, c, r);
            else session.Editor.PaintLine(a.Column, a.Row, c, r);
            anchor = null;
            Say(rectangle ? "Rectangle painted." : "Line painted.");
            return;
        }
        anchor = (c, r);
        anchorIsRect = rectangle;
        Say(rectangle ? "Corner marked: move to the other corner and press R." : "Start marked: move to the end and press L.");
    }

    void Pointer(InputState input, bool shift)
    {
        // A press only records where the drag starts; the edit waits for the release, so one call
        // paints the whole shape while ShowMarks previews it. A press over the interface or
        // outside the level starts no drag, and its release paints nothing.
        var cell = PointerCell();
        bool over = Scene.Ui.PointerOverUi;
        if (input.PointerPressed && !over && cell is { } start)
        {
            dragFrom = start;
            session.Cursor = start;
        }
        if (dragFrom is { } from && input.PointerReleased)
        {
            dragFrom = null;
            // A release outside the level counts as one on the start cell, so a drag that ends off
            // the edge acts on that cell alone, as a click would.
            var to = cell ?? from;
            if (pointing.Active) ToggleTarget(to.Column, to.Row);
            else if (to == from) PlaceAt(from.Column, from.Row);
            else if (shift) session.Editor.PaintRectangle(from.Column, from.Row, to.Column, to.Row);
            else session.Editor.PaintLine(from.Column, from.Row, to.Column, to.Row);
            session.Cursor = to;
        }
        // The cursor follows the pointer when it moves over the level (not when it rests while the keys work).
        else if (!over && cell is { } hover && input.PointerPosition != lastPointer && !input.PointerDown) session.Cursor = hover;
        lastPointer = input.PointerPosition;
    }

    /// <summary>
    /// The pointer's place in the frame before, which lets Pointer tell a moving mouse from a
    /// resting one.
    /// </summary>
    Vector2 lastPointer;

    /// <summary>The level cell under the pointer, or null when it points outside the level.</summary>
    (int Column, int Row)? PointerCell()
    {
        var world = Scene.Camera.ScreenToWorld(Scene.Input.PointerPosition);
        var (c, r) = LevelGrid.WorldToCell(world);
        // WorldToCell can give a cell beyond the grid, so the answer is tested here and callers
        // need no range check of their own.
        return session.Document.Inside(c, r) ? (c, r) : null;
    }

    public void PlaceAt(int column, int row)
    {
        // An empty brush is the eraser, so a click or Enter with it clears the cell.
        if (session.Editor.Brush.Count == 0) { EraseAt((column, row)); return; }
        session.Editor.Place(column, row);
    }

    void EraseAt((int Column, int Row) cell) => session.Editor.Erase(cell.Column, cell.Row);

    void Pick(int column, int row)
    {
        var brush = session.Editor.Pick(column, row);
        // Entry -1 means that no palette entry matches the brush. The search compares the template
        // lists in order and doesn't stop at a hit, so the last match wins, and it also switches
        // the group shown.
        session.Entry = -1;
        for (int g = 0; g < palette.Count; g++)
            for (int e = 0; e < palette[g].Entries.Count; e++)
                if (palette[g].Entries[e].Brush.SequenceEqual(brush)) { session.Group = g; session.Entry = e; }
        Say(brush.Count == 0 ? "Picked: nothing (the brush erases)." : "Picked: " + string.Join(" + ", brush.Select(b => EditorPalette.Label(b["templates/".Length..]))));
    }

    public void ChooseGroup(int group)
    {
        if (group < 0 || group >= palette.Count) return;
        SoundManager.Click(Scene);
        session.Group = group;
        // Gives 0 for a group with entries and -1 for an empty one, which Brush turns into the
        // eraser.
        session.Entry = Math.Min(0, palette[group].Entries.Count - 1);
        Brush();
    }

    public void ChooseEntry(int entry)
    {
        // A number outside the group is allowed: Brush then sets the empty brush, so -1 selects
        // the eraser.
        session.Entry = entry;
        Brush();
    }

    void StepEntry(int by)
    {
        if (palette.Count == 0) return;
        int n = palette[session.Group].Entries.Count;
        // The remainder is taken twice because % keeps the sign in C#. With 5 entries, a step of
        // -1 from entry 0 gives (-1 + 5) % 5 = 4, and a step of 1 from entry 4 gives 0.
        session.Entry = ((session.Entry + by) % n + n) % n;
        Brush();
    }

    void StepGroup(int by)
    {
        if (palette.Count == 0) return;
        // Groups wrap in the same way: with 4 groups, one step on from group 3 gives (0 + 4) % 4 =
        // 0.
        session.Group = ((session.Group + by) % palette.Count + palette.Count) % palette.Count;
        session.Entry = 0;
        Brush();
    }

    /// <summary>
    /// Group and Entry are only indices; this turns them into the templates the editor paints with,
    /// so the choosing and stepping methods end with it. An entry out of range gives the empty
    /// brush.
    /// </summary>
    void Brush()
    {
        var entries = palette.Count > 0 ? palette[Math.Clamp(session.Group, 0, palette.Count - 1)].Entries : Array.Empty<PaletteEntry>();
        session.Editor.Brush = session.Entry >= 0 && session.Entry < entries.Count ? entries[session.Entry].Brush : Array.Empty<string>();
    }

    /// <summary>
    /// No panel is updated here: the next Refresh sees that the document is another one and
    /// rebuilds what depends on it.
    /// </summary>
    public void UndoEdit() { if (!session.Editor.Undo()) Say("Nothing to undo."); }
    public void RedoEdit() { if (!session.Editor.Redo()) Say("Nothing to redo."); }

    /// <summary>Moves a setting of what the cursor's cell holds by steps within its range.</summary>
    public void StepField(int row, int steps)
    {
        if (row < 0 || row >= fields.Count) return;
        // The row is chosen before the step, so + and - carry on with a field whose button was
        // used last.
        fieldRow = row;
        var f = fields[row];
        var (c, r) = session.Cursor;
        // A null from Stepped means there is no value to write, and the document is left alone.
        // The value goes to the cell under the cursor, which is the one Refresh inspects to fill
        // fields.
        if (f.Stepped(steps) is { } value) session.Editor.SetField(c, r, f.Behaviour, f.Field, value);
    }

    public void Resize(int columns, int rows)
    {
        var d = session.Document;
        // The arguments are amounts to add, not sizes. The result is held between 3 and the grid's
        // maximum, so a level 3 columns wide stays at 3 when asked for -1.
        int c = Math.Clamp(d.Columns + columns, 3, LevelGrid.MaxColumns), r = Math.Clamp(d.Rows + rows, 3, LevelGrid.MaxRows);
        session.Editor.Resize(c, r);
        var (cc, cr) = session.Cursor;
        // After a shrink the cursor is pulled back inside: at column 11 of a level cut to 10
        // columns, it moves to 9.
        session.Cursor = (Math.Min(cc, c - 1), Math.Min(cr, r - 1));
    }

    public void StepTheme(int by)
    {
        // Stops at the first and last world instead of wrapping. The inner Max keeps the range
        // valid when the catalogue counts no worlds.
        int world = Math.Clamp(LevelEditor.ThemeOf(session.Document) + by, 1, Math.Max(1, content.Worlds.WorldCount));
        session.Editor.SetTheme(world, content.Exists);
    }

    public void StepMusic(int by)
    {
        string? now = session.Document.Setting("LevelMusic")?["levelMusic"]?.GetValue<string>();
        // Index -1 stands for a level with no track of its own, so the cycle has one stop more
        // than the list. With 3 tracks, a step on from 2 gives 3, which becomes -1 and clears the
        // setting; a step back from -1 gives -2, which becomes 2. A track missing from the list
        // also counts as -1.
        int i = now == null ? -1 : musics.IndexOf(now);
        int next = i + by;
        if (next < -1) next = musics.Count - 1;
        if (next >= musics.Count) next = -1;
        session.Editor.SetMusic(next < 0 ? null : musics[next]);
    }

    public void StepKeys(int by) => session.Editor.SetKeysNeeded(Math.Clamp(KeysNeeded() + by, 0, 99));

    /// <summary>
    /// A missing setting, or one that is not a whole number, counts as 0.
    /// </summary>
    int KeysNeeded() => session.Document.Setting("LevelMissionManager")?["keyNeedCollect"] is JsonValue v && v.TryGetValue(out int k) ? k : 0;

    /// <summary>
    /// A missing or non-boolean setting counts as off, so the first toggle writes true.
    /// </summary>
    bool Wandering() => session.Document.Setting("MovingWallManager")?["allowMovingWall"] is JsonValue v && v.TryGetValue(out bool on) && on;

    public void ToggleWandering()
    {
        bool on = !Wandering();
        session.Editor.SetSetting("MovingWallManager", "allowMovingWall", on);
    }

    public void ToggleSettings()
    {
        if (settings == null) return;
        SoundManager.Click(Scene);
        settings.SetActive(!settings.ActiveSelf);
    }

    /// <summary>
    /// A blank answer is stored as null; the title, the play test and this prompt then fall back to
    /// the session's name.
    /// </summary>
    public void AskName() => prompt?.Open("LEVEL NAME", session.Document.Name ?? session.Name, "The name the level shows in play.", n => session.Editor.SetName(n.Trim().Length == 0 ? null : n.Trim()), settingsKeys);

    public void AskAuthor() => prompt?.Open("AUTHOR", session.Document.Author ?? "", "Who made the level.", a => session.Editor.SetAuthor(a.Trim().Length == 0 ? null : a.Trim()), settingsKeys);

    public void AskExport()
    {
        SoundManager.Click(Scene);
        prompt?.Open("EXPORT TO A FILE", session.Name + LevelFileName.Extension, "Type the path to write the level to.", Export, null);
    }

    /// <summary>Writes the level to a file of the player's choosing (for sharing), atomically.</summary>
    public void Export(string path)
    {
        path = path.Trim();
        try
        {
            // A relative path is resolved against the working directory. An empty one makes
            // GetFullPath throw an ArgumentException, which the catch below reports. SavedText is
            // left alone, so an export doesn't count as a save.
            AtomicFile.WriteAllText(Path.GetFullPath(path), LevelDocumentWriter.Write(session.Document));
            Say("Exported to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Scene.Services.Log.Info("Export failed: " + ex.Message);
            Say("Export failed: " + ex.Message);
        }
    }

    /// <summary>Saves the level as it is: problems are warned about, never a reason to refuse.</summary>
    public void Save()
    {
        SoundManager.Click(Scene);
        string text = LevelDocumentWriter.Write(session.Document);
        try
        {
            // A level with a path of its own is written back there; the others go to the player's
            // levels under the session's name.
            if (session.OutsidePath != null) AtomicFile.WriteAllText(session.OutsidePath, text);
            else
            {
                var levels = Scene.Instances.FindRun<PlayerLevels>();
                if (levels == null)
                {
                    Scene.Services.Log.Error("The editor has no folder for the player's levels (no PlayerLevels in this run); nothing was saved.");
                    Say("Nothing saved: this run has no levels folder.");
                    return;
                }
                // A level never saved takes its file name from its name.
                if (session.SavedText.Length == 0 && session.Document.Name is { } n && !levels.Exists(n)) session.Name = levels.FreeName(n);
                // Save returns the name it used, and keeping it sends the next save to the same
                // level.
                session.Name = levels.Save(session.Name, session.Document);
            }
            // Recorded only once the write has succeeded: a failure jumps to the catch and leaves
            // the old text, so the level isn't taken for saved.
            session.SavedText = text;
            Say(problems.Count == 0 ? $"Saved '{session.Name}'." : $"Saved '{session.Name}' with {problems.Count} problem(s): it is marked in the list until they are fixed.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Scene.Services.Log.Warning("The level could not be saved: " + ex.Message);
            Say("Not saved: " + ex.Message);
        }
    }

    /// <summary>Plays the level as it is now; leaving it comes back to this editor, as it was.</summary>
    public void PlayTest()
    {
        SoundManager.Click(Scene);
        string text = LevelDocumentWriter.Write(session.Document);
        // Set before Play, which may leave this scene, and taken back below when Play refuses. The
        // level is passed as text made from the current document, so a test needs no save first.
        session.PlayTesting = true;
        if (!OwnLevel.Play(Scene, session.Name + LevelFileName.Extension, text, session.Document.Name ?? session.Name, SceneNames.Editor, out var errors))
        {
            session.PlayTesting = false;
            Say("It cannot be played yet: " + (errors.Count > 0 ? errors[0].Message : "see the problems"));
        }
    }

    public void Back()
    {
        // Only this path asks about unsaved work. Leave goes at once and saves nothing, so a
        // caller that wants the question must come through here.
        if (session.Unsaved && askLeave != null) { askLeave.SetActive(true); return; }
        Leave();
    }

    public void Leave()
    {
        askLeave?.SetActive(false);
        SoundManager.Click(Scene);
        Scene.Scenes.LoadNow(session.OutsidePath != null ? SceneNames.MainMenu : SceneNames.Make);
    }

    public void StayInEditor() => askLeave?.SetActive(false);

    /// <summary>
    /// Only stores the text: ShowPanels writes it after the cursor's cell in the status line, where
    /// it stays until the next call.
    /// </summary>
    void Say(string text) => message = text;

    void FitCamera()
    {
        var cam = Scene.Camera;
        var d = session.Document;
        // Called every frame, but the view is worked out again only when the window or the level
        // changes size.
        if (cam.ScreenWidth == lastScreenW && cam.ScreenHeight == lastScreenH && d.Columns == lastColumns && d.Rows == lastRows) return;
        lastScreenW = cam.ScreenWidth; lastScreenH = cam.ScreenHeight; lastColumns = d.Columns; lastRows = d.Rows;
        float scale = Scene.Ui.Scale;
        // The free area between the panels, in screen pixels: the panel sizes are in interface
        // units and must be multiplied by the scale. Screen y grows downwards, so top is the
        // smaller number.
        float left = EditorUi.PaletteWidth * scale, right = cam.ScreenWidth - EditorUi.SideWidth * scale;
        float top = (EditorUi.TopHeight + 8) * scale, bottom = cam.ScreenHeight - (EditorUi.BottomHeight + 8) * scale;
        float w = Math.Max(1, right - left), h = Math.Max(1, bottom - top);
        // The smaller ratio is taken so that the level fits both ways. A level 10 by 5 units in an
        // area of 800 by 600 pixels gets min(80, 120) = 80 pixels a unit.
        float ppu = Math.Min(w / Math.Max(1, d.Columns * LevelGrid.CellSize), h / Math.Max(1, d.Rows * LevelGrid.CellSize));
        // Whole multiples of the art's pixels where the level fits so, for crisp tiles.
        float art = cam.ArtPixelsPerUnit > 0 ? cam.ArtPixelsPerUnit : Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        // With art at 32 pixels a unit, 80 becomes 64. Below the art's own size the exact fit is
        // kept, because rounding down would give 0 and the next line divides by it.
        if (ppu >= art) ppu = MathF.Floor(ppu / art) * art;
        // The orthographic size is half the view's height in world units: 720 pixels at 64 a unit
        // give 720 / 128 = 5.625.
        cam.OrthographicSize = cam.ScreenHeight / (2f * ppu);
        // Measured between cell centres, hence the minus one: the middle of ten columns lies nine
        // half cells from the centre of the first.
        var levelCentre = new Vector2((d.Columns - 1) * LevelGrid.HalfCell, (d.Rows - 1) * LevelGrid.HalfCell);
        var areaCentre = new Vector2((left + right) / 2, (top + bottom) / 2);
        // Read back after the size is set, so the shift below uses the scale the camera really
        // has.
        float usedPpu = cam.PixelsPerUnit;
        // The camera looks at the middle of the window, while the free area may lie to one side,
        // so the camera moves the opposite way. If the area's centre is 64 pixels right of the
        // middle at 64 pixels a unit, the camera stands 1 unit left of the level's centre. The y
        // part is negated because screen y grows down and world y up.
        cam.Position = levelCentre - new Vector2((areaCentre.X - cam.ScreenWidth / 2f) / usedPpu, -(areaCentre.Y - cam.ScreenHeight / 2f) / usedPpu);
    }

    /// <summary>Brings the panels up to date with the document, the cursor and the brush.</summary>
    void Refresh()
    {
        // Called every frame, so the costly parts are guarded: the palette depends on the theme,
        // the problems on the document, and the inspector on the document and the cursor's cell.
        // The palette comes first because ShowPanels indexes it with the group clamped here.
        var d = session.Document;
        int theme = LevelEditor.ThemeOf(d);
        if (theme != paletteTheme)
        {
            paletteTheme = theme;
            palette = EditorPalette.For(theme, content.Paths);
            session.Group = Math.Clamp(session.Group, 0, Math.Max(0, palette.Count - 1));
            // The same group and entry numbers now point into another palette, so the brush has to
            // be read from it again.
            if (session.Editor.Brush.Count > 0 || session.Entry >= 0) Brush();
        }
        if (!ReferenceEquals(d, checkedDoc))
        {
            checkedDoc = d;
            problems = LevelCheck.Run(d, content, session.Name + LevelFileName.Extension);
        }
        if (!ReferenceEquals(d, inspectedDoc) || inspectedCell != session.Cursor)
        {
            inspectedDoc = d;
            inspectedCell = session.Cursor;
            var (template, list) = session.Inspect(content, session.Cursor.Column, session.Cursor.Row, choices);
            // Another set of fields starts at row 0, while a like one keeps the row, so the same
            // setting can be stepped on one cell after another. The count and the first field's
            // name stand in for comparing the whole list.
            if (list.Count != fields.Count || (list.Count > 0 && fields.Count > 0 && list[0].Field != fields[0].Field)) fieldRow = 0;
            fields = list;
            fieldRow = Math.Clamp(fieldRow, 0, Math.Max(0, fields.Count - 1));
            if (inspectorTitle != null && !pointing.Active) inspectorTitle.Text = template == null ? $"({session.Cursor.Column}, {session.Cursor.Row}): nothing with settings" : $"({session.Cursor.Column}, {session.Cursor.Row}) {EditorPalette.Label(template["templates/".Length..])}";
        }
        // While targets are chosen this title replaces the inspector's. Once the choice ends the
        // old text still starts with TARGETS, and clearing inspectedDoc makes the next Refresh
        // write the cell's own title.
        if (pointing.Switch is { } sw && inspectorTitle != null)
            inspectorTitle.Text = $"TARGETS of the switch at ({sw.Column}, {sw.Row}): {pointing.Chosen.Count}\nEnter toggles - T keeps - Esc drops";
        else if (inspectedCell == session.Cursor && inspectorTitle != null && inspectorTitle.Text.StartsWith("TARGETS", StringComparison.Ordinal)) inspectedDoc = null;
        ShowPanels(d);
        ShowMarks(d);
    }

    void ShowPanels(LevelDocument d)
    {
        if (title != null) title.Text = $"{d.Name ?? session.Name}{(session.Unsaved ? " *" : "")}   {d.Columns} x {d.Rows}   by {d.Author ?? "-"}";
        for (int i = 0; i < groupTabs.Length; i++)
        {
            bool shown = i < palette.Count;
            groupTabs[i].Entity.SetActive(shown);
            if (!shown) continue;
            // A title longer than 14 letters is cut at its first comma to fit the tab, so it must
            // contain one: without it IndexOf gives -1 and the slice throws.
            groupTexts[i].Text = palette[i].Title.Length > 14 ? palette[i].Title[..palette[i].Title.IndexOf(',')] : palette[i].Title;
            groupTexts[i].Color = i == session.Group ? UiKit.TitleColor : UiKit.TextColor;
        }
        var group = palette.Count > 0 ? palette[session.Group] : null;
        if (groupTitle != null) groupTitle.Text = group?.Title ?? "";
        for (int i = 0; i < entryButtons.Length; i++)
        {
            bool shown = group != null && i < group.Entries.Count;
            entryButtons[i].Entity.SetActive(shown);
            if (!shown) continue;
            entryPictures[i].Sprite = EditorLevelView.PictureOf(content, group!.Entries[i].Picture);
            entryButtons[i].NormalTint = i == session.Entry ? new Color(1.4f, 1.3f, 0.8f) : Color.White;
        }
        if (eraserButton != null) eraserButton.NormalTint = session.Editor.Brush.Count == 0 ? new Color(1.4f, 1.3f, 0.8f) : Color.White;
        // A brush that matches no palette entry, as after picking a mixed cell, is spelled out by
        // its template paths.
        if (brushText != null)
            brushText.Text = session.Editor.Brush.Count == 0 ? "Brush: erase" : "Brush: " + (group != null && session.Entry >= 0 && session.Entry < group.Entries.Count ? group.Entries[session.Entry].Label : string.Join(" + ", session.Editor.Brush));

        for (int i = 0; i < fieldTexts.Length; i++)
        {
            bool shown = i < fields.Count;
            fieldTexts[i].Text = shown ? $"{(i == fieldRow ? "> " : "")}{fields[i].Label} = {fields[i].Shown}{(fields[i].RangeText.Length > 0 ? "  [" + fields[i].RangeText + "]" : "")}" : "";
            fieldTexts[i].Color = shown && fields[i].Set ? UiKit.TitleColor : UiKit.TextColor;
            fieldMinus[i].Entity.SetActive(shown);
            fieldPlus[i].Entity.SetActive(shown);
        }

        // A refused import's problems stand in the panel until the next edit.
        if (refused != null && !ReferenceEquals(refusedDoc, d)) refused = null;
        // The refused list only takes over the panel; problems is still kept current and goes on
        // feeding the marks and the save message.
        var listed = refused ?? problems;
        if (problemsTitle != null) problemsTitle.Text = refused != null ? $"IMPORT REFUSED: {refused.Count}" : problems.Count == 0 ? "PROBLEMS: NONE" : $"PROBLEMS: {problems.Count}";
        for (int i = 0; i < problemTexts.Length; i++)
        {
            problemTexts[i].Text = i < listed.Count ? Wrap(listed[i].ToString(), ProblemWidth()) : i == 0 && listed.Count == 0 ? "The level can be played and won." : "";
            problemTexts[i].Color = i < listed.Count ? new Color(1f, 0.6f, 0.5f) : UiKit.TextColor;
        }

        // The texts are filled by position, so whoever builds the screen must supply them in this
        // order; with fewer than six, none is written.
        if (settingTexts.Length >= 6)
        {
            settingTexts[0].Text = $"Columns: {d.Columns}";
            settingTexts[1].Text = $"Rows: {d.Rows}";
            settingTexts[2].Text = $"World tiles: {LevelEditor.ThemeOf(d)}";
            settingTexts[3].Text = "Music: " + (d.Setting("LevelMusic")?["levelMusic"]?.GetValue<string>() ?? "the world's own");
            settingTexts[4].Text = $"Keys needed: {KeysNeeded()}";
            settingTexts[5].Text = "Wandering bricks: " + (Wandering() ? "on" : "off");
        }
        if (status != null) status.Text = $"({session.Cursor.Column}, {session.Cursor.Row})  {message}";
    }

    // Letters a line of the problems panel holds: the small text is drawn on the font's pixel grid, as large in a
    // small window as in a big one, while the panel shrinks with the window.
    int ProblemWidth() => Scene.Ui.Scale < 0.9f ? 36 : 46;

    /// <summary>A problem in at most two lines of the panel, <paramref name="width"/> letters each.</summary>
    internal static string Wrap(string s, int width)
    {
        if (s.Length <= width) return s;
        // The search runs backwards from index width, so a space right after a full line still
        // counts. If the last space comes before index 20, or there is none (-1), the first line
        // would be too short and the text is cut at the width instead.
        int cut = s.LastIndexOf(' ', width);
        if (cut < 20) cut = width;
        string rest = s[cut..].TrimStart();
        // A rest of 60 letters at width 46 keeps its first 43, and the three dots bring the line
        // to 46.
        return s[..cut] + "\n" + (rest.Length <= width ? rest : rest[..(width - 3)] + "...");
    }

    void ShowMarks(LevelDocument d)
    {
        var (c, r) = session.Cursor;
        Place(cursor, c, r, 1.15f);
        if (anchor is { } a) Place(anchorMark, a.Column, a.Row, 1.0f);
        else anchorMark?.Entity.SetActive(false);
        // Counts marks used, not problems: one without a cell, or with a cell outside the level,
        // takes no mark. The marks left over are hidden, as they may still show an earlier
        // document's problems.
        int m = 0;
        foreach (var p in problems)
        {
            if (m >= problemMarks.Length) break;
            if (p.Cell is { } cell && d.Inside(cell.Column, cell.Row)) Place(problemMarks[m++], cell.Column, cell.Row, 0.9f);
        }
        for (; m < problemMarks.Length; m++) problemMarks[m].Entity.SetActive(false);

        // While a switch's targets are chosen: the switch and each chosen trap are framed.
        int t = 0;
        if (pointing.Switch is { } sw)
        {
            // The switch takes the first frame, so when the frames run out only traps go without
            // one.
            if (t < targetMarks.Length) Place(targetMarks[t++], sw.Column, sw.Row, 1.3f);
            foreach (var (tc, tr) in pointing.Chosen)
            {
                if (t >= targetMarks.Length) break;
                Place(targetMarks[t++], tc, tr, 0.8f);
            }
        }
        for (; t < targetMarks.Length; t++) if (targetMarks[t].Entity.ActiveSelf) targetMarks[t].Entity.SetActive(false);

        int n = 0;
        if (dragFrom is { } from && PointerCell() is { } to && to != from)
        {
            // Shift is read now, as Pointer does at the release, so the preview changes shape with
            // the key. It stops when the marks run out: a drag from (2, 1) to (4, 3) covers 9
            // cells, and with 6 marks only columns 2 and 3 show. The edit itself isn't cut short,
            // as Pointer passes both corners.
            bool rect = Scene.Input.GetKey(Key.LeftShift) || Scene.Input.GetKey(Key.RightShift);
            if (rect)
            {
                for (int x = Math.Min(from.Column, to.Column); x <= Math.Max(from.Column, to.Column) && n < preview.Length; x++)
                    for (int y = Math.Min(from.Row, to.Row); y <= Math.Max(from.Row, to.Row) && n < preview.Length; y++)
                        Place(preview[n++], x, y, 1f);
            }
            else
                foreach (var (x, y) in LevelEditor.Line(from.Column, from.Row, to.Column, to.Row))
                {
                    if (n >= preview.Length) break;
                    Place(preview[n++], x, y, 1f);
                }
        }
        for (; n < preview.Length; n++) if (preview[n].Entity.ActiveSelf) preview[n].Entity.SetActive(false);
    }

    /// <summary>Puts a mark over a cell, in the interface's units.</summary>
    void Place(UiImage? mark, int column, int row, float size)
    {
        if (mark == null) return;
        var cam = Scene.Camera;
        float scale = Scene.Ui.Scale;
        var at = cam.WorldToScreen(LevelGrid.CellToWorld(column, row)) / scale;
        // Pixels are divided by the scale to get interface units, for the position as for the
        // side. A cell 64 pixels wide at scale 2 and size 0.9 gets a mark of 64 / 2 * 0.9 = 28.8
        // units.
        float px = LevelGrid.CellSize * cam.PixelsPerUnit / scale * size;
        mark.Place(Vector2.Zero, new Vector2(0.5f), new Vector2(px, px), at);
        // Marks are reused and may have been hidden by an earlier ShowMarks, so placing one also
        // has to switch it on.
        if (!mark.Entity.ActiveSelf) mark.Entity.SetActive(true);
    }
}
