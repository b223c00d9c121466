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

    public void Draw(Scene scene)
    {
        Raylib.ClearBackground(RaylibColors.ToRaylib(scene.Camera.Background));
        bool hasAtlas = atlas.Sync(scene.Rendering.Atlas);
        world.Draw(scene, atlas.Texture, hasAtlas);
        ui.Draw(scene, atlas.Texture, hasAtlas);
    }

    public void Dispose() => atlas.Dispose();
}
