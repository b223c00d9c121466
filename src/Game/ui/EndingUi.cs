using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;
using Game.Enemies;

namespace Game.UI;

/// <summary>
/// Builds the ending scene: the hero's homecoming, each world's guardian by its name (the worlds table's picture,
/// the name from the world's last level), then the credits, climbing the screen; a steady line says how to skip.
/// </summary>
public static class EndingUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Bottom = new(0.5f, 1f);

    public static EndingScene Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x0c, 0x0e, 0x1e);
        var root = kit.Canvas("Ending", 0);
        var ending = root.AddBehaviour<EndingScene>();
        s.CreateEntity("Sound").AddBehaviour<SoundManager>();
        ending.music = s.Services.Assets?.Load<Engine.Audio.AudioClip>("music/world1_play");

        var roll = kit.Node(root, "Roll");
        ending.roll = roll.GetBehaviour<UiElement>();
        float y = 0f;
        void Line(string text, float size, Color? color = null, float gap = 12f)
        {
            kit.Text(roll, text, size, Top, new Vector2(1000, size * 1.3f * (1 + text.Count(c => c == '\n'))), new Vector2(0, y + size * 0.65f * (1 + text.Count(c => c == '\n'))), color);
            y += size * 1.3f * (1 + text.Count(c => c == '\n')) + gap;
        }

        Line("THE LAST GUARDIAN FALLS", 46, UiKit.TitleColor, 20);
        kit.Icon(roll, "player_idle_down", Top, new Vector2(112, 112), new Vector2(0, y + 56));
        y += 130;
        Line("The citadel's gates swing open and the ice begins to thaw.\nFrom the garden pit to the frozen heights, every world is free again.", 22, null, 40);

        var worlds = WorldsTable.Of(s.Services.Assets);
        for (int w = 1; w <= worlds.WorldCount; w++)
        {
            var info = worlds.Worlds[w - 1];
            if (info.Icon != null) kit.Icon(roll, info.Icon, Top, new Vector2(96, 96), new Vector2(0, y + 48));
            y += 104;
            string? name = GuardianName(s, worlds, w);
            Line((info.Name ?? "World " + w).ToUpperInvariant(), 18, UiKit.TextColor, 2);
            Line(name != null ? name.ToUpperInvariant() + " IS BEATEN" : "ITS GUARDIAN IS BEATEN", 28, UiKit.TitleColor, 36);
        }

        y += 40;
        Line("GRIDBLAST", 64, UiKit.TitleColor, 24);
        Line("GAME DESIGN", 18, UiKit.TitleColor, 2);
        Line("The Gridblast team", 24, null, 22);
        Line("PROGRAMMING", 18, UiKit.TitleColor, 2);
        Line("The Gridblast team", 24, null, 22);
        Line("PIXEL ART, SOUND AND MUSIC", 18, UiKit.TitleColor, 2);
        Line("Drawn and composed in the game's own text formats", 24, null, 22);
        Line("PLAYED AND TESTED BY", 18, UiKit.TitleColor, 2);
        Line("Everyone who blew up a brick along the way", 24, null, 60);
        Line("THANK YOU FOR PLAYING!", 40, UiKit.TitleColor, 0);
        ending.rollHeight = y;

        // The skip line stays put at the foot of the screen, over a band of its own.
        var band = kit.Panel(root, "SkipBand", Bottom, new Vector2(520, 44), new Vector2(0, -34));
        band.RaycastTarget = false;
        kit.Text(band.Entity, "Press any key to skip", 20, new Vector2(0.5f, 0.5f), new Vector2(500, 30), default, UiKit.TextColor);
        return ending;
    }

    /// <summary>The name the entrance card gave the guardian of world <paramref name="world"/>'s last level, if any.</summary>
    static string? GuardianName(Scene s, WorldsTable worlds, int world)
    {
        var level = s.Services.Assets?.Load<Entity>(WorldsTable.LevelPath(world, worlds.LevelCount(world)));
        if (level == null) return null;
        var titles = new List<BossTitle>();
        level.GetBehavioursInChildren(titles, includeInactive: true);
        foreach (var t in titles)
            if (!string.IsNullOrWhiteSpace(t.title)) return t.title.Trim();
        return null;
    }
}
