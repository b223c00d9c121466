/*
 * Tests jam blobs, which spread into free neighbouring cells and die when hit, and the pots that
 * burst into them. Levels are drawn as text, and the tests either let the blobs' own timers run or
 * call SpawnCo to force a spread at a known frame. Results are read as blob counts and as sets of
 * cells; comparing the two shows whether two blobs share a cell.
 */
using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Tests.Fixtures;

namespace Game.Tests.Bombs;

public class JamTests
{
    /// <summary>Shorter spreading delays for the placed blobs (copies take them from their parent).</summary>
    static void Quick(PropLevel p, float min, float max)
    {
        // Props also holds things that are not jam, so those without the controller are passed
        // over.
        foreach (var e in p.Props.Values)
            if (e.GetBehaviour<JamController>() is { } j) { j.delayMin = min; j.delayMax = max; }
    }

    /// <summary>
    /// Goes through the damage interface, so the same helper hits blobs and pots.
    /// </summary>
    static void Hit(Behaviour b) => ((Game.Core.ICanTakeDamage)b).TakeDamage(1, Vector2.Zero, Vector2.Zero, null);

    /// <summary>
    /// Rounds to the nearest cell, so a sliding blob counts where it is closest. Blobs sharing a
    /// cell fold into one entry, which is why tests also check the blob count.
    /// </summary>
    static HashSet<(int, int)> Cells(PropLevel p)
        => p.Blobs().Where(b => !b.Entity.IsDestroyed).Select(b => ((int)MathF.Round(b.Transform.Position.X / Templates.Cell), (int)MathF.Round(b.Transform.Position.Y / Templates.Cell))).ToHashSet();

    [Fact]
    public void A_blob_survives_hits_in_its_first_tenth_of_a_second_and_any_hit_after()
    {
        var p = new PropLevel("j");
        var blob = p.Get<JamController>(0, 0);
        p.Level.Frames(3); // its first frame and two more: 0.033 s
        Hit(blob);
        p.Level.Frames(1);
        Assert.False(blob.Entity.IsDestroyed);
        // Carries the blob's age past a tenth of a second, counted from its start, so the second
        // hit kills.
        p.Level.Seconds(0.1);
        Hit(blob);
        p.Level.Frames(1);
        Assert.True(blob.Entity.IsDestroyed);
    }

    [Fact]
    public void A_blast_clears_the_jam_it_reaches()
    {
        var p = new PropLevel("..jj#");
        // Lets the blobs outlive their first tenth of a second, during which the blast could not
        // hurt them.
        p.Level.Seconds(0.2);
        p.Level.PlaceBomb(0, 0, length: 3);
        p.Level.Seconds(3);
        Assert.DoesNotContain((2, 0), Cells(p));
    }

    [Fact]
    public void A_boxed_in_blob_keeps_trying_and_spreads_as_soon_as_a_neighbour_frees()
    {
        var p = new PropLevel("""
            .#.
            #j#
            .#.
            """, configure: p => Quick(p, 1, 2));
        // Ten times the longest delay, so many tries have failed. The corners are open, so staying
        // single also shows that blobs do not spread diagonally.
        p.Level.Seconds(20);
        Assert.Single(p.Blobs());
        p.Level.Scene.Destroy(p.Level.Cells[(1, 2)]);
        p.Level.Seconds(2.5); // one period at most, and the slide
        Assert.Contains((1, 2), Cells(p));
    }

    [Fact]
    public void Two_blobs_spreading_into_one_free_cell_in_the_same_frame_make_one_blob_there()
    {
        var p = new PropLevel("""
            #####
            #j.j#
            #####
            """);
        p.Level.Frames(1);
        p.Get<JamController>(1, 1).SpawnCo();
        p.Get<JamController>(3, 1).SpawnCo();
        p.Level.Seconds(1);
        // Three blobs in three cells: the second spread found the cell already taken, although the
        // first child was still sliding towards it.
        Assert.Equal(3, p.Blobs().Count);
        Assert.Equal(new HashSet<(int, int)> { (1, 1), (2, 1), (3, 1) }, Cells(p));
    }

    [Fact]
    public void Jam_spreads_over_the_free_cells_up_to_the_level_cap()
    {
        var p = new PropLevel("""
            ########
            #j.....#
            #......#
            ########
            """, configure: p => Quick(p, 0.2f, 0.5f));
        p.Level.Frames(1);
        // Below the 12 free cells (six columns by two rows), so it is the cap that stops the
        // growth and not lack of room.
        JamField.In(p.Level.Scene)!.maxBlobs = 8;
        p.Level.Seconds(30);
        Assert.Equal(8, p.Blobs().Count);
        Assert.Equal(8, Cells(p).Count); // never two in one cell

        JamField.In(p.Level.Scene)!.maxBlobs = JamField.DefaultCap;
        p.Level.Seconds(30);
        Assert.Equal(12, Cells(p).Count); // every free cell, once
        Assert.Equal(12, p.Blobs().Count);
    }

    [Fact]
    public void A_blob_spread_from_a_sliding_parent_lands_one_step_from_the_parent_cell()
    {
        var p = new PropLevel("""
            #.###
            #j..#
            #####
            """);
        p.Level.Frames(1);
        // Covers the opening above the blob while it spreads, which forces the child to the right;
        // removing it then leaves up as the free way.
        var lid = p.Level.Scene.Instantiate(Templates.Wall(), TestLevel.At(1, 2));
        p.Get<JamController>(1, 1).SpawnCo(); // the only way is right, into (2, 1)
        p.Level.Scene.Destroy(lid);
        // Five frames at 2 units a second are about 0.17 units, less than half of a 0.64 cell, so
        // the child's nearest cell is still its parent's.
        p.Level.Frames(5); // part of the way, at 2 units a second
        var child = p.Blobs().Single(b => b.IsSliding);
        Assert.NotEqual(TestLevel.At(2, 1), child.Transform.Position);
        child.SpawnCo(); // from its nearest cell, (1, 1): up is the only free way
        p.Level.Seconds(2);
        Assert.Equal(new HashSet<(int, int)> { (1, 1), (2, 1), (1, 2) }, Cells(p));
        // Exact equality: after the slide a blob must rest on the grid point itself, not merely
        // near it.
        Assert.All(p.Blobs(), b => Assert.Equal(Game.Grid.GridMath.Snap(b.Transform.Position), b.Transform.Position));
    }

    [Theory]
    [InlineData("""
        .....
        .....
        ..J..
        .....
        """, 4)]
    [InlineData("""
        ####
        #J.#
        #..#
        ####
        """, 3)]
    [InlineData("""
        ###
        #J.
        ###
        """, 1)]
    [InlineData("""
        ###
        #J#
        ###
        """, 0)]
    public void A_pot_bursts_into_at_most_four_blobs_on_its_free_neighbours(string grid, int blobs)
    {
        // The expected number is the smaller of four and the free cells around the pot, diagonals
        // included: the open level has eight and gives 4, the two-by-two room has three and gives
        // 3.
        var p = new PropLevel(grid);
        p.Level.Frames(1);
        var pot = p.Props.Values.Single(e => e.GetBehaviour<JamExplosion>() != null).GetBehaviour<JamExplosion>()!;
        // Read before the hits, because the pot is destroyed by the time its blobs are checked.
        var potCell = Game.Grid.GridMath.Snap(pot.Transform.Position);
        Hit(pot);
        Hit(pot); // the same frame: it bursts once
        p.Level.Frames(1);
        Assert.True(pot.Entity.IsDestroyed);
        var made = p.Blobs();
        Assert.Equal(blobs, made.Count);
        Assert.Equal(blobs, Cells(p).Count);
        Assert.All(made, b =>
        {
            // Offset in cells from the pot: at most one on each axis, with a little room for
            // rounding, and more than half a cell away, so no blob lies on the pot's own cell.
            var off = (b.Transform.Position - potCell) / Templates.Cell;
            Assert.True(MathF.Abs(off.X) <= 1.01f && MathF.Abs(off.Y) <= 1.01f && off.Length() > 0.5f);
        });
    }
}
