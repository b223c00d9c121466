using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Game.Editor;

namespace Game.UI;

/// <summary>
/// Draws the edited level in the world as play shows it at its start: the floor under every cell, the pictures of
/// the templates each cell places and of the placed things. What a brick hides is drawn small on the brick's
/// corner. A door that opens with keys is drawn shut with its lock, as play starts it, unless the level needs no
/// key. The sprites are kept and given new pictures when the document changes; nothing is made per frame.
/// </summary>
public sealed class EditorLevelView : Behaviour
{
    const int FloorOrder = -300, TileOrder = -200, ThingOrder = 100, HiddenOrder = 200;

    readonly List<SpriteRenderer> pool = new();
    readonly Dictionary<string, (Sprite? Sprite, Color Color, bool Covers)> looks = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Sprite Sprite, Color Color, Vector2 Offset, float Scale)?> locks = new(StringComparer.Ordinal);
    bool doorsOpen;
    IAssetCatalogue? assets;
    LevelDocument? shown;
    int used;

    public Func<LevelDocument>? document;

    protected override void OnCreated() => assets = Scene.Services.Assets;

    protected override void OnLateUpdate()
    {
        var doc = document?.Invoke();
        if (doc == null || ReferenceEquals(doc, shown)) return;
        shown = doc;
        Rebuild(doc);
    }

    void Rebuild(LevelDocument doc)
    {
        used = 0;
        bool open = KeysNeeded(doc) == 0;
        if (open != doorsOpen) { doorsOpen = open; looks.Clear(); locks.Clear(); }
        var floor = doc.Floor != null ? Look(doc.Floor) : default;
        for (int r = 0; r < doc.Rows; r++)
            for (int c = 0; c < doc.Columns; c++)
            {
                var at = LevelGrid.CellToWorld(c, r);
                if (floor.Sprite != null) Put(floor.Sprite, floor.Color, at, FloorOrder, 1f);
                var templates = doc.TemplatesOf(doc[c, r]);
                if (templates == null || templates.Count == 0) continue;
                bool covered = false;
                foreach (var t in templates) covered |= Look(t).Covers;
                int k = 0;
                foreach (var t in templates)
                {
                    var look = Look(t);
                    if (look.Sprite == null) continue;
                    if (covered && !look.Covers)
                        Put(look.Sprite, look.Color, at + new Vector2(0.16f, 0.16f), HiddenOrder + k++, 0.5f);
                    else
                    {
                        Put(look.Sprite, look.Color, at, TileOrder + (look.Covers ? 10 : 0) - r, 1f);
                        if (Lock(t) is { } l) Put(l.Sprite, l.Color, at + l.Offset, TileOrder + 1 - r, l.Scale);
                    }
                }
            }

        foreach (var thing in doc.Things)
        {
            if (thing["template"] is not JsonValue v || !v.TryGetValue(out string? path)) continue;
            if (LevelDocument.CellOf(thing) is not { } cell) continue;
            var look = Look(path);
            var at = LevelGrid.CellToWorld(cell.Column, cell.Row);
            if (look.Sprite != null) Put(look.Sprite, look.Color, at, ThingOrder - cell.Row, 1f);
            if (Lock(path) is { } l) Put(l.Sprite, l.Color, at + l.Offset, ThingOrder + 1 - cell.Row, l.Scale);
        }

        for (int i = used; i < pool.Count; i++) pool[i].Visible = false;
    }

    void Put(Sprite sprite, Color color, Vector2 at, int order, float scale)
    {
        SpriteRenderer r;
        if (used < pool.Count) r = pool[used];
        else
        {
            r = Scene.CreateEntity("EditorTile", Transform).AddBehaviour<SpriteRenderer>();
            pool.Add(r);
        }
        used++;
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        r.Visible = true;
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>A template's picture: its own sprite or its first child's; bricks and walls cover what lies under them.</summary>
    (Sprite? Sprite, Color Color, bool Covers) Look(string path)
    {
        if (looks.TryGetValue(path, out var look)) return look;
        var template = assets?.Load<Entity>(path);
        var door = template?.GetBehaviour<Game.Props.DoorFinishLevel>();
        var renderer = door != null && (door.doorOpen ?? door.doorClose) is { } shownPart
            ? (doorsOpen || !door.openByKey ? door.doorOpen : door.doorClose)?.GetBehaviour<SpriteRenderer>() ?? shownPart.GetBehaviour<SpriteRenderer>()
            : template?.GetBehaviour<SpriteRenderer>() ?? template?.GetBehaviourInChildren<SpriteRenderer>() ?? template?.GetBehaviourInChildren<SpriteRenderer>(includeInactive: true);
        bool covers = template != null && (template.CompareTag("Brick") || template.CompareTag("Wall"));
        look = (renderer?.Sprite, renderer?.Color ?? Color.White, covers);
        looks[path] = look;
        return look;
    }

    /// <summary>The lock drawn over a door that waits for keys, or null.</summary>
    (Sprite Sprite, Color Color, Vector2 Offset, float Scale)? Lock(string path)
    {
        if (locks.TryGetValue(path, out var found)) return found;
        var door = assets?.Load<Entity>(path)?.GetBehaviour<Game.Props.DoorFinishLevel>();
        found = null;
        if (door is { openByKey: true, lockIcon: { } icon } && !doorsOpen && icon.GetBehaviour<SpriteRenderer>() is { Sprite: { } sprite } r)
            found = (sprite, r.Color, icon.Transform.LocalPosition, icon.Transform.LocalScale.X);
        locks[path] = found;
        return found;
    }

    static int KeysNeeded(LevelDocument d) =>
        d.Setting("LevelMissionManager")?["keyNeedCollect"] is JsonValue v && v.TryGetValue(out int k) ? k : 0;

    /// <summary>The picture the palette shows for a template.</summary>
    public static Sprite? PictureOf(IAssetCatalogue? assets, string path)
    {
        var template = assets?.Load<Entity>(path);
        return (template?.GetBehaviour<SpriteRenderer>() ?? template?.GetBehaviourInChildren<SpriteRenderer>(includeInactive: true))?.Sprite;
    }
}
