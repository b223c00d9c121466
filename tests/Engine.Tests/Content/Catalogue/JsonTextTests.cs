/*
 * Checks the JSON reader that records where values start, and the rules for content paths. A
 * syntax error adds one entry to the error list and makes Parse return null, while a repeated name
 * adds one and still returns the tree. Lines and columns are 1-based and count characters, so an
 * accented name must not shift them.
 */
using Engine.Content;
using Engine.Content.Catalogue;

namespace Engine.Tests.Content.Catalogue;

public class JsonTextTests
{
    [Fact]
    public void Comments_and_trailing_commas_are_allowed_and_every_value_knows_where_it_starts()
    {
        var errors = new ContentErrorList();
        var root = JsonText.Parse("f.json", "// heading\n{\n  /* note */ \"été\": [1, 2.5,],\n  \"b\": { \"c\": null, },\n}\n", errors)!;
        Assert.Empty(errors);
        var list = root["été"]!;
        Assert.Equal((2, 1), (root.Line, root.Column));
        Assert.Equal((3, 21), (list.Line, list.Column)); // columns count characters, not UTF-8 bytes (23)
        // A member's position is that of its name; its value's is that of the opening bracket.
        Assert.Equal((3, 14), (root.Members[0].Line, root.Members[0].Column));
        Assert.Equal(new[] { "1", "2.5" }, list.Items.Select(i => i.Text));
        Assert.True(root["b"]!["c"]!.IsNull);
    }

    /// <summary>
    /// A cut-off text is reported just past its end: tru fills columns 8 to 10, so the error is at
    /// 11.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1 \"b\": 2 }", 1, 10, "after a value")]
    [InlineData("{\n  \"é\": tru\n}", 2, 11, "JSON syntax error")]
    [InlineData("\uFEFF{\n  \"a\": [1, 2\n}", 3, 1, "JSON syntax error")]
    [InlineData("{ \"a\": 1 } { }", 1, 12, "JSON syntax error")]
    [InlineData("// only a comment", 1, 18, "JSON syntax error")]
    public void Syntax_errors_name_the_line_and_character_column(string text, int line, int column, string message)
    {
        var errors = new ContentErrorList();
        Assert.Null(JsonText.Parse("f.json", text, errors));
        var e = Assert.Single(errors);
        Assert.Equal(("f.json", line, column), (e.File, e.Line, e.Column));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_name_given_twice_is_reported_and_the_first_value_kept()
    {
        var errors = new ContentErrorList();
        var root = JsonText.Parse("f.json", "{ \"a\": 1,\n  \"a\": 2 }", errors)!;
        Assert.Equal("1", root["a"]!.Text);
        Assert.Equal((2, 3), (Assert.Single(errors).Line, errors[0].Column));
    }

    /// <summary>
    /// Folding drops empty and dot parts and lets .. cancel the part before it. In
    /// templates/../../brick the second .. has nothing left to cancel, so the result is null, as it
    /// is for a path that folds to nothing.
    /// </summary>
    [Theory]
    [InlineData("templates/brick", "templates/brick")]
    [InlineData("templates/brick.json", "templates/brick")]
    [InlineData("./templates//fx/../brick", "templates/brick")]
    [InlineData("templates\\brick", "templates/brick")]
    [InlineData("LEVEL/WORLD 1/Level 1", "LEVEL/WORLD 1/Level 1")]
    [InlineData("sprites/brick:1", "sprites/brick:1")]
    [InlineData("../brick", null)]
    [InlineData("templates/../../brick", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:/content/brick", null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    public void Content_paths_fold_dots_and_refuse_to_leave_the_content_folder(string path, string? expected)
    {
        Assert.Equal(expected, ContentPath.Normalize(path, out string problem));
        // A reason is given exactly when the path is refused.
        Assert.Equal(expected == null, problem.Length > 0);
    }
}
