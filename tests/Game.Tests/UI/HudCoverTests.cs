using System.Numerics;
using Engine.Content.Levels;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>With two heroes, the second hero's values never lie over a cell a hero can stand on.</summary>
public class HudCoverTests
{
    public static TheoryData<int, int, int, int> PlayLevelsAtBothSizes()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var row in LevelViewTests.PlayLevels())
        {
            var (w, l) = ((int)row[0], (int)row[1]);
            data.Add(w, l, 1280, 720);
            data.Add(w, l, 960, 540);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayLevelsAtBothSizes))]
    public void The_second_heros_values_cover_no_cell_a_hero_can_stand_on(int world, int level, int width, int height)
    {
        var game = new RealGame(s =>
        {
            Together.Of(s).Players = 2;
            (s.Camera.ScreenWidth, s.Camera.ScreenHeight) = (width, height);
            s.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        }).In(world, level);
        game.Seconds(3.5);
        var cam = game.Scene.Camera;
        Assert.Equal((width, height), (cam.ScreenWidth, cam.ScreenHeight));
        var hud = game.Scene.FindFirst<UI_AbilityPlayer>()!;
        Assert.True(hud.secondBar!.ActiveInHierarchy);
        var shown = new List<UiElement>();
        hud.secondBar.GetBehavioursInChildren(shown);
        var rects = shown.Where(e => e.Entity.ActiveInHierarchy && e.ScreenRect.Width > 0).Select(e => e.ScreenRect).ToList();
        Assert.NotEmpty(rects);
        // Nor under a button of the same band (SHOP, "?", ZOOM, pause).
        var buttons = new List<UiButton>();
        game.Scene.FindBehaviours(buttons);
        var under = buttons.Where(b => b.Entity.ActiveInHierarchy && rects.Any(r => Overlap(r, b.ScreenRect))).Select(b => b.Entity.Name).ToList();
        Assert.Empty(under);

        var open = StandableCells(game.Scene);
        var follow = game.Scene.FindFirst<CameraFollow>()!;
        bool scrolls = follow.useScrolling;
        // At the start's zoom and at the widest the camera goes to keep both heroes in view.
        var covered = new List<string>();
        foreach (float size in new[] { cam.OrthographicSize, follow.WidestSize })
        {
            cam.OrthographicSize = size;
            foreach (var r in rects)
            {
                var topLeft = cam.ScreenToWorld(new Vector2(r.X, r.Y));
                var bottomRight = cam.ScreenToWorld(new Vector2(r.X + r.Width, r.Y + r.Height));
                foreach (var (c, row) in open)
                {
                    float x = c * LevelGrid.CellSize, y = row * LevelGrid.CellSize, h = LevelGrid.CellSize / 2;
                    // A scrolling level can bring any column under the box; only the rows are fixed.
                    bool acrossX = scrolls || (x + h > topLeft.X && x - h < bottomRight.X);
                    if (acrossX && y + h > bottomRight.Y && y - h < topLeft.Y) covered.Add($"({c}, {row}) at zoom {size:0.##}");
                }
            }
        }
        Assert.True(covered.Count == 0, $"P2's values cover cells a hero can stand on: {string.Join(", ", covered.Distinct().Take(12))}");
    }

    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Cells with floor and no wall in the level or any of its rooms (crates count as walls).</summary>
    static List<(int Column, int Row)> StandableCells(Scene scene)
    {
        var floor = new HashSet<(int, int)>();
        var walls = new HashSet<(int, int)>();
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.Entity.CompareTag("Stage")) { Walk(child); continue; }
                var cell = LevelGrid.WorldToCell(child.Position);
                (child.Entity.CompareTag("Wall") ? walls : floor).Add((cell.Column, cell.Row));
            }
        }
        Walk(scene.FindWithTag("Level")!.Transform);
        return floor.Where(c => !walls.Contains(c)).ToList();
    }
}
