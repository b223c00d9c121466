using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>A trigger "Pickup" at the origin and a solid "Player" far away, both recorded.</summary>
    static (Scene scene, Journal journal, Recorder pickup, Recorder player) Make(bool playerIsTrigger = false, bool pickupIsTrigger = true)
    {
        var scene = new Scene();
        var journal = new Journal();
        var pickup = scene.AddRecorded("Pickup", journal);
        pickup.Entity.AddBehaviour(new BoxCollider { IsTrigger = pickupIsTrigger });
        var player = scene.AddRecorded("Player", journal);
        player.Position = new Vector2(5, 0);
        player.Entity.AddBehaviour(new CircleCollider { Radius = 0.3f, IsTrigger = playerIsTrigger });
        // Spends frame 1 on creation and start-up while the two are apart; clearing the journal
        // then leaves no set-up lines for the tests to filter out.
        scene.Step(Frames.Dt);
        journal.Clear();
        return (scene, journal, pickup, player);
    }

    /// <summary>The contact lines, sorted: which side of a pair hears first is not part of the contract.</summary>
    static List<string> Contacts(Journal j)
    {
        // Keeps only contact lines, since the recorders also write lifecycle lines such as Start
        // and Update.
        var found = j.Lines.FindAll(l => l.Contains("Enter(") || l.Contains("Leave("));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void EnterAndLeaveComeOncePerOverlap()
    {
        var (scene, journal, _, player) = Make();

        player.Position = new Vector2(0.4f, 0);
        // Three steps with the overlap unchanged: Enter must come in one of them and not be
        // repeated.
        scene.Run(3);
        player.Position = new Vector2(0.2f, 0.1f); // still inside
        scene.Run(3);
        Assert.Equal(new[] { "Pickup.Enter(Player)", "Player.Enter(Pickup)" }, Contacts(journal));

        journal.Clear();
        player.Position = new Vector2(3, 0);
        scene.Run(3);
        Assert.Equal(new[] { "Pickup.Leave(Player)", "Player.Leave(Pickup)" }, Contacts(journal));

        journal.Clear();
        // A second overlap after a Leave counts as new and must raise Enter again.
        player.Position = Vector2.Zero;
        scene.Run(2);
        Assert.Equal(new[] { "Pickup.Enter(Player)", "Player.Enter(Pickup)" }, Contacts(journal));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void ContactNeedsATriggerOnOneSide(bool playerTrigger, bool pickupTrigger, bool expected)
    {
        var (scene, journal, _, player) = Make(playerTrigger, pickupTrigger);
        player.Position = Vector2.Zero;
        scene.Run(2);
        // One contact gives two lines, one for each side; two solid colliders give none.
        Assert.Equal(expected ? 2 : 0, Contacts(journal).Count);
    }

    /// <summary>
    /// The ways in which an existing overlap can end, by a change on the pickup's side or its
    /// parent's.
    /// </summary>
    public enum Ending { MovedAway, ColliderDisabled, EntityDeactivated, ParentDeactivated, Destroyed, NoLongerTrigger }

    [Theory]
    [InlineData(Ending.MovedAway)]
    [InlineData(Ending.ColliderDisabled)]
    [InlineData(Ending.EntityDeactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.NoLongerTrigger)]
    public void LeaveComesOnceWhenOneSideGoes(Ending how)
    {
        var (scene, journal, pickup, player) = Make();
        var holder = scene.CreateEntity("Holder");
        // The parent is there for ParentDeactivated but is set in all cases, so they start from
        // the same state.
        pickup.Transform.SetParent(holder.Transform);
        player.Position = Vector2.Zero;
        // Makes the contact begin; its Enter lines are then cleared, so that only the ending is
        // compared.
        scene.Step(Frames.Dt);
        journal.Clear();

        switch (how)
        {
            case Ending.MovedAway: pickup.Position = new Vector2(0, 4); break;
            case Ending.ColliderDisabled: pickup.Entity.GetBehaviour<BoxCollider>()!.Enabled = false; break;
            case Ending.EntityDeactivated: pickup.Entity.SetActive(false); break;
            case Ending.ParentDeactivated: holder.SetActive(false); break;
            case Ending.Destroyed: scene.Destroy(pickup.Entity); break;
            case Ending.NoLongerTrigger: pickup.Entity.GetBehaviour<BoxCollider>()!.IsTrigger = false; break;
        }
        // More steps than the ending needs, so that a repeated Leave would be caught.
        scene.Run(4);

        Assert.Equal(new[] { "Player.Leave(Pickup)" }, Contacts(journal).FindAll(l => l.StartsWith("Player.")));
        // The side that went away hears it only if it is still running.
        bool pickupRuns = how is Ending.MovedAway or Ending.NoLongerTrigger or Ending.ColliderDisabled;
        Assert.Equal(pickupRuns ? new[] { "Pickup.Leave(Player)" } : Array.Empty<string>(), Contacts(journal).FindAll(l => l.StartsWith("Pickup.")));
    }

    [Fact]
    public void CallbacksThatDestroyOrMoveThingsDoNotBreakTheRound()
    {
        var (scene, journal, pickup, player) = Make();
        var coin = scene.AddRecorded("Coin", journal);
        coin.Entity.AddBehaviour(new BoxCollider { IsTrigger = true });
        coin.Position = new Vector2(0.1f, 0);
        var far = scene.AddRecorded("Far", journal);
        far.Entity.AddBehaviour(new BoxCollider { IsTrigger = true });
        far.Position = new Vector2(9, 9);
        // The coin and the pickup overlap and are both triggers, so they meet in this step;
        // clearing afterwards keeps their lines out of the comparison below.
        scene.Step(Frames.Dt);
        journal.Clear();
        // The player eats whatever it touches and throws the far trigger onto itself.
        player.WhenContact = (self, other) =>
        {
            // Without this the player would destroy the far trigger too when it arrives.
            if (other.Entity.Name == "Far") return;
            self.Scene.Destroy(other.Entity);
            far.Position = self.Position;
        };

        player.Position = Vector2.Zero;
        scene.Step(Frames.Dt);
        // Both pairs are reported in full to both sides, although the player destroys the other
        // entity inside its callback.
        Assert.Equal(new[] { "Coin.Enter(Player)", "Pickup.Enter(Player)", "Player.Enter(Coin)", "Player.Enter(Pickup)" },
            Contacts(journal).FindAll(l => !l.Contains("Far")));
        Assert.True(pickup.Entity.IsDestroyed && coin.Entity.IsDestroyed);

        // What a callback moved makes its contacts on the next round, once.
        journal.Clear();
        scene.Run(3);
        // The player hears a Leave for each destroyed entity, but those send no lines themselves,
        // being gone.
        Assert.Equal(new[] { "Far.Enter(Player)", "Player.Enter(Far)", "Player.Leave(Coin)", "Player.Leave(Pickup)" }, Contacts(journal));
    }

    [Fact]
    public void TriggerSpawnedMidFrameMeetsItsContactsOnItsFirstFrame()
    {
        var (scene, journal, _, player) = Make();
        Recorder? spawned = null;
        player.WhenUpdated = p =>
        {
            // Make used frame 1, so of the three frames run below this is the middle one, which
            // leaves frame 4 to observe the new entity.
            if (p.Time.FrameCount != 3) return;
            var e = new Entity("Blast");
            spawned = e.AddBehaviour(new Recorder { Label = "Blast", Journal = journal, WithFrame = true }) as Recorder;
            // The trigger is 2 units wide and placed on the player, so the two overlap from the
            // moment it is added.
            e.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector2(2, 2) });
            e.Position = p.Position;
            p.Scene.AddToScene(e);
        };
        player.WithFrame = true;
        scene.Run(3); // frames 2 to 4

        var blast = journal.Of("Blast.").FindAll(l => !l.Contains("LateUpdate"));
        // Created and Enabled come at once in the spawning frame, while Start, Update and the
        // contact wait for the next. Enter follows Update, so contacts are handed out after the
        // updates of a frame.
        Assert.Equal(new[] { "Blast.Created@3", "Blast.Enabled@3", "Blast.Start@4", "Blast.Update@4", "Blast.Enter(Player)@4" }, blast);
        Assert.Equal(new[] { "Player.Enter(Blast)@4" }, journal.Of("Player.Enter"));
    }

    [Fact]
    public void ACrowdInOneCellPairsUpOnceAndPartsOnce()
    {
        // Four triggers stacked on one cell, the way walkers bunch up in a corridor, and the player walking in.
        var (scene, journal, pickup, player) = Make();
        var crowd = new List<Recorder> { pickup };
        for (int i = 1; i < 4; i++)
        {
            var r = scene.AddRecorded($"T{i}", journal);
            r.Entity.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector2(0.46f) });
            r.Position = new Vector2(0.01f * i, 0);
            crowd.Add(r);
        }
        scene.Step(Frames.Dt);
        // Every two of the four touch: six pairs, each heard once by both sides.
        Assert.Equal(12, Contacts(journal).Count);

        journal.Clear();
        player.Position = Vector2.Zero;
        scene.Run(3);
        Assert.Equal(4, journal.Of("Player.Enter").Count);

        // One goes away, one is destroyed; the pairs between the two left stay untouched, however much they move.
        journal.Clear();
        crowd[1].Position = new Vector2(0, 5);
        scene.Destroy(crowd[2].Entity);
        crowd[3].Position = new Vector2(0.05f, 0.02f);
        scene.Run(3);
        var ended = Contacts(journal);
        Assert.Equal(new[] { "Player.Leave(T1)", "Player.Leave(T2)" }, ended.FindAll(l => l.StartsWith("Player.")));
        Assert.Equal(new[] { "Pickup.Leave(T1)", "Pickup.Leave(T2)" }, ended.FindAll(l => l.StartsWith("Pickup.")));
        Assert.Equal(new[] { "T3.Leave(T1)", "T3.Leave(T2)" }, ended.FindAll(l => l.StartsWith("T3.")));
        Assert.Equal(new[] { "T1.Leave(Pickup)", "T1.Leave(Player)", "T1.Leave(T2)", "T1.Leave(T3)" }, ended.FindAll(l => l.StartsWith("T1.")));
        // The destroyed one still ran in the frame T1 left, and hears nothing after.
        Assert.Equal(new[] { "T2.Leave(T1)" }, ended.FindAll(l => l.StartsWith("T2.")));

        // The one that left comes back and meets everyone still there again, once.
        journal.Clear();
        crowd[1].Position = Vector2.Zero;
        scene.Run(3);
        Assert.Equal(new[] { "T1.Enter(Pickup)", "T1.Enter(Player)", "T1.Enter(T3)" }, Contacts(journal).FindAll(l => l.StartsWith("T1.")));
    }

    [Fact]
    public void AStepInsideACellStillMakesAndEndsContacts()
    {
        // The pickup (1 wide at the origin, its top edge at 0.5) and a small trigger that stays in the grid cell
        // above it (0.32 to 0.96) while it steps onto the edge and off again.
        var (scene, journal, _, _) = Make();
        var dot = scene.AddRecorded("Dot", journal);
        dot.Entity.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector2(0.05f) });
        dot.Position = new Vector2(0.25f, 0.6f);
        scene.Step(Frames.Dt);
        Assert.Empty(Contacts(journal));

        dot.Position = new Vector2(0.25f, 0.49f); // moved, same cell: now overlapping
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "Dot.Enter(Pickup)", "Pickup.Enter(Dot)" }, Contacts(journal));

        journal.Clear();
        dot.Position = new Vector2(0.25f, 0.6f); // still the same cell, apart again
        scene.Step(Frames.Dt);
        Assert.Equal(new[] { "Dot.Leave(Pickup)", "Pickup.Leave(Dot)" }, Contacts(journal));
    }
}
