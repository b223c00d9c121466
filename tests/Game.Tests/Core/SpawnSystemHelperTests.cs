/*
 * Checks the object pool that hands out ready-made copies of a template in a fixed rotation.
 * LevelWithPooled adds a template to the preload lists of a test level and runs one frame, after
 * which the copies exist and are inactive. Tests then ask GetNextObject for copies and compare
 * them with the list from CopiesOf. The pool keeps a cursor per template that moves on with each
 * request, whether or not a copy is still in use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Services;
using Game.Core;
using Game.Tests.Fixtures;

namespace Game.Tests.Core;

public class SpawnSystemHelperTests
{
    static (TestLevel level, Entity template) LevelWithPooled(int copies)
    {
        var template = new Entity("Spark");
        var level = new TestLevel(".", extra: s =>
        {
            var pool = SpawnSystemHelper.In(s)!;
            // The two arrays are matched by index, so both must grow together. Appending keeps the
            // templates the level already preloads.
            pool.objectsToPreload = pool.objectsToPreload.Append(template).ToArray();
            pool.objectsToPreloadTimes = pool.objectsToPreloadTimes.Append(copies).ToArray();
        });
        level.Frames(1);
        return (level, template);
    }

    [Fact]
    public void Copies_are_handed_out_in_strict_rotation_even_when_still_in_use()
    {
        var (level, template) = LevelWithPooled(3);
        var copies = SpawnSystemHelper.In(level.Scene)!.CopiesOf(template)!;
        Assert.All(copies, c => Assert.False(c.ActiveSelf));

        // Four requests on three copies: the fourth wraps round to copy 0 and moves it from (0, 0)
        // to (3, 0) although it was never given back.
        var got = Enumerable.Range(0, 4).Select(i => SpawnSystemHelper.GetNextObject(level.Scene, template, true, new Vector2(i, 0))!).ToList();
        Assert.Same(copies[0], got[0]);
        Assert.Same(copies[1], got[1]);
        Assert.Same(copies[2], got[2]);
        Assert.Same(copies[0], got[3]);
        Assert.Equal(new Vector2(3, 0), copies[0].Position);
        Assert.True(copies[0].ActiveSelf);
    }

    [Fact]
    public void Returning_copies_out_of_order_does_not_change_the_rotation()
    {
        var (level, template) = LevelWithPooled(3);
        var a = SpawnSystemHelper.GetNextObject(level.Scene, template, true, Vector2.Zero)!;
        var b = SpawnSystemHelper.GetNextObject(level.Scene, template, true, Vector2.Zero)!;
        b.SetActive(false);
        var c = SpawnSystemHelper.GetNextObject(level.Scene, template, true, Vector2.Zero)!;
        // The copy just switched off is not reused early; the third request still gets the third
        // copy, and the fourth comes back to the first.
        Assert.NotSame(b, c);
        Assert.Same(a, SpawnSystemHelper.GetNextObject(level.Scene, template, false, Vector2.One));
    }

    [Fact]
    public void Preloading_again_appends_and_keeps_the_cursor()
    {
        var (level, template) = LevelWithPooled(2);
        var first = SpawnSystemHelper.GetNextObject(level.Scene, template, false, Vector2.Zero)!;
        SpawnSystemHelper.PreloadObject(level.Scene, template, 2);
        var copies = SpawnSystemHelper.In(level.Scene)!.CopiesOf(template)!;
        Assert.Equal(4, copies.Count);
        // The first request left the cursor at 1, and growing from two to four copies does not
        // reset it, so the next one is copies[1], neither the first again nor a new one.
        Assert.Same(copies[1], SpawnSystemHelper.GetNextObject(level.Scene, template, false, Vector2.Zero));
        Assert.False(first.ActiveSelf); // asked with activate false: still inactive
    }

    [Fact]
    public void Unknown_and_empty_templates_return_nothing_and_log()
    {
        var (level, _) = LevelWithPooled(1);
        var stranger = new Entity("Stranger");
        Assert.Null(SpawnSystemHelper.GetNextObject(level.Scene, stranger, true, Vector2.Zero));
        // The message carries the name and the id of the template, which tells apart templates
        // that share a name.
        Assert.Contains(level.Log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith($" (ID:{stranger.Id})") && e.Message.Contains("Stranger"));

        var empty = new Entity("Empty");
        // Preloading zero copies must lead to null on request, not to a failure from stepping
        // through an empty list.
        SpawnSystemHelper.PreloadObject(level.Scene, empty, 0);
        Assert.Null(SpawnSystemHelper.GetNextObject(level.Scene, empty, true, Vector2.Zero));

        // Unloading a template the pool does not know only logs a warning, while asking for a copy
        // of it above logs an error.
        SpawnSystemHelper.UnloadObjects(level.Scene, stranger);
        Assert.Contains(level.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The object pool holds no copies of"));
    }
}
