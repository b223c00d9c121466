/*
 * Feeds small JSON templates through FixtureContent.Load and checks the errors, warnings and
 * entities that come back. Single faults sit in the Cases table, where a row pairs a text with the
 * place and message expected for it; cycles and over-deep chains need several templates and get
 * their own data. The remaining tests look at what survives: the good parts of a faulty file, and
 * names that have since changed. Each test loads its own catalogue, so no state passes between
 * them, but expected messages also name sprites, sounds and templates that come from the fixture
 * content.
 */
using Engine.Tests.Content.Catalogue;

namespace Engine.Tests.Content.Templates;

public class TemplateErrorTests
{
    /// <summary>One broken line inside an otherwise good template; the value goes on line 3.</summary>
    static string WithBehaviour(string fields) => "{\n  \"behaviours\": [ {\n    \"type\": \"FixtureBrick\", " + fields + "\n  } ]\n}";

    /// <summary>
    /// Lines and columns count from 1. WithBehaviour puts 28 characters before the fields, so a
    /// fault on the first key is at 3:29, and one on its value lies further on by the key's length:
    /// "lives": with its space takes nine, giving 38. A number too big for a float is placed at the
    /// number itself (42 in [1, 1e999]), but a vector part outside its field's range at the opening
    /// bracket (38). Messages are fragments, and several stop partway through a list of known
    /// names.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Cases => new()
    {
        { "unknown behaviour", "{\n  \"behaviours\": [ { \"type\": \"FixtureBrik\" } ]\n}", 2, 29, "unknown behaviour type 'FixtureBrik' (did you mean 'FixtureBrick'?)" },
        { "abstract behaviour", "{ \"behaviours\": [ { \"type\": \"FixtureAbstract\" } ] }", 1, 29, "unknown behaviour type 'FixtureAbstract'" },
        { "no parameterless constructor", "{ \"behaviours\": [ { \"type\": \"FixtureNeedsArgument\" } ] }", 1, 29, "unknown behaviour type 'FixtureNeedsArgument'" },
        { "unknown field", WithBehaviour("\"maxLives\": 3"), 3, 29, "unknown field 'maxLives' on FixtureBrick of 'bad' (fields: lives, delay, weight" },
        { "non-data field", WithBehaviour("\"runtimeOnly\": 3"), 3, 29, "unknown field 'runtimeOnly'" },
        { "wrong type", WithBehaviour("\"lives\": \"three\""), 3, 38, "field 'lives' on FixtureBrick of 'bad' expects a whole number (Int32), got string \"three\"" },
        { "fraction for int", WithBehaviour("\"lives\": 1.5"), 3, 38, "expects a whole number (Int32), got number 1.5" },
        { "too big for int", WithBehaviour("\"lives\": 1e10"), 3, 38, "1e10 does not fit in Int32" },
        { "enum name", WithBehaviour("\"kind\": \"hard\""), 3, 37, "unknown FixtureKind value 'hard' (values: Plain, Hard, Hidden)" },
        { "vector size", WithBehaviour("\"drift\": [1]"), 3, 38, "field 'drift' on FixtureBrick of 'bad' expects [x, y], got a list" },
        { "vector part too big for a float", WithBehaviour("\"drift\": [1, 1e999]"), 3, 42, "field 'drift' on FixtureBrick of 'bad': the number 1e999 is out of range" },
        { "float too big", WithBehaviour("\"delay\": -1e40"), 3, 38, "field 'delay' on FixtureBrick of 'bad': the number -1e40 is out of range" },
        { "colour text", WithBehaviour("\"tint\": \"red\""), 3, 37, "expects a colour \"#rrggbb\" or \"#rrggbbaa\"" },
        { "unknown layer in mask", WithBehaviour("\"hitMask\": [\"Wall\", \"Bricks\"]"), 3, 49, "unknown layer 'Bricks' (layers: Default (0), Ignore Raycast (2), UI (5), Player (8)" },
        { "missing template", WithBehaviour("\"breakEffect\": \"templates/flme\""), 3, 44, "missing template 'templates/flme' (no file templates/flme.json" },
        { "path leaving the content folder", WithBehaviour("\"breakEffect\": \"templates/../../secret\""), 3, 44, "content path 'templates/../../secret' leaves the content folder" },
        { "absolute path", WithBehaviour("\"breakEffect\": \"/etc/passwd\""), 3, 44, "content path '/etc/passwd' must be relative to the content folder" },
        { "missing sprite", "{\n  \"sprite\": { \"name\": \"brik\" }\n}", 2, 23, "missing sprite 'brik' (did you mean 'brick'?)" },
        { "missing sprite frame", WithBehaviour("\"brokenSprite\": \"brick:5\""), 3, 45, "sprite 'brick' has no frame 5 (it has 2)" },
        { "missing sound", WithBehaviour("\"breakSound\": \"boom\""), 3, 43, "missing sound 'boom' (known: pop)" },
        { "missing animation", WithBehaviour("\"breakAnim\": \"boom\""), 3, 42, "missing animation 'boom'" },
        { "missing animator", "{ \"animator\": \"animators/nope\" }", 1, 15, "missing animator 'animators/nope' (known: animators/hero)" },
        { "unknown entity name", "{ \"behaviours\": [ { \"type\": \"FixtureLink\", \"target\": \"#Nope\" } ] }", 1, 54, "no entity named 'Nope' in template 'bad' (names: bad)" },
        { "template without the behaviour", "{ \"behaviours\": [ { \"type\": \"FixtureLink\", \"brick\": \"templates/wall\" } ] }", 1, 53, "'templates/wall' has no FixtureBrick (it has: SpriteRenderer, BoxCollider)" },
        { "number beyond its field's range", WithBehaviour("\"lives\": 2147483647"), 3, 38, "field 'lives' on FixtureBrick of 'bad' is 2147483647, outside its range 0..100" },
        { "vector part beyond its field's range", WithBehaviour("\"drift\": [1, -50]"), 3, 38, "field 'drift' on FixtureBrick of 'bad' is -50, outside its range -10..10" },
        { "collider radius beyond its range", "{ \"collider\": { \"shape\": \"circle\", \"radius\": 1e4 } }", 1, 46, "collider \"radius\" is 10000, outside its range 0..10" },
        { "collider size beyond its range", "{ \"collider\": { \"size\": [0.64, 3000] } }", 1, 25, "collider \"size\" is 3000, outside its range 0..20" },
        { "collider size set through fields", "{ \"children\": [ { \"template\": \"templates/wall\", \"fields\": { \"BoxCollider\": { \"size\": [1e6, 1] } } } ] }", 1, 86, "is 1000000, outside its range 0..20" },
        { "unknown template key", "{\n  \"colour\": \"#fff\"\n}", 2, 3, "unknown key 'colour' in a template (keys: name, tag, layer" },
        { "unknown layer", "{ \"layer\": \"Bricks\" }", 1, 12, "unknown layer 'Bricks'" },
        { "unknown collider shape", "{ \"collider\": { \"shape\": \"triangle\" } }", 1, 26, "collider \"shape\" is \"box\" or \"circle\"" },
        { "behaviour without type", "{ \"behaviours\": [ { \"lives\": 2 } ] }", 1, 19, "a behaviour needs \"type\"" },
        { "fields for a missing behaviour", "{ \"children\": [ { \"template\": \"templates/wall\", \"fields\": { \"FixtureBrick\": { \"lives\": 2 } } } ] }", 1, 61, "'Wall' has no FixtureBrick (it has: SpriteRenderer, BoxCollider)" },
        { "syntax: missing colon", "{\n  \"name\": \"x\",\n  \"tag\" \"Wall\"\n}", 3, 9, "JSON syntax error: '\"' is invalid after a property name" },
        { "syntax: unterminated", "{\n  \"name\": \"x\n}", 2, 13, "JSON syntax error: '0x0A' is invalid within a JSON string" },
        { "syntax: empty file", "", 1, 1, "JSON syntax error" },
        { "repeated key", "{\n  \"name\": \"a\",\n  \"name\": \"b\"\n}", 3, 3, "'name' is given twice in this object" },
    };

    /// <summary>Template n embeds template n-1 (or n+1 when <paramref name="downwards"/>), <paramref name="count"/> in all.</summary>
    static (string Path, string Text)[] Chain(int count, bool downwards) => Enumerable.Range(0, count).Select(i =>
    {
        // Upwards, c0000 is the innermost template and the highest number the outermost; downwards
        // it is the other way round.
        int next = downwards ? i + 1 : i - 1;
        // The end of the chain has no neighbour (-1 upwards, count downwards) and becomes an empty
        // object, which must still load as a template.
        string children = next < 0 || next >= count ? "" : $"\"children\": [ {{ \"template\": \"templates/c{next:0000}\" }} ]";
        // Four digits keep name order equal to number order, which the build orders in the test
        // rows rely on; with plain numbers c10 would sort before c2.
        return ($"templates/c{i:0000}.json", "{ " + children + " }");
    }).ToArray();

    /// <summary>
    /// The 65 row needs MaxDepth to stay below 65. Raise the limit that far and the chain becomes
    /// legal, leaving no error to find.
    /// </summary>
    [Theory]
    [InlineData(6000, false)]   // built in name order: each finds the one it embeds finished
    [InlineData(6000, true)]    // each needs the next built first
    [InlineData(65, false)]
    public void A_chain_of_templates_deeper_than_the_limit_is_reported_once_with_the_limit(int count, bool downwards)
    {
        var catalogue = FixtureContent.Load(out var errors, Chain(count, downwards));
        // In the 6000 rows thousands of templates lie beyond the limit, yet one error has to stand
        // for the whole chain.
        var e = Assert.Single(errors);
        Assert.Contains($"templates embed one another more than {Engine.Content.Templates.TemplateLibrary.MaxDepth} deep", e.Message);
        // c0000 is the leaf in one direction and the head of the whole chain in the other, so the
        // outermost template must exist even when what it embeds goes too deep.
        Assert.NotNull(catalogue.Template("c0000"));
    }

    /// <summary>
    /// With the test above this pins the limit as inclusive: exactly MaxDepth nested templates are
    /// allowed.
    /// </summary>
    [Fact]
    public void A_chain_of_templates_at_the_limit_builds_whole()
    {
        var catalogue = FixtureContent.Load(out var errors, Chain(Engine.Content.Templates.TemplateLibrary.MaxDepth, downwards: false));
        Assert.Empty(errors);
        int depth = 0;
        // Starts at the outermost template, MaxDepth - 1 because numbering begins at 0, and
        // follows first children until one has none. The start counts as 1, so a whole chain gives
        // MaxDepth; a missing start gives 0 and fails the check below instead of throwing.
        for (var t = catalogue.Template($"c{Engine.Content.Templates.TemplateLibrary.MaxDepth - 1:0000}")?.Transform; t != null; t = t.ChildCount > 0 ? t.GetChild(0) : null) depth++;
        Assert.Equal(Engine.Content.Templates.TemplateLibrary.MaxDepth, depth);
    }

    /// <summary>
    /// The fault text only labels failures; it takes no part in the checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_template_is_reported_once_at_the_file_line_and_column_of_the_fault(string fault, string text, int line, int column, string message)
    {
        FixtureContent.Load(out var errors, ("templates/bad.json", text));
        // Assert.True with a message, unlike Assert.Single, can show the row's label and the whole
        // error list. The index below relies on the count being one.
        Assert.True(errors.Count == 1, $"{fault}: expected one error, got\n{errors}");
        var e = errors[0];
        Assert.Equal("templates/bad.json", e.File);
        Assert.True((line, column) == (e.Line, e.Column), $"{fault}: expected {line}:{column}, got {e}");
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The expected file is the one holding the reference that closes the loop, not the one where
    /// the path begins: for a -&gt; b -&gt; a that is b. The third row mixes two kinds of link, a
    /// behaviour field from a to b and an embedded child from b to a, so both must count as steps
    /// of a cycle.
    /// </summary>
    public static TheoryData<string, (string Path, string Text)[], string, string> Cycles => new()
    {
        {
            "two templates embedding each other",
            new[] { ("templates/a.json", """{ "children": [ { "template": "templates/b" } ] }"""), ("templates/b.json", """{ "children": [ { "template": "templates/a" } ] }""") },
            "templates/b.json", "template cycle: templates/a -> templates/b -> templates/a"
        },
        {
            "a template embedding itself",
            new[] { ("templates/a.json", """{ "children": [ { "name": "Deep", "children": [ { "template": "templates/a" } ] } ] }""") },
            "templates/a.json", "template cycle: templates/a -> templates/a"
        },
        {
            "a behaviour field needing a template that embeds this one",
            new[] { ("templates/a.json", """{ "behaviours": [ { "type": "FixtureLink", "brick": "templates/b" } ] }"""), ("templates/b.json", """{ "behaviours": [ { "type": "FixtureBrick" } ], "children": [ { "template": "templates/a" } ] }""") },
            "templates/b.json", "template cycle: templates/a -> templates/b -> templates/a"
        },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_template_cycle_is_reported_once_with_its_whole_path(string fault, (string Path, string Text)[] files, string file, string message)
    {
        var c = FixtureContent.Load(out var errors, files);
        var e = Assert.Single(errors);
        // The whole message is compared, not a fragment, because the order and both ends of the
        // path are what is being tested.
        Assert.True(e.File == file && e.Message == message, $"{fault}: got {e}");
        Assert.NotNull(c.Template("a"));
    }

    [Fact]
    public void Every_fault_in_a_file_is_reported_and_the_good_parts_still_load()
    {
        var c = FixtureContent.Load(out var errors, ("templates/bad.json", """
            {
              "tag": 3,
              "sprite": "nope",
              "behaviours": [ { "type": "FixtureBrick", "lives": 4, "kind": "nope", "label": "kept" } ]
            }
            """));
        // Sorted first, so the order of reporting does not matter, while a fault reported twice
        // would still fail.
        Assert.Equal(new[] { 2, 3, 4 }, errors.Select(e => e.Line).OrderBy(l => l));
        var brick = c.Template("bad")!.GetBehaviour<Catalogue.Fixtures.FixtureBrick>()!;
        // lives stands before the bad kind and label after it, so reading must carry on past a
        // fault inside the same object.
        Assert.Equal((4, "kept"), (brick.lives, brick.label));
    }

    [Fact]
    public void Old_names_of_a_renamed_behaviour_field_and_value_still_load_with_a_warning_each()
    {
        var c = FixtureContent.Load(out var errors, ("templates/old.json", """
            {
              "behaviours": [ { "type": "FixtureBlock", "fuse_delay": 2.5, "kind": "Solid" } ]
            }
            """));
        // Warnings are held apart from errors: the list itself must be empty although
        // errors.Warnings has three entries.
        Assert.Empty(errors);
        // Compared in order: the type, then the fields as written. The field messages already say
        // FixtureBrick, so the old type name must be resolved before its fields are read.
        Assert.Equal(new[]
        {
            "behaviour type 'FixtureBlock' is now called 'FixtureBrick' (the old name still works)",
            "field 'fuse_delay' on FixtureBrick of 'old' is now called 'delay' (the old name still works)",
            "field 'kind' on FixtureBrick of 'old': FixtureKind value 'Solid' is now called 'Hard' (the old name still works)",
        }, errors.Warnings.Select(w => w.Message));
        // Assert.All also passes on an empty list, but the comparison above has already fixed the
        // count at three.
        Assert.All(errors.Warnings, w => Assert.Equal((2, "templates/old.json"), (w.Line, w.File)));
        var brick = c.Template("old")!.GetBehaviour<Catalogue.Fixtures.FixtureBrick>()!;
        Assert.Equal((2.5f, Catalogue.Fixtures.FixtureKind.Hard), (brick.delay, brick.kind));
    }
}
