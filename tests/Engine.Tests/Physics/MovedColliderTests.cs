/*
 * Checks that physics queries find a box collider where it ends up, and no longer where it was,
 * after one of several changes to its world shape. The test first queries the box so that it is
 * registered at its start, then applies one change and picks two points: `now`, inside only the
 * new shape, and `old`, inside only an earlier one. Each query kind from QueryTests is then asked
 * at both points.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Physics;

public sealed class MovedColliderTests
{
    public enum Move { Position, Parent, Reparent, Offset, Size, Yaw, Scale, ManyTimes }

    [Theory]
    [InlineData(Move.Position)]
    [InlineData(Move.Parent)]
    [InlineData(Move.Reparent)]
    [InlineData(Move.Offset)]
    [InlineData(Move.Size)]
    [InlineData(Move.Yaw)]
    [InlineData(Move.Scale)]
    [InlineData(Move.ManyTimes)]
    public void MovedColliderIsFoundAtItsNewPlaceAndNotTheOld(Move how)
    {
        var scene = new Scene();
        var holder = scene.CreateEntity("Holder");
        var big = scene.CreateEntity("Big");
        big.Transform.LocalScale = new Vector2(8, 0.25f);
        var box = scene.Box("Box", new Vector2(0.32f, 0.32f));
        box.Transform.SetParent(holder.Transform);
        var old = new Vector2(0.32f, 0.32f);
        Assert.Equal("Box", QueryTests.Ask(scene, QueryTests.Query.OverlapPoint, old)); // registered where it was

        // "old" lies inside the box before the move and outside it after.
        Vector2 now;
        switch (how)
        {
            case Move.Position: box.Position = now = new Vector2(40, -12); break;
            case Move.Parent: holder.Position = new Vector2(6, 0); now = new Vector2(6.32f, 0.32f); break;
            case Move.Reparent:
                // The probe after this move has the box registered at zero, so the reparent is
                // tested alone. Under `big` its half size goes from 0.32 by 0.32 to 2.56 by 0.08:
                // x 2.3 comes inside and y 0.25 falls outside.
                box.Position = Vector2.Zero;
                QueryTests.Ask(scene, QueryTests.Query.Probe, old);
                box.Transform.SetParent(big.Transform); // same world position, new scale
                now = new Vector2(2.3f, 0);
                old = new Vector2(0.1f, 0.25f);
                break;
            case Move.Offset: box.Offset = new Vector2(3, 0); now = new Vector2(3.32f, 0.32f); break;
            // The top edge drops from 0.64 to 0.42, so a query of radius 0.1 at y 0.6 reaches down
            // only to 0.5 and misses.
            case Move.Size: box.Size = new Vector2(6, 0.2f); now = new Vector2(3.2f, 0.32f); old = new Vector2(0.32f, 0.6f); break;
            case Move.Yaw:
                box.Offset = new Vector2(2, 0);
                QueryTests.Ask(scene, QueryTests.Query.Probe, old);
                box.Transform.LocalYaw = 180; // mirrors the offset
                now = new Vector2(-1.68f, 0.32f);
                old = new Vector2(2.32f, 0.32f);
                break;
            case Move.Scale: box.Transform.LocalScale = new Vector2(10, 0.25f); now = new Vector2(3f, 0.32f); old = new Vector2(0.32f, 0.6f); break;
            default:
                // Probes run only at multiples of 3, the last at 18, so the moves to 19, 20 and
                // (20, -3) follow one another with no query between.
                for (int i = 1; i <= 20; i++) { box.Position = new Vector2(i, i); if (i % 3 == 0) QueryTests.Ask(scene, QueryTests.Query.Probe, box.Position); }
                box.Position = now = new Vector2(20, -3);
                old = new Vector2(19, 19);
                break;
        }

        foreach (var q in Enum.GetValues<QueryTests.Query>())
        {
            Assert.Equal("Box", QueryTests.Ask(scene, q, now));
            Assert.Null(QueryTests.Ask(scene, q, old));
        }
    }
}
