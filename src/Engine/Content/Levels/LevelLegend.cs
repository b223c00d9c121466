using Engine.Core;

namespace Engine.Content.Levels;

/// <summary>The templates each grid character places (an empty list places nothing). ' ' and '.' place nothing
/// unless the legend says otherwise; a stage's legend starts from its level's.</summary>
internal sealed class LevelLegend
{
    static readonly List<Entity> Nothing = new();
    readonly Dictionary<char, List<Entity>> entries = new();
    readonly List<char> order = new();

    public LevelLegend(LevelLegend? inherited)
    {
        if (inherited == null) return;
        foreach (char c in inherited.order) Set(c, inherited.entries[c]);
    }

    /// <summary>The characters in the order the legend gave them, then the blank ones it left out.</summary>
    public IEnumerable<char> Keys => order.Concat(new[] { ' ', '.' }.Where(c => !entries.ContainsKey(c)));

    public void Set(char c, List<Entity> templates)
    {
        if (!entries.ContainsKey(c)) order.Add(c);
        entries[c] = templates;
    }

    public bool TryGet(char c, out List<Entity> templates)
    {
        if (entries.TryGetValue(c, out templates!)) return true;
        templates = Nothing;
        return c is ' ' or '.';
    }
}
