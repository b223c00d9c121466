/*
 * Checks that template JSON turns into live entities with the right field values and references.
 * Most tests load the fixture content, often with the Crate text added, through
 * FixtureContent.LoadClean, then look templates up by short name and compare their behaviours.
 * Assert.Same matters throughout: references must lead to the one loaded asset, or to the entity's
 * own parts, and not to a lookalike. Some tests also instantiate a template into a Scene to see
 * which references follow the copy and which stay shared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tests.Content.Catalogue;
using Engine.Tests.Content.Catalogue.Fixtures;

namespace Engine.Tests.Content.Templates;

public class TemplateBuildTests
{
    /// <summary>
    /// A reference starting with "#" names an entity inside this template, the root included, while
    /// a path such as "templates/wall" names other content. The comments and trailing commas are
    /// deliberate input that the reader has to accept.
    /// </summary>
    internal const string Crate = """
        // A crate with a behaviour of every field kind and a child to point at.
        {
          "name": "Crate",
          "tag": "Wall",
          "layer": "Brick",
          "position": [1, 2],
          "sprite": { "name": "brick", "frame": 1, "order": 4, "color": "#ff000080", "flipX": true },
          "collider": { "shape": "box", "size": [0.5, 0.25], "offset": [0, 0.1], "trigger": true },
          "behaviours": [
            {
              "type": "FixtureBrick",
              "lives": 3, "delay": 1.25, "weight": 1e-3, "hidden": true, "label": "crate", "score": 5000000000,
              "kind": "Hard", "flags": ["Fire", "Wind"], "drift": [0.5, -2], "tint": "#00ff00",
              "hitMask": ["Wall", "Brick"], "bonus": 7,
              "breakEffect": "templates/wall", "brokenSprite": "brick:1", "breakSound": "pop",
              "breakAnim": "brick_break", "controller": "animators/hero", "secret": 11,
            },
            {
              "type": "FixtureLink",
              "target": "#Lid", "anchor": "#Lid", "brick": "#Crate", "spawnTemplate": "templates/brick",
              "spawns": ["templates/wall", "#Lid"], "steps": [4, 5, 6],
              "loot": [{ "item": "key", "drop": "#Lid" }, {}],
              "main": { "weight": 9 },
              "point": { "y": 8 }
            },
            { "type": "FixtureSettings", "enabled": false, "fields": { "theme": "ice" } }
          ],
          "children": [
            { "name": "Lid", "position": [0, 0.32], "active": false, "sprite": "wall" },
            { "template": "templates/brick", "name": "Inner", "position": [0.64, 0], "fields": { "FixtureBrick": { "lives": 9 } } }
          ]
        }
        """;

    [Fact]
    public void Every_kind_of_field_value_lands_where_the_file_says()
    {
        var c = FixtureContent.LoadClean(("templates/crate.json", Crate));
        var crate = c.Template("crate")!;
        var brick = crate.GetBehaviour<FixtureBrick>()!;

        // The layer name "Brick" resolves to index 10, the same index that supplies the second bit
        // of hitMask below.
        Assert.Equal(("Crate", "Wall", 10, new Vector2(1, 2)), (crate.Name, crate.Tag, crate.Layer, crate.Transform.LocalPosition));
        // The score of 5000000000 does not fit in an int, so it must be read as a 64-bit number.
        Assert.Equal((3, 1.25f, 1e-3, true, "crate", 5000000000L), (brick.lives, brick.delay, brick.weight, brick.hidden, brick.label, brick.score));
        Assert.Equal((FixtureKind.Hard, FixtureFlags.Fire | FixtureFlags.Wind), (brick.kind, brick.flags));
        Assert.Equal(new Vector2(0.5f, -2), brick.drift);
        Assert.Equal(Color.Green, brick.tint);
        // A list of layer names becomes one mask: bit 9 for Wall and bit 10 for Brick, 1536
        // together.
        Assert.Equal((1 << 9) | (1 << 10), brick.hitMask.Value);
        Assert.Equal(7, brick.bonus);
        Assert.Same(c.Template("wall"), brick.breakEffect);
        // "brick:1" means frame 1 of the brick sprite; the sprite shorthand gives the same frame
        // as a separate "frame" value.
        Assert.Same(c.Sprite("brick", 1), brick.brokenSprite);
        Assert.Same(c.Sound("pop"), brick.breakSound);
        Assert.Same(c.Animation("brick_break"), brick.breakAnim);
        Assert.Same(c.Animator("hero"), brick.controller);
        Assert.Equal(11, brick.Secret);

        var renderer = crate.GetBehaviour<SpriteRenderer>()!;
        Assert.Equal((c.Sprite("brick", 1), 4, true), (renderer.Sprite, renderer.SortingOrder, renderer.FlipX));
        // Alpha 0x80 is 128 / 255, about 0.502, hence the comparison to two decimals.
        Assert.Equal(0.5f, renderer.Color.A, 2);
        var box = crate.GetBehaviour<BoxCollider>()!;
        Assert.Equal((new Vector2(0.5f, 0.25f), new Vector2(0, 0.1f), true), (box.Size, box.Offset, box.IsTrigger));

        var settings = crate.GetBehaviour<FixtureSettings>()!;
        // The file sets theme inside "fields" and enabled beside it. It does not mention
        // timeLimit, which must stay at 200.
        Assert.Equal(("ice", 200, false), (settings.theme, settings.timeLimit, settings.Enabled));
    }

    [Fact]
    public void References_inside_the_template_point_at_its_own_entities_and_nested_data_keeps_unnamed_defaults()
    {
        var c = FixtureContent.LoadClean(("templates/crate.json", Crate));
        var crate = c.Template("crate")!;
        var link = crate.GetBehaviour<FixtureLink>()!;
        var lid = crate.FindChild("Lid")!;

        Assert.False(lid.ActiveSelf);
        // The type of the receiving field decides what a "#" reference yields: "#Lid" gives the
        // entity here and its Transform for anchor, and "#Crate" gives the root's FixtureBrick.
        Assert.Same(lid, link.target);
        Assert.Same(lid.Transform, link.anchor);
        Assert.Same(crate.GetBehaviour<FixtureBrick>(), link.brick);
        Assert.Same(c.Template("brick"), link.spawnTemplate);
        // One list may mix an outside template with a child of this one.
        Assert.Equal(new[] { c.Template("wall")!, lid }, link.spawns);
        Assert.Equal(new[] { 4, 5, 6 }, link.steps);
        Assert.Equal(2, link.loot.Length);
        Assert.Equal(("key", 1, lid), (link.loot[0].item, link.loot[0].weight, link.loot[0].drop));
        // The empty object {} still produces an entry, filled with default values.
        Assert.Equal(("coin", 1), (link.loot[1].item, link.loot[1].weight));
        // main names just its weight, so item stays "gem"; likewise point names y, and x stays 1.
        Assert.Equal(("gem", 9), (link.main.item, link.main.weight));
        Assert.Equal((1, 8), (link.point.x, link.point.y));
    }

    [Fact]
    public void Fields_not_named_keep_the_constructor_values()
    {
        var c = FixtureContent.LoadClean();
        var brick = c.Template("brick")!.GetBehaviour<FixtureBrick>()!;
        // Comparing with a new instance instead of literals keeps the test valid when the defaults
        // change. It relies on the brick template naming none of these fields.
        var fresh = new FixtureBrick();
        Assert.Equal((fresh.lives, fresh.delay, fresh.label, fresh.drift, fresh.Secret, fresh.bonus), (brick.lives, brick.delay, brick.label, brick.drift, brick.Secret, brick.bonus));
    }

    [Fact]
    public void An_embedded_template_is_a_copy_with_its_own_changes_and_the_original_is_untouched()
    {
        var c = FixtureContent.LoadClean(("templates/crate.json", Crate));
        var inner = c.Template("crate")!.FindChild("Inner")!;
        var original = c.Template("brick")!;

        Assert.NotSame(original, inner);
        Assert.Equal(new Vector2(0.64f, 0), inner.Transform.LocalPosition);
        Assert.Equal(9, inner.GetBehaviour<FixtureBrick>()!.lives);
        // The override on Inner must not leak back: the embedded copy has 9 lives while the brick
        // template keeps 1.
        Assert.Equal(1, original.GetBehaviour<FixtureBrick>()!.lives);
        // Whatever the embedding does not override comes from the source template, here its
        // sprite.
        Assert.Same(c.Sprite("brick"), inner.GetBehaviour<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Templates_live_outside_scenes_and_copies_in_a_scene_point_at_their_own_parts()
    {
        var c = FixtureContent.LoadClean(("templates/crate.json", Crate));
        var template = c.Template("crate")!;
        Assert.Null(template.Scene);
        Assert.True(template.IsTemplate);

        var scene = new Scene();
        // Instantiating redirects references to the template's own parts, including those nested
        // in loot, to the copy's parts. References to other templates stay as they are.
        var copy = scene.Instantiate(template, new Vector2(3, 3));
        var link = copy.GetBehaviour<FixtureLink>()!;
        Assert.Same(copy.FindChild("Lid"), link.target);
        Assert.Same(copy.GetBehaviour<FixtureBrick>(), link.brick);
        Assert.Same(copy.FindChild("Lid"), link.loot[0].drop);
        Assert.Same(c.Template("brick"), link.spawnTemplate);
        // The template must still point at its own Lid after being copied.
        Assert.Same(template.FindChild("Lid"), template.GetBehaviour<FixtureLink>()!.target);
    }

    [Fact]
    public void Templates_may_point_at_each_other_through_entity_fields()
    {
        // Neither template can be finished first, as each needs the other. Both references must
        // still end at the same objects that lookup by name returns.
        var c = FixtureContent.LoadClean(
            ("templates/ping.json", """{ "behaviours": [ { "type": "FixtureLink", "spawnTemplate": "templates/pong" } ] }"""),
            ("templates/pong.json", """{ "behaviours": [ { "type": "FixtureLink", "spawnTemplate": "templates/ping" } ] }"""));
        Assert.Same(c.Template("pong"), c.Template("ping")!.GetBehaviour<FixtureLink>()!.spawnTemplate);
        Assert.Same(c.Template("ping"), c.Template("pong")!.GetBehaviour<FixtureLink>()!.spawnTemplate);
        // With no "name" in the JSON, the entity takes its name from the file.
        Assert.Equal("ping", c.Template("ping")!.Name);
    }

    [Fact]
    public void The_animator_shorthand_gives_the_entity_a_renderer_to_draw_through()
    {
        var c = FixtureContent.LoadClean();
        var hero = c.Template("hero")!;
        Assert.Same(c.Animator("hero"), hero.GetBehaviour<Animator>()!.Controller);
        Assert.NotNull(hero.GetBehaviour<SpriteRenderer>());
        Assert.Equal(0.3f, hero.GetBehaviour<CircleCollider>()!.Radius);

        var scene = new Scene();
        // A template belongs to no scene, so a copy is needed before Step can advance its
        // animator.
        var copy = scene.Instantiate(hero);
        scene.Step(0.1f);
        Assert.Same(c.Sprite("hero"), copy.GetBehaviour<SpriteRenderer>()!.Sprite);
    }
}
