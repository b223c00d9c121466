using Engine.Core;

namespace Engine.Content.Templates;

/// <summary>Where a value is read: the file for error messages and the hierarchy "#Name" references search.</summary>
internal readonly record struct RefScope(string File, Entity Root, string Where)
{
    /// <summary>Every entity in the hierarchy named <paramref name="name"/>, depth first from the root.</summary>
    public List<Entity> FindAll(string name)
    {
        var found = new List<Entity>();
        Walk(Root, name, found);
        return found;
    }

    static void Walk(Entity e, string name, List<Entity> found)
    {
        if (e.Name == name) found.Add(e);
        for (int i = 0; i < e.Transform.ChildCount; i++) Walk(e.Transform.GetChild(i).Entity, name, found);
    }

    public List<string> AllNames()
    {
        var names = new List<string>();
        Collect(Root, names);
        return names.Distinct(StringComparer.Ordinal).ToList();
    }

    static void Collect(Entity e, List<string> names)
    {
        names.Add(e.Name);
        for (int i = 0; i < e.Transform.ChildCount; i++) Collect(e.Transform.GetChild(i).Entity, names);
    }
}
