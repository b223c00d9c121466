using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the game's interface from code in one consistent style: dark panels with a light rim, warm buttons,
/// cream text. Sprites come from content when it has them ("ui_panel", "ui_button"), plain colours otherwise.
/// </summary>
public sealed class UiKit
{
    public static readonly Color PanelColor = Color.FromBytes(0x1d, 0x22, 0x3f, 0xf2);
    public static readonly Color RimColor = Color.FromBytes(0xf6, 0xe7, 0xb8);
    public static readonly Color ButtonColor = Color.FromBytes(0xe8, 0x8a, 0x3c);
    public static readonly Color ButtonDark = Color.FromBytes(0x4a, 0x5a, 0x8c);
    public static readonly Color TextColor = Color.FromBytes(0xfb, 0xf5, 0xe1);
    public static readonly Color TitleColor = Color.FromBytes(0xff, 0xd2, 0x5e);
    public static readonly Color FocusColor = Color.FromBytes(0x5e, 0xf0, 0xff);
    public static readonly Color ShadeColor = new(0.02f, 0.03f, 0.08f, 0.55f);

    readonly Scene scene;
    readonly IAssetCatalogue? assets;

    public UiKit(Scene scene)
    {
        this.scene = scene;
        assets = scene.Services.Assets;
    }

    public Sprite? Sprite(string name) => assets?.Load<Sprite>("sprites/" + name);
    public SpriteAnimation? Animation(string name) => assets?.Load<SpriteAnimation>("animations/" + name);

    public Entity Canvas(string name, int order)
    {
        var e = scene.CreateEntity(name);
        e.AddBehaviour<UiCanvas>().SortOrder = order;
        return e;
    }

    /// <summary>A bare child entity to add widgets to by hand.</summary>
    public Entity Child(Entity parent, string name) => scene.CreateEntity(name, parent.Transform);

    public Entity Node(Entity parent, string name)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.AddBehaviour<UiElement>().Stretch();
        return e;
    }

    /// <summary>A full-screen dim layer that also catches the pointer, so nothing under a modal panel is pressed.</summary>
    public Entity Shade(Entity parent, string name)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        var img = e.AddBehaviour<UiImage>();
        img.Stretch();
        img.Color = ShadeColor;
        img.RaycastTarget = true;
        return e;
    }

    public UiImage Panel(Entity parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        var img = e.AddBehaviour<UiImage>();
        img.Place(anchor, new Vector2(0.5f), size, offset);
        img.Sprite = Sprite("ui_panel");
        img.SliceBorder = img.Sprite != null ? 6 : 0;
        img.Color = img.Sprite != null ? Color.White : PanelColor;
        img.RaycastTarget = true;
        return img;
    }

    public UiText Text(Entity parent, string text, float size, Vector2 anchor, Vector2 boxSize, Vector2 offset = default, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var e = scene.CreateEntity("Text", parent.Transform);
        var t = e.AddBehaviour<UiText>();
        t.Place(anchor, new Vector2(0.5f), boxSize, offset);
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? TextColor;
        t.Align = align;
        return t;
    }

    public UiButton Button(Entity parent, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, bool primary = true, float fontSize = 26)
        => Button(parent, label, anchor, size, offset, onClick, primary ? "ui_button" : "ui_button_dark", fontSize);

    /// <summary>A button drawn with the given nine-sliced sprite ("ui_button", "ui_button_dark", "ui_button_green").</summary>
    public UiButton Button(Entity parent, string label, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, string sprite, float fontSize = 26)
    {
        var e = scene.CreateEntity("Button " + label, parent.Transform);
        var img = e.AddBehaviour<UiImage>();
        img.Place(anchor, new Vector2(0.5f), size, offset);
        img.Sprite = Sprite(sprite);
        img.SliceBorder = img.Sprite != null ? 5 : 0;
        img.Color = img.Sprite != null ? Color.White : sprite == "ui_button" ? ButtonColor : ButtonDark;
        var b = e.AddBehaviour<UiButton>();
        b.Place(anchor, new Vector2(0.5f), size, offset);
        b.Clicked += onClick;
        var t = scene.CreateEntity("Label", e.Transform).AddBehaviour<UiText>();
        t.Stretch();
        t.Text = label;
        t.FontSize = fontSize;
        t.Color = TextColor;
        // The keyboard and pad focus frame (see PanelKeys), shown only on the focused button.
        var focus = scene.CreateEntity("Focus", e.Transform);
        var frame = focus.AddBehaviour<UiImage>();
        frame.Stretch(-7, -7, -7, -7);
        frame.Sprite = Sprite("ui_focus");
        frame.SliceBorder = 4;
        frame.Color = frame.Sprite != null ? Color.White : FocusColor;
        focus.SetActive(false);
        return b;
    }

    public UiImage Icon(Entity parent, string sprite, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var e = scene.CreateEntity("Icon " + sprite, parent.Transform);
        var img = e.AddBehaviour<UiImage>();
        img.Place(anchor, new Vector2(0.5f), size, offset);
        img.Sprite = Sprite(sprite);
        img.PreserveAspect = true;
        if (img.Sprite == null) img.Color = Color.Clear;
        return img;
    }

    /// <summary>A full-screen loading screen with a bar (<paramref name="slider"/>) and a percentage.</summary>
    public Entity LoadingScreen(Entity root, string name, out UiSlider slider, out UiText percent)
    {
        var center = new Vector2(0.5f, 0.5f);
        var screen = Shade(root, name);
        screen.GetBehaviour<UiImage>()!.Color = PanelColor.WithAlpha(1f);
        Text(screen, "LOADING...", 40, center, new Vector2(500, 60), new Vector2(0, -50), TitleColor);
        var track = Panel(screen, "Track", center, new Vector2(500, 26), new Vector2(0, 20));
        track.RaycastTarget = false;
        var sliderEntity = Child(screen, "Slider");
        var fill = sliderEntity.AddBehaviour<UiImage>();
        fill.Place(center, new Vector2(0.5f), new Vector2(490, 16), new Vector2(0, 20));
        fill.Color = ButtonColor;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        slider = sliderEntity.AddBehaviour<UiSlider>();
        slider.Place(center, new Vector2(0.5f), new Vector2(490, 16), new Vector2(0, 20));
        slider.Interactable = false;
        slider.ValueChanged += v => fill.FillAmount = v;
        percent = Text(screen, "0%", 24, center, new Vector2(200, 40), new Vector2(0, 60));
        return screen;
    }

    /// <summary>A question box over a dim layer with YES and NO; Esc answers NO.</summary>
    public Entity Question(Entity root, string name, string title, string line, Action yes, Action no, string yesLabel = "YES", string noLabel = "NO")
    {
        var top = new Vector2(0.5f, 0f);
        var shade = Shade(root, name);
        var box = Panel(shade, "Box", new Vector2(0.5f, 0.5f), new Vector2(560, 270));
        Text(box.Entity, title, 32, top, new Vector2(520, 50), new Vector2(0, 55), TitleColor);
        Text(box.Entity, line, 18, top, new Vector2(520, 60), new Vector2(0, 120));
        var y = Button(box.Entity, yesLabel, top, new Vector2(200, 56), new Vector2(-110, 210), yes, primary: false);
        var n = Button(box.Entity, noLabel, top, new Vector2(200, 56), new Vector2(110, 210), no);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { y, n };
        keys.submit = n; // the focus starts on the safe answer, and only Left reaches the other
        keys.back = n;
        keys.upDownMoves = false;
        keys.wraps = false;
        return shade;
    }

    /// <summary>A little scene of a world's tiles inside a picture: walls around, bricks here and there, its floor.
    /// Returns the tiles, row by row, so <see cref="PaintMosaic"/> can show another world in them.</summary>
    public UiImage[] Mosaic(Entity picture, int cols, int rows, float cell, float top, int world = 1)
    {
        var tiles = new UiImage[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var tile = Child(picture, "Tile").AddBehaviour<UiImage>();
                tile.Place(Vector2.Zero, Vector2.Zero, new Vector2(cell, cell), new Vector2(c * cell, r * cell + top));
                tiles[r * cols + c] = tile;
            }
        PaintMosaic(tiles, cols, world);
        return tiles;
    }

    /// <summary>Shows <paramref name="world"/>'s floor, solid wall and brick in a mosaic's tiles.</summary>
    public void PaintMosaic(UiImage[] tiles, int cols, int world)
    {
        Sprite? floor = TileSprite(world, "floor"), wall = TileSprite(world, "wall_solid"), brick = TileSprite(world, "brick");
        int rows = tiles.Length / cols;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                bool edge = r == 0 || c == 0 || r == rows - 1 || c == cols - 1;
                tiles[r * cols + c].Sprite = edge ? wall : (r + c) % 3 == 0 ? brick : floor;
            }
    }

    /// <summary>The picture of a world's tile, read from the template its levels use: "templates/world2_brick",
    /// or the first world's "templates/brick".</summary>
    Sprite? TileSprite(int world, string part)
    {
        var template = assets?.Load<Entity>($"templates/world{world}_{part}") ?? assets?.Load<Entity>("templates/" + part);
        return template?.GetBehaviour<SpriteRenderer>()?.Sprite;
    }
}
