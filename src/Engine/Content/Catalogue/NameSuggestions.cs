namespace Engine.Content.Catalogue;

/// <summary>Finds the known names closest to a misspelt one, for "did you mean" hints in content errors.</summary>
public static class NameSuggestions
{
    /// <summary>Up to <paramref name="max"/> candidates within a few edits of <paramref name="name"/>, closest first.</summary>
    public static List<string> Closest(string name, IEnumerable<string> candidates, int max = 3)
    {
        int limit = Math.Max(1, Math.Min(2, name.Length / 4));
        return candidates
            .Select(c => (Name: c, Distance: Distance(name.ToLowerInvariant(), c.ToLowerInvariant())))
            .Where(x => x.Distance <= limit)
            .OrderBy(x => x.Distance).ThenBy(x => x.Name, StringComparer.Ordinal)
            .Take(max).Select(x => x.Name).ToList();
    }

    /// <summary>" (did you mean 'a', 'b'?)", or "" when nothing is close.</summary>
    public static string Hint(string name, IEnumerable<string> candidates)
    {
        var close = Closest(name, candidates);
        return close.Count == 0 ? "" : $" (did you mean {string.Join(", ", close.Select(c => $"'{c}'"))}?)";
    }

    static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }

        return prev[b.Length];
    }
}
