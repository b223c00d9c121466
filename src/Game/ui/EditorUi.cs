/*
 * Builds the editor's whole UI once and hands its parts to one EditorScreen, which Build creates
 * before any panel. Each helper places widgets through the shared UiKit, gives buttons callbacks
 * into that screen and stores the widgets in its fields, mostly as arrays whose index is the row,
 * tab or entry number passed back by the callback. Many texts start empty, and the marks, the
 * leave question and the settings start hidden, so nothing here reads a level. Positions are in
 * units of a layout 720 high.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;
using Game.Editor;

namespace Game.UI;

/// <summary>
/// Builds the editor scene: the level drawn in the middle, the palette on the left, the inspector and the problems
/// on the right, the tools along the top, the level's settings in a panel of their own. <see cref="EditorScreen"/>
/// does the work.
/// </summary>
public static class EditorUi
{
    /// <summary>
    /// The widths and heights are strips reserved along the edges, not panel sizes. A side panel is
    /// 8 narrower than its strip and sits 4 in from the edge, so the 262 strip holds a 254 wide
    /// palette.
    /// </summary>
    public const float PaletteWidth = 262, SideWidth = 282, TopHeight = 54, BottomHeight = 30;
    /// <summary>
    /// Row counts are bound to the panel heights. The ninth inspector row is centred at 82 + 8 * 26
    /// = 290 and ends near 302 in a panel 309 high, so a tenth would not fit without closer
    /// spacing.
    /// </summary>
    public const int PaletteColumns = 5, InspectorRows = 9, ProblemRows = 9, Marks = 96;
    const float IconCell = 46;

    static readonly Vector2 TopLeft = Vector2.Zero, TopRight = new(1f, 0f), Center = new(0.5f, 0.5f), Top = new(0.5f, 0f);

    /// <summary>
    /// Creation order matters under the canvas: later children lie over earlier ones, so marks come
    /// first, then the panels, then the settings, the leave question and the prompt. The screen
    /// must exist before the helpers run, because they bind its methods as callbacks.
    /// </summary>
    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x10, 0x12, 0x22);
        var sm = s.CreateEntity("Sound").AddBehaviour<SoundManager>();
        // Without an asset store the clip stays null and the build goes on.
        sm.soundClick = s.Services.Assets?.Load<Engine.Audio.AudioClip>("sounds/click");

        var screen = s.CreateEntity("Editor").AddBehaviour<EditorScreen>();
        var view = s.CreateEntity("LevelView").AddBehaviour<EditorLevelView>();
        screen.view = view;

        var root = kit.Canvas("EditorUi", 0);
        // The marks over the level (cursor, problems, the line or rectangle being drawn) lie under the panels.
        var marks = kit.Node(root, "Marks");
        screen.cursor = Mark(kit, marks, UiKit.FocusColor, "ui_focus");
        screen.anchorMark = Mark(kit, marks, UiKit.TitleColor, "ui_focus");
        // The marks are made up front as fixed sets of 96 for problems and 96 for targets, all
        // inactive, so showing one means placing and activating an existing image. Raising Marks
        // enlarges both sets and the preview.
        var problemMarks = new List<Engine.UI.UiImage>();
        for (int i = 0; i < Marks; i++) problemMarks.Add(Mark(kit, marks, new Color(1f, 0.25f, 0.2f, 0.9f), "ui_focus"));
        screen.problemMarks = problemMarks.ToArray();
        var targetMarks = new List<Engine.UI.UiImage>();
        for (int i = 0; i < Marks; i++) targetMarks.Add(Mark(kit, marks, new Color(0.35f, 1f, 0.45f, 0.95f), "ui_focus"));
        screen.targetMarks = targetMarks.ToArray();
        var preview = new List<Engine.UI.UiImage>();
        // The preview gets 3 * 96 = 288 images. They carry no sprite, only a tint at 0.35 alpha,
        // so the level still shows through them.
        for (int i = 0; i < Marks * 3; i++)
        {
            var p = kit.Child(marks, "Preview").AddBehaviour<Engine.UI.UiImage>();
            p.Color = UiKit.FocusColor.WithAlpha(0.35f);
            p.Entity.SetActive(false);
            preview.Add(p);
        }
        screen.preview = preview.ToArray();

        BuildTop(kit, root, screen);
        BuildPalette(kit, root, screen);
        BuildSide(kit, root, screen);
        // Anchored to the bottom edge and centred 14 above it, the 24 high line fits inside the 30
        // units of BottomHeight that the side panels leave free.
        screen.status = kit.Text(root, "", 16, new Vector2(0.5f, 1f), new Vector2(1260, 24), new Vector2(0, -14), UiKit.TextColor, TextAlign.Left);
        BuildSettings(kit, root, screen);
        screen.askLeave = kit.Question(root, "AskLeave", "LEAVE WITHOUT SAVING?", "The changes since the last SAVE are lost.", screen.Leave, screen.StayInEditor, "LEAVE", "STAY");
        screen.askLeave.SetActive(false);
        screen.prompt = LinePrompt.Build(kit, root, "Prompt");
    }

    /// <summary>
    /// Makes one hidden mark. When the sprite can't be found the slice border falls to 0 and the
    /// colour to 0.4 alpha, so a plain block does not cover the cell it marks.
    /// </summary>
    static Engine.UI.UiImage Mark(UiKit kit, Entity parent, Color color, string sprite)
    {
        var img = kit.Child(parent, "Mark").AddBehaviour<Engine.UI.UiImage>();
        img.Sprite = kit.Sprite(sprite);
        img.SliceBorder = img.Sprite != null ? 4 : 0;
        img.Color = img.Sprite != null ? color : color.WithAlpha(0.4f);
        img.Entity.SetActive(false);
        return img;
    }

    static void BuildTop(UiKit kit, Entity root, EditorScreen screen)
    {
        var bar = kit.Child(root, "TopBar").AddBehaviour<Engine.UI.UiImage>();
        bar.Stretch(0, 0, 0, 0);
        // Stretch has to come first, since it sets the anchors for all four sides. Pulling the
        // lower anchor up to the top edge then keeps the full width, while OffsetMax alone gives
        // the height of 54.
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.OffsetMax = new Vector2(0, TopHeight);
        bar.Color = UiKit.PanelColor;
        // The bar takes pointer hits itself, also between its buttons.
        bar.RaycastTarget = true;
        screen.title = kit.Text(bar.Entity, "", 20, TopLeft, new Vector2(440, 44), new Vector2(232, 27), UiKit.TitleColor, TextAlign.Left);
        var tools = new (string Label, Action Act, bool Primary, float Width)[]
        {
            ("UNDO", screen.UndoEdit, false, 84), ("REDO", screen.RedoEdit, false, 84), ("LEVEL", screen.ToggleSettings, false, 92),
            ("EXPORT", screen.AskExport, false, 100), ("SAVE", screen.Save, true, 90), ("PLAY TEST", screen.PlayTest, true, 130), ("BACK", screen.Back, false, 90),
        };
        // Buttons are laid from the right edge inwards, so the array is walked backwards to keep
        // its order on screen. BACK, 90 wide, is centred at -12 - 45 = -57; x then moves to -110
        // and PLAY TEST, 130 wide, is centred at -175.
        float x = -12;
        for (int i = tools.Length - 1; i >= 0; i--)
        {
            var (label, act, primary, width) = tools[i];
            kit.Button(bar.Entity, label, TopRight, new Vector2(width, 40), new Vector2(x - width / 2, 27), act, primary, fontSize: 18);
            x -= width + 8;
        }
    }

    static void BuildPalette(UiKit kit, Entity root, EditorScreen screen)
    {
        var panel = kit.Panel(root, "Palette", TopLeft, new Vector2(PaletteWidth - 8, 720 - TopHeight - BottomHeight - 12), default);
        // Place measures the position to the panel's top left corner, which puts the palette at
        // (4, 60) with a height of 624, ending at 684, just above the status line.
        panel.Place(TopLeft, TopLeft, new Vector2(PaletteWidth - 8, 720 - TopHeight - BottomHeight - 12), new Vector2(4, TopHeight + 6));
        kit.Text(panel.Entity, "PALETTE", 20, Top, new Vector2(240, 26), new Vector2(0, 18), UiKit.TitleColor);
        var tabs = new List<UiButton>();
        var tabTexts = new List<UiText>();
        for (int i = 0; i < 6; i++)
        {
            // The copy is needed because a for loop has a single variable shared by its lambdas;
            // without it every tab would choose group 6.
            int group = i;
            var b = kit.Button(panel.Entity, "", TopLeft, new Vector2(116, 30), new Vector2(66 + (i % 2) * 120, 50 + (i / 2) * 34), () => screen.ChooseGroup(group), primary: false, fontSize: 13);
            tabs.Add(b);
            // This relies on the kit giving a button a text child even when its label is empty.
            tabTexts.Add(b.Entity.GetBehaviourInChildren<UiText>()!);
        }
        screen.groupTabs = tabs.ToArray();
        screen.groupTexts = tabTexts.ToArray();
        screen.groupTitle = kit.Text(panel.Entity, "", 16, Top, new Vector2(240, 24), new Vector2(0, 160), UiKit.TitleColor);

        var icons = new List<UiButton>();
        var pictures = new List<Engine.UI.UiImage>();
        // The eraser passes -1, an index no palette button uses.
        var eraser = kit.Button(panel.Entity, "ERASE", TopLeft, new Vector2(110, 30), new Vector2(66, 186), () => screen.ChooseEntry(-1), primary: false, fontSize: 14);
        screen.eraserButton = eraser;
        // The 40 buttons are shared by all groups, in 8 rows of 5. The last row ends at 573 and
        // the brush text starts at 578, so another row would run into it.
        for (int i = 0; i < 40; i++)
        {
            int entry = i;
            // Integer division gives the row and the remainder the column. Entry 7 is row 1,
            // column 2, centred at x = 12 + 23 + 92 = 127 and y = 230 + 46 = 276.
            var pos = new Vector2(12 + IconCell / 2 + (i % PaletteColumns) * IconCell, 230 + (i / PaletteColumns) * IconCell);
            var b = kit.Button(panel.Entity, "", TopLeft, new Vector2(IconCell - 4, IconCell - 4), pos, () => screen.ChooseEntry(entry), primary: false);
            var pic = kit.Child(b.Entity, "Picture").AddBehaviour<Engine.UI.UiImage>();
            pic.Stretch(6, 6, 6, 6);
            pic.PreserveAspect = true;
            icons.Add(b);
            pictures.Add(pic);
        }
        screen.entryButtons = icons.ToArray();
        screen.entryPictures = pictures.ToArray();
        screen.brushText = kit.Text(panel.Entity, "", 15, new Vector2(0.5f, 1f), new Vector2(240, 40), new Vector2(0, -26), UiKit.TextColor);
    }

    static void BuildSide(UiKit kit, Entity root, EditorScreen screen)
    {
        // The free height is 624, split into two panels of 309 with a gap of 6: the inspector
        // covers 60 to 369, the problems 375 to 684.
        float height = 720 - TopHeight - BottomHeight - 12;
        var inspector = kit.Panel(root, "Inspector", TopRight, Vector2.Zero);
        inspector.Place(TopRight, TopRight, new Vector2(SideWidth - 8, height * 0.5f - 3), new Vector2(-4, TopHeight + 6));
        kit.Text(inspector.Entity, "INSPECTOR", 20, Top, new Vector2(260, 26), new Vector2(0, 18), UiKit.TitleColor);
        screen.inspectorTitle = kit.Text(inspector.Entity, "", 14, Top, new Vector2(260, 40), new Vector2(0, 46), UiKit.TextColor);
        var labels = new List<UiText>();
        var minus = new List<UiButton>();
        var plus = new List<UiButton>();
        for (int i = 0; i < InspectorRows; i++)
        {
            // Both step buttons of a row capture this copy, so the row they report matches the
            // index in fieldTexts, fieldMinus and fieldPlus.
            int row = i;
            float y = 82 + i * 26;
            labels.Add(kit.Text(inspector.Entity, "", 12, TopLeft, new Vector2(196, 24), new Vector2(110, y), UiKit.TextColor, TextAlign.Left));
            minus.Add(kit.Button(inspector.Entity, "-", TopLeft, new Vector2(28, 22), new Vector2(226, y), () => screen.StepField(row, -1), primary: false, fontSize: 16));
            plus.Add(kit.Button(inspector.Entity, "+", TopLeft, new Vector2(28, 22), new Vector2(256, y), () => screen.StepField(row, 1), primary: false, fontSize: 16));
        }
        screen.fieldTexts = labels.ToArray();
        screen.fieldMinus = minus.ToArray();
        screen.fieldPlus = plus.ToArray();

        var problems = kit.Panel(root, "Problems", TopRight, Vector2.Zero);
        problems.Place(TopRight, TopRight, new Vector2(SideWidth - 8, height * 0.5f - 3), new Vector2(-4, TopHeight + 6 + height * 0.5f + 3));
        screen.problemsTitle = kit.Text(problems.Entity, "PROBLEMS", 20, Top, new Vector2(260, 26), new Vector2(0, 18), UiKit.TitleColor);
        var lines = new List<UiText>();
        for (int i = 0; i < ProblemRows; i++)
            lines.Add(kit.Text(problems.Entity, "", 12, TopLeft, new Vector2(250, 32), new Vector2(143, 56 + i * 32), UiKit.TextColor, TextAlign.Left));
        screen.problemTexts = lines.ToArray();
    }

    static void BuildSettings(UiKit kit, Entity root, EditorScreen screen)
    {
        var shade = kit.Shade(root, "LevelSettings");
        var box = kit.Panel(shade, "Box", Center, new Vector2(620, 520));
        kit.Text(box.Entity, "LEVEL SETTINGS", 32, Top, new Vector2(580, 46), new Vector2(0, 40), UiKit.TitleColor);
        // The order here fixes the index of each line in settingTexts. The keys only label the
        // rows for the reader, as the loop discards them. Wandering has two states, so minus and
        // plus both toggle it.
        var rows = new (string Key, Action Minus, Action Plus)[]
        {
            ("columns", () => screen.Resize(-1, 0), () => screen.Resize(1, 0)),
            ("rows", () => screen.Resize(0, -1), () => screen.Resize(0, 1)),
            ("world", () => screen.StepTheme(-1), () => screen.StepTheme(1)),
            ("music", () => screen.StepMusic(-1), () => screen.StepMusic(1)),
            ("keys", () => screen.StepKeys(-1), () => screen.StepKeys(1)),
            ("wander", screen.ToggleWandering, screen.ToggleWandering),
        };
        var texts = new List<UiText>();
        // Filled as minus, plus for each row, then NAME, AUTHOR and CLOSE, 15 in all. That order
        // suits the two columns given to PanelKeys, so a new row must add its buttons in pairs.
        var buttons = new List<UiButton>();
        for (int i = 0; i < rows.Length; i++)
        {
            var (_, m, p) = rows[i];
            float y = 100 + i * 50;
            texts.Add(kit.Text(box.Entity, "", 20, Top, new Vector2(380, 40), new Vector2(-90, y), UiKit.TextColor, TextAlign.Left));
            buttons.Add(kit.Button(box.Entity, "-", Top, new Vector2(56, 40), new Vector2(170, y), m, primary: false, fontSize: 24));
            buttons.Add(kit.Button(box.Entity, "+", Top, new Vector2(56, 40), new Vector2(236, y), p, primary: false, fontSize: 24));
        }
        var name = kit.Button(box.Entity, "NAME", Top, new Vector2(170, 46), new Vector2(-190, 420), screen.AskName, primary: false, fontSize: 20);
        var author = kit.Button(box.Entity, "AUTHOR", Top, new Vector2(170, 46), new Vector2(0, 420), screen.AskAuthor, primary: false, fontSize: 20);
        var close = kit.Button(box.Entity, "CLOSE", Top, new Vector2(170, 46), new Vector2(190, 420), screen.ToggleSettings, fontSize: 20);
        buttons.Add(name);
        buttons.Add(author);
        buttons.Add(close);
        screen.settingTexts = texts.ToArray();
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = buttons.ToArray();
        keys.columns = 2;
        // Submit and back both lead to CLOSE, whose action is a toggle and therefore closes the
        // panel only while it is open.
        keys.submit = close;
        keys.back = close;
        screen.settingsKeys = keys;
        screen.settings = shade;
        // The box and the key handling hang on the shade, so switching this one entity hides or
        // shows the whole panel.
        shade.SetActive(false);
    }
}
