/*
 * Checks switches, timed spikes and the lightning bolt by running small levels drawn as text and
 * reading the props' state at chosen moments. A test builds a PropLevel, sets fields through its
 * configure callback where needed, then moves simulated time on with Frames, Seconds or WalkTo
 * before asserting. Elapsed time carries over from one step to the next, so resizing a wait shifts
 * the later checks of that test. Timed spikes cycle over 3 s (2 down, 1 up) and the bolt over 7 s
 * (4 off, 3 live), and the waits are chosen around those edges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Props;

public class SwitchAndTrapTests
{
    /// <summary>
    /// Cells count from the left column and the bottom row: in a two-line map the upper line is row
    /// 1, so a '^' in its fifth place is read with (4, 1).
    /// </summary>
    static SpikedController Spikes(PropLevel p, int c, int r) => p.Get<SpikedController>(c, r);
    /// <summary>
    /// The flag and the collider must agree: a controller that sets its state but leaves its
    /// collider off reads as down.
    /// </summary>
    static bool Up(SpikedController s) => s.state && s.GetBehaviour<Collider>()!.Enabled;

    [Fact]
    public void A_toggle_switch_flips_its_spikes_once_per_visit_however_long_the_player_stays()
    {
        var p = new PropLevel("""
            ....^
            P.S..
            """);
        p.Level.StartPlay();
        var spikes = Spikes(p, 4, 1);
        Assert.False(Up(spikes));

        p.WalkTo(2, 0);
        // About 60 frames pass with the player on the switch, and they must count as one visit.
        p.Level.Seconds(1.0);
        Assert.True(Up(spikes));
        Assert.True(p.Switches[0].state);
        Assert.Equal("switch_on", p.Switches[0].spriteRenderer!.Sprite!.Name);

        p.WalkTo(4, 0); // off the switch's cell
        p.Level.Seconds(0.3);
        Assert.True(Up(spikes));
        p.WalkTo(2, 0);
        p.Level.Seconds(0.3);
        Assert.False(Up(spikes));
    }

    /// <summary>
    /// A switch target that counts its SetState calls. The count tells two flips from none, which
    /// the switch's own state cannot, as it ends at false either way.
    /// </summary>
    sealed class Counter : Game.Core.ICanControlBySwitch
    {
        public int Toggles;
        public void SetState() => Toggles++;
    }

    [Fact]
    public void Two_things_standing_on_a_toggle_switch_flip_it_once_each()
    {
        var counter = new Counter();
        var p = new PropLevel(".S.P", configure: p => p.Switches[0].Register(counter));
        p.Level.StartPlay();
        p.Level.Scene.Instantiate(PropTemplates.Block(), TestLevel.At(1, 0));
        p.Level.Scene.Instantiate(PropTemplates.Block(), TestLevel.At(1, 0));
        p.Level.Seconds(1);
        Assert.Equal(2, counter.Toggles);
        Assert.False(p.Switches[0].state);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a switch without a trigger of its own hears no one leave
    public void Something_switched_off_on_a_toggle_switch_flips_it_again_when_it_comes_back(bool ownTrigger)
    {
        var counter = new Counter();
        var p = new PropLevel(".S.P", configure: p =>
        {
            p.Switches[0].Register(counter);
            p.Switches[0].GetBehaviour<Collider>()!.Enabled = ownTrigger;
        });
        p.Level.StartPlay();
        var box = p.Level.Scene.Instantiate(PropTemplates.Block(), TestLevel.At(1, 0));
        p.Level.Seconds(0.3);
        // Deactivating the box takes it off the switch without a move away, so its return is a new
        // arrival: 1 + 1 = 2 toggles.
        box.SetActive(false);
        p.Level.Seconds(0.3);
        box.SetActive(true);
        p.Level.Seconds(0.3);
        Assert.Equal(2, counter.Toggles);
    }

    [Fact]
    public void A_hold_switch_is_on_only_while_something_is_on_it_and_forgets_what_was_switched_off_there()
    {
        var p = new PropLevel("""
            ...^
            .H..
            P...
            """);
        p.Level.StartPlay();
        var spikes = Spikes(p, 3, 2);
        var hold = p.Switches[0];
        var first = p.Level.Scene.Instantiate(PropTemplates.Block(), TestLevel.At(1, 1));
        p.Level.Frames(2);
        Assert.True(Up(spikes));
        var second = p.Level.Scene.Instantiate(PropTemplates.Block(), TestLevel.At(1, 1) + new Vector2(0.1f, 0));
        p.Level.Frames(2);
        Assert.True(Up(spikes)); // a second arrival changes nothing

        // The newcomer goes first: with the other block still there the switch must stay on, and
        // only losing the last one may turn it off.
        second.SetActive(false);
        p.Level.Frames(2);
        Assert.True(Up(spikes));
        first.SetActive(false); // the last one is switched off where it stands
        p.Level.Frames(2);
        Assert.False(Up(spikes));
        Assert.False(hold.state);
    }

    [Fact]
    public void A_single_use_switch_flips_once_and_then_shows_it_is_used_up()
    {
        var p = new PropLevel("""
            ....^
            P.S..
            """, configure: p => p.Switches[0].canUseAgain = false);
        p.Level.StartPlay();
        var spikes = Spikes(p, 4, 1);
        p.WalkTo(2, 0);
        p.Level.Seconds(0.3);
        Assert.True(Up(spikes));
        Assert.Equal("switch_used", p.Switches[0].spriteRenderer!.Sprite!.Name);
        // Walking off and back is a second arrival, which would lower the spikes again if the
        // switch were reusable.
        p.WalkTo(4, 0);
        p.WalkTo(2, 0);
        p.Level.Seconds(0.5);
        Assert.True(Up(spikes));
        Assert.True(p.Switches[0].IsUsedUp);
    }

    [Fact]
    public void A_switch_with_nothing_to_control_says_so_and_still_flips_its_own_look()
    {
        var p = new PropLevel("P.S");
        p.Level.StartPlay();
        Assert.Contains(p.Level.Log.Entries, e => e.Level == Engine.Services.LogLevel.Error && e.Message.StartsWith("NO TARGET TO CONTROL: Switch"));
        p.WalkTo(2, 0);
        p.Level.Seconds(0.3);
        Assert.Equal("switch_on", p.Switches[0].spriteRenderer!.Sprite!.Name);
    }

    /// <summary>
    /// One cycle is 3 s: down from 0 to 2, up from 2 to 3, with the warning starting between 1.4
    /// and 1.6 and ending as the spikes rise. The last three rows repeat the pattern one cycle
    /// later, so 4.60 matches 1.60.
    /// </summary>
    [Fact]
    public void A_timed_trap_starts_down_for_two_seconds_warns_before_rising_and_stays_up_for_one()
    {
        var p = new PropLevel("A");
        var spikes = Spikes(p, 0, 0);
        // (time, up, warning)
        var expected = new (double t, bool up, bool warn)[]
        {
            (0.10, false, false), (1.40, false, false), (1.60, false, true), (2.10, true, false),
            (2.90, true, false), (3.10, false, false), (4.60, false, true), (5.10, true, false),
        };
        // The table holds absolute times, so each step advances by the difference: from 1.40 to
        // 1.60 it runs 0.20 s.
        double now = 0;
        foreach (var (t, up, warn) in expected)
        {
            p.Level.Seconds(t - now);
            now = t;
            Assert.True(Up(spikes) == up, $"at {t} s the spikes should be {(up ? "up" : "down")}");
            Assert.True(spikes.IsWarning == warn, $"at {t} s the warning should be {(warn ? "on" : "off")}");
        }
    }

    [Theory]
    [InlineData("PA........", true)]           // a cell away
    [InlineData("P.........A", false)]         // ten cells away: another hall
    public void A_timed_trap_is_down_from_its_first_frame_and_its_rise_is_heard_only_near_a_hero(string row, bool heard)
    {
        var rise = new Engine.Audio.AudioClip("spikes_up", new short[100]);
        var p = new PropLevel(row, configure: l => { foreach (var e in l.Props.Values) e.GetBehaviour<SpikedController>()!.soundUp = rise; });
        var trace = new StringWriter();
        // Both listeners are attached before the first frame, so an event in that frame would be
        // counted too.
        Game.Core.GameTrace.Attach(p.Level.Scene, trace);
        var sounds = new List<string>();
        p.Level.Scene.Services.Audio.Played += (clip, _) => sounds.Add(clip.Name);
        var spikes = p.Props.Values.Single().GetBehaviour<SpikedController>()!;
        p.Level.Frames(1);
        Assert.False(Up(spikes)); // never up for a frame before its cycle turns it down
        // The spikes rise near 2, 5 and 8 s and fall near 3, 6 and 9 s. Stopping just past 9.2 s
        // takes in the third fall and stays well short of the rise at 11 s.
        p.Level.Seconds(9.2); // three rises
        // Matches the raw text of the trace, so changing its JSON spacing or property names breaks
        // both counts.
        int rises = trace.ToString().Split('\n').Count(l => l.Contains("\"event\":\"spikes\"") && l.Contains("\"up\":true"));
        int falls = trace.ToString().Split('\n').Count(l => l.Contains("\"event\":\"spikes\"") && l.Contains("\"up\":false"));
        Assert.Equal(3, rises);
        Assert.Equal(3, falls); // each fall follows a rise: no announce of a state it already had
        Assert.Equal(heard ? 3 : 0, sounds.Count(n => n == "spikes_up"));
    }

    [Fact]
    public void Spikes_hurt_the_player_who_walks_onto_them_or_stands_where_they_rise_and_enemies_on_them()
    {
        var p = new PropLevel("P.A.A");
        var spikes = Spikes(p, 2, 0);
        var enemy = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(4, 0)).GetBehaviour<HitRecorder>()!;
        p.Level.StartPlay();
        var player = p.Level.Player!;
        p.WalkTo(2, 0); // down now: walking on is safe
        Assert.Equal(3, player.currentHealth);
        p.Level.Seconds(2.1); // they rise under the player
        Assert.Equal(2, player.currentHealth);
        Assert.Single(enemy.Hits);
        p.WalkTo(0, 0);
        // Waits through part of the down phase, then goes on frame by frame until the spikes are
        // up, so the walk back meets them already raised instead of rising underfoot.
        p.Level.Seconds(2.05 - 0.6);
        while (!Up(spikes)) p.Level.Frames(1);
        p.WalkTo(2, 0); // onto raised spikes
        Assert.Equal(1, player.currentHealth);
    }

    [Fact]
    public void A_live_bolt_kills_the_player_who_crosses_it_and_only_hurts_anything_else()
    {
        var p = new PropLevel("""
            L.L
            ...
            .P.
            """);
        var bolt = p.Lightning!;
        var target = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(1, 2)).GetBehaviour<HitRecorder>()!;
        p.Level.StartPlay();
        p.Level.Seconds(3.3);
        Assert.False(bolt.IsWorking);
        Assert.Empty(target.Hits); // sitting on the line while the bolt is off
        p.Level.Seconds(0.3);
        Assert.True(bolt.IsWarning);
        Assert.Empty(target.Hits);
        p.Level.Seconds(0.5); // 4.1 s: live
        Assert.True(bolt.IsWorking);
        // At 4.1 s the bolt has been live for about six frames, yet there is one hit.
        Assert.Equal(1, Assert.Single(target.Hits).damage); // struck once per flash, not once per frame
        Assert.True(p.Level.Player!.IsAlive);

        p.WalkTo(1, 1);
        Assert.True(p.Level.Player.IsAlive); // just below the bolt
        // Holding up takes the player from row 1 into the bolt on row 2; the 20 frames must fall
        // inside the live phase, which ends near 7 s.
        p.Level.Hold(0, 1);
        p.Level.Frames(20);
        Assert.False(p.Level.Player.IsAlive);
    }

    [Fact]
    public void The_bolt_is_live_for_three_seconds_in_seven_and_reaches_only_between_its_posts()
    {
        var p = new PropLevel("""
            .L..L..
            .......
            """);
        var bolt = p.Lightning!;
        // Shares the bolt's row but stands one cell beyond the right post at (4, 1), so a bolt
        // reaching past its post would hit it.
        var outside = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(5, 1)).GetBehaviour<HitRecorder>()!;
        int liveFrames = 0;
        // 14 s at 60 frames a second is two whole cycles, so the live frames should come to 2 ×
        // 180 = 360; two frames of slack allow for rounding at the edges.
        for (int i = 0; i < 60 * 14; i++)
        {
            p.Level.Frames(1);
            if (bolt.IsWorking) liveFrames++;
        }
        Assert.InRange(liveFrames, 2 * 180 - 2, 2 * 180 + 2);
        Assert.Empty(outside.Hits);
    }

    [Fact]
    public void The_bolt_is_drawn_and_strikes_between_the_posts_where_they_are_now()
    {
        var p = new PropLevel("""
            L.L
            ...
            """);
        var bolt = p.Lightning!;
        var low = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(2, 0)).GetBehaviour<HitRecorder>()!;
        p.Level.Frames(1);
        // Moved after the first frame: a line fixed at the start would still end at (2, 1) and
        // miss the target at (2, 0).
        bolt.pointB!.Position = TestLevel.At(2, 0); // the far post moves down a cell
        p.Level.Seconds(4.1);
        Assert.Equal(TestLevel.At(2, 0), bolt.Line!.End);
        Assert.Single(low.Hits);
    }

    [Fact]
    public void A_span_stands_the_far_post_that_many_cells_from_the_near_one_and_the_bolt_tells_how_long_to_its_strike()
    {
        // The posts are drawn side by side; a span of two cells down stands the far one below the near one.
        var p = new PropLevel("""
            LL.
            ...
            ...
            """, l => l.Lightning!.span = new Vector2(0, -2));
        var bolt = p.Lightning!;
        var below = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(0, 0)).GetBehaviour<HitRecorder>()!;
        var beside = p.Level.Scene.Instantiate(Templates.Target(), TestLevel.At(1, 2)).GetBehaviour<HitRecorder>()!;
        p.Level.Frames(1);
        // The near post at (0, 2) plus the span (0, -2) gives (0, 0). The drawn place (1, 2) no
        // longer counts, so the target left there must stay unhurt.
        Assert.Equal(TestLevel.At(0, 0), bolt.pointB!.Position);
        Assert.InRange(bolt.SecondsUntilLive, 3.9f, 4f);
        p.Level.Seconds(3);
        Assert.InRange(bolt.SecondsUntilLive, 0.9f, 1f);
        p.Level.Seconds(1.1);
        Assert.True(bolt.IsWorking);
        Assert.Equal(0f, bolt.SecondsUntilLive);
        Assert.Single(below.Hits);
        Assert.Empty(beside.Hits);
        // About 7.1 s have now passed, 0.1 s into the second cycle, which leaves roughly 3.9 s to
        // the next strike.
        p.Level.Seconds(3); // off again: the count starts over
        Assert.False(bolt.IsWorking);
        Assert.InRange(bolt.SecondsUntilLive, 3.8f, 4f);
    }
}
