using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Game.Run;

/// <summary>
/// What spawning a copy and running an animator cost: copying the brick, the bomb and the brick's break effect
/// from the real content (the copy alone, not entering a scene), and one frame of the bomb's animator
/// (parameters read by its transitions every frame). A copy should allocate only the new objects.
/// </summary>
[MemoryDiagnoser]
public class SpawnBench
{
    Entity brick = null!, bomb = null!, effect = null!;
    Scene scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder.Find(), layers, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        brick = content.Load<Entity>("templates/brick")!;
        bomb = content.Load<Entity>("templates/bomb_normal")!;
        effect = content.Load<Entity>("templates/brick_fx")!;
        scene = new Scene();
        // A hundred bombs' animators: each frame they test their transitions.
        for (int i = 0; i < 100; i++)
        {
            var copy = scene.Instantiate(bomb, new System.Numerics.Vector2(i * 0.64f, 0));
            foreach (var b in copy.Behaviours) if (b is not Animator and not SpriteRenderer) b.Enabled = false;
        }
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
    }

    [Benchmark] public Entity CopyBrick() => EntityCloner.Clone(brick);
    [Benchmark] public Entity CopyBomb() => EntityCloner.Clone(bomb);
    [Benchmark] public Entity CopyBreakEffect() => EntityCloner.Clone(effect);
    [Benchmark(OperationsPerInvoke = 100)] public void AnimatorFrame() => scene.Step(1f / 60f);
}
