/*
 * Checks when destruction takes effect in a scene and what order the survivors keep. Recorders
 * write their callbacks to a shared Journal; the tests step the scene and compare the lines,
 * clearing earlier ones where they would get in the way. Changes are made either between steps or
 * from a recorder's WhenUpdated hook, which runs in the middle of the update walk.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndHappensOnce()
    {
        var scene = new Scene();
        var journal = new Journal();
        var victim = scene.AddRecorded("V", journal);
        var child = scene.AddRecorded("VC", journal, victim.Transform);
        var killer = scene.AddRecorded("K", journal);
        killer.WhenUpdated = k =>
        {
            // The hook runs on each update. Waiting for frame 2 keeps the Start callbacks of frame
            // 1 out of the lines compared below.
            if (k.Time.FrameCount != 2) return;
            // Three requests cover two entities: the victim twice, and a child that already goes
            // with its parent. Each must still end only once.
            k.Scene.Destroy(victim.Entity);
            k.Scene.Destroy(victim.Entity);
            k.Scene.Destroy(child.Entity);
        };
        scene.Step(Frames.Dt);

        journal.Clear();
        scene.Step(Frames.Dt);
        // Still there for the rest of the frame; children end before their parent.
        Assert.Equal(new[] { "V.Update", "VC.Update", "K.Update", "V.LateUpdate", "VC.LateUpdate", "K.LateUpdate",
            "VC.Disabled", "VC.Destroyed", "V.Disabled", "V.Destroyed" }, journal.Lines);
        Assert.True(victim.Entity.IsDestroyed);
        Assert.True(child.Entity.IsDestroyed);
        Assert.DoesNotContain(victim.Entity, scene.Entities);
        Assert.DoesNotContain(child.Entity, scene.Entities);
        Assert.Equal(0, victim.Transform.ChildCount);

        journal.Clear();
        // Destroying an entity that is already gone must add no callbacks, so only K's lines
        // follow.
        scene.Destroy(victim.Entity);
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "K.Update", "K.LateUpdate" }, journal.Lines);
    }

    [Theory]
    [InlineData(3)]    // a few holes: the lists keep them
    [InlineData(60)]   // most of the level: the lists are packed
    public void RemovalsKeepTheOrderOfWhatStays(int doomedRun)
    {
        // A level root with 100 cells; cells leave from the middle, in runs, across frames, and new ones come.
        var scene = new Scene();
        var journal = new Journal();
        var root = scene.CreateEntity("Level");
        var cells = new List<Recorder>();
        for (int i = 0; i < 100; i++) cells.Add(scene.AddRecorded($"c{i}", journal, root.Transform));
        scene.Step(Frames.Dt);

        var gone = new HashSet<int>();
        // A run of 3 marks c10 to c12, a run of 60 marks c10 to c69. The next loop adds c81, c84
        // and so on to c99, seven more, so 10 or 67 cells leave and c98 is the last one kept.
        for (int i = 10; i < 10 + doomedRun; i++) gone.Add(i);
        for (int i = 81; i < 100; i += 3) gone.Add(i);
        // The removals are split over two frames, 3 then 7 cells or 40 then 27, so the second
        // batch works on lists the first has already changed.
        foreach (int i in gone.Where(i => i < 50)) scene.Destroy(cells[i].Entity);
        scene.Step(Frames.Dt);
        foreach (int i in gone.Where(i => i >= 50)) scene.Destroy(cells[i].Entity);
        scene.Step(Frames.Dt);
        // Added after the removals, so it must land behind the survivors and not in a freed place.
        var late = scene.AddRecorded("late", journal, root.Transform);

        journal.Clear();
        scene.Step(Frames.Dt);
        var kept = Enumerable.Range(0, 100).Where(i => !gone.Contains(i)).Select(i => $"c{i}").ToList();
        // The newcomer's Start comes before the frame's first Update, although its own Update
        // comes last.
        Assert.Equal(kept.Select(n => n + ".Update").Prepend("late.Start").Append("late.Update"), journal.Lines.Where(l => !l.EndsWith("LateUpdate")));
        Assert.Equal(kept.Append("late"), root.Transform.Children.Select(t => t.Entity.Name));
        // Skips the Level root, which was created first and so stands at the front.
        Assert.Equal(kept.Append("late"), scene.Entities.Skip(1).Select(e => e.Name));
        // Leaving after a pack finds the right slot.
        var last = kept[^1];
        kept.RemoveAt(kept.Count - 1);
        // Dropping the "c" from "c98" gives the index into cells, which still holds the destroyed
        // recorders, so its indexes have not shifted.
        scene.Destroy(cells[int.Parse(last[1..])].Entity);
        scene.Step(Frames.Dt);
        var found = new List<Recorder>();
        scene.FindBehaviours(found);
        Assert.Equal(kept.Append("late"), found.Select(r => r.Label));
        Assert.Equal(kept.Append("late"), root.Transform.Children.Select(t => t.Entity.Name));
    }

    [Fact]
    public void DestroyWithDelayFollowsGameTime()
    {
        var scene = new Scene();
        var journal = new Journal();
        var r = scene.AddRecorded("R", journal);
        r.WithFrame = true;
        scene.Destroy(r.Entity, 0.5f);
        // A delay of 0.5 s at 1/60 s a step is 30 frames. Running 40 leaves room for a late or
        // repeated destruction to show.
        scene.Run(40);
        Assert.Equal(new[] { "R.Destroyed@30" }, journal.Of("R.Destroyed"));
    }

    [Fact]
    public void ChangesMadeMidBroadcastDoNotUpsetTheWalk()
    {
        var scene = new Scene();
        var journal = new Journal();
        var first = scene.AddRecorded("A", journal);
        var doomed = scene.AddRecorded("B", journal);
        var switchedOff = scene.AddRecorded("C", journal);
        var last = scene.AddRecorded("D", journal);
        scene.Step(Frames.Dt);
        first.WhenUpdated = a =>
        {
            if (a.Time.FrameCount != 2) return;
            a.Scene.Destroy(doomed.Entity);
            switchedOff.Enabled = false;
            a.Scene.AddRecorded("E", journal);
            a.Entity.AddBehaviour(new Recorder { Label = "A2", Journal = journal });
        };

        journal.Clear();
        scene.Step(Frames.Dt);
        // B still updates because destruction waits for the end of the frame, C is skipped because
        // disabling works at once, and E and A2 have to wait for the next frame.
        Assert.Equal(new[] { "A.Update", "B.Update", "D.Update" }, journal.Of("").FindAll(l => l.EndsWith(".Update")));

        journal.Clear();
        scene.Step(Frames.Dt);
        // A2 sits on A's entity but comes after E: updates follow the order in which behaviours
        // were added, not the entity they belong to.
        Assert.Equal(new[] { "A.Update", "D.Update", "E.Update", "A2.Update" }, journal.Lines.FindAll(l => l.EndsWith(".Update")));
    }
}
