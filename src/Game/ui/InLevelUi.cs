/*
 * Builds one canvas whose root carries the MenuManager, then fills it with one private builder per
 * panel. A builder creates its entities under the root, wires its buttons to the manager or to the
 * panel's own controller, and returns the panel's entity. Build then hides the panels that must
 * not act yet and leaves the start countdown showing. Panels made later lie over earlier ones, so
 * the order of the builder calls matters. Panels operated by keys also get a PanelKeys that knows
 * their buttons and which of them stand for submit and back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Shop;

namespace Game.UI;

/// <summary>
/// Builds the level scene's interface: start countdown, the in-play display with the on-screen controls,
/// and the pause, continue, game-over, victory, coming-soon and loading panels, wired to the menu manager.
/// </summary>
public static class InLevelUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is top left and (1, 1)
    /// bottom right. Offsets follow the same directions, so (-46, 34) from TopRight lies 46 to the
    /// left of that corner and 34 below it.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 0f);
    static readonly Vector2 TopRight = new(1f, 0f);
    static readonly Vector2 BottomLeft = new(0f, 1f);
    static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>Reference pixels at the top of the screen that the in-play bar and its buttons cover.</summary>
    public const float TopBarClearance = HudLayout.TopBarClearance;

    /// <summary>
    /// The manager has to exist before the builders run, because they hand its methods to buttons
    /// and write to its fields. StartUI is absent from the hiding list at the end and so stays
    /// active.
    /// </summary>
    public static MenuManager Build(Scene scene)
    {
        var kit = new UiKit(scene);
        // Sort order 10 keeps it below the house advertisement's canvas, which has 100.
        var root = kit.Canvas("InLevelUI", 10);
        var menu = root.AddBehaviour<MenuManager>();
        menu.countdownSound = scene.Services.Assets?.Load<Engine.Audio.AudioClip>("sounds/countdown");

        menu.StartUI = BuildCountdown(kit, root, menu);
        menu.UI = BuildHud(kit, root, menu);
        // Over the in-play bar: at a boss's change the card comes back while the bar is up.
        menu.BossCard = BuildBossCard(kit, root, menu);
        menu.GamePauseUI = BuildPause(kit, root, menu);
        menu.AskForLifeUI = BuildAskForLife(kit, root);
        menu.GameoverUI = BuildEnd(kit, root, "GameOver", "GAME OVER", "The blast got you this time.", menu, next: false);
        menu.VictoryUI = BuildEnd(kit, root, "Victory", "LEVEL COMPLETE!", "The way out is yours.", menu, next: true);
        menu.ComingSoonPanel = BuildComingSoon(kit, root, menu);
        menu.LoadingUI = BuildLoading(kit, root, menu);
        var shop = ShopUi.Build(kit, root, menu.ShopClosed);
        var tips = BoosterUi.BuildTips(kit, root);
        var rate = BuildRateMe(kit, root);
        var video = BuildVideoPrompt(kit, root);
        root.AddBehaviour<PauseOnFocusLoss>();
        // Panels start hidden; the countdown shows what it needs. A shown panel acts (the continue offer
        // freezes time), so none may be live before its moment.
        foreach (var panel in new[] { menu.BossCard, menu.UI, menu.GamePauseUI, menu.AskForLifeUI, menu.GameoverUI, menu.VictoryUI, menu.ComingSoonPanel, menu.LoadingUI, tips.container, tips.abilityContainer, rate, video })
            panel!.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The "3" is only a starting text; the manager gets the label so that the count can change
    /// while the panel is up.
    /// </summary>
    static Entity BuildCountdown(UiKit kit, Entity root, MenuManager menu)
    {
        var panel = kit.Node(root, "StartUI");
        kit.Text(panel, "GET READY", 30, Center, new Vector2(600, 50), new Vector2(0, -110), UiKit.TitleColor);
        menu.countingTxt = kit.Text(panel, "3", 120, Center, new Vector2(300, 160));
        return panel;
    }

    // A boss arena's entrance card: the boss's name in the top band of the screen (the in-play bar is not shown
    // yet), above the start count, which keeps below it.
    static Entity BuildBossCard(UiKit kit, Entity root, MenuManager menu)
    {
        // Height and position both come from BossCardHeight, so a change there moves the card as
        // well: at 80 it would be 72 high with an offset of 40, half the band.
        var card = kit.Panel(root, "BossCard", new Vector2(0.5f, 0f), new Vector2(520, MenuManager.BossCardHeight - 8), new Vector2(0, MenuManager.BossCardHeight / 2f));
        // The card can be up over the in-play bar, and must let presses through to the buttons
        // under it.
        card.RaycastTarget = false;
        menu.bossCardLabel = kit.Text(card.Entity, "BOSS", 14, new Vector2(0.5f, 0f), new Vector2(480, 16), new Vector2(0, 12), UiKit.TextColor);
        menu.bossCardName = kit.Text(card.Entity, "", 28, new Vector2(0.5f, 0f), new Vector2(500, 30), new Vector2(0, 33), UiKit.TitleColor);
        return card.Entity;
    }

    /// <summary>
    /// Holds the things used while playing. The buttons in the top band call the manager directly;
    /// the bomb, timer and leaf buttons have empty click handlers and work through a VirtualButton
    /// instead.
    /// </summary>
    static Entity BuildHud(UiKit kit, Entity root, MenuManager menu)
    {
        var hud = kit.Node(root, "UI");
        UI_AbilityPlayer.Build(kit, hud);

        // SHOP, "?" and ZOOM sit in the bar's own band beside it, over the level's top wall: below the bar lies the
        // first row a hero walks, and in a scrolling level the screen's side margins are floor too.
        kit.Button(hud, "II", TopRight, new Vector2(64, 56), new Vector2(-46, 34), menu.Pause, fontSize: 28);
        kit.Button(hud, "ZOOM", TopRight, new Vector2(76, 48), new Vector2(-134, 34), menu.Zoom, primary: false, fontSize: 18);
        kit.Button(hud, "?", TopRight, new Vector2(48, 48), new Vector2(-206, 34), menu.OpenTutorial, primary: false, fontSize: 26);
        kit.Button(hud, "SHOP", TopLeft, new Vector2(80, 48), new Vector2(208, 34), menu.OpenShop, primary: false, fontSize: 20);
        BoosterUi.BuildBar(kit, hud);

        // A node of its own, so the CanvasGroup can fade the stick and the bomb button together
        // without touching the rest of the display.
        var controls = kit.Node(hud, "OnScreenControls");
        controls.AddBehaviour<CanvasGroup>();
        controls.AddBehaviour<OnScreenControls>();
        // The stick and the buttons sit in the margins beside a level of the usual width (160 reference pixels
        // each side of a 15-cell level), clear of its walls; over a wider level they cover only its outer wall.
        var stickBase = kit.Icon(controls, "ui_joystick", BottomLeft, new Vector2(150, 150), new Vector2(85, -105));
        // A missing picture is replaced by a faint white square, so the stick's place can still be
        // seen.
        if (stickBase.Sprite == null) stickBase.Color = new Engine.Drawing.Color(1, 1, 1, 0.18f);
        var stick = stickBase.Entity.AddBehaviour<UiJoystick>();
        // The joystick is a second element on the picture's entity and takes the same place and
        // size, so the area that answers to touch matches what is drawn. Change both together.
        stick.Place(BottomLeft, new Vector2(0.5f), new Vector2(150, 150), new Vector2(85, -105));
        // The click does nothing by itself: the press reaches the game as the named PlaceBomb
        // button set on the next line.
        var bomb = kit.Button(controls, "", BottomRight, new Vector2(140, 140), new Vector2(-80, -90), () => { });
        bomb.VirtualButton = Game.Player.ActionBindings.PlaceBomb;
        kit.Icon(bomb.Entity, "icon_bomb", Center, new Vector2(90, 90));

        // The timer and leaf buttons stand apart from the fading controls: they show whenever they can be used.
        var actions = hud.AddBehaviour<InputController>();
        actions.timerBtn = ActionButton(kit, hud, "bomb_timer", PlayerAction.Detonate, new Vector2(-80, -235)).Entity;
        // Sits 125 above the timer button; at 110 high each, 15 pixels remain between them.
        var leaf = ActionButton(kit, hud, "pickup_leaf", PlayerAction.Leaf, new Vector2(-80, -360));
        actions.leafBtn = leaf.Entity;
        actions.leafTxt = kit.Text(leaf.Entity, "", 24, BottomRight, new Vector2(40, 28), new Vector2(-30, -26), align: TextAlign.Right);

        var scroll = kit.Node(hud, "CameraScroll");
        var bar2 = kit.Child(scroll, "Scrollbar");
        var track = bar2.AddBehaviour<UiImage>();
        track.Place(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(600, 28), new Vector2(0, -40));
        track.Color = new Engine.Drawing.Color(1, 1, 1, 0.25f);
        var sb = bar2.AddBehaviour<UiScrollbar>();
        sb.Place(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(600, 28), new Vector2(0, -40));
        sb.Size = 0.25f;
        scroll.AddBehaviour<ScrollCameraUI>().scrollbar = sb;
        return hud;
    }

    /// <summary>A round action button pressing the action's named button, with its key in the top corner.</summary>
    static UiButton ActionButton(UiKit kit, Entity hud, string icon, PlayerAction action, Vector2 offset)
    {
        var button = kit.Button(hud, "", BottomRight, new Vector2(110, 110), offset, () => { });
        button.VirtualButton = ActionBindings.Button(action);
        kit.Icon(button.Entity, icon, Center, new Vector2(72, 72));
        // Given the same action as the button's VirtualButton, so the key shown and the press sent
        // cannot differ; the text starts empty for the hint to fill.
        var hint = button.Entity.AddBehaviour<ActionKeyHint>();
        hint.action = action;
        hint.text = kit.Text(button.Entity, "", 20, TopLeft, new Vector2(60, 26), new Vector2(30, 16), UiKit.TitleColor);
        button.Entity.SetActive(false);
        return button;
    }

    /// <summary>
    /// Besides the pause box this builds the settings panel and the quit question, which hang under
    /// the root beside the box and not inside it. Only the box's shade is returned; the other two
    /// are stored in the manager directly.
    /// </summary>
    static Entity BuildPause(UiKit kit, Entity root, MenuManager menu)
    {
        var shade = kit.Shade(root, "GamePauseUI");
        var panel = kit.Panel(shade, "Box", Center, new Vector2(460, 460));
        var top = new Vector2(0.5f, 0f);
        kit.Text(panel.Entity, "PAUSED", 40, top, new Vector2(380, 60), new Vector2(0, 48), UiKit.TitleColor);
        // The same handler as the bar's II button, so Pause both opens and leaves this panel.
        var resume = kit.Button(panel.Entity, "RESUME", top, new Vector2(320, 52), new Vector2(0, 115), menu.Pause);
        // The lower buttons form two columns: 156 wide at -82 and 82 leaves 8 between them and
        // spans 320, the width of RESUME. Rows are 58 apart at a height of 48, so 10 remain.
        var restart = kit.Button(panel.Entity, "RESTART", top, new Vector2(156, 48), new Vector2(-82, 177), menu.Restart, primary: false, fontSize: 22);
        var home = kit.Button(panel.Entity, "HOME", top, new Vector2(156, 48), new Vector2(82, 177), menu.HomeScene, primary: false, fontSize: 22);
        var shop = kit.Button(panel.Entity, "SHOP", top, new Vector2(156, 48), new Vector2(-82, 235), menu.OpenShop, primary: false, fontSize: 22);
        var settings = kit.Button(panel.Entity, "SETTINGS", top, new Vector2(156, 48), new Vector2(82, 235), () => menu.OpenSettings(true), primary: false, fontSize: 22);
        var sound = kit.Button(panel.Entity, "Sound: On", top, new Vector2(156, 48), new Vector2(-82, 293), menu.ChangeSound, primary: false, fontSize: 18);
        var music = kit.Button(panel.Entity, "Music: On", top, new Vector2(156, 48), new Vector2(82, 293), menu.ChangeMusic, primary: false, fontSize: 18);
        var quit = kit.Button(panel.Entity, "QUIT TO DESKTOP", top, new Vector2(320, 48), new Vector2(0, 351), () => menu.AskQuit(true), primary: false, fontSize: 20);
        // The template goes in twice, once as the first text and once to Bind, which needs the
        // {key:...} marks to put the bound keys in their place. Change both strings together.
        kit.Text(panel.Entity, "Keys in play: {key:Zoom} zooms, {key:Boosters} lists your boosters", 16, top, new Vector2(420, 26), new Vector2(0, 410), UiKit.TextColor.WithAlpha(0.75f))
            .Entity.AddBehaviour<BoundKeysText>().Bind("Keys in play: {key:Zoom} zooms, {key:Boosters} lists your boosters");
        // The manager keeps the icon and label of each switch and the pictures of both states, so
        // it can redraw them when sound or music changes.
        menu.soundImg = SwitchIcon(kit, sound, "icon_sound_on");
        menu.musicImg = SwitchIcon(kit, music, "icon_music_on");
        menu.soundOn = kit.Sprite("icon_sound_on");
        menu.soundOff = kit.Sprite("icon_sound_off");
        menu.musicOn = kit.Sprite("icon_music_on");
        menu.musicOff = kit.Sprite("icon_music_off");
        menu.soundTxt = sound.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
        menu.musicTxt = music.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
        // Leave room for the icon at the left of each switch.
        menu.soundTxt!.OffsetMin = new Vector2(30, 0);
        menu.musicTxt!.OffsetMin = new Vector2(30, 0);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.submit = resume;
        // Submit and back both resume, so neither key leaves the level.
        keys.back = resume;
        keys.buttons = new[] { resume, restart, home, shop, settings, sound, music, quit };
        menu.PauseSettingsUI = PauseSettingsUi.Build(kit, root, menu);
        menu.QuitQuestionUI = kit.Question(root, "QuitQuestion", "QUIT GRIDBLAST?", "This level's progress is lost; the rest is saved.", menu.QuitToDesktop, () => menu.AskQuit(false), "QUIT", "STAY");
        // Hidden here because Build's hiding list does not include it.
        menu.QuitQuestionUI.SetActive(false);
        return shade;
    }

    static UiImage SwitchIcon(UiKit kit, UiButton button, string sprite)
        => kit.Icon(button.Entity, sprite, new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(24, 0));

    /// <summary>
    /// The offer's behaviour sits on the shade itself, so it acts when the panel is shown. The
    /// buttons call that behaviour and not the menu manager, which is why no manager is passed in.
    /// </summary>
    static Entity BuildAskForLife(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "AskForLifeUI");
        shade.SetActive(false); // showing the offer freezes time: it must not show while it is built
        var panel = kit.Panel(shade, "Box", Center, new Vector2(460, 400));
        var ask = shade.AddBehaviour<Menu_AskSaveMe>();
        kit.Text(panel.Entity, "CONTINUE?", 40, new Vector2(0.5f, 0f), new Vector2(400, 60), new Vector2(0, 50), UiKit.TitleColor);
        // Two rings in the same place: this one stays whole as the background, and the coloured
        // one over it has a radial fill that can follow the timer.
        var ringBack = kit.Icon(panel.Entity, "ui_ring", new Vector2(0.5f, 0f), new Vector2(110, 110), new Vector2(0, 140));
        if (ringBack.Sprite == null) ringBack.Color = new Engine.Drawing.Color(1, 1, 1, 0.12f);
        var ring = kit.Icon(panel.Entity, "ui_ring", new Vector2(0.5f, 0f), new Vector2(110, 110), new Vector2(0, 140));
        ring.Color = UiKit.ButtonColor;
        ring.Fill = Engine.UI.FillMethod.Radial;
        ask.timerImage = ring;
        ask.timerTxt = kit.Text(panel.Entity, "5", 48, new Vector2(0.5f, 0f), new Vector2(110, 110), new Vector2(0, 140));
        ask.btnSaveByCoin = kit.Button(panel.Entity, "", new Vector2(0.5f, 0f), new Vector2(330, 56), new Vector2(0, 240), ask.SaveByCoin);
        // The label is built empty and handed over, so the price can be written at run time; the
        // suffix starts with a space because it follows the number.
        ask.coinTxt = ask.btnSaveByCoin.Entity.GetBehaviourInChildren<UiText>(includeInactive: true);
        ask.coinSuffix = " COINS";
        ask.btnWatchVideoAd = kit.Button(panel.Entity, "WATCH VIDEO", new Vector2(0.5f, 0f), new Vector2(330, 48), new Vector2(0, 302), ask.WatchVideoAd, primary: false, fontSize: 20);
        var no = kit.Button(panel.Entity, "NO THANKS", new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(0, 356), ask.Close, primary: false, fontSize: 18);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.submit = ask.btnSaveByCoin;
        keys.back = no;
        keys.buttons = new[] { ask.btnSaveByCoin, ask.btnWatchVideoAd, no };
        return shade;
    }

    /// <summary>
    /// Builds both end panels. With next set it is the victory panel, taller and with results and a
    /// REPLAY button; without it, the game-over panel, where the main button restarts the level.
    /// </summary>
    static Entity BuildEnd(UiKit kit, Entity root, string name, string title, string line, MenuManager menu, bool next)
    {
        var shade = kit.Shade(root, name + "UI");
        // The victory panel has room for each player's line of what they did.
        float stats = next ? 64f : 0f;
        // Under them, the level's stars, its time against par and best, and the difficulty played.
        float score = next ? 100f : 0f;
        // What stands below the results moves down by this sum. For victory it is 64 + 100 = 164,
        // giving a box 504 high, the main button at 339 and the lower row at 419; for game over it
        // is 0, giving 340, 175 and 255.
        stats += score;
        var panel = kit.Panel(shade, "Box", Center, new Vector2(next ? 560 : 480, 340 + stats));
        kit.Text(panel.Entity, title, 42, new Vector2(0.5f, 0f), new Vector2(440, 60), new Vector2(0, 55), UiKit.TitleColor);
        kit.Text(panel.Entity, line, 22, new Vector2(0.5f, 0f), new Vector2(440, 40), new Vector2(0, 105));
        if (next) menu.victoryStats = kit.Text(panel.Entity, "", 18, new Vector2(0.5f, 0f), new Vector2(520, 56), new Vector2(0, 158));
        if (next)
        {
            menu.victoryStars = new UiImage[3];
            // The offsets are -48, 0 and 48, so the 40-pixel stars stand 8 apart around the
            // middle.
            for (int i = 0; i < 3; i++) menu.victoryStars[i] = kit.Icon(panel.Entity, "icon_star", new Vector2(0.5f, 0f), new Vector2(40, 40), new Vector2((i - 1) * 48, 212));
            menu.victoryScore = kit.Text(panel.Entity, "", 18, new Vector2(0.5f, 0f), new Vector2(520, 46), new Vector2(0, 256), UiKit.TitleColor);
        }
        UiButton main = next
            ? kit.Button(panel.Entity, "NEXT LEVEL", new Vector2(0.5f, 0f), new Vector2(320, 60), new Vector2(0, 175 + stats), menu.NextLevel)
            : kit.Button(panel.Entity, "TRY AGAIN", new Vector2(0.5f, 0f), new Vector2(320, 60), new Vector2(0, 175), menu.Restart);
        // Only victory needs it: on the game-over panel TRY AGAIN already restarts, so HOME takes
        // the full width instead of half.
        var replay = next ? kit.Button(panel.Entity, "REPLAY", new Vector2(0.5f, 0f), new Vector2(155, 50), new Vector2(-82, 255 + stats), menu.Restart, primary: false, fontSize: 22) : null;
        var home = kit.Button(panel.Entity, "HOME", new Vector2(0.5f, 0f), new Vector2(next ? 155 : 320, 50), new Vector2(next ? 82 : 0, 255 + stats), menu.HomeScene, primary: false, fontSize: 22);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.submit = main;
        keys.back = home;
        keys.buttons = replay != null ? new[] { main, replay, home } : new[] { main, home };
        return shade;
    }

    static Entity BuildComingSoon(UiKit kit, Entity root, MenuManager menu)
    {
        var shade = kit.Shade(root, "ComingSoonPanel");
        // Shown over the last victory panel, which it covers whole.
        var panel = kit.Panel(shade, "Box", Center, new Vector2(560, 340));
        kit.Text(panel.Entity, "ALL WORLDS WON!", 42, new Vector2(0.5f, 0f), new Vector2(520, 60), new Vector2(0, 60), UiKit.TitleColor);
        kit.Text(panel.Entity, "Every guardian has fallen.\nNew worlds are on their way.", 22, new Vector2(0.5f, 0f), new Vector2(520, 70), new Vector2(0, 140));
        // On to the ending and the credits, which go on to the world cards.
        var home = kit.Button(panel.Entity, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260, 56), new Vector2(0, 250), menu.ToEnding);
        var keys = shade.AddBehaviour<PanelKeys>();
        // The only button serves as both submit and back, so either key leads on to the ending.
        keys.submit = home;
        keys.back = home;
        keys.buttons = new[] { home };
        return shade;
    }

    /// <summary>The levels after whose victory the rating offer may show.</summary>
    public static readonly int[] RateAtLevels = { 1, 3 };

    static Entity BuildRateMe(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "RateMe");
        // The controller is on the root, not on the panel it shows, so it stays active while the
        // panel is hidden and can decide when to open it.
        var rate = root.AddBehaviour<RateMeController>();
        rate.panel = shade;
        rate.showRateAtLevel = RateAtLevels;
        var box = kit.Panel(shade, "Box", Center, new Vector2(560, 320));
        kit.Text(box.Entity, "ENJOYING GRIDBLAST?", 34, new Vector2(0.5f, 0f), new Vector2(520, 50), new Vector2(0, 55), UiKit.TitleColor);
        kit.Text(box.Entity, "Tell others what you think on the rating page.", 18, new Vector2(0.5f, 0f), new Vector2(520, 30), new Vector2(0, 110));
        kit.Icon(box.Entity, "icon_coin", new Vector2(0.5f, 0f), new Vector2(36, 36), new Vector2(-200, 160));
        rate.rewardedTxt = kit.Text(box.Entity, "", 26, new Vector2(0.5f, 0f), new Vector2(360, 40), new Vector2(20, 160), UiKit.TitleColor);
        var yes = kit.Button(box.Entity, "RATE", new Vector2(0.5f, 0f), new Vector2(220, 56), new Vector2(-120, 255), rate.Rate);
        var later = kit.Button(box.Entity, "LATER", new Vector2(0.5f, 0f), new Vector2(220, 56), new Vector2(120, 255), rate.Close, primary: false);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { yes, later };
        keys.submit = yes;
        keys.back = later;
        return shade;
    }

    static Entity BuildVideoPrompt(UiKit kit, Entity root)
    {
        var shade = kit.Shade(root, "VideoPrompt");
        // As with the rating offer, the behaviour is kept off the panel, because Build hides the
        // panel.
        var prompt = root.AddBehaviour<WatchVideoAdToContinue>();
        prompt.panel = shade;
        var box = kit.Panel(shade, "Box", Center, new Vector2(520, 280));
        kit.Text(box.Entity, "WATCH A VIDEO?", 34, new Vector2(0.5f, 0f), new Vector2(480, 50), new Vector2(0, 55), UiKit.TitleColor);
        kit.Text(box.Entity, "A short look at another Gridblast world.", 18, new Vector2(0.5f, 0f), new Vector2(480, 30), new Vector2(0, 110));
        var watch = kit.Button(box.Entity, "WATCH", new Vector2(0.5f, 0f), new Vector2(200, 56), new Vector2(-110, 210), prompt.WatchVideoAd);
        var close = kit.Button(box.Entity, "CLOSE", new Vector2(0.5f, 0f), new Vector2(200, 56), new Vector2(110, 210), prompt.Close, primary: false);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { watch, close };
        keys.submit = watch;
        keys.back = close;
        return shade;
    }

    static Entity BuildLoading(UiKit kit, Entity root, MenuManager menu)
    {
        // The kit makes the screen and hands back its slider and text, which the manager keeps so
        // that a scene load can show its progress there.
        var screen = kit.LoadingScreen(root, "LoadingUI", out var slider, out var text);
        menu.slider = slider;
        menu.progressText = text;
        return screen;
    }
}
