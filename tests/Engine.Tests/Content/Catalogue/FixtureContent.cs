using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Templates;
using Engine.Core;
using Engine.Tests.Content.Catalogue.Fixtures;

namespace Engine.Tests.Content.Catalogue;

/// <summary>
/// A tiny content set in memory: a few 2x2 sprites and animations, one sound, one animator, the layer names and
/// a worlds table. Tests add the templates and levels they need on top.
/// </summary>
public static class FixtureContent
{
    public const string Sprites = """
        palette p
          r #ff0000
          g #00ff00
        use p
        sprite wall
          rr
          rr
        sprite brick
          gg
          gg
        frame
          g.
          .g
        sprite hero
          rg
          gr
        anim hero_idle fps 4 loop : hero
        anim brick_break fps 8 once : brick 0 1
        """;

    public const string Sounds = """
        sfx pop
          wave square
          freq 440
          sustain 0.01
          decay 0.01
        """;

    public const string Animator = """
        {
          "parameters": [ { "name": "hit", "kind": "Trigger" } ],
          "default": "idle",
          "states": [
            { "name": "idle", "animation": "hero_idle" },
            { "name": "break", "animation": "brick_break", "next": "idle" }
          ],
          "transitions": [ { "to": "break", "conditions": [ { "parameter": "hit", "mode": "If" } ] } ]
        }
        """;

    public const string Layers = """{ "layers": { "Player": 8, "Wall": 9, "Brick": 10, "Item": 13 } }""";

    public const string Wall = """{ "name": "Wall", "tag": "Wall", "layer": "Wall", "sprite": { "name": "wall" }, "collider": { "size": [0.64, 0.64] } }""";
    public const string Brick = """{ "name": "Brick", "layer": "Brick", "sprite": "brick", "behaviours": [ { "type": "FixtureBrick" } ] }""";
    public const string Hero = """{ "name": "Hero", "tag": "Player", "layer": "Player", "animator": "animators/hero", "collider": { "shape": "circle", "radius": 0.3 } }""";
    public const string Door = """{ "name": "Door", "tag": "Finish", "sprite": "wall" }""";

    /// <summary>The engine's behaviours and the fixture behaviours of this test project (other tests' private
    /// helper behaviours are left out so their names cannot clash).</summary>
    public static readonly BehaviourTypes Types = BehaviourTypes.From(
        new[] { typeof(Behaviour).Assembly, typeof(FixtureBrick).Assembly },
        t => t.Assembly != typeof(FixtureBrick).Assembly || t.Namespace == typeof(FixtureBrick).Namespace);

    /// <summary>The base files plus <paramref name="files"/> (path, text); a later file replaces an earlier one.</summary>
    public static ContentSource Source(params (string Path, string Text)[] files)
    {
        var s = new ContentSource()
            .Add("sprites/test.sprites", Sprites)
            .Add("sounds/test.sfx", Sounds)
            .Add("animators/hero.json", Animator)
            .Add("layers.json", Layers)
            .Add("templates/wall.json", Wall)
            .Add("templates/brick.json", Brick)
            .Add("templates/hero.json", Hero)
            .Add("templates/door.json", Door);
        foreach (var (path, text) in files) s.Add(path, text);
        return s;
    }

    /// <summary>The fixture's rules: every level needs a "Player" and a "Finish", and "levels/X" is also "alias/X".</summary>
    public static readonly ContentRules Rules = new()
    {
        RequiredTags = (_, _) => new[] { "Player", "Finish" },
        LevelAlias = path => "alias/" + path["levels/".Length..],
    };

    /// <summary>Loads the content and builds every level, so the list holds every problem (as validate sees it).</summary>
    public static ContentCatalogue Load(ContentSource source, out ContentErrorList errors, LayerTable? layers = null, ContentRules? rules = null)
    {
        var c = ContentCatalogue.Load(source, Types, layers ?? new LayerTable(), out errors, rules ?? Rules);
        c.BuildAllLevels(errors);
        return c;
    }

    public static ContentCatalogue Load(out ContentErrorList errors, params (string Path, string Text)[] files) =>
        Load(Source(files), out errors);

    /// <summary>Loads and fails the test with the full error list when anything was reported.</summary>
    public static ContentCatalogue LoadClean(params (string Path, string Text)[] files)
    {
        var c = Load(out var errors, files);
        Assert.True(errors.Count == 0, errors.ToString());
        return c;
    }

    /// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
    public static string RepoContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Gridblast.slnx")) && Directory.Exists(candidate)) return candidate;
        }

        throw new DirectoryNotFoundException($"no content folder next to Gridblast.slnx above {AppContext.BaseDirectory}");
    }
}
