using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Desktop.Rendering;
using Game.Run;
using Raylib_cs;

/// <summary>
/// The game's renderer against bare raylib, in one window and one run: world 1 level 3 (or a level file) drawn by
/// <see cref="RaylibRenderer"/>, and the same sprites' quads drawn straight from the atlas with DrawTexturePro and
/// nothing else. Rounds alternate between the two, uncapped and without vsync; each round's median frame time is
/// kept and the medians of the rounds are compared.
/// <para><c>/work/shared/tools/with-display dotnet run -c Release --project bench -- render [rounds] [level-file]</c>
/// (any virtual display will do: <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>).</para>
/// </summary>
public static class RenderCompare
{
    const int FramesPerRound = 120;

    public static void Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 5;
        string? levelFile = args.Length > 2 ? args[2] : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "render compare");
        Raylib.SetTargetFPS(0);
        try
        {
            var scene = Level(levelFile);
            using var renderer = new RaylibRenderer();
            // The quads the bare loop draws: the visible sprites as the game would place them, untiled, unturned.
            renderer.Draw(scene);
            var quads = Quads(scene);
            var atlas = scene.Rendering.Atlas!;
            Texture2D bare;
            unsafe
            {
                fixed (byte* p = atlas.Rgba)
                    bare = Raylib.LoadTextureFromImage(new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            Raylib.SetTextureFilter(bare, TextureFilter.Point);

            var game = new List<double>(); var gameAndStep = new List<double>(); var plain = new List<double>();
            var times = new double[FramesPerRound];
            for (int round = 0; round < rounds; round++)
            {
                game.Add(Round(times, () => renderer.Draw(scene)));
                gameAndStep.Add(Round(times, () => { scene.Step(1f / 60f); renderer.Draw(scene); }));
                plain.Add(Round(times, () =>
                {
                    Raylib.ClearBackground(Color.Black);
                    foreach (var (src, dst, tint) in quads) Raylib.DrawTexturePro(bare, src, dst, Vector2.Zero, 0f, tint);
                }));
            }
            Raylib.UnloadTexture(bare);
            double g = Median(game), gs = Median(gameAndStep), b = Median(plain);
            Console.WriteLine($"render: {quads.Count} quads, {renderer.Stats.Sprites} sprites, {renderer.Stats.DrawCalls} draw calls; median of {rounds} rounds of {FramesPerRound} frames");
            Console.WriteLine($"  bare raylib          {b:0.000} ms");
            Console.WriteLine($"  game renderer        {g:0.000} ms  ({g / b:0.00}x bare)");
            Console.WriteLine($"  game step + render   {gs:0.000} ms  ({gs / b:0.00}x bare)");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A bare raylib program's cold start: open the window, show one cleared frame, say when that was.</summary>
    public static void BareStart()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare start");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine($"bare raylib: first frame {Game.Desktop.Hosting.DesktopHost.SinceProcessStart() * 1000:0} ms after start");
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The bare program a window run of the game is measured against (CPU and peak memory, from outside):
    /// <c>bare-run [seconds] [quads] [--sound]</c> opens the same 1280x720 window, draws <c>quads</c> (360, what
    /// world 1 level 3 shows) 48-pixel quads from one 1024x1024 texture at 60 frames a second for <c>seconds</c>
    /// (60), and with <c>--sound</c> opens the sound device for the whole run, as the game does while sound is on.
    /// </summary>
    public static void BareRun(string[] args)
    {
        var numbers = args.Skip(1).Where(a => !a.StartsWith("--")).Select(int.Parse).ToArray();
        int seconds = numbers.Length > 0 ? numbers[0] : 60, count = numbers.Length > 1 ? numbers[1] : 360;
        bool sound = args.Contains("--sound");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare run");
        Raylib.SetTargetFPS(60);
        if (sound) Raylib.InitAudioDevice();
        var image = Raylib.GenImageChecked(1024, 1024, 16, 16, Color.DarkGreen, Color.Green);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        for (int frame = 0; frame < seconds * 60 && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            for (int i = 0; i < count; i++)
            {
                int x = i % 26, y = i / 26;
                Raylib.DrawTexturePro(texture, new Rectangle(x * 16 % 1024, y * 16 % 1024, 16, 16), new Rectangle(x * 48, y * 48, 48, 48), Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(texture);
        if (sound) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    static double Round(double[] times, Action draw)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static Scene Level(string? levelFile)
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder.Find(), layers, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 2);
        GameSession.Attach(scene, content, layers);
        scene.Camera.ArtPixelsPerUnit = Engine.Drawing.Sprite.DefaultPixelsPerUnit;
        if (levelFile != null)
        {
            var level = content.BuildLevelFile(Path.GetFileName(levelFile), File.ReadAllText(levelFile), out var levelErrors);
            if (level == null || levelErrors.Count > 0) throw new InvalidOperationException(levelErrors.ToString());
            Game.Core.LevelManager.PlayInstead(scene, level, null);
        }
        GameScenes.StartIn(scene, 1, 3);
        for (int i = 0; i < 240; i++) scene.Step(1f / 60f); // past the countdown
        // Walls wander every few seconds; keep them still so every round draws the same picture.
        var walls = new List<Game.Props.MovingWallManager>();
        scene.FindBehaviours(walls);
        foreach (var w in walls) w.Enabled = false;
        for (int i = 0; i < 120; i++) scene.Step(1f / 60f);
        return scene;
    }

    static List<(Rectangle src, Rectangle dst, Color tint)> Quads(Scene scene)
    {
        var list = new List<Engine.Drawing.SpriteRenderer>();
        scene.Rendering.CollectSprites(list);
        var camera = scene.Camera;
        var quads = new List<(Rectangle, Rectangle, Color)>();
        foreach (var r in list)
        {
            var s = r.Sprite!;
            float k = camera.PixelsPerUnit / s.PixelsPerUnit;
            float w = s.Width * k, h = s.Height * k;
            var p = camera.WorldToScreen(r.Transform.Position);
            var dst = new Rectangle(MathF.Round(p.X - s.Pivot.X * w), MathF.Round(p.Y - (1f - s.Pivot.Y) * h), w, h);
            if (dst.X + w < 0 || dst.Y + h < 0 || dst.X > camera.ScreenWidth || dst.Y > camera.ScreenHeight) continue;
            quads.Add((new Rectangle(s.X, s.Y, s.Width, s.Height), dst, RaylibColors.ToRaylib(r.Color)));
        }
        return quads;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
