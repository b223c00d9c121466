using Engine.Core;
using Raylib_cs;

namespace Game.Desktop.Rendering;

/// <summary>Draws a whole frame of a scene: background, world, then UI. Call between BeginDrawing and EndDrawing.</summary>
public sealed class RaylibRenderer : IDisposable
{
    readonly AtlasTexture atlas = new();
    readonly WorldPainter world = new();
    readonly UiPainter ui = new();

    public WorldPainter World => world;
    public UiPainter Ui => ui;

    /// <summary>What the last frame drew: sprites, quads and the state changes that end a batch.</summary>
    public FrameStats Stats { get; } = new();

    public void Draw(Scene scene)
    {
        Stats.Reset();
        Raylib.ClearBackground(RaylibColors.ToRaylib(scene.Camera.Background));
        bool hasAtlas = atlas.Sync(scene.Rendering.Atlas);
        world.Draw(scene, atlas.Texture, hasAtlas, Stats);
        ui.Draw(scene, atlas.Texture, hasAtlas, hasAtlas ? atlas.Font : Raylib.GetFontDefault(), Stats);
        Stats.Sprites = world.SpritesDrawn;
    }

    public void Dispose() => atlas.Dispose();
}

/// <summary>
/// Counts of one frame. Everything is drawn from one texture (atlas, font and the shapes' white block), so
/// raylib's batch only ends at a scissor or blend change, or when a batch's 8,192 quads are full;
/// <see cref="DrawCalls"/> counts those.
/// </summary>
public sealed class FrameStats
{
    const int QuadsPerBatch = 8192;

    public int Sprites { get; internal set; }
    public int Quads { get; internal set; }
    public int StateChanges { get; internal set; }
    public int DrawCalls => 1 + StateChanges + Quads / QuadsPerBatch;

    internal void Reset() { Sprites = 0; Quads = 0; StateChanges = 0; }
}
