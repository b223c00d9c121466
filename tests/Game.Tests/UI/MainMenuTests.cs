/*
 * Drives the main menu without a window, by key taps and direct calls, and then checks which
 * panels are active, what they draw and what the saved progress holds. Most tests boot a RealGame,
 * look up MainMenuHomeScene or WorldChooseUI in its scene, act, and let frames pass before they
 * assert. Progress that the menu must show is written before the menu is built, because the cards
 * and level buttons take their looks from it. World and level numbers count from 1, while the
 * arrays of maps, cards and buttons count from 0. The second class covers what follows from the
 * worlds table, once with a small made-up table and otherwise with the real content.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Run;
using Game.Shop;
using Game.UI;

namespace Game.Tests.UI;

public class MainMenuTests
{
    /// <summary>
    /// Reads the states of a world's level buttons in child order, so index 0 is level 1. The
    /// buttons hang under the container's first child, not under the container itself, and each
    /// child there must carry a MainMenu_Level.
    /// </summary>
    static MainMenu_Level.Look[] Looks(MainMenuHomeScene home, int world)
    {
        var row = home.MapLevelContainer[world - 1].Transform.GetChild(0);
        return Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).Entity.GetBehaviour<MainMenu_Level>()!.State).ToArray();
    }

    /// <summary>
    /// Nothing is stored beforehand, so this is the state of an empty save. Both Enter taps go in
    /// without moving the focus, so the test also holds the default focus to PLAY and then to the
    /// middle card.
    /// </summary>
    [Fact]
    public void First_launch_shows_the_start_menu_and_only_level_one_of_world_one_is_open()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        Assert.True(home.StartMenu!.ActiveSelf);
        Assert.False(home.MapContainer!.ActiveSelf);
        Assert.False(WorldChooseUI.In(game.Scene)!.worldUI[0].IsLocked);

        game.Tap(Key.Enter); // PLAY
        Assert.True(home.WorldsChoose!.ActiveSelf);
        game.Tap(Key.Enter); // OPEN MAP on the card in the middle
        Assert.True(home.Maps[0].ActiveSelf);
        var looks = Looks(home, 1);
        Assert.Equal(MainMenu_Level.Look.Current, looks[0]);
        Assert.All(looks.Skip(1), l => Assert.Equal(MainMenu_Level.Look.Locked, l));
        var keys = home.Maps[0].GetBehaviour<PanelKeys>()!;
        // The map must open with the focus on the one level that can be played, so a further Enter
        // would start it.
        Assert.Equal(1, keys.Focused!.GetBehaviour<MainMenu_Level>()!.levelNumber);
        // The locked look alone is not enough: the second button must refuse presses too.
        Assert.False(keys.buttons[1].Interactable);
    }

    [Fact]
    public void Left_from_PLAY_reaches_BATTLE_beside_it_and_Right_comes_back()
    {
        var game = new RealGame().Boot();
        var keys = MainMenuHomeScene.In(game.Scene)!.StartMenu!.GetBehaviour<PanelKeys>()!;
        Assert.Equal("PLAY", Label(keys.Focused!));
        game.Tap(Key.Left);
        Assert.Equal("BATTLE", Label(keys.Focused!));
        game.Tap(Key.Right);
        Assert.Equal("PLAY", Label(keys.Focused!));
    }

    /// <summary>
    /// Both sizes are 16:9, the second being three quarters of the first (1280 x 0.75 = 960, 720 x
    /// 0.75 = 540), so the layout is checked at two scales of one shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_booster_offers_together_line_is_clear_of_the_cards_and_the_buttons(int width, int height)
    {
        // The camera gets its size in the callback, before Boot builds the menu, so the menu is
        // laid out for that size from the start.
        var game = new RealGame(s =>
        {
            s.Camera.ScreenWidth = width;
            s.Camera.ScreenHeight = height;
        }).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenMap(0);
        home.OpenAskBuyBooster(true);
        game.Frames(2);
        var offer = home.AskBuyBooster!;
        var line = offer.GetBehaviour<TogetherJoin>()!.status!;
        var buttons = new List<UiButton>();
        offer.GetBehavioursInChildren(buttons);
        var cards = new List<BuyBoostItemBtn>();
        offer.GetBehavioursInChildren(cards);
        // Buttons and cards are measured once, before player 2 joins. The line is measured again
        // in each pass below, because its text can change with the join and with it the width
        // drawn.
        var taken = buttons.Select(b => (What: Label(b), Rect: b.ScreenRect))
            .Concat(cards.Select(c => (What: "a card", Rect: c.Entity.GetBehaviour<UiElement>()!.ScreenRect))).ToList();
        // The order matters: the join tap is not undone, so the state without player 2 has to be
        // checked first.
        foreach (bool joined in new[] { false, true }) // the line before player 2 joins, and after
        {
            if (joined) game.Tap(Key.RightControl);
            Assert.Contains("TOGETHER", line.Text);
            // The drawn text is compared, not the element's own rectangle.
            var drawn = HudClearanceTests.DrawnRect(line);
            foreach (var (what, rect) in taken)
                Assert.False(HudClearanceTests.Overlap(drawn, rect), $"'{line.Text}' at {drawn} lies over {what} at {rect}");
        }
    }

    /// <summary>
    /// Takes the first text found under the button, inactive ones included, so a label can be read
    /// even while it is hidden.
    /// </summary>
    static string Label(UiButton b) => b.Entity.GetBehaviourInChildren<UiText>(includeInactive: true)!.Text;

    [Theory]
    [InlineData(1, 3, "PPC", 'L')] // the first letters, then the rest of the world's levels
    [InlineData(1, 2, "PC", 'L')]
    [InlineData(2, 1, "", 'P')] // a world below the highest counts as won throughout
    public void Map_buttons_show_passed_current_and_locked_from_the_store(int worldHighest, int levelHighest, string first, char rest)
    {
        // Row three stores level 1 as the highest of world 1 but world 2 as the highest world. The
        // world number wins, so all of world 1 has to show as passed.
        var game = new RealGame(s =>
        {
            Progress.Of(s).WorldHighest = worldHighest;
            Progress.Of(s).WorldLevelHighest(1, levelHighest);
        }).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenMap(0);
        game.Frames(1);
        // The count comes from the row that was built, so the expectation follows the content's
        // number of levels.
        int levels = Looks(home, 1).Length;
        // Pads the given letters to the length of the row. For a row of five, "PPC" with 'L' gives
        // PPCLL, and an empty start with 'P' gives PPPPP.
        var expected = first.PadRight(levels, rest).ToCharArray();
        // Each look is reduced to the first letter of its enum name, so renaming a Look value can
        // break this comparison.
        Assert.Equal(expected, Looks(home, 1).Select(l => l.ToString()[0]).ToArray());
        Assert.Equal(expected.Select(c => c != 'L'), Looks(home, 1).Select(l => l != MainMenu_Level.Look.Locked));
    }

    /// <summary>
    /// Follows the whole way into a level: the level button opens the offer, and only the offer's
    /// submit button loads the play scene.
    /// </summary>
    [Fact]
    public void Entering_a_level_waits_on_the_booster_offer_and_its_play_button_starts_the_load()
    {
        var game = new RealGame(s => Progress.Of(s).SavedCoins = 30).Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenMap(0);
        game.Frames(2);
        game.Tap(Key.Enter); // level 1
        Assert.True(home.AskBuyBooster!.ActiveSelf);
        // Half a second at 60 frames a second is left for a load to happen by itself; the menu
        // must still be the active scene.
        game.Frames(30);
        Assert.Equal(GameScenes.MainMenu, game.Scene.Scenes.ActiveName);

        // Buy a square bomb from the offer, then play.
        var keys = home.AskBuyBooster.GetBehaviour<PanelKeys>()!;
        // Focus is set directly, so the test does not depend on how the arrows run through the
        // offer. Entry 1 is the square bomb.
        keys.FocusOn(keys.buttons[1]);
        game.Tap(Key.Enter);
        Assert.Equal(1, Progress.Of(game.Scene).Stored(Goods.SquareBomb));
        // The bomb costs 10 coins: 30 stored at the start leave 20.
        Assert.Equal(20, Progress.Of(game.Scene).SavedCoins);
        keys.FocusOn(keys.submit!);
        game.Tap(Key.Enter);
        // Loading takes some frames, so the active scene is read only after a wait.
        game.Frames(10);
        Assert.Equal(GameScenes.Playing, game.Scene.Scenes.ActiveName);
        Assert.Equal((1, 1), (Progress.Of(game.Scene).worldPlaying, Progress.Of(game.Scene).levelPlaying));
    }

    [Fact]
    public void The_offers_back_button_returns_to_the_map_without_loading()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenMap(0);
        game.Frames(2);
        game.Tap(Key.Enter);
        game.Tap(Key.Escape);
        // The same ten frames in which the play button's load completes in the test above, so a
        // load started by mistake would show up here.
        game.Frames(10);
        Assert.False(home.AskBuyBooster!.ActiveSelf);
        Assert.Equal(GameScenes.MainMenu, game.Scene.Scenes.ActiveName);
        Assert.True(home.Maps[0].ActiveSelf);
    }

    [Fact]
    public void Back_after_the_last_world_opens_the_last_world_card_with_the_end_of_game_notice()
    {
        // Boot is held back because the number of worlds has to be read from the scene's assets
        // before progress can be set past it.
        var game = new RealGame();
        int worlds = Game.Core.WorldsTable.Of(game.Scene.Services.Assets).WorldCount;
        // One past the last world means that the whole table is won.
        Progress.Of(game.Scene).WorldHighest = worlds + 1;
        game.Boot();
        Progress.Of(game.Scene).worldPlaying = worlds + 1; // as victory after the last level of the last world leaves it
        Progress.Of(game.Scene).levelPlaying = 0;
        // Loads the menu afresh so that it is built from the values just set. The home scene is
        // looked up only after the load, as the earlier menu has been replaced.
        game.Scene.Scenes.Load(GameScenes.MainMenu);
        game.Frames(3);
        var home = MainMenuHomeScene.In(game.Scene)!;
        Assert.True(home.WorldsChoose!.ActiveSelf);
        // Both checks name the last world, as currentID counts from 0 and worldPlaying from 1.
        // With three worlds, the stored 4 has to come back as 3 and the carousel has to stand at
        // 2.
        Assert.Equal(home.Maps.Length - 1, WorldChooseUI.In(game.Scene)!.currentID);
        Assert.Equal(home.Maps.Length, Progress.Of(game.Scene).worldPlaying);
        Assert.True(home.finishGame!.ActiveSelf);

        home.OpenStoreLink();
        // The store link leads to the same address as the rate button, and following it also
        // closes the notice.
        Assert.Equal(new[] { GlobalValue.RateURL }, game.Links.Opened);
        Assert.False(home.finishGame.ActiveSelf);
    }

    [Fact]
    public void The_rate_button_opens_the_rating_page_and_remembers_it()
    {
        var game = new RealGame().Boot();
        MainMenuHomeScene.In(game.Scene)!.OpenRate();
        Assert.Equal(new[] { GlobalValue.RateURL }, game.Links.Opened);
        Assert.True(Progress.Of(game.Scene).IsRatedMe);
    }

    /// <summary>
    /// Esc opens the quit panel and a second Esc closes it, after which the start menu has the
    /// keyboard again.
    /// </summary>
    [Fact]
    public void Esc_on_the_start_menu_asks_to_quit_and_the_keyboard_reaches_quit()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        game.Tap(Key.Escape);
        Assert.True(home.exitPanel!.ActiveSelf);
        game.Tap(Key.Escape); // back out: stay
        Assert.False(home.exitPanel.ActiveSelf);
        // Four steps down from PLAY reach QUIT, and three reach SETTINGS in a later test. Adding
        // or moving a start menu button changes these counts.
        for (int i = 0; i < 4; i++) game.Tap(Key.Down);
        var startKeys = home.StartMenu!.GetBehaviour<PanelKeys>()!;
        Assert.Equal("Button QUIT", startKeys.Focused!.Entity.Name);
        // The focus shows as a frame on the focused button alone, not as a button colour.
        Assert.Equal(new[] { "Button QUIT" }, startKeys.buttons.Where(b => b.Entity.FindChild("Focus")!.ActiveSelf).Select(b => b.Entity.Name));
        game.Tap(Key.Enter);
        Assert.True(home.exitPanel.ActiveSelf);
        // The panel opens with the focus on staying, so one step left is needed before Enter
        // quits.
        game.Tap(Key.Left);
        game.Tap(Key.Enter);
        // The App service here is a QuitFlag, so the request is read back as a flag.
        Assert.True(((Engine.Services.QuitFlag)game.Scene.Services.App).QuitRequested);
    }

    /// <summary>
    /// Runs the carousel on a bare scene with a hand-made strip, so only its paging counts and no
    /// content is loaded.
    /// </summary>
    [Fact]
    public void The_carousel_moves_a_page_per_arrow_and_stops_at_either_end()
    {
        var scene = new Scene();
        Progress.Of(scene).worldPlaying = -1;
        var root = scene.CreateEntity("Root");
        var strip = scene.CreateEntity("Strip", root.Transform).AddBehaviour<UiElement>();
        strip.Place(Vector2.Zero, Vector2.Zero, new Vector2(420, 100));
        var carousel = root.AddBehaviour<WorldChooseUI>();
        carousel.container = strip;
        carousel.step = 420;
        // At this speed a single step of 1/60 second carries the strip the full 840 to its target,
        // as the last assertion needs.
        carousel.moveSpeed = 1000;
        // Three pages give the indices 0 to 2. The third Next therefore changes nothing, and the
        // target stays at -2 x 420 = -840.
        carousel.unit = 3;
        scene.Step(1 / 60f);
        // Already on the first page, so this must neither go below 0 nor wrap round to the end.
        carousel.Pre();
        Assert.Equal((0, 0f), (carousel.currentID, carousel.TargetX));
        carousel.Next();
        carousel.Next();
        carousel.Next();
        Assert.Equal((2, -840f), (carousel.currentID, carousel.TargetX));
        scene.Step(1 / 60f);
        Assert.Equal(-840f, strip.OffsetMin.X);
    }

    /// <summary>
    /// A part can fit at one size and spill at the other, so one card of each size is measured.
    /// </summary>
    [Fact]
    public void Every_part_of_a_world_card_stays_inside_its_frame_in_the_middle_and_at_the_side()
    {
        var game = new RealGame().Boot();
        MainMenuHomeScene.In(game.Scene)!.OpenWorldChoose();
        game.Seconds(1); // the cards settle at their sizes
        var cards = WorldChooseUI.In(game.Scene)!.worldUI;
        // Card 0 stands in the middle at full size and card 1 beside it at its smallest, so the
        // first two cards cover both cases.
        Assert.Equal(1f, cards[0].Scale);
        Assert.Equal(cards[1].scaleMin, cards[1].Scale);
        var spilling = new List<string>();
        foreach (var card in cards.Take(2))
        {
            var frame = card.card!.ScreenRect;
            var parts = new List<UiElement>();
            card.Entity.GetBehavioursInChildren(parts);
            // Hidden parts are left out, since nothing of them is drawn.
            foreach (var part in parts.Where(p => p.Entity.ActiveInHierarchy))
            {
                var r = part.ScreenRect;
                // Half a pixel of slack on each side keeps rounding from counting as a spill.
                if (r.X < frame.X - 0.5f || r.Y < frame.Y - 0.5f || r.X + r.Width > frame.X + frame.Width + 0.5f || r.Y + r.Height > frame.Y + frame.Height + 0.5f)
                    spilling.Add($"{card.Entity.Name}: {part.Entity.Name} {r} outside {frame}");
            }
        }
        Assert.Empty(spilling);
    }

    [Fact]
    public void The_help_panel_opens_below_the_menu_title_and_its_line()
    {
        var game = new RealGame().Boot();
        TutorialController.In(game.Scene)!.Open(true);
        game.Frames(1);
        var texts = new List<UiText>();
        game.Scene.FindBehaviours(texts);
        // The visible box is the panel's first child, so that child has to stay first.
        var box = TutorialController.In(game.Scene)!.panel!.Transform.GetChild(0).Entity.GetBehaviour<UiElement>()!.ScreenRect;
        foreach (var line in new[] { "GRIDBLAST", "Bomb your way out of every level" })
        {
            // Single throws when the line is missing or appears twice, so a changed menu text
            // fails here and not in the comparison below.
            var title = texts.Single(t => t.Text == line).ScreenRect;
            Assert.True(box.Y >= title.Y + title.Height, $"the help box (top {box.Y}) cuts '{line}' (bottom {title.Y + title.Height})");
        }
        Assert.True(box.Y + box.Height <= game.Scene.Camera.ScreenHeight, "the help box ends on screen");
    }

    [Fact]
    public void Help_names_the_keys_as_bound_after_a_remap()
    {
        var game = new RealGame().Boot();
        var store = game.Scene.Services.Store!;
        // The bindings change after the menu was built, so the help has to look up the key names
        // when it opens and cannot keep those from the start.
        Game.Player.ControlSettings.BindKey(store, game.Scene.Input, Game.Core.PlayerAction.PlaceBomb, Key.Z);
        Game.Player.ControlSettings.BindKey(store, game.Scene.Input, Game.Core.PlayerAction.Shield, Key.M);
        Game.Player.ControlSettings.BindPad(store, game.Scene.Input, Game.Core.PlayerAction.PlaceBomb, Engine.Input.PadButton.East);
        var help = TutorialController.In(game.Scene)!;
        help.Open(true);
        game.Frames(1);
        // The page's body is told apart by its full stop. Single throws unless exactly one visible
        // text has one, so this holds only while one page is showing.
        string Page() => Visible(game).Single(t => t.Text.Contains('.')).Text;
        Assert.Contains("Z or pad B drops a bomb", Page());
        Assert.DoesNotContain("Space", Page());
        // Three turns from page 1 lead to page 4. The wait lets each turn finish before the next
        // call or reading.
        for (int i = 0; i < 3; i++) { help.Next(); game.Seconds(1.5); }
        Assert.Contains("shield M,", Page());
        // Kick was not rebound, so its key has to be named unchanged beside the new ones.
        Assert.Contains("kick C", Page());
        var pager = help.Entity.GetBehaviour<HelpPager>()!;
        Assert.Equal("page 4/5", pager.count!.Text);
        help.Next();
        game.Frames(2);
        Assert.Equal("page 5/5", pager.count.Text);
        Assert.False(pager.next!.ActiveSelf); // no ">" on the last page
        Assert.True(pager.pre!.ActiveSelf);
        // A brace in the text would be a placeholder left standing where a key name belongs.
        Assert.All(Visible(game), t => Assert.DoesNotContain("{", t.Text));
    }

    /// <summary>
    /// Gives the active texts lying exactly two levels below an entity named Strip, which leaves
    /// out the pager's count and button labels. Changing how deep the page texts are nested would
    /// empty this list.
    /// </summary>
    static List<UiText> Visible(RealGame game)
    {
        var texts = new List<UiText>();
        game.Scene.FindBehaviours(texts);
        return texts.Where(t => t.Entity.ActiveInHierarchy && t.Transform.Parent?.Parent?.Entity.Name == "Strip").ToList();
    }

    /// <summary>
    /// Each slip stands for a wrong arrow before Enter. The panel is opened anew every round, so
    /// the focus also has to return to STAY each time.
    /// </summary>
    [Fact]
    public void The_quit_question_starts_on_stay_and_down_or_right_then_enter_never_quits()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        var quit = (Engine.Services.QuitFlag)game.Scene.Services.App;
        foreach (var slip in new[] { Key.Down, Key.Right, Key.Up })
        {
            home.TurnExitPanel(true);
            game.Frames(1);
            var keys = home.exitPanel!.GetBehaviour<PanelKeys>()!;
            Assert.Equal("STAY", keys.Focused!.Entity.FindChild("Label")!.GetBehaviour<UiText>()!.Text);
            game.Tap(slip);
            game.Tap(Key.Enter);
            Assert.False(quit.QuitRequested, $"{slip} then Enter quit");
            // Enter was not ignored: it pressed STAY, which closes the panel.
            Assert.False(home.exitPanel.ActiveSelf);
        }
        // The one way that does quit comes last, because the flag stays set. It also shows that
        // the flag can be raised at all, which gives the checks above their meaning.
        home.TurnExitPanel(true);
        game.Frames(1);
        game.Tap(Key.Left);
        game.Tap(Key.Enter);
        Assert.True(quit.QuitRequested);
    }

    [Fact]
    public void Back_from_settings_the_focus_is_on_settings_and_left_right_change_the_window_size_at_once()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        var menuKeys = home.StartMenu!.GetBehaviour<PanelKeys>()!;
        for (int i = 0; i < 3; i++) game.Tap(Key.Down);
        game.Tap(Key.Enter);
        Assert.True(home.Settings!.ActiveSelf);
        var screen = home.Settings.GetBehaviour<SettingsScreen>()!;
        var keys = home.Settings.GetBehaviour<PanelKeys>()!;
        while (keys.Focused != screen.windowButton) game.Tap(Key.Down);
        int n = DesktopSettings.WindowSizes.Length, start = DesktopSettings.Of(game.Scene).WindowSizeIndex;
        game.Tap(Key.Right);
        // The sizes wrap round: with four sizes and a start of 3, Right gives (3 + 1) % 4 = 0.
        Assert.Equal((start + 1) % n, DesktopSettings.Of(game.Scene).WindowSizeIndex);
        game.Tap(Key.Left);
        game.Tap(Key.Left);
        // One Right and two Lefts end one below the start. Adding n before the remainder keeps it
        // from going negative: a start of 0 with four sizes gives 3.
        Assert.Equal((start - 1 + n) % n, DesktopSettings.Of(game.Scene).WindowSizeIndex);
        game.Tap(Key.Escape);
        Assert.False(home.Settings.ActiveSelf);
        Assert.Equal("SETTINGS", menuKeys.Focused!.Entity.FindChild("Label")!.GetBehaviour<UiText>()!.Text);
    }

    [Fact]
    public void Only_the_focused_button_wears_the_bright_face()
    {
        var game = new RealGame().Boot();
        var keys = MainMenuHomeScene.In(game.Scene)!.StartMenu!.GetBehaviour<PanelKeys>()!;
        var lit = game.Scene.Services.Assets!.Load<Engine.Drawing.Sprite>("sprites/ui_button");
        // Compares sprites by reference, so it counts only buttons using the very instance that
        // the asset catalogue hands out for this path.
        int Lit() => keys.buttons.Count(b => b.GetBehaviour<UiImage>()!.Sprite == lit);
        Assert.Equal(1, Lit());
        Assert.Same(lit, keys.Focused!.GetBehaviour<UiImage>()!.Sprite);
        // The face has to move with the focus: the count stays at one while the lit button
        // changes.
        game.Tap(Key.Down);
        Assert.Equal(1, Lit());
        Assert.Same(lit, keys.Focused!.GetBehaviour<UiImage>()!.Sprite);
    }

    [Fact]
    public void A_card_that_is_not_in_the_middle_or_is_locked_does_not_open()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenWorldChoose();
        game.Frames(1);
        var card = WorldChooseUI.In(game.Scene)!.worldUI[0];
        // Set directly, without a move of the strip. World 1 is open throughout, so the index
        // alone decides whether the card opens.
        WorldChooseUI.In(game.Scene)!.currentID = 1; // another card is in the middle
        card.OpenMap();
        Assert.False(home.MapContainer!.ActiveSelf);
        WorldChooseUI.In(game.Scene)!.currentID = 0;
        card.OpenMap();
        Assert.True(home.MapContainer.ActiveSelf);
    }

    [Fact]
    public void A_locked_world_says_why_it_does_not_open_and_the_carousel_comes_back_to_the_world_last_opened()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenWorldChoose();
        game.Frames(2);
        var carousel = WorldChooseUI.In(game.Scene)!;
        Assert.Equal(0, carousel.currentID);
        Assert.True(carousel.worldUI[1].IsLocked);
        // A locked card is tinted half grey and an open one is left white.
        Assert.Equal(new Engine.Drawing.Color(0.5f, 0.5f, 0.5f), carousel.worldUI[1].panel!.Color);
        Assert.Equal(Engine.Drawing.Color.White, carousel.worldUI[0].panel!.Color);

        carousel.Next();
        game.Frames(30);
        // Emptied after the move, so that the sound found below comes from the refused opening and
        // not from the arrow.
        game.Sounds.Clear();
        carousel.OpenCurrent();
        game.Frames(1);
        Assert.False(home.MapContainer!.ActiveSelf);
        Assert.Equal("Win world 1 to open world 2.", carousel.notice!.Text);
        Assert.True(carousel.notice.Entity.ActiveSelf);
        Assert.Contains("not_enough", game.Sounds);
        // The notice takes itself away, with no key pressed, within three and a half seconds.
        game.Seconds(3.5);
        Assert.False(carousel.notice.Entity.ActiveSelf);

        // Away and back: the carousel opens on the world last opened (world 1), not on the locked card last seen.
        home.OpenStartMenu();
        game.Frames(2);
        home.OpenWorldChoose();
        game.Frames(2);
        Assert.Equal(0, carousel.currentID);
    }
}

public class ManyWorldsTests
{
    /// <summary>Content with only a worlds table: the menu builds from it (sprites fall back to plain colours).</summary>
    sealed class WorldsOnly : Engine.Content.IAssetCatalogue
    {
        readonly Game.Core.WorldsTable table;
        /// <summary>
        /// Each argument is the level count of one world, and worlds are numbered from 1 in that
        /// order: (3, 5, 12) gives world 2 five levels.
        /// </summary>
        public WorldsOnly(params int[] levels)
            => table = new(levels.Select((n, i) => new Game.Core.WorldInfo(i + 1, n)).ToArray(), Array.Empty<string>());
        /// <summary>
        /// Any path but "worlds" gives null, as does asking for the table under another type, so
        /// the menu has to build without sprites.
        /// </summary>
        public T? Load<T>(string path) where T : class => path == "worlds" ? table as T : null;
        public bool Exists(string path) => path == "worlds";
    }

    [Fact]
    public void Every_world_of_the_table_gets_a_card_and_a_map_and_the_arrows_reach_the_last()
    {
        var scene = new Scene(new SceneServices { Assets = new WorldsOnly(3, 5, 12), Store = new Engine.Storage.MemoryStore() });
        // World 1 counts as won, world 2 is being played at level 4 and world 3 is still locked.
        Progress.Of(scene).WorldHighest = 2;
        Progress.Of(scene).WorldLevelHighest(2, 4);
        // The scene has to be registered under its name before LoadNow can find and build it.
        scene.Scenes.Register(new Engine.Scenes.SceneDefinition(GameScenes.MainMenu, MainMenuUi.Build));
        scene.Scenes.LoadNow(GameScenes.MainMenu);
        var host = new Engine.Hosting.HeadlessHost(scene);
        host.RunFrames(2);
        var home = MainMenuHomeScene.In(scene)!;
        var carousel = WorldChooseUI.In(scene)!;
        Assert.Equal(3, home.Maps.Length);
        Assert.Equal(3, carousel.worldUI.Length);

        home.OpenWorldChoose();
        host.RunFrames(2);
        Assert.Equal(new[] { false, false, true }, carousel.worldUI.Select(w => w.IsLocked));
        carousel.Next();
        carousel.Next();
        // One Next more than there are pages to move, so the carousel has to stay on the last
        // index, 2.
        carousel.Next();
        host.RunFrames(60);
        Assert.Equal(2, carousel.currentID);
        carousel.OpenCurrent(); // world 3 is locked
        Assert.False(home.MapContainer!.ActiveSelf);
        carousel.Pre();
        carousel.OpenCurrent();
        Assert.True(home.Maps[1].ActiveSelf);
        var row = home.MapLevelContainer[1].Transform.GetChild(0);
        Assert.Equal(5, row.ChildCount);
        var looks = Enumerable.Range(0, 5).Select(i => row.GetChild(i).Entity.GetBehaviour<MainMenu_Level>()!.State.ToString()[0]);
        // With level 4 as the highest, levels 1 to 3 are passed, 4 is current and 5 is locked.
        Assert.Equal("PPPCL", string.Concat(looks));
        // A locked world gets its map built in full as well.
        Assert.Equal(12, home.MapLevelContainer[2].Transform.GetChild(0).ChildCount);
    }

    [Fact]
    public void Each_world_card_shows_that_world_s_own_tiles()
    {
        var game = new RealGame().Boot();
        var cards = new List<WorldUI>();
        game.Scene.FindBehaviours(cards, includeInactive: true);
        // Collects the distinct sprite names of a card's picture in sorted order, so neither
        // repeated tiles nor their positions affect the result. Children without an image or a
        // sprite are skipped.
        string Tiles(int world)
        {
            var picture = cards.Single(c => c.Entity.Name == "World " + world).world!.Transform;
            var names = new SortedSet<string>();
            for (int i = 0; i < picture.ChildCount; i++)
                if (picture.GetChild(i).Entity.GetBehaviour<UiImage>()?.Sprite is { } sprite) names.Add(sprite.Name);
            return string.Join(" ", names);
        }

        Assert.Equal("brick floor_grass wall_solid", Tiles(1));
        Assert.Equal("brick_tile floor_sand wall_rock", Tiles(2));
    }

    [Fact]
    public void Each_world_card_shows_its_guardian_breathing_grey_while_the_world_is_locked()
    {
        var game = new RealGame().Boot();
        var cards = new List<WorldUI>();
        game.Scene.FindBehaviours(cards, includeInactive: true);
        WorldUI Card(int world) => cards.Single(c => c.Entity.Name == "World " + world);
        MainMenuHomeScene.In(game.Scene)!.OpenWorldChoose();
        var seen = new HashSet<string>();
        // Looks at every frame for a second, because a single look would catch only one picture of
        // the animation.
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            seen.Add(Card(1).bossIcon!.Sprite!.Name);
        }

        Assert.Equal(new[] { "brambleback_idle", "brambleback_idle:1" }, seen.Order());
        // Only the start of the name is checked, since either picture of the animation may be
        // showing at this moment.
        Assert.StartsWith("cinder_toad_idle", Card(2).bossIcon!.Sprite!.Name);
        Assert.Equal(Engine.Drawing.Color.White, Card(1).bossIcon!.Color);
        Assert.Equal(new Engine.Drawing.Color(0.5f, 0.5f, 0.5f, 1f), Card(2).bossIcon!.Color);
    }
}
