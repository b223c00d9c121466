/*
 * Checks which sprite renderers a scene's Rendering lists for drawing, in what order, and how its
 * colour fade follows the clock. Each test builds its own Scene, adds SpriteRenderer behaviours to
 * entities and reads the result back by entity name or colour. The list is sorted by SortingOrder
 * with ties kept in creation order, and it depends on visibility, activity, a sprite being set and
 * nearness to the camera.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Tests.Core;

namespace Engine.Tests.Drawing;

public sealed class RenderWorldTests
{
    [Fact]
    public void CollectSpritesListsRunningVisibleOnesBackToFrontStably()
    {
        var scene = new Scene();
        var art = new Sprite("tile", 0, 0, 0, 16, 16);
        var made = new List<SpriteRenderer>();
        // Orders 2 and 0 both occur twice among the drawable entities, so a before c and b before
        // e show that ties keep creation order.
        foreach (var (name, order) in new[] { ("a", 2), ("b", 0), ("c", 2), ("d", 1), ("e", 0), ("hidden", 0), ("off", 0), ("blank", 0) })
        {
            var r = scene.CreateEntity(name).AddBehaviour<SpriteRenderer>();
            r.Sprite = name == "blank" ? null : art;
            r.SortingOrder = order;
            made.Add(r);
        }
        made[5].Visible = false;
        made[6].Entity.SetActive(false);
        var into = new List<SpriteRenderer>();

        scene.Rendering.CollectSprites(into);

        Assert.Equal(new[] { "b", "e", "d", "a", "c" }, into.ConvertAll(r => r.Entity.Name));
        scene.Destroy(made[1].Entity);
        scene.Step(Frames.Dt);
        // The same list is passed again without clearing, so CollectSprites has to replace its
        // contents; appending would give nine names.
        scene.Rendering.CollectSprites(into);
        Assert.Equal(new[] { "e", "d", "a", "c" }, into.ConvertAll(r => r.Entity.Name));
    }

    [Fact]
    public void OnlySpritesNearTheViewAreCollectedAndMovesAreFollowed()
    {
        // The default camera shows about 12.8 x 7.2 units round the origin.
        var scene = new Scene();
        var tile = new Sprite("tile", 0, 0, 0, 16, 16);
        var floor = new Sprite("floor", 1, 0, 0, 16, 16);
        SpriteRenderer Put(string name, float x, float y, int order, Sprite art, Vector2 tiled = default)
        {
            var r = scene.CreateEntity(name).AddBehaviour<SpriteRenderer>();
            r.Sprite = art;
            r.SortingOrder = order;
            r.TiledSize = tiled;
            r.Transform.Position = new Vector2(x, y);
            return r;
        }
        Put("ground", 60f, 40f, -10, floor, new Vector2(150f, 90f));   // a level-wide floor filed far away
        Put("here", 1f, 1f, 0, tile);
        var walker = Put("walker", 40f, 0f, 0, tile);
        Put("edge", 9f, 0f, 2, tile);                                  // off screen, but its picture may reach in
        Put("far", -30f, 20f, 0, tile);
        var into = new List<SpriteRenderer>();
        string Names() { scene.Rendering.CollectSprites(into); return string.Join(" ", into.ConvertAll(r => r.Entity.Name)); }

        Assert.Equal("ground here edge", Names());
        walker.Transform.Position = new Vector2(2f, 0f);
        Assert.Equal("ground here walker edge", Names());
        scene.Camera.Position = new Vector2(-30f, 20f);
        Assert.Equal("ground far", Names());
        // A picture scaled up past the small size is found from anywhere after it was seen once.
        walker.Transform.Position = new Vector2(-29f, 20f);
        walker.Transform.LocalScale = new Vector2(40f, 40f);
        Assert.Equal("ground walker far", Names());
        // The camera is now more than 300 units from the walker, which stays listed because of its
        // size, as the ground does.
        scene.Camera.Position = new Vector2(300f, 0f);
        Assert.Equal("ground walker", Names());
        walker.Enabled = false;
        Assert.Equal("ground", Names());
        // Five renderers less the disabled walker make 4: the count takes in here, edge and far,
        // which the view leaves out.
        Assert.Equal(4, scene.Rendering.SpriteCount);
    }

    [Fact]
    public void FadeReachesItsColourOverGameTime()
    {
        var scene = new Scene();
        var r = scene.CreateEntity("Flash").AddBehaviour<SpriteRenderer>();
        scene.Rendering.FadeColor(r, Color.Red, 0.5f);
        scene.Run(15);
        Assert.Equal(0.5f, r.Color.G, 2);
        // With the scale at 0, these 30 frames would be enough to finish the fade if it ran on
        // unscaled time.
        scene.Time.TimeScale = 0f;
        scene.Run(30);
        Assert.Equal(0.5f, r.Color.G, 2);
        scene.Time.TimeScale = 1f;
        // One frame more than the 15 that were left gives room for rounding, since the end colour
        // is compared exactly.
        scene.Run(16);
        Assert.Equal(Color.Red, r.Color);
    }
}
