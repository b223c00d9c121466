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
        scene.Rendering.CollectSprites(into);
        Assert.Equal(new[] { "e", "d", "a", "c" }, into.ConvertAll(r => r.Entity.Name));
    }

    [Fact]
    public void FadeReachesItsColourOverGameTime()
    {
        var scene = new Scene();
        var r = scene.CreateEntity("Flash").AddBehaviour<SpriteRenderer>();
        scene.Rendering.FadeColor(r, Color.Red, 0.5f);
        scene.Run(15);
        Assert.Equal(0.5f, r.Color.G, 2);
        scene.Time.TimeScale = 0f;
        scene.Run(30);
        Assert.Equal(0.5f, r.Color.G, 2);
        scene.Time.TimeScale = 1f;
        scene.Run(16);
        Assert.Equal(Color.Red, r.Color);
    }
}
