/*
 * Build lays out a menu for one world and hands its level buttons, their numbers, the starting
 * selection and the coin label to a LevelSelectMenu behaviour on the same canvas. From then on
 * OnUpdate does the work each frame: it refreshes the coin text, lets Move shift the selection,
 * tints the chosen button and starts a level on submit. Mouse clicks and the submit button both
 * end in Play, which stores the choice in GlobalValue and then requests the playing scene.
 */
using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Run;

namespace Game.UI;

/// <summary>
/// A plain main menu: the open levels of the first world as buttons (locked ones greyed), coins, and quit. Arrows
/// choose a level, Enter starts it; the mouse works too.
/// </summary>
public sealed class LevelSelectMenu : Behaviour
{
    public const int World = WorldsTable.FirstWorld;
    readonly List<UiButton> buttons = new();
    /// <summary>
    /// Runs parallel to buttons: entry i is the level number that button i starts, so both lists
    /// must be filled together.
    /// </summary>
    readonly List<int> levels = new();
    int selected;
    UiText? coins;

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        var root = kit.Canvas("MainMenu", 0);
        var menu = root.AddBehaviour<LevelSelectMenu>();
        var sound = s.CreateEntity("Sound");
        sound.AddBehaviour<SoundManager>().soundClick = s.Services.Assets?.Load<Engine.Audio.AudioClip>("sounds/click");
        var music = sound.AddBehaviour<LevelMusic>();
        music.levelMusic = s.Services.Assets?.Load<Engine.Audio.AudioClip>("music/world1_play");
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);

        kit.Text(root, "GRIDBLAST", 86, new Vector2(0.5f, 0f), new Vector2(900, 110), new Vector2(0, 130), UiKit.TitleColor);
        kit.Text(root, "Bomb your way out of every level", 26, new Vector2(0.5f, 0f), new Vector2(900, 40), new Vector2(0, 200));
        var panel = kit.Panel(root, "Levels", new Vector2(0.5f, 0.5f), new Vector2(700, 260), new Vector2(0, 40));
        kit.Text(panel.Entity, "WORLD " + World, 32, new Vector2(0.5f, 0f), new Vector2(600, 50), new Vector2(0, 40), UiKit.TitleColor);

        int total = Math.Max(1, WorldsTable.Of(s.Services.Assets).LevelCount(World));
        // Once a later world has been reached, this whole world is open; otherwise progress
        // decides, capped at the table's count. With 5 levels and a highest of 3, levels 1 to 3
        // are open.
        int open = GlobalValue.WorldHighest > World ? total : Math.Min(total, GlobalValue.WorldLevelHighest(World));
        // Centres the row on the panel: 5 levels give a start of -240, so the buttons sit at -240,
        // -120, 0, 120 and 240.
        float spacing = 120, start = -(total - 1) * spacing / 2f;
        for (int l = 1; l <= total; l++)
        {
            // The click handler needs its own copy. A for loop has a single l, so capturing it
            // would make every button play total + 1.
            int level = l;
            bool unlocked = l <= open;
            var b = kit.Button(panel.Entity, unlocked ? level.ToString() : "", new Vector2(0.5f, 0f), new Vector2(100, 100),
                new Vector2(start + (l - 1) * spacing, 140), () => menu.Play(level), primary: unlocked, fontSize: 44);
            b.Interactable = unlocked;
            if (!unlocked) kit.Icon(b.Entity, "icon_lock", new Vector2(0.5f, 0.5f), new Vector2(48, 48));
            else if (l < open) kit.Icon(b.Entity, "icon_key", new Vector2(1f, 1f), new Vector2(28, 28), new Vector2(-14, -14));
            menu.buttons.Add(b);
            menu.levels.Add(level);
        }
        menu.selected = Math.Max(0, Math.Min(open, total) - 1);
        menu.coins = kit.Text(root, "", 26, new Vector2(1f, 0f), new Vector2(260, 40), new Vector2(-150, 40), UiKit.TitleColor);
        kit.Button(root, "QUIT", new Vector2(0.5f, 1f), new Vector2(220, 56), new Vector2(0, -90), () => s.Services.App.Quit(), primary: false);
        kit.Text(root, "Arrows choose  -  Enter plays  -  Space places a bomb  -  Esc pauses", 20, new Vector2(0.5f, 1f), new Vector2(1000, 30), new Vector2(0, -30));
    }

    public void Play(int level)
    {
        SoundManager.Click();
        GlobalValue.worldPlaying = World;
        GlobalValue.levelPlaying = level;
        Scene.Scenes.LoadAsync(GameScenes.Playing);
    }

    protected override void OnUpdate()
    {
        if (coins != null) coins.Text = CoinText(GlobalValue.SavedCoins);
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadDown(PadButton.DpadRight)) Move(1);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadDown(PadButton.DpadLeft)) Move(-1);
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].NormalTint = i == selected ? new Color(1.45f, 1.4f, 1.25f) : Color.White;
        if (input.GetButtonDown("Submit") && selected < buttons.Count && buttons[selected].Interactable) Play(levels[selected]);
    }

    int lastCoins = int.MinValue;
    string coinText = "";

    string CoinText(int value)
    {
        // The string is rebuilt only when the balance changes, although OnUpdate asks for it every
        // frame.
        if (value != lastCoins) { lastCoins = value; coinText = value + " COINS"; }
        return coinText;
    }

    void Move(int by)
    {
        int n = buttons.Count;
        for (int step = 1; step <= n; step++)
        {
            // Wraps in both directions and skips locked buttons: with 5 buttons, selected 0 and by
            // -1, step 1 gives (-1 + 5) % 5 = 4. The last step lands on the current button, so a
            // lone open level stays selected.
            int i = ((selected + by * step) % n + n) % n;
            if (buttons[i].Interactable) { selected = i; return; }
        }
    }
}
