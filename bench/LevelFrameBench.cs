using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.UI;

/// <summary>
/// A steady frame of the real level scene (world 1 level 3: the interface, the camera, wandering walls, about
/// 250 entities) while the player walks to and fro and nothing blows. It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    Scene scene = null!;
    HeadlessHost host = null!;
    int frame;

    [GlobalSetup]
    public void SetUp()
    {
        string content = ContentFolder.Find();
        var layers = new LayerTable();
        var catalogue = GameSession.LoadContent(content, layers, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 2);
        GameSession.Attach(scene, catalogue, layers);
        GameScenes.StartIn(scene, 1, 3);
        host = new HeadlessHost(scene);
        host.RunSeconds(4); // past the countdown
        // Walls wander every few seconds; keep them still so the frame is the steady one being measured.
        foreach (var b in new List<Game.Props.MovingWallManager>(Find<Game.Props.MovingWallManager>())) b.Enabled = false;
        for (int i = 0; i < 600; i++) Step();
    }

    List<T> Find<T>() where T : class { var l = new List<T>(); scene.FindBehaviours(l); return l; }

    void Step()
    {
        // Two cells right along the top row, then two back.
        frame++;
        bool right = (frame / 45) % 2 == 0;
        scene.Input.SetKey(Key.Right, right);
        scene.Input.SetKey(Key.Left, !right);
        host.StepOnce();
    }

    [Benchmark]
    public void SteadyLevelFrame() => Step();
}
