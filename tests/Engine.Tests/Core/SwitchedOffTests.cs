using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A switched-off entity's behaviours are out of the frame's update rounds; switched on again they get
/// their calls in the documented order and in their old turn.</summary>
public sealed class SwitchedOffTests
{
    static (Scene scene, Journal journal, Recorder a, Recorder b, Recorder c) ThreeInARow()
    {
        var scene = new Scene();
        var journal = new Journal();
        var a = scene.AddRecorded("A", journal);
        var b = scene.AddRecorded("B", journal);
        var c = scene.AddRecorded("C", journal);
        scene.Run(2);
        journal.Clear();
        return (scene, journal, a, b, c);
    }

    [Fact]
    public void OffAndOnWithinAFrameKeepsItsTurnAndItsCalls()
    {
        var (scene, journal, a, b, _) = ThreeInARow();
        // A pool hands the same copy out again in the frame it was given back.
        a.WhenUpdated = _ => { b.Entity.SetActive(false); b.Entity.SetActive(true); };
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "A.Update", "B.Disabled", "B.Enabled", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, journal.Lines);
    }

    [Fact]
    public void SwitchedOffMidFrameMissesTheRestOfTheFrame()
    {
        var (scene, journal, a, b, _) = ThreeInARow();
        a.WhenUpdated = _ => b.Entity.SetActive(false);
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "A.Update", "B.Disabled", "C.Update", "A.LateUpdate", "C.LateUpdate" }, journal.Lines);

        a.WhenUpdated = null;
        journal.Clear();
        b.Entity.SetActive(true);
        scene.Step(Frames.Dt);
        // Its old turn, and no second start.
        Assert.Equal(new[] { "B.Enabled", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, journal.Lines);
    }

    [Fact]
    public void ThousandsSwitchedOffCostTheRoundNothingAndComeBackInTurn()
    {
        var (scene, journal, _, b, _) = ThreeInARow();
        var pooled = new List<Entity>();
        for (int i = 0; i < 5000; i++) pooled.Add(scene.AddRecorded($"P{i}", new Journal()).Entity);
        scene.Step(Frames.Dt);
        b.Entity.SetActive(false);
        foreach (var p in pooled) p.SetActive(false);
        // Destroying most of them packs the lists: the marks must follow the moved slots.
        for (int i = 0; i < 3000; i++) scene.Destroy(pooled[i]);
        scene.Step(Frames.Dt);
        Assert.Equal(2, scene.UpdateRound().Count);

        journal.Clear();
        var back = pooled[4000].GetBehaviour<Recorder>()!;
        int before = back.Updates;
        back.Entity.SetActive(true);
        b.Entity.SetActive(true);
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "B.Enabled", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, journal.Lines);
        Assert.Equal(4, scene.UpdateRound().Count);
        Assert.Equal(before + 1, back.Updates);
    }

    [Fact]
    public void SwitchedOnMidFrameByAnEarlierOneRunsInItsTurnThatFrame()
    {
        var (scene, journal, a, b, c) = ThreeInARow();
        c.Entity.SetActive(false);
        scene.Step(Frames.Dt);
        journal.Clear();
        a.WhenUpdated = _ => c.Entity.SetActive(true);
        c.WhenUpdated = _ => a.Entity.SetActive(false); // too late for A's turn this frame
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "A.Update", "C.Enabled", "B.Update", "C.Update", "A.Disabled", "B.LateUpdate", "C.LateUpdate" }, journal.Lines);
    }

    [Fact]
    public void CopiesMadeSwitchedOffNeverJoinUntilSwitchedOn()
    {
        var scene = new Scene();
        var journal = new Journal();
        var template = new Entity("T");
        var r = template.AddBehaviour<Recorder>();
        r.Label = "T";
        r.Journal = journal;
        var copies = new List<Entity>();
        for (int i = 0; i < 500; i++) copies.Add(scene.InstantiateInactive(template, default));
        scene.Run(3);
        Assert.Empty(scene.UpdateRound());
        Assert.Empty(journal.Lines);

        copies[42].SetActive(true);
        scene.Run(2);
        Assert.Equal(new[] { "T.Created", "T.Enabled", "T.Start", "T.Update", "T.LateUpdate", "T.Update", "T.LateUpdate" }, journal.Lines);
        Assert.Single(scene.UpdateRound());
    }

    [Fact]
    public void DisabledBehaviourLeavesAndDestroyedOneNeverComesBack()
    {
        var (scene, journal, a, b, c) = ThreeInARow();
        b.Enabled = false;
        scene.Step(Frames.Dt);
        b.Enabled = true;
        // Switched on and destroyed in the same frame: its entity goes at the frame's end and it is never called again.
        c.Entity.SetActive(false);
        c.Entity.SetActive(true);
        scene.Destroy(c.Entity);
        journal.Clear();
        scene.Run(2);
        Assert.Equal(1, journal.Count("C.Update")); // its last frame still runs
        Assert.Equal(2, journal.Count("B.Update"));
        Assert.Equal(2, journal.Count("A.Update"));
    }
}
