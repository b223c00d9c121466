using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>Contacts are only tracked where one side's entity has a behaviour that hears them: walkers sharing
/// cells make no pairs among themselves, and what does hear meets them as before, in the order they were filed.</summary>
public sealed class HearingContactsTests
{
    /// <summary>A trigger walker that hears nothing: a box and no behaviour with contact callbacks.</summary>
    static BoxCollider Walker(Scene scene, string name, Vector2 at) => scene.Box(name, at, new Vector2(0.46f), trigger: true);

    static Recorder Hearer(Scene scene, string name, Journal journal, Vector2 at)
    {
        var r = scene.AddRecorded(name, journal);
        r.Entity.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector2(0.46f) });
        r.Position = at;
        return r;
    }

    [Fact]
    public void WalkersInOneCellMakeNoPairsAndAHearerMeetsThemInTheOrderTheyCame()
    {
        var scene = new Scene();
        var journal = new Journal();
        var walkers = new List<BoxCollider>();
        for (int i = 0; i < 12; i++) walkers.Add(Walker(scene, $"W{i}", new Vector2(0.01f * i, 0)));
        var hero = Hearer(scene, "Hero", journal, new Vector2(5, 0));
        scene.Run(2);
        foreach (var w in walkers) Assert.Equal(0, w.ContactCount);

        // The walkers shuffle about in their cell; still no pairs among them.
        for (int f = 0; f < 5; f++)
        {
            for (int i = 0; i < walkers.Count; i++) walkers[i].Entity.Position = new Vector2(0.01f * ((i + f) % 7), 0.02f * f);
            scene.Step(Frames.Dt);
        }
        foreach (var w in walkers) Assert.Equal(0, w.ContactCount);

        // The hero walks in: it meets every walker, in the order they were filed in the cell.
        hero.Position = Vector2.Zero;
        scene.Step(Frames.Dt);
        Assert.Equal(walkers.ConvertAll(w => $"Hero.Enter({w.Entity.Name})"), journal.Of("Hero.Enter"));
        foreach (var w in walkers) Assert.Equal(1, w.ContactCount);

        // Walkers leave one by one, and one comes back: the hero hears each.
        journal.Clear();
        walkers[3].Entity.Position = new Vector2(0, 4);
        walkers[7].Entity.Position = new Vector2(0, 4);
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "Hero.Leave(W3)", "Hero.Leave(W7)" }, journal.Of("Hero.Leave"));
        walkers[3].Entity.Position = Vector2.Zero;
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "Hero.Enter(W3)" }, journal.Of("Hero.Enter"));
        Assert.Equal(0, walkers[7].ContactCount);
    }

    [Fact]
    public void ABehaviourThatHearsAddedToAWalkerHearsTheEndOfWhatItTouchesAndNotItsStart()
    {
        var scene = new Scene();
        var journal = new Journal();
        var a = Walker(scene, "A", Vector2.Zero);
        var b = Walker(scene, "B", new Vector2(0.1f, 0));
        Walker(scene, "C", new Vector2(3, 0));
        scene.Run(2);
        Assert.Equal(0, a.ContactCount);

        // A already touched B when it started to hear: like a pair made before, it ends with a leave.
        var ears = new Recorder { Label = "A", Journal = journal };
        a.Entity.AddBehaviour(ears);
        scene.Run(2);
        Assert.Empty(journal.Of("A.Enter"));
        b.Entity.Position = new Vector2(1.5f, 0);
        scene.Run(2);
        Assert.Equal(new[] { "A.Leave(B)" }, journal.Of("A.Leave"));

        // From then on A hears walkers come and go as any hearer does.
        journal.Clear();
        a.Entity.Position = new Vector2(3, 0);
        scene.Run(2);
        Assert.Equal(new[] { "A.Enter(C)" }, journal.Of("A.Enter"));
    }
}
