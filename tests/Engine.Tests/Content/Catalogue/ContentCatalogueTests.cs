/*
 * Loads the small fixture content, with files added or replaced per test, and checks what the
 * catalogue finds, refuses and reports. Most tests work on an in-memory source through
 * FixtureContent, which also builds the levels after loading. The two folder tests call
 * ContentCatalogue.Load with a real path, because links and missing folders exist only on disk.
 * Faults are expected in the error list with file, line and column, while the rest of the content
 * stays usable.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Engine.Tests.Content.Catalogue;

public class ContentCatalogueTests
{
    [Fact]
    public void Load_finds_each_kind_of_asset_by_path_and_refuses_the_wrong_type()
    {
        var c = FixtureContent.LoadClean();
        Assert.NotNull(c.Load<Entity>("templates/wall"));
        // Both spellings must reach the same object: "." and "x/.." cancel out and the ".json"
        // ending is dropped, which leaves "templates/wall".
        Assert.Same(c.Load<Entity>("templates/wall"), c.Load<Entity>("templates/./x/../wall.json"));
        Assert.Equal("brick", c.Load<Sprite>("sprites/brick")!.Name);
        Assert.Equal("brick:1", c.Load<Sprite>("sprites/brick:1")!.Name);
        Assert.Same(c.Sprite("brick", 1), c.Load<Sprite>("sprites/brick:1"));
        Assert.Same(c.Sound("pop"), c.Load<AudioClip>("sounds/pop"));
        Assert.NotNull(c.Load<AnimatorController>("animators/hero"));

        // A path that exists but holds another type gives null, just like an unknown path. Paths
        // that climb out of the content or start with a slash are not found either, even though
        // "templates/wall" itself exists.
        Assert.Null(c.Load<Sprite>("templates/wall"));
        Assert.Null(c.Load<Entity>("templates/nothing"));
        Assert.Null(c.Load<Entity>("../templates/wall"));
        Assert.Null(c.Load<Entity>("/templates/wall"));
        Assert.False(c.Exists("templates/nothing"));
        Assert.True(c.Exists("sprites/hero"));
    }

    /// <summary>
    /// The asset type that the custom table below is read into.
    /// </summary>
    sealed record Shelf(List<string> Sprites);

    [Fact]
    public void A_table_the_rules_name_is_read_into_its_asset_and_checked_against_the_rest_of_the_content()
    {
        var rules = new ContentRules
        {
            Tables = new[]
            {
                new ContentTable("shelf.json", "shelf",
                    (root, errors) => new Shelf(root["sprites"]!.Items.Select(i => i.Text).ToList()),
                    (table, root, catalogue, errors) =>
                    {
                        // Zip pairs each name with the JSON node it came from, because the asset
                        // keeps only the text and the error needs the node's line and column.
                        foreach (var (name, node) in ((Shelf)table).Sprites.Zip(root["sprites"]!.Items))
                            if (!catalogue.Exists("sprites/" + name)) errors.Add("shelf.json", node.Line, node.Column, $"no sprite '{name}'");
                    }),
            },
        };
        var c = FixtureContent.Load(FixtureContent.Source(("shelf.json", """{ "sprites": ["brick", "nothing"] }""")), out var errors, rules: rules);

        Assert.Equal(new[] { "brick", "nothing" }, c.Load<Shelf>("shelf")!.Sprites);
        // In the one-line file "brick" starts at column 15 and "nothing" at column 24. The unknown
        // name is reported, yet the table is still handed out.
        Assert.Equal("shelf.json:1:24: no sprite 'nothing'", Assert.Single(errors).ToString());
        // Without the rules the file is not the content's: nothing reads it.
        Assert.Null(FixtureContent.Load(FixtureContent.Source(("shelf.json", "{}")), out _, rules: ContentRules.None).Load<Shelf>("shelf"));
    }

    [Fact]
    public void Atlas_sprites_point_at_their_frames_and_animations_use_them()
    {
        var c = FixtureContent.LoadClean();
        var b0 = c.Sprite("brick")!;
        var b1 = c.Sprite("brick", 1)!;
        Assert.Equal(b0.Id + 1, b1.Id);
        Assert.Equal((2, 2), (b0.Width, b0.Height));
        Assert.NotEqual((b0.X, b0.Y), (b1.X, b1.Y));
        // The atlas stores four bytes per pixel, row by row, so this is the offset of the frame's
        // first pixel. The second brick frame starts with "g.", hence opaque green.
        int at = (b1.Y * c.Atlas.Width + b1.X) * 4;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, c.Atlas.Rgba[at..(at + 4)]);

        var anim = c.Animation("brick_break")!;
        Assert.Equal(new[] { b0, b1 }, anim.Frames);
        Assert.False(anim.Loop);
    }

    [Fact]
    public void Layer_names_from_the_content_go_into_the_given_table()
    {
        var layers = new LayerTable();
        FixtureContent.Load(FixtureContent.Source(), out var errors, layers);
        Assert.Empty(errors);
        Assert.Equal(10, layers.IndexOf("Brick"));
        // Wall is layer 9 and Item layer 13, and a mask has one bit set per layer index.
        Assert.Equal((1 << 9) | (1 << 13), layers.Mask("Wall", "Item"));
    }

    /// <summary>
    /// A bad index is reported at the number, a bad name at the name, and a wrong shape at the
    /// start of the file. In the first row the name starts at column 15 and its 5 stands at column
    /// 24.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "Clash": 5 } }""", 1, 24, "layer 5 is already 'UI'")]
    [InlineData("""{ "layers": { "Far": 32 } }""", 1, 22, "index from 0 to 31")]
    [InlineData("""{ "layers": { "Default": 3 } }""", 1, 15, "'Default' is already layer 0")]
    [InlineData("""{ "names": {} }""", 1, 1, "layers.json holds")]
    public void Bad_layer_tables_are_reported_where_they_are_wrong(string text, int line, int col, string message)
    {
        FixtureContent.Load(out var errors, ("layers.json", text));
        // The replaced table no longer names the layers that the fixture templates use, so errors
        // in other files are left out of the count.
        var e = Assert.Single(errors, x => x.File == "layers.json");
        Assert.Equal((line, col), (e.Line, e.Column));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_folder_on_disk_loads_like_the_same_files_in_memory_and_links_out_of_it_are_refused()
    {
        string root = Path.Combine(Path.GetTempPath(), "gridblast-content-" + Guid.NewGuid().ToString("N"));
        // This folder is a sibling whose path begins with the text of root, so comparing the two
        // as bare strings would wrongly count it as inside.
        string outside = root + "-outside";
        try
        {
            foreach (var (path, text) in FixtureContent.Source().Files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                File.WriteAllText(Path.Combine(root, path), text);
            }

            Directory.CreateDirectory(outside);
            // The linked file holds a valid template, so its location is the only reason to refuse
            // it.
            File.WriteAllText(Path.Combine(outside, "secret.json"), FixtureContent.Wall);
            File.CreateSymbolicLink(Path.Combine(root, "templates", "linked.json"), Path.Combine(outside, "secret.json"));

            var c = ContentCatalogue.Load(root, FixtureContent.Types, new LayerTable(), out var errors);
            var e = Assert.Single(errors);
            Assert.Equal("templates/linked.json", e.File);
            Assert.Contains("outside the content folder", e.Message);
            Assert.NotNull(c.Template("wall"));
            Assert.Null(c.Template("linked"));
        }
        finally
        {
            // Runs after a failed assertion too. Either folder may be missing if the test stopped
            // early, and deleting a missing one would throw.
            if (Directory.Exists(root)) Directory.Delete(root, true);
            if (Directory.Exists(outside)) Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_one_error_not_a_crash()
    {
        ContentCatalogue.Load(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")), FixtureContent.Types, new LayerTable(), out var errors);
        Assert.Contains("does not exist", Assert.Single(errors).Message);
    }
}
