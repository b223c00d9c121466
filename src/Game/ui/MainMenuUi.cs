/*
 * Lays out the main menu once, in code, and hands the finished pieces to the behaviours that run
 * it. Build creates the root and MainMenuHomeScene first, because the helper methods bind that
 * object's methods to their buttons, then stores each returned panel in its fields. One list of
 * coin texts travels through the helpers and becomes the array that MainMenuHomeScene writes the
 * balance to. After building, control passes to events: buttons call the home scene or a carousel,
 * and PanelKeys gives a screen its key and pad focus. Two small behaviours at the end follow the
 * help carousel's currentID every frame to show the right page, counter and arrows.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;
using Game.Shop;

namespace Game.UI;

/// <summary>
/// Builds the main-menu scene: start menu, world carousel, a map per world, the booster offer, help pages,
/// settings, the shop, the questions and the loading screen, all wired to <see cref="MainMenuHomeScene"/>.
/// Every world of the worlds table gets a card and a map.
/// </summary>
public static class MainMenuUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, and offsets are measured from
    /// the anchor to the element's middle. So a Top element uses a positive y to move into the
    /// screen, and a Bottom one a negative y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 1f);
    /// <summary>
    /// Distance between the middles of neighbouring world cards. The cards' positions, the strip's
    /// width and the carousel's step all take it from here: if they differed, turning a page would
    /// not bring the next card to the middle.
    /// </summary>
    public const float CardStep = 420f;

    /// <summary>
    /// Fills the fields that MainMenuHomeScene reads in its OnStart, so the whole build has to be
    /// done before that runs. Several panels are left active here; OnStart hides them and then
    /// shows the start menu, a map or the end-of-game notice.
    /// </summary>
    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        var root = kit.Canvas("MainMenu", 0);
        var home = root.AddBehaviour<MainMenuHomeScene>();
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        Sounds(s);
        // Has to be on the root before the reset and unlock questions are made, since they fetch
        // it from there and bind its methods as their confirming answers.
        root.AddBehaviour<ResetData>();

        // Without an asset store or a worlds table the empty table stands in, so the loops over
        // worlds below still have something to run on.
        var worlds = s.Services.Assets?.Load<WorldsTable>("worlds") ?? WorldsTable.Empty;
        var coins = new List<UiText>();

        home.StartMenu = BuildStart(kit, root, home, coins);
        home.WorldsChoose = BuildWorlds(kit, root, home, worlds);
        BuildMaps(kit, root, home, worlds, coins);
        home.AskBuyBooster = BuildBoosterOffer(kit, root, home, coins);
        home.Settings = SettingsUi.Build(kit, root, home);
        BuildHelp(kit, root);
        ShopUi.Build(kit, root);
        home.exitPanel = kit.Question(root, "ExitPanel", "QUIT GRIDBLAST?", "Your progress is saved.", home.Exit, () => home.TurnExitPanel(false), "QUIT", "STAY");
        var reset = root.GetBehaviour<ResetData>()!;
        home.AskResetPanel = kit.Question(root, "AskResetPanel", "ERASE ALL PROGRESS?", "Coins, boosters and opened levels go back to\nthe start. Your settings stay as they are.", reset.Reset, () => home.AskReset(false), "ERASE", "KEEP");
        home.AskUnlockPanel = kit.Question(root, "AskUnlockPanel", "OPEN EVERYTHING?", "Every world and every level opens at once.", reset.UnlockAll, () => home.AskUnlock(false), "OPEN", "CANCEL");
        home.finishGame = BuildFinished(kit, root, home);
        // The home scene passes the panel, the slider and the percent text on to SceneLoading when
        // a level is entered.
        home.LoadingScreen = kit.LoadingScreen(root, "LoadingScreen", out var slider, out var percent);
        home.slider = slider;
        home.progressText = percent;
        // Copied only now, because the start menu, the maps and the booster offer have each added
        // their balance text to the list. A text added after this line would stay blank: the home
        // scene writes only to this array.
        home.txtCoins = coins.ToArray();
    }

    /// <summary>
    /// Creates the scene's SoundManager and gives it the menu's clips. With no asset store Clip
    /// returns null, so each clip is simply left unset.
    /// </summary>
    static void Sounds(Scene s)
    {
        var assets = s.Services.Assets;
        AudioClip? Clip(string name) => assets?.Load<AudioClip>(name);
        var sm = s.CreateEntity("Sound").AddBehaviour<SoundManager>();
        sm.soundClick = Clip("sounds/click");
        sm.soundPurchased = Clip("sounds/purchased");
        sm.soundUpgrade = Clip("sounds/upgrade");
        sm.soundNotEnoughCoin = Clip("sounds/not_enough");
        // The three music fields share one clip, yet the home scene picks a different field for
        // the menu, the world cards and the maps. Giving a screen its own tune takes only a change
        // here.
        sm.musicsMenu = sm.musicWorldChoose = sm.musicLevelChoose = Clip("music/world1_play");
    }

    /// <summary>The coin balance box at the top right of a screen.</summary>
    static void CoinBox(UiKit kit, Entity parent, List<UiText> coins)
    {
        // The box is 190 wide and its middle lies 115 left of the right edge, which leaves a
        // margin of 20.
        var box = kit.Panel(parent, "Coins", new Vector2(1f, 0f), new Vector2(190, 56), new Vector2(-115, 40));
        box.RaycastTarget = false;
        kit.Icon(box.Entity, "icon_coin", Center, new Vector2(32, 32), new Vector2(-58, 0));
        coins.Add(kit.Text(box.Entity, "", 26, Center, new Vector2(120, 40), new Vector2(22, 0), UiKit.TitleColor, TextAlign.Left));
    }

    /// <summary>
    /// Builds the title screen and its focus order. The side buttons are placed to clear the middle
    /// column: BATTLE is 150 wide at -245, so it ends at -170, ten units short of PLAY's left edge
    /// at -160. MAKE mirrors this on the right of HELP.
    /// </summary>
    static Entity BuildStart(UiKit kit, Entity root, MainMenuHomeScene home, List<UiText> coins)
    {
        var menu = kit.Node(root, "StartMenu");
        kit.Text(menu, "GRIDBLAST", 86, Top, new Vector2(900, 110), new Vector2(0, 120), UiKit.TitleColor);
        kit.Text(menu, "Bomb your way out of every level", 26, Top, new Vector2(900, 40), new Vector2(0, 190));
        CoinBox(kit, menu, coins);
        var play = kit.Button(menu, "PLAY", Top, new Vector2(320, 66), new Vector2(0, 290), home.OpenWorldChoose, fontSize: 32);
        // BATTLE stands left of PLAY, as MAKE stands right of HELP; both come last in the focus order (Left from PLAY
        // wraps round to BATTLE).
        var battle = kit.Button(menu, "BATTLE", Top, new Vector2(150, 66), new Vector2(-245, 290), home.OpenBattle, primary: false);
        var shop = kit.Button(menu, "SHOP", Top, new Vector2(320, 56), new Vector2(0, 368), () => home.OpenShop(true), primary: false);
        // The help controller is looked up at the press, not here, because BuildHelp runs after
        // this method and there is nothing to find yet.
        var help = kit.Button(menu, "HELP", Top, new Vector2(320, 56), new Vector2(0, 436), () => TutorialController.In(home.Scene)?.Open(true), primary: false);
        var settings = kit.Button(menu, "SETTINGS", Top, new Vector2(320, 56), new Vector2(0, 504), () => { SoundManager.Click(home.Scene); home.OpenSettings(true); }, primary: false);
        var quit = kit.Button(menu, "QUIT", Top, new Vector2(320, 56), new Vector2(0, 572), () => home.TurnExitPanel(true), primary: false);
        var make = kit.Button(menu, "MAKE", Top, new Vector2(150, 56), new Vector2(245, 436), () => { SoundManager.Click(home.Scene); LoadMake(menu); }, primary: false);
        // May be null, in which case the focus order below is made without it.
        var gift = GiftVideoUi.Build(kit, menu);
        var version = kit.Text(menu, "Version: " + UI_AbilityPlayer.Version, 18, new Vector2(1f, 1f), new Vector2(240, 30), new Vector2(-130, -24), UiKit.TextColor.WithAlpha(0.6f), TextAlign.Right);
        version.RaycastTarget = false;
        kit.Text(menu, "Arrows or pad choose  -  Enter or A confirms  -  Esc or B goes back", 18, Bottom, new Vector2(1000, 30), new Vector2(0, -24), UiKit.TextColor.WithAlpha(0.7f));
        var keys = menu.AddBehaviour<PanelKeys>();
        var order = new List<UiButton> { play, shop, help, settings, quit, make };
        if (gift != null) order.Add(gift);
        order.Add(battle); // last, so that Left from PLAY comes round to it (not to the FREE COINS video)
        keys.buttons = order.ToArray();
        keys.submit = play;
        keys.back = quit;
        keys.keepsFocus = true; // back from SETTINGS (or a map), the focus is where the player left it
        return menu;
    }

    /// <summary>MAKE: the player's own levels and the editor, a scene of their own.</summary>
    static void LoadMake(Entity menu) => menu.Scene?.Scenes.LoadNow(SceneNames.Make);

    /// <summary>
    /// Builds the carousel of world cards. The cards are children of one strip, which is given to
    /// the carousel as its container together with the step between cards; the buttons around the
    /// strip belong to the screen itself and so are no part of it.
    /// </summary>
    static Entity BuildWorlds(UiKit kit, Entity root, MainMenuHomeScene home, WorldsTable worlds)
    {
        var screen = kit.Node(root, "WorldsChoose");
        kit.Text(screen, "CHOOSE A WORLD", 44, Top, new Vector2(800, 60), new Vector2(0, 70), UiKit.TitleColor);
        var strip = kit.Child(screen, "Strip").AddBehaviour<UiElement>();
        strip.Place(Center, new Vector2(0.5f), new Vector2(CardStep, 440), new Vector2(0, 10));
        var carousel = screen.AddBehaviour<WorldChooseUI>();
        carousel.container = strip;
        carousel.step = CardStep;
        carousel.moveSpeed = 35f;
        // Kept at one or more, even when the table holds no world.
        carousel.unit = Math.Max(1, worlds.WorldCount);
        var cards = new List<WorldUI>();
        // Cards are added in table order, and the same index sets a card's place in the strip and
        // its slot in the carousel's worldUI array.
        for (int i = 0; i < worlds.WorldCount; i++) cards.Add(WorldCard(kit, strip.Entity, worlds.Worlds[i], i, carousel));
        carousel.worldUI = cards.ToArray();

        // The arrows stand in the gaps between the middle card (340 wide) and the smaller cards beside it.
        var pre = kit.Button(screen, "<", Center, new Vector2(80, 80), new Vector2(-228, 10), carousel.Pre, primary: false, fontSize: 40);
        var next = kit.Button(screen, ">", Center, new Vector2(80, 80), new Vector2(228, 10), carousel.Next, primary: false, fontSize: 40);
        var open = kit.Button(screen, "OPEN MAP", Bottom, new Vector2(280, 60), new Vector2(0, -70), carousel.OpenCurrent);
        var back = kit.Button(screen, "BACK", new Vector2(0f, 0f), new Vector2(160, 52), new Vector2(110, 40), home.OpenStartMenu, primary: false, fontSize: 22);
        var keys = screen.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { open, pre, next, back };
        keys.submit = open;
        keys.back = back;
        // Switched off on both carousel screens, here and in the help, where the PanelKeys are
        // also handed to the carousel itself.
        keys.leftRightMoves = false;
        carousel.keys = keys;
        carousel.notice = kit.Text(screen, "", 22, Bottom, new Vector2(800, 30), new Vector2(0, -118), UiKit.TitleColor);
        // Starts hidden and empty; the carousel holds the reference to it.
        carousel.notice.Entity.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes one card and fills a WorldUI with references to its parts. The index decides only the
    /// position, so the third card (index 2) stands at x = 840, while names, pictures and the
    /// lock's hint come from world.Number.
    /// </summary>
    static WorldUI WorldCard(UiKit kit, Entity strip, WorldInfo world, int index, WorldChooseUI carousel)
    {
        var holder = kit.Child(strip, "World " + world.Number);
        var frame = holder.AddBehaviour<UiElement>();
        frame.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(340, 430), new Vector2(index * CardStep, 0));
        var card = kit.Panel(holder, "Card", Vector2.Zero, Vector2.Zero);
        card.Stretch();
        var ui = holder.AddBehaviour<WorldUI>();
        ui.card = frame;
        ui.carousel = carousel;
        ui.canvasGroup = holder.AddBehaviour<CanvasGroup>();
        // The button sits on the card's own panel and stretches over it, so a press anywhere on
        // the card reaches WorldUI.OpenMap.
        var press = card.Entity.AddBehaviour<UiButton>();
        press.Stretch();
        press.Clicked += ui.OpenMap;
        kit.Text(card.Entity, (world.Name ?? "World " + world.Number).ToUpperInvariant(), 34, Top, new Vector2(320, 50), new Vector2(0, 48), UiKit.TitleColor);
        var picture = kit.Child(card.Entity, "Picture").AddBehaviour<UiImage>();
        picture.Place(Top, new Vector2(0.5f), new Vector2(264, 198), new Vector2(0, 200));
        // A world with no card picture of its own falls back to the grass floor.
        picture.Sprite = kit.Sprite("world_card_" + world.Number) ?? kit.Sprite("floor_grass");
        picture.SliceBorder = 0;
        ui.world = picture;
        // A little scene of the world's own tiles on its card: walls around, a brick, the hero.
        kit.Mosaic(picture.Entity, 6, 4, 44f, 11f, world.Number);
        // The world's guardian stands on its card, breathing; a world that names none shows the hero.
        var guardian = world.Icon is { } icon ? kit.Animation(icon) : null;
        // The icon starts as the hero, at 72 units, or at 120 when the world has a guardian
        // animation. The guardian's first frame then replaces the picture and resets the tint to
        // white; should the animation have no frame 0, the hero stays, at the larger size.
        ui.bossIcon = kit.Icon(card.Entity, "player_idle_down", Top, guardian == null ? new Vector2(72, 72) : new Vector2(120, 120), new Vector2(0, 214));
        ui.bossAnimation = guardian;
        if (guardian?.FrameAt(0) is { } first) { ui.bossIcon.Sprite = first; ui.bossIcon.Color = Color.White; }
        ui.levelCount = kit.Text(card.Entity, world.TotalLevel + (world.TotalLevel == 1 ? " LEVEL" : " LEVELS"), 22, Top, new Vector2(320, 34), new Vector2(0, 330));
        var won = kit.Panel(card.Entity, "Won", Top, new Vector2(150, 40), new Vector2(0, 282));
        won.RaycastTarget = false;
        ui.wonBadge = won.Entity;
        kit.Text(won.Entity, "WON", 26, new Vector2(0.5f, 0.5f), new Vector2(140, 34), default, UiKit.TitleColor);
        // The stars won in the world, out of three a level.
        ui.totalLevel = world.TotalLevel;
        var stars = kit.Icon(card.Entity, "icon_star", Top, new Vector2(30, 30), new Vector2(-52, 376));
        ui.starsText = kit.Text(card.Entity, "", 22, Top, new Vector2(120, 34), new Vector2(20, 376), UiKit.TitleColor);
        ui.starsIcon = stars;
        ui.panel = card;
        // Searches the card for a text and relies on the world's name being the first one added to
        // it. Adding another text before the name could make this pick the wrong one.
        ui.title = card.Entity.GetBehaviourInChildren<UiText>();
        var lockIcon = kit.Icon(card.Entity, "icon_lock", Top, new Vector2(96, 96), new Vector2(0, 200));
        ui.locked = lockIcon;
        // The hint is a child of the lock icon, so the two show and hide together. World 3 reads
        // "Win world 2 to open it"; world 1 has none before it and reads "Locked".
        kit.Text(lockIcon.Entity, world.Number > 1 ? $"Win world {world.Number - 1} to open it" : "Locked", 18, Top, new Vector2(320, 30), new Vector2(0, 178));
        return ui;
    }

    /// <summary>
    /// Builds one map per world, with the level buttons in a centred grid. MainMenuHomeScene finds
    /// maps by position and numbers world i as i + 1, while the titles here use w.Number, so the
    /// two agree only while the table lists its worlds in order from 1.
    /// </summary>
    static void BuildMaps(UiKit kit, Entity root, MainMenuHomeScene home, WorldsTable worlds, List<UiText> coins)
    {
        var container = kit.Node(root, "MapContainer");
        var maps = new List<Entity>();
        var holders = new List<Entity>();
        for (int i = 0; i < worlds.WorldCount; i++)
        {
            var w = worlds.Worlds[i];
            var map = kit.Node(container, "Map " + w.Number);
            kit.Text(map, "WORLD " + w.Number, 44, Top, new Vector2(800, 60), new Vector2(0, 70), UiKit.TitleColor);
            // A name that is just "World N" is left out, as the title above already says it.
            if (w.Name != null && w.Name != "World " + w.Number) kit.Text(map, w.Name, 24, Top, new Vector2(800, 36), new Vector2(0, 118));
            CoinBox(kit, map, coins);
            // At most five buttons to a row, and at least one, so that the divisions below never
            // divide by zero. Twelve levels give perRow 5, rowCount (12 + 4) / 5 = 3 and a board
            // of 830 by 540; a world with no levels gets 0 rows and the smallest board, 520 by
            // 240.
            int perRow = Math.Min(5, Math.Max(1, w.TotalLevel));
            int rowCount = (w.TotalLevel + perRow - 1) / perRow;
            var board = kit.Panel(map, "Board", Center, new Vector2(Math.Max(520, perRow * 150 + 80), Math.Max(240, rowCount * 150 + 90)), new Vector2(0, 10));
            // Must stay the board's first child: the home scene takes child 0 of the board as the
            // row of level buttons when it numbers and refreshes them.
            var levels = kit.Node(board.Entity, "Levels");
            var buttons = new List<UiButton>();
            for (int l = 1; l <= w.TotalLevel; l++)
            {
                int row = (l - 1) / perRow, col = (l - 1) % perRow;
                // The last row may be short, and counting its own buttons keeps it centred. With
                // twelve levels, level 12 has row 2, col 1 and inRow 2, so its offset is (0.5 *
                // 150, 1 * 150) = (75, 150), and level 11 stands at -75 beside it.
                int inRow = Math.Min(perRow, w.TotalLevel - row * perRow);
                var offset = new Vector2((col - (inRow - 1) / 2f) * 150, (row - (rowCount - 1) / 2f) * 150);
                // The button is given no number here. The home scene numbers the buttons by their
                // order under "Levels", so they have to be created from level 1 upwards, with no
                // other child in between.
                buttons.Add(LevelButton(kit, levels, offset));
            }
            var shop = kit.Button(map, "SHOP", Bottom, new Vector2(200, 56), new Vector2(-120, -60), () => home.OpenShop(true), primary: false);
            var back = kit.Button(map, "BACK", Bottom, new Vector2(200, 56), new Vector2(120, -60), home.CloseMap, primary: false);
            var keys = map.AddBehaviour<PanelKeys>();
            // A copy, so SHOP and BACK join the focus order after the levels while the list
            // searched by initialFocus keeps to level buttons. The columns value matches the
            // grid's width.
            var order = new List<UiButton>(buttons) { shop, back };
            keys.buttons = order.ToArray();
            keys.columns = perRow;
            keys.back = back;
            // Runs when it is called, not now, because a button's State depends on the player's
            // progress. It gives the first level marked Current, or null when the map has none.
            keys.initialFocus = () =>
            {
                foreach (var b in buttons) if (b.GetBehaviour<MainMenu_Level>()?.State == MainMenu_Level.Look.Current) return b;
                return null;
            };
            // Each map starts hidden; the home scene's OpenMap shows the chosen one and hides the
            // others.
            map.SetActive(false);
            maps.Add(map);
            // The board is stored rather than its "Levels" node, because the home scene goes down
            // one child from what it finds here.
            holders.Add(board.Entity);
        }
        home.MapContainer = container;
        home.Maps = maps.ToArray();
        home.MapLevelContainer = holders.ToArray();
    }

    /// <summary>
    /// Makes a level button with its three looks as children: passed (green, with stars), current
    /// (pulsing) and locked. Only the lock is left showing, so the button looks locked until
    /// MainMenu_Level changes it.
    /// </summary>
    static UiButton LevelButton(UiKit kit, Entity levels, Vector2 offset)
    {
        // Made with an empty action because the behaviour that handles the press can only be added
        // once the button's entity exists; its LoadScene is subscribed just after.
        var b = kit.Button(levels, "", Center, new Vector2(116, 116), offset, () => { }, primary: false);
        var level = b.Entity.AddBehaviour<MainMenu_Level>();
        b.Clicked += level.LoadScene;
        var pass = kit.Child(b.Entity, "Passed").AddBehaviour<UiImage>();
        pass.Stretch();
        pass.Sprite = kit.Sprite("ui_button_green");
        pass.SliceBorder = 5;
        // The stars the level earned, along its foot: a dim star is one still to win.
        level.stars = new UiImage[3];
        // The stars hang under the passed look, so they are hidden with it. Their offsets come out
        // as -32, 0 and 32.
        for (int i = 0; i < 3; i++) level.stars[i] = kit.Icon(pass.Entity, "icon_star", new Vector2(0.5f, 1f), new Vector2(30, 30), new Vector2((i - 1) * 32, -20));
        var open = kit.Child(b.Entity, "Current").AddBehaviour<UiImage>();
        open.Stretch();
        open.Sprite = kit.Sprite("ui_button");
        open.SliceBorder = 5;
        open.Entity.AddBehaviour<UiPulse>();
        var locked = kit.Icon(b.Entity, "icon_lock", Center, new Vector2(56, 56));
        level.imgPass = pass.Entity;
        level.imgOpen = open.Entity;
        level.imgLock = locked.Entity;
        level.TextLevel = kit.Text(b.Entity, "", 44, Center, new Vector2(116, 80), new Vector2(0, -12));
        pass.Entity.SetActive(false);
        open.Entity.SetActive(false);
        return b;
    }

    /// <summary>
    /// Builds the offer shown between choosing a level and loading it. The home scene's routine
    /// waits for as long as this panel is active, so hiding it is the signal to go on: any new way
    /// of closing it starts the level unless CancelLevelEntry is what closes it.
    /// </summary>
    static Entity BuildBoosterOffer(UiKit kit, Entity root, MainMenuHomeScene home, List<UiText> coins)
    {
        var shade = kit.Shade(root, "AskBuyBooster");
        // Tall enough for the TOGETHER line between the cards and the buttons.
        var panel = kit.Panel(shade, "Box", Center, new Vector2(1000, 600));
        kit.Text(panel.Entity, "TAKE A BOOSTER ALONG?", 40, Top, new Vector2(800, 60), new Vector2(0, 50), UiKit.TitleColor);
        kit.Text(panel.Entity, "Boosters you own show in the booster bar during the level.", 18, Top, new Vector2(900, 30), new Vector2(0, 98));
        kit.Icon(panel.Entity, "icon_coin", Top, new Vector2(32, 32), new Vector2(370, 50));
        coins.Add(kit.Text(panel.Entity, "", 28, Top, new Vector2(100, 40), new Vector2(440, 50), UiKit.TitleColor, TextAlign.Left));
        var page = kit.Node(panel.Entity, "Boosters");
        var buttons = new List<UiButton>();
        for (int i = 0; i < Goods.Boosters.Length; i++)
        {
            var kind = Goods.Boosters[i];
            var card = ShopUi.Card(kit, page, kind, i, out var state, out var button, out var price);
            // Both offsets move by the same amount, which shifts the card and leaves its size
            // unchanged.
            card.GetBehaviour<UiElement>()!.OffsetMin += new Vector2(0, -55);
            card.GetBehaviour<UiElement>()!.OffsetMax += new Vector2(0, -55);
            var b = card.AddBehaviour<BuyBoostItemBtn>();
            // Requires every entry of Goods.Boosters to have its Booster set; one without it would
            // throw here, while the menu is being built.
            b.boosterItem = kind.Booster!.Value;
            b.txtState = state;
            b.txtPrice = price;
            button.Clicked += b.Buy;
            buttons.Add(button);
        }
        // Only closes the offer. The waiting routine sees the panel inactive and loads the level,
        // whereas BACK first marks the entry as cancelled, so the same wait ends with no level
        // loaded.
        var play = kit.Button(panel.Entity, "PLAY", Top, new Vector2(260, 62), new Vector2(130, 540), () => { SoundManager.Click(home.Scene); home.OpenAskBuyBooster(false); }, fontSize: 30);
        var back = kit.Button(panel.Entity, "BACK", Top, new Vector2(200, 56), new Vector2(-130, 540), home.CancelLevelEntry, primary: false);
        // A second player joins here for the levels that follow (or drops out).
        var join = shade.AddBehaviour<TogetherJoin>();
        join.status = kit.Text(panel.Entity, "", 18, Top, new Vector2(940, 28), new Vector2(0, 488), UiKit.TitleColor);
        var together = kit.Button(panel.Entity, "TOGETHER", Top, new Vector2(200, 56), new Vector2(-370, 540), join.Toggle, primary: false, fontSize: 22);
        // Takes the text from the button's first child, so it depends on kit.Button placing the
        // label there. TogetherJoin gets it along with the status line.
        join.buttonLabel = together.Entity.Transform.Children[0].Entity.GetBehaviour<UiText>();
        var keys = shade.AddBehaviour<PanelKeys>();
        // Added after the cards, which puts the panel's own buttons last in the focus order:
        // TOGETHER, BACK, PLAY.
        buttons.Add(together);
        buttons.Add(back);
        buttons.Add(play);
        keys.buttons = buttons.ToArray();
        keys.submit = play;
        keys.back = back;
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Builds the notice the home scene opens when the world to play lies past the last map. It is
    /// returned active, and OnStart hides it before deciding whether to show it. RATE needs no
    /// closing step here, since OpenStoreLink hides the notice itself.
    /// </summary>
    static Entity BuildFinished(UiKit kit, Entity root, MainMenuHomeScene home)
    {
        var shade = kit.Shade(root, "FinishGame");
        var box = kit.Panel(shade, "Box", Center, new Vector2(600, 320));
        kit.Text(box.Entity, "EVERY WORLD WON!", 40, Top, new Vector2(560, 60), new Vector2(0, 60), UiKit.TitleColor);
        kit.Text(box.Entity, "More worlds are on their way.\nWould you rate Gridblast meanwhile?", 20, Top, new Vector2(560, 60), new Vector2(0, 140));
        var rate = kit.Button(box.Entity, "RATE", Top, new Vector2(220, 56), new Vector2(-120, 250), home.OpenStoreLink);
        var close = kit.Button(box.Entity, "CLOSE", Top, new Vector2(220, 56), new Vector2(120, 250), () => { SoundManager.Click(home.Scene); home.FinishGame(false); }, primary: false);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { rate, close };
        keys.submit = rate;
        keys.back = close;
        return shade;
    }

    /// <summary>
    /// One entry per help page, in reading order; the page count and positions follow from the
    /// array's length. The words in braces are placeholders left for BoundKeysText, which gets the
    /// text as its template. Lines are broken by hand to suit the text area of 760 by 100.
    /// </summary>
    static readonly (string Title, string Text, string[] Icons)[] HelpPages =
    {
        ("MOVE AND BOMB", "Walk with the arrows, W A S D or the stick.\n{PlaceBomb} drops a bomb. Its blast runs\nalong the row and the column: keep clear!", new[] { "icon_bomb", "icon_fire" }),
        ("KEYS AND THE EXIT", "Blast the bricks to find the keys hidden under\nthem. With enough keys the exit opens:\nstep onto it to win the level.", new[] { "icon_key", "door_exit_open" }),
        ("PICKUPS", "Bricks hide more than keys: longer blasts,\nmore bombs, stronger bombs, speed, hearts\nand coins. They last for the level.", new[] { "pickup_fire", "pickup_bomb", "pickup_speed", "pickup_heart", "pickup_coin" }),
        ("BOOSTERS", "Shields, square bombs, timer bombs and kicks\nare kept between levels. Use them from the\nbooster bar or their keys: shield {key:Shield},\nkick {key:KickBomb}, timer bomb {key:TimerBomb}, square bomb {key:SquareBomb}.", new[] { "pickup_shield", "pickup_square_bomb", "pickup_timer_bomb", "pickup_kick_bomb" }),
        ("COINS AND THE SHOP", "Coins buy extras for the next level and\nboosters to keep. After the first fall in a\nlevel, coins or a video buy one more try.", new[] { "icon_coin", "icon_heart", "icon_speed" }),
    };

    /// <summary>
    /// Builds the help as a carousel of pages, each as wide as the box. Nothing is returned,
    /// because the start menu's HELP button finds the TutorialController through the scene.
    /// </summary>
    static void BuildHelp(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "Help");
        var box = kit.Panel(shade, "Box", Top, new Vector2(820, 440), new Vector2(0, 435)); // below the title and its line (they end at 210)
        // The pages slide inside a window the size of the box; what lies outside it is hidden by the box's neighbours.
        var strip = kit.Child(box.Entity, "Strip").AddBehaviour<UiElement>();
        strip.Place(Top, new Vector2(0.5f, 0f), new Vector2(820, 360), new Vector2(0, 20));
        var help = shade.AddBehaviour<TutorialController>();
        help.panel = shade;
        help.container = strip;
        // Equal to the page width and to the spacing of the pages below (i * 820), so one step
        // moves by exactly one page.
        help.step = 820f;
        help.moveSpeed = 820f;
        help.unit = HelpPages.Length;
        for (int i = 0; i < HelpPages.Length; i++)
        {
            var (title, text, icons) = HelpPages[i];
            var page = kit.Child(strip.Entity, "Page " + (i + 1)).AddBehaviour<UiElement>();
            page.Place(Vector2.Zero, Vector2.Zero, new Vector2(820, 360), new Vector2(i * 820, 0));
            kit.Text(page.Entity, title, 36, Top, new Vector2(760, 50), new Vector2(0, 40), UiKit.TitleColor);
            // Spreads the icons evenly about the middle, 90 apart: two icons stand at -45 and 45,
            // five at -180, -90, 0, 90 and 180.
            for (int k = 0; k < icons.Length; k++)
                kit.Icon(page.Entity, icons[k], Top, new Vector2(64, 64), new Vector2((k - (icons.Length - 1) / 2f) * 90, 120));
            var words = kit.Text(page.Entity, text, 20, Top, new Vector2(760, 100), new Vector2(0, 245));
            // Keeps the raw text as a template beside the text element it belongs to, so the
            // placeholders are still there to be filled in after the shown words change.
            var bound = words.Entity.AddBehaviour<BoundKeysText>();
            bound.template = text;
            bound.text = words;
            page.Entity.AddBehaviour<HelpPageVisibility>().Set(help, i);
        }
        var pre = kit.Button(box.Entity, "<", Top, new Vector2(70, 56), new Vector2(-300, 385), help.Pre, primary: false, fontSize: 30);
        var next = kit.Button(box.Entity, ">", Top, new Vector2(70, 56), new Vector2(300, 385), help.Next, primary: false, fontSize: 30);
        var close = kit.Button(box.Entity, "CLOSE", Top, new Vector2(220, 56), new Vector2(0, 385), () => help.Open(false));
        var pager = shade.AddBehaviour<HelpPager>();
        pager.carousel = help;
        pager.pre = pre.Entity;
        pager.next = next.Entity;
        pager.count = kit.Text(box.Entity, "", 16, Top, new Vector2(200, 24), new Vector2(320, 24), UiKit.TextColor.WithAlpha(0.7f));
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { close, pre, next };
        keys.submit = close;
        keys.back = close;
        keys.leftRightMoves = false;
        help.keys = keys;
        shade.SetActive(false);
    }
}

/// <summary>Shows a help page only while it is the one in the middle, so pages beside it never show outside the box.</summary>
public sealed class HelpPageVisibility : Behaviour
{
    /// <summary>
    /// Null until Set is called, and until then the page's children are left as they are.
    /// </summary>
    Carousel? carousel;
    int index;

    public void Set(Carousel c, int i) { carousel = c; index = i; }

    protected override void OnLateUpdate()
    {
        if (carousel == null) return;
        // Follows currentID, not the strip's position, so the pages swap as soon as the number
        // changes, even if the strip is still sliding.
        bool show = carousel.currentID == index;
        var t = Transform;
        // Switches the page's children and not the page itself: on an inactive entity this
        // behaviour would get no more updates and could never show the page again.
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.SetActive(show);
    }
}

/// <summary>The help's "page N/M", and its arrows only where there is a page to turn to.</summary>
public sealed class HelpPager : Behaviour
{
    public Carousel? carousel;
    public Entity? pre, next;
    public UiText? count;
    /// <summary>
    /// The page last displayed. Starting at -1, which is no page, makes the first update fill in
    /// the counter and arrows even on page 0.
    /// </summary>
    int shown = -1;

    protected override void OnLateUpdate()
    {
        // Does nothing until the page changes, so a change to the carousel's unit alone would not
        // refresh the counter.
        if (carousel == null || carousel.currentID == shown) return;
        shown = carousel.currentID;
        // With five pages, page 0 hides the left arrow and reads "page 1/5", and page 4 hides the
        // right one, since 4 < 4 is false. A single page hides both.
        pre?.SetActive(shown > 0);
        next?.SetActive(shown < carousel.unit - 1);
        if (count != null) count.Text = "page " + (shown + 1) + "/" + carousel.unit;
    }
}
