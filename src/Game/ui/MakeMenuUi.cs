/*
 * Assembles the MAKE screen in code and wires it to one MakeMenu. The menu is added before the
 * buttons because their handlers call it; the rows, texts, key handler, delete question and prompt
 * are then stored in its fields for it to drive. The status, folder and question lines start empty
 * and get their text from MakeMenu. The rows have to be in place before the menu's OnStart, which
 * shows the list through them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>Builds the MAKE scene: the list of the player's own levels and its buttons (see <see cref="MakeMenu"/>).</summary>
public static class MakeMenuUi
{
    /// <summary>
    /// The middle of the top edge; offsets count downward from it, the title at 55 and the status
    /// line at 640.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var sm = s.CreateEntity("Sound").AddBehaviour<SoundManager>();
        sm.soundClick = s.Services.Assets?.Load<Engine.Audio.AudioClip>("sounds/click");
        var root = kit.Canvas("Make", 0);
        var screen = kit.Node(root, "MakeScreen");
        var menu = screen.AddBehaviour<MakeMenu>();
        kit.Text(screen, "MAKE", 56, Top, new Vector2(800, 70), new Vector2(0, 55), UiKit.TitleColor);
        kit.Text(screen, "Your own levels", 22, Top, new Vector2(800, 30), new Vector2(0, 100));

        var list = kit.Panel(screen, "List", Top, new Vector2(660, 470), new Vector2(-170, 380));
        var rows = new List<UiButton>();
        var texts = new List<UiText>();
        for (int i = 0; i < MakeMenu.RowsShown; i++)
        {
            // A for loop has a single i, which is 9 by the time a row can be pressed; without this
            // copy each row would choose 9.
            int row = i;
            // A step of 49 leaves 5 between rows 44 high; the nine rows run from 40 to 432.
            var b = kit.Button(list.Entity, "", Top, new Vector2(620, 44), new Vector2(0, 40 + i * 49), () => menu.Choose(row), primary: false, fontSize: 20);
            var label = b.Entity.GetBehaviourInChildren<UiText>()!;
            label.Align = TextAlign.Left;
            label.OffsetMin += new Vector2(16, 0);
            rows.Add(b);
            texts.Add(label);
        }
        menu.rows = rows.ToArray();
        menu.rowTexts = texts.ToArray();

        var actions = new (string Label, Action Act, bool Primary)[]
        {
            ("NEW", menu.New, true), ("EDIT", menu.Edit, true), ("PLAY", menu.Play, true), ("COPY", menu.Copy, false),
            ("RENAME", menu.Rename, false), ("DELETE", menu.AskDelete, false), ("IMPORT", menu.Import, false),
            ("EXPORT", menu.Export, false), ("BACK", menu.Back, false),
        };
        // The key handler gets the rows first, then the actions in table order from NEW to BACK.
        var buttons = new List<UiButton>(rows);
        UiButton? back = null, edit = null;
        for (int i = 0; i < actions.Length; i++)
        {
            var (label, act, primary) = actions[i];
            var b = kit.Button(screen, label, Top, new Vector2(240, 44), new Vector2(360, 170 + i * 50), act, primary, fontSize: 22);
            buttons.Add(b);
            // Found by label, so a new wording in the table alone would leave keys.back or
            // keys.submit null.
            if (label == "BACK") back = b;
            if (label == "EDIT") edit = b;
        }
        menu.status = kit.Text(screen, "", 20, Top, new Vector2(1200, 30), new Vector2(0, 640), UiKit.TextColor);
        menu.folderText = kit.Text(screen, "", 14, Top, new Vector2(1200, 24), new Vector2(0, 672), UiKit.TextColor.WithAlpha(0.6f));
        kit.Text(screen, "Up / Down choose  -  Enter presses  -  Page Up / Page Down walk the list  -  Esc goes back", 16, new Vector2(0.5f, 1f), new Vector2(1200, 24), new Vector2(0, -14), UiKit.TextColor.WithAlpha(0.7f));

        var keys = screen.AddBehaviour<PanelKeys>();
        keys.buttons = buttons.ToArray();
        keys.submit = edit;
        keys.back = back;
        keys.leftRightMoves = false;
        menu.keys = keys;

        menu.askDelete = kit.Question(root, "AskDelete", "DELETE THIS LEVEL?", "", menu.Delete, menu.CancelDelete, "DELETE", "KEEP");
        // Takes the second text under the question, so it depends on the order in which
        // kit.Question makes its texts. AskDelete writes the level's name there.
        menu.askDeleteLine = menu.askDelete.GetBehavioursInChildrenList<UiText>()[1];
        menu.askDelete.SetActive(false);
        menu.prompt = LinePrompt.Build(kit, root, "Prompt");
    }

    /// <summary>
    /// Counts inactive entities too, so an index into the result does not shift when a text is
    /// hidden.
    /// </summary>
    static List<T> GetBehavioursInChildrenList<T>(this Entity e) where T : class
    {
        var list = new List<T>();
        e.GetBehavioursInChildren(list, includeInactive: true);
        return list;
    }
}
