/*
 * Damages three known good files at random and loads each damaged copy together with the fixture
 * content. The test first proves that the good file loads cleanly, then applies one to three calls
 * of Mutate per copy. A copy counts as clean when no error is reported and as broken otherwise,
 * and an exception fails the test at once with the text that caused it. The two counts are printed
 * and used at the end to show that the damage was strong enough.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Tests.Content.Levels;
using Engine.Tests.Content.Templates;
using Xunit.Abstractions;

namespace Engine.Tests.Content.Catalogue;

/// <summary>
/// Feeds thousands of damaged copies of good content files to the loaders. Each one must end in a valid result
/// or in errors that say where (file, line, column) and what; none may throw.
/// </summary>
public partial class MutationTests(ITestOutputHelper output)
{
    const int Copies = 3000;
    /// <summary>
    /// Mostly characters that carry meaning in JSON, comments, numbers and escapes, plus a few
    /// letters, white space and two characters outside ASCII.
    /// </summary>
    const string Alphabet = "{}[]:,\"\\#/*.-+0123456789eE aZ_\n\té€";

    public static TheoryData<string, string, string> Files => new()
    {
        { "template", "templates/crate.json", TemplateBuildTests.Crate },
        { "level", "levels/world1/level2.json", LevelBuildTests.Tiny },
        { "animator", "animators/hero.json", FixtureContent.Animator },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Damaged_files_load_or_fail_with_located_errors_and_never_throw(string kind, string path, string good)
    {
        // The Tiny level names this floor template, so without it even the undamaged level would
        // report an error.
        var extra = ("templates/floor.json", LevelBuildTests.Floor);
        FixtureContent.LoadClean((path, good), extra);

        // The fixed seed repeats the same series of copies, so a copy number in a failure message
        // can be found again.
        var random = new Random(20240611 + kind.Length);
        int clean = 0, broken = 0, errorCount = 0;
        for (int i = 0; i < Copies; i++)
        {
            string text = good;
            int edits = 1 + random.Next(3);
            for (int k = 0; k < edits; k++) text = Mutate(text, random);

            ContentCatalogue catalogue;
            ContentErrorList errors;
            try
            {
                // This also builds the levels, so damage inside a grid or an override is reached
                // as well as damage to the JSON itself.
                catalogue = FixtureContent.Load(out errors, (path, text), extra);
            }
            catch (Exception e)
            {
                Assert.Fail($"{kind} copy {i} threw {e.GetType().Name}: {e.Message}\n--- file ---\n{text}\n--- stack ---\n{e.StackTrace}");
                // The compiler needs this return: without it, catalogue and errors would count as
                // unassigned after the catch.
                return;
            }

            foreach (var e in errors)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.File), $"{kind} copy {i}: error without a file: {e}");
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"{kind} copy {i}: error without a message: {e}");
                // Zero is allowed here for errors that have no position. An error in the damaged
                // file itself must have a real one, counted from 1.
                Assert.True(e.Line >= 0 && e.Column >= 0, $"{kind} copy {i}: bad position: {e}");
                if (e.File == path) Assert.True(e.Line >= 1 && e.Column >= 1, $"{kind} copy {i}: an error in the damaged file must point into it: {e}");
            }

            if (errors.Count == 0)
            {
                clean++;
                Assert.True(catalogue.Exists(path.Replace(".json", "")), $"{kind} copy {i} loaded cleanly but is missing");
            }
            else
            {
                broken++;
                errorCount += errors.Count;
            }
        }

        output.WriteLine($"{kind}: {Copies} damaged copies of {path}: {clean} still valid, {broken} rejected with {errorCount} located errors, 0 exceptions");
        Assert.Equal(Copies, clean + broken);
        // Some edits leave a file valid, such as a changed letter in a name, so not all copies
        // must fail. More than 1500 of the 3000 have to.
        Assert.True(broken > Copies / 2, $"only {broken} of {Copies} damaged copies were rejected; the mutations are too weak to mean much");
    }

    /// <summary>
    /// Makes one random edit. Of eight equally likely draws, one each deletes, inserts or replaces
    /// a character, one cuts off the end, two double or drop a line, and two swap values.
    /// </summary>
    static string Mutate(string text, Random r)
    {
        // Earlier edits can leave nothing, and the edits below need a character at the chosen
        // index.
        if (text.Length == 0) return Alphabet[r.Next(Alphabet.Length)].ToString();
        int at = r.Next(text.Length);
        switch (r.Next(8))
        {
            case 0: return text.Remove(at, 1);
            case 1: return text.Insert(at, Alphabet[r.Next(Alphabet.Length)].ToString());
            case 2: return text[..at] + Alphabet[r.Next(Alphabet.Length)] + text[(at + 1)..];
            case 3: return text[..r.Next(text.Length)];
            case 4:
            case 5:
                {
                    var lines = text.Split('\n').ToList();
                    int line = r.Next(lines.Count);
                    if (r.Next(2) == 0) lines.Insert(line, lines[line]);
                    else lines.RemoveAt(line);
                    return string.Join('\n', lines);
                }
            default:
                {
                    // Swap two values: strings, numbers or literals, so shapes and types meet the wrong fields.
                    var values = Value().Matches(text).ToList();
                    if (values.Count < 2) return text;
                    var a = values[r.Next(values.Count)];
                    var b = values[r.Next(values.Count)];
                    if (a.Index == b.Index || a.Index < b.Index + b.Length && b.Index < a.Index + a.Length) return text;
                    // The pieces below are copied from left to right, so a must come first or the
                    // length between the two would be negative. For {"x":1} the result is {1:"x"}.
                    if (a.Index > b.Index) (a, b) = (b, a);
                    var sb = new StringBuilder();
                    sb.Append(text, 0, a.Index).Append(b.Value)
                      .Append(text, a.Index + a.Length, b.Index - a.Index - a.Length).Append(a.Value)
                      .Append(text, b.Index + b.Length, text.Length - b.Index - b.Length);
                    return sb.ToString();
                }
        }
    }

    /// <summary>
    /// Matches strings with their escapes, numbers, true, false and null. Property names are
    /// strings too, so they can be swapped. A string may not cross a line end, which keeps a lost
    /// quote from swallowing the following lines.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][-+]?\\d+)?|\\btrue\\b|\\bfalse\\b|\\bnull\\b")]
    private static partial Regex Value();
}
