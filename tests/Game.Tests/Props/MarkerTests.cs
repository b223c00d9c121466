/*
 * Places a start marker or a checkpoint in a one-row level, lets the level start, and checks where
 * the player and camera stand or how many effects appeared.
 */
using Engine.Core;
using Game.Props;
using Game.Tests.Fixtures;

namespace Game.Tests.Props;

/// <summary>Start markers place the player or the camera when the level starts; a checkpoint goes off once.</summary>
public class MarkerTests
{
    [Fact]
    public void A_player_start_marker_moves_the_player_there()
    {
        var level = new TestLevel("P....", extra: s =>
            Marker(s, "Start", 3, SetBeginPosition.StartTarget.Player));
        level.StartPlay();

        Assert.Equal(TestLevel.At(3, 0), level.Player!.Transform.Position);
    }

    [Fact]
    public void A_camera_start_marker_moves_the_camera_and_leaves_the_player()
    {
        var level = new TestLevel("P....", extra: s =>
            Marker(s, "View", 4, SetBeginPosition.StartTarget.Camera));
        level.Frames(1);

        // Compares x to three decimals, which allows for rounding in the camera's position.
        Assert.Equal(TestLevel.At(4, 0).X, level.Scene.Camera.Position.X, 3);
        Assert.Equal(TestLevel.At(0, 0), level.Player!.Transform.Position);
    }

    [Fact]
    public void A_checkpoint_shows_its_effect_once_however_often_it_is_reached()
    {
        Checkpoint point = null!;
        var level = new TestLevel("P....", extra: s =>
        {
            var e = s.CreateEntity("Checkpoint");
            e.Transform.Position = TestLevel.At(2, 0);
            point = e.AddBehaviour<Checkpoint>();
        });
        // The flame template belongs to the level, so it can be assigned once the constructor has
        // returned.
        point.fx = level.Flame;
        level.StartPlay();
        // Taken before the checkpoint is reached, so flames already in the scene do not count as
        // its effect.
        int before = ActiveFlames(level);

        point.Active();
        point.Active();
        level.Frames(1);

        Assert.Equal(before + 1, ActiveFlames(level));
    }

    static void Marker(Scene s, string name, int column, SetBeginPosition.StartTarget target)
    {
        var e = s.CreateEntity(name);
        e.Transform.Position = TestLevel.At(column, 0);
        e.AddBehaviour<SetBeginPosition>().setTarget = target;
    }

    /// <summary>
    /// Matches by name, since placed flames share the template's, and skips those that are switched
    /// off.
    /// </summary>
    static int ActiveFlames(TestLevel level)
    {
        int n = 0;
        foreach (var e in level.Scene.Entities) if (e.Name == level.Flame.Name && e.ActiveInHierarchy) n++;
        return n;
    }
}
