/*
 * Compares screen rectangles of the display with those of cells and boss parts in running levels.
 * For the cell test, StandableCells floods the level from the heroes' starts, HudRects lists what
 * is drawn, and Check projects each cell through the camera and records overlaps. The boss tests
 * use the same DrawnRect and Overlap on the start count, so they must look while it still shows,
 * one second in. The screen size is set before a level starts, so its layout is made for that
 * size.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Enemies;
using Game.Grid;
using Game.Player;
using Game.Props;

namespace Game.Tests.UI;

/// <summary>
/// Nothing of the in-play display covers a cell a hero can stand on, in every shipped level at both window sizes:
/// the top bar, SHOP / ? / ZOOM, the pause button, the booster bar and the advert banner, with the view at the
/// hero's start and, in a level wider than the window, scrolled to either end. The start count keeps off a boss's
/// health bar.
/// </summary>
public class HudClearanceTests
{
    /// <summary>
    /// The rows come from the worlds table itself, so a level added there is tested at both sizes
    /// without a change here.
    /// </summary>
    public static TheoryData<int, int, int, int> LevelsAtBothSizes()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, l) in RealGame.Content.Content.Load<WorldsTable>("worlds")!.AllLevels())
        {
            data.Add(w, l, 1280, 720);
            data.Add(w, l, 960, 540);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAtBothSizes))]
    public void No_part_of_the_hud_covers_a_standable_cell(int world, int level, int width, int height)
    {
        // Boosters in stock, so the booster bar shows.
        var store = new Engine.Storage.MemoryStore();
        store.SetInt("StoredShield", 2);
        store.SetInt("StoredTimerBomb", 2);
        var game = new RealGame(store: store, beforeStart: s =>
        {
            s.Camera.ScreenWidth = width;
            s.Camera.ScreenHeight = height;
            s.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        }).In(world, level);
        game.Seconds(3.5); // past the count: the play display, its buttons and the banner show
        Assert.Equal(GameState.Playing, GameManager.In(game.Scene)!.State);
        // The cells are world positions and do not depend on the view, so they are found once;
        // Check projects them again after each scroll.
        var cells = StandableCells(game.Scene);
        Assert.NotEmpty(cells);

        // Faults are gathered over all views and asserted once at the end, so one failing run
        // lists them together.
        var faults = new List<string>();
        Check(game, cells, "at the start", faults);
        var follow = CameraFollow.In(game.Scene)!;
        // When the limits meet there is nowhere to scroll to, and the view at the start is the
        // only one.
        if (follow.useScrolling && follow.limitRX > follow.limitLX)
        {
            // Manual control keeps the follower from pulling the view back to the hero during the
            // frame that follows each move.
            follow.manualControl = true;
            foreach (var x in new[] { follow.limitLX, follow.limitRX })
            {
                follow.Transform.Position = new Vector2(x, follow.Transform.Position.Y);
                // The camera takes over the follower's position as a frame runs, so checking
                // without one would measure the old view.
                game.Frames(1);
                Check(game, cells, $"scrolled to x {x:0.00}", faults);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(LevelsAtBothSizes))]
    public void The_start_count_keeps_off_a_bosss_health_bar(int world, int level, int width, int height)
    {
        var game = new RealGame(s =>
        {
            s.Camera.ScreenWidth = width;
            s.Camera.ScreenHeight = height;
            s.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        }).In(world, level);
        game.Seconds(1.0); // the count shows
        var bars = new List<BossHealthBar>();
        game.Scene.FindBehaviours(bars);
        // The rows hold all levels, and one without a boss's bar has nothing to compare.
        if (bars.Count == 0) return;
        var count = new List<UiText>();
        game.Scene.FindFirst<Game.UI.MenuManager>()!.StartUI!.GetBehavioursInChildren(count);
        Assert.NotEmpty(count);
        var cam = game.Scene.Camera;
        foreach (var boss in bars)
        {
            if (boss.bar == null || !boss.bar.ActiveInHierarchy) continue;
            var mid = cam.WorldToScreen(boss.bar.Transform.Position);
            // Turns the bar's world size into pixels around its centre. A width of 2 at 100 pixels
            // a unit gives a half of 100 and a tall of 12, so a rectangle of 200 by 24.
            float half = boss.width * 0.5f * cam.PixelsPerUnit, tall = 0.12f * cam.PixelsPerUnit;
            var bar = new UiRect(mid.X - half, mid.Y - tall, half * 2, tall * 2);
            foreach (var t in count)
                Assert.False(Overlap(DrawnRect(t), bar), $"'{t.Text}' at {DrawnRect(t)} covers the boss's bar at {bar}");
        }
    }

    public static TheoryData<int, string, int, int> BossArenas() => new()
    {
        { 1, "BRAMBLEBACK", 1280, 720 }, { 2, "THE CINDER TOAD", 1280, 720 },
        { 3, "THE FROST OWL", 1280, 720 }, { 4, "THE IRON SENTINEL", 1280, 720 },
        { 1, "BRAMBLEBACK", 960, 540 }, { 4, "THE IRON SENTINEL", 960, 540 },
    };

    [Theory]
    [MemberData(nameof(BossArenas))]
    public void A_boss_arena_opens_with_the_bosss_name_clear_of_the_count(int world, string name, int width, int height)
    {
        var game = new RealGame(s =>
        {
            s.Camera.ScreenWidth = width;
            s.Camera.ScreenHeight = height;
            s.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        }).In(world, 8);
        game.Seconds(1.0); // the count shows
        var menu = game.Scene.FindFirst<Game.UI.MenuManager>()!;
        Assert.True(menu.BossCard!.ActiveInHierarchy, "the entrance card shows with the count");
        Assert.Equal(name, menu.bossCardName!.Text);
        var card = menu.BossCard.GetBehaviour<UiImage>()!.ScreenRect;
        // Only top and bottom are checked against the window here.
        Assert.True(card.Y >= 0 && card.Y + card.Height <= height, $"the card at {card} is on screen");
        var count = new List<UiText>();
        menu.StartUI!.GetBehavioursInChildren(count);
        foreach (var t in count)
            if (!string.IsNullOrWhiteSpace(t.Text))
                Assert.False(Overlap(DrawnRect(t), card), $"'{t.Text}' at {DrawnRect(t)} is under the card at {card}");

        // Four seconds in all, the one above included.
        game.Seconds(3.0); // past the count: play begins and the card is gone
        Assert.Equal(GameState.Playing, GameManager.In(game.Scene)!.State);
        Assert.False(menu.BossCard.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_without_a_boss_shows_no_card()
    {
        var game = new RealGame().In(1, 3);
        game.Seconds(1.0);
        var menu = game.Scene.FindFirst<Game.UI.MenuManager>()!;
        Assert.False(menu.BossCard!.ActiveInHierarchy);
        Assert.Null(menu.BossName);
    }

    /// <summary>
    /// Adds at most one fault for each element in a view: the first covered cell is enough to name
    /// it, and the break keeps the message short.
    /// </summary>
    static void Check(RealGame game, List<Vector2> cells, string when, List<string> faults)
    {
        var cam = game.Scene.Camera;
        // Taken from the camera at each call, so the cell's size on screen fits the zoom in use.
        float half = GridMath.HalfCell * cam.PixelsPerUnit;
        var shown = HudRects(game.Scene);
        foreach (var (name, rect) in shown)
            foreach (var c in cells)
            {
                var s = cam.WorldToScreen(c);
                // The projected centre widened by half a cell each way: a centre of (100, 200)
                // with a half of 32 spans 68 to 132 across and 168 to 232 down.
                var cell = new UiRect(s.X - half, s.Y - half, half * 2, half * 2);
                // A cell off the window is not covered; a sliver of a pixel is not either.
                if (cell.X + cell.Width <= 0 || cell.X >= cam.ScreenWidth || cell.Y + cell.Height <= 0 || cell.Y >= cam.ScreenHeight) continue;
                if (!Overlap(rect, cell, 1f)) continue;
                faults.Add($"{when}: {name} at {rect} covers the cell at {c} ({cell})");
                break;
            }
    }

    /// <summary>What the display draws in play: its images, buttons and texts, by name.</summary>
    static List<(string Name, UiRect Rect)> HudRects(Scene scene)
    {
        var list = new List<(string, UiRect)>();
        var elements = new List<UiElement>();
        scene.FindBehaviours(elements);
        foreach (var e in elements)
        {
            // Elements that are inactive, disabled or faded to nearly nothing are not seen, so
            // they cannot cover a cell.
            if (!e.Entity.ActiveInHierarchy || !e.Enabled || e.EffectiveAlpha <= 0.01f) continue;
            // A blank text or a clear image fails its condition and ends at the default rectangle,
            // whose zero size drops it below.
            var r = e switch
            {
                UiText t when !string.IsNullOrWhiteSpace(t.Text) => DrawnRect(t),
                UiImage i when i.Color.A > 0.01f => i.ScreenRect,
                UiButton b => b.ScreenRect,
                _ => default,
            };
            if (r.Width <= 0 || r.Height <= 0) continue;
            list.Add((e.Entity.Name, r));
        }
        return list;
    }

    /// <summary>The part of a text's box its letters take: the box's height, about 0.6 of the size a letter wide.</summary>
    internal static UiRect DrawnRect(UiText t)
    {
        var box = t.ScreenRect;
        // Five letters of size 20 at scale 1 take 5 × 20 × 0.6 = 60 pixels. The box's width is the
        // upper limit, so a long text counts as filling its box.
        float w = Math.Min(box.Width, t.Text.Length * t.FontSize * 0.6f * t.Scene.Ui.Scale);
        // Places the letters in the box by alignment: 60 pixels centred in a box of 200 start 70
        // from its left edge.
        float x = t.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) / 2f,
        };
        return new UiRect(x, box.Y, w, box.Height);
    }

    /// <summary>
    /// The rectangles must share more than the slack on both axes. With a slack of 1, spans 0 to 10
    /// and 9.5 to 20 share half a pixel and do not count; with 0 they do. Touching edges never
    /// count.
    /// </summary>
    internal static bool Overlap(UiRect a, UiRect b, float slack = 0f)
        => a.X < b.X + b.Width - slack && a.X + a.Width > b.X + slack && a.Y < b.Y + b.Height - slack && a.Y + a.Height > b.Y + slack;

    /// <summary>The cells a hero can reach standing: from each hero's start through everything but solid walls
    /// (bricks break, water takes a leaf, doors open), inside the level's rectangle.</summary>
    static List<Vector2> StandableCells(Scene scene)
    {
        var bounds = LevelBounds.Of(scene)!;
        // The layer's index becomes a bit mask for the probe: index 3 gives 8.
        int wall = 1 << RealGame.Content.Layers.IndexOf("Wall");
        var seen = new HashSet<(int, int)>();
        var open = new Queue<(int x, int y)>();
        var heroes = Heroes.Of(scene).All;
        // The fill is seeded from the heroes and from the begin positions, so an area reached from
        // just one of them is found too.
        for (int i = 0; i < heroes.Count; i++) open.Enqueue(CellOf(heroes[i].Transform.Position));
        var starts = new List<SetBeginPosition>();
        scene.FindBehaviours(starts);
        foreach (var s in starts) open.Enqueue(CellOf(s.Transform.Position));
        var result = new List<Vector2>();
        while (open.Count > 0)
        {
            var c = open.Dequeue();
            // A cell can be queued by several neighbours but is handled once; without this the
            // fill would run back and forth for ever.
            if (!seen.Add(c)) continue;
            var p = new Vector2(c.x * GridMath.CellSize, c.y * GridMath.CellSize);
            // Stops the fill at the level's edge, which would otherwise spread without end through
            // any gap in the outer walls.
            if (!bounds.Contains(p)) continue;
            var hit = GridMath.Probe(scene, p, wall);
            // A pushable object is found by the wall probe too, but it can be moved off its cell,
            // so the cell still counts.
            if (hit.Collider != null && hit.Collider.Entity.GetBehaviour<PushableObject>() == null) continue;
            result.Add(p);
            // Spreads to the four side neighbours and not diagonally, so two walls meeting at a
            // corner close the way.
            open.Enqueue((c.x + 1, c.y)); open.Enqueue((c.x - 1, c.y));
            open.Enqueue((c.x, c.y + 1)); open.Enqueue((c.x, c.y - 1));
        }
        return result;
    }

    /// <summary>
    /// Rounds to the nearest cell centre: with cells of 0.5, x = 1.1 gives 2.2 and so column 2. A
    /// plain cast would cut toward zero and put x = -0.45 in column 0 instead of -1.
    /// </summary>
    static (int x, int y) CellOf(Vector2 p) => ((int)MathF.Round(p.X / GridMath.CellSize), (int)MathF.Round(p.Y / GridMath.CellSize));
}
