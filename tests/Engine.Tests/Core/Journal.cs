namespace Engine.Tests.Core;

/// <summary>A shared list of what happened, in order. Not a data type, so copies of a template share it.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines that start with <paramref name="prefix"/>.</summary>
    public List<string> Of(string prefix)
    {
        var found = new List<string>();
        foreach (var l in Lines) if (l.StartsWith(prefix, StringComparison.Ordinal)) found.Add(l);
        return found;
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in Lines) if (l == line) n++;
        return n;
    }

    public void Clear() => Lines.Clear();
}
