using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Engine.UI;

namespace Bench;

/// <summary>
/// What a steady frame allocates. A scene of about 300 entities — walls with sprites and boxes, movers that walk
/// every frame, probe the grid and touch triggers, blinkers whose routines wait in loops on cached waits,
/// repeating scheduled calls, animators and a small on-screen UI under a hovering pointer — is warmed up, then
/// stepped. <see cref="Measure"/> counts bytes with GC.GetAllocatedBytesForCurrentThread over 1,000 frames and
/// prints bytes per frame; the benchmark itself is one frame per operation, so the memory column says the same.
/// The target is 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBench
{
    public const int MeasuredFrames = 1000;
    const float Dt = 1f / 60f;
    Scene scene = null!;

    sealed class Mover : Behaviour
    {
        public Vector2 Centre;
        public float Radius = 2f;
        public float Speed = 1f;
        public int Mask;
        public int Touches;
        public int Probes;

        protected internal override void OnUpdate()
        {
            float t = (float)Time.Time * Speed;
            Position = Centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * Radius;
            if (Scene.Physics.CircleCast(Position, 0.1f, Vector2.Zero, 0f, Mask).Hit) Probes++;
        }

        protected internal override void OnContactEnter(Collider other) => Touches++;
        protected internal override void OnContactLeave(Collider other) => Touches--;
    }

    sealed class Blinker : Behaviour
    {
        static readonly Wait Short = Wait.ForSeconds(0.25f);
        static readonly Wait Real = Wait.ForRealSeconds(0.4f);
        SpriteRenderer? sprite;
        Action? pulse;
        public int Pulses;

        protected internal override void OnStart()
        {
            sprite = GetBehaviour<SpriteRenderer>();
            pulse ??= Pulse;
            StartRoutine(Blink());
            StartRoutine(Count());
            ScheduleRepeating(pulse, 0.1f, 0.5f);
        }

        void Pulse() => Pulses++;

        IEnumerator Blink()
        {
            while (true)
            {
                yield return Short;
                if (sprite != null) sprite.Visible = !sprite.Visible;
                yield return Real;
            }
        }

        IEnumerator Count()
        {
            while (true)
            {
                for (int i = 0; i < 10; i++) yield return null;
                if (sprite != null) sprite.SortingOrder = (sprite.SortingOrder + 1) % 4;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = Build();
        for (int i = 0; i < 1200; i++) scene.Step(Dt); // every mover round its circle once: every cell visited, every list grown
        long bytes = Measure(scene, MeasuredFrames);
        Console.WriteLine($"// FrameAllocation: {bytes} bytes over {MeasuredFrames} steady frames = {bytes / (double)MeasuredFrames:0.###} bytes/frame ({scene.Entities.Count} entities)");
    }

    /// <summary>Bytes allocated on this thread while stepping <paramref name="frames"/> frames.</summary>
    public static long Measure(Scene scene, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) scene.Step(Dt);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Benchmark(Description = "Scene.Step, ~300 entities (one frame)")]
    public void Step() => scene.Step(Dt);

    public static Scene Build()
    {
        var scene = new Scene(seed: 3);
        var art = new Sprite("tile", 0, 0, 0, 16, 16);
        int wallMask = 1 << 8;
        // 200 walls on a 20 x 10 block of cells.
        for (int i = 0; i < 200; i++)
        {
            var e = new Entity("Wall") { Layer = 8 };
            e.Position = new Vector2((i % 20) * 1.28f + 0.32f, (i / 20) * 1.28f + 0.32f);
            e.AddBehaviour(new SpriteRenderer { Sprite = art });
            e.AddBehaviour(new BoxCollider { Size = new Vector2(0.64f) });
            scene.AddToScene(e);
        }
        // 60 movers: trigger circles that sweep over the walls.
        for (int i = 0; i < 60; i++)
        {
            var e = new Entity("Mover") { Layer = 9 };
            e.AddBehaviour(new SpriteRenderer { Sprite = art, SortingOrder = 2 });
            e.AddBehaviour(new CircleCollider { Radius = 0.3f, IsTrigger = true });
            e.AddBehaviour(new Mover { Centre = new Vector2(2 + (i % 10) * 2.4f, 2 + (i / 10) * 1.9f), Radius = 1.5f + (i % 3) * 0.5f, Speed = 0.5f + (i % 5) * 0.3f, Mask = wallMask });
            scene.AddToScene(e);
        }
        // 30 blinkers with routines and repeating calls.
        for (int i = 0; i < 30; i++)
        {
            var e = new Entity("Blinker");
            e.Position = new Vector2(i * 0.64f, -2f);
            e.AddBehaviour(new SpriteRenderer { Sprite = art });
            e.AddBehaviour(new Blinker());
            scene.AddToScene(e);
        }
        // 6 animated sprites.
        var controller = new AnimatorController("flame") { DefaultState = "burn" };
        controller.States.Add(new AnimatorState("burn", new SpriteAnimation("burn", new[] { art, new Sprite("tile2", 1, 16, 0, 16, 16) }, 8, loop: true)));
        for (int i = 0; i < 6; i++)
        {
            var e = new Entity("Flame");
            e.Position = new Vector2(i, -4f);
            e.AddBehaviour(new SpriteRenderer());
            e.AddBehaviour(new Animator { Controller = controller });
            scene.AddToScene(e);
        }
        // A small UI: a canvas, a panel and three buttons, with the pointer resting on one.
        var canvas = scene.CreateEntity("Canvas").AddBehaviour<UiCanvas>();
        var panel = scene.CreateEntity("Panel", canvas.Transform).AddBehaviour<UiImage>();
        panel.Stretch(0, 600, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            var b = scene.CreateEntity("Button", panel.Transform).AddBehaviour<UiButton>();
            b.Place(new Vector2(0.25f * (i + 1), 0.5f), new Vector2(0.5f, 0.5f), new Vector2(160, 60));
        }
        scene.Input.SetPointer(new Vector2(320, 660), false, false);
        return scene;
    }
}
