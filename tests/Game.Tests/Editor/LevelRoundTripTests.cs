/*
 * Reads each shipped level into an editor document, writes it back unchanged and compares the two
 * texts as JSON trees, since spacing may differ. JsonSame walks both trees together and returns
 * the path and nature of the first difference, or null when there is none. A second read and write
 * must then give exactly the text of the first.
 */
using Engine.Content;
using Engine.Content.Catalogue;
using Game.Editor;
using Game.Tests.Fixtures;

namespace Game.Tests.Editor;

/// <summary>Every shipped level opened in the editor and saved unchanged says the same thing as before; saving it
/// again gives the same bytes.</summary>
public class LevelRoundTripTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        string levels = Path.Combine(RepoFolder.Content, "levels");
        // Ordinal order and forward slashes give the same test names in the same order on each
        // system.
        foreach (var f in Directory.GetFiles(levels, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(levels, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_saved_unchanged_means_the_same_and_keeps_its_comments(string level)
    {
        string text = File.ReadAllText(Path.Combine(RepoFolder.Content, "levels", level));
        var errors = new ContentErrorList();
        var doc = LevelDocumentReader.Read(level, text, errors);
        Assert.True(doc != null, errors.ToString());

        string saved = LevelDocumentWriter.Write(doc!);
        // Parsed into an error list of its own, so that errors shows only what the reader and the
        // saved text gave.
        var before = JsonText.Parse(level, text, new ContentErrorList())!;
        var after = JsonText.Parse(level, saved, errors);
        Assert.True(after != null, errors + "\n" + saved);
        string? why = JsonSame.Explain(before, after!);
        Assert.True(why == null, $"{why}\n{saved}");

        // The header survives, and a second round gives the same bytes.
        Assert.Equal(text.Split('\n').TakeWhile(l => l.StartsWith("//")), saved.Split('\n').TakeWhile(l => l.StartsWith("//")));
        Assert.Equal(saved, LevelDocumentWriter.Write(LevelDocumentReader.Read(level, saved, errors)!));
    }
}

/// <summary>Whether two JSON trees say the same: the same kinds, strings, numbers by value, members in order.</summary>
static class JsonSame
{
    /// <summary>
    /// The path grows on the way down, so a change in the third grid row reads as "$.grid[2]: ...".
    /// </summary>
    public static string? Explain(JNode a, JNode b, string at = "$")
    {
        // Must come first: the cases below look only at a's kind and then read the same parts from
        // b.
        if (a.Kind != b.Kind) return $"{at}: {a.Describe()} became {b.Describe()}";
        switch (a.Kind)
        {
            case JKind.String when a.Text != b.Text:
                return $"{at}: {a.Describe()} became {b.Describe()}";
            // Compared by value, so 1 and 1.0 are the same; a number that cannot be read as a
            // double counts as different.
            case JKind.Number when !(a.TryDouble(out double x) && b.TryDouble(out double y) && x == y):
                return $"{at}: {a.Text} became {b.Text}";
            case JKind.Array:
                if (a.Items.Count != b.Items.Count) return $"{at}: {a.Items.Count} items became {b.Items.Count}";
                for (int i = 0; i < a.Items.Count; i++)
                    if (Explain(a.Items[i], b.Items[i], $"{at}[{i}]") is { } w) return w;
                return null;
            case JKind.Object:
                var an = a.Members.Select(m => m.Name).ToList();
                var bn = b.Members.Select(m => m.Name).ToList();
                // The order of the keys counts too. Once the names match one for one, the loop
                // below can pair the members by index.
                if (!an.SequenceEqual(bn)) return $"{at}: keys {string.Join(",", an)} became {string.Join(",", bn)}";
                for (int i = 0; i < a.Members.Count; i++)
                    if (Explain(a.Members[i].Value, b.Members[i].Value, $"{at}.{an[i]}") is { } w) return w;
                return null;
        }

        // Reached by equal strings and numbers, and by kinds without a case above, for which the
        // same kind is enough.
        return null;
    }
}
