using System.Reflection;
using Engine.Core;

namespace Engine.Content.Templates;

/// <summary>
/// The behaviour types content may name, by simple class name: every non-abstract <see cref="Behaviour"/>
/// subclass with a public parameterless constructor in the given assemblies. Two types with the same simple
/// name are a conflict: the name is unusable and the conflict is listed in <see cref="Conflicts"/> (the
/// catalogue reports it as a content error).
/// </summary>
public sealed class BehaviourTypes
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> byFormerName = new(StringComparer.Ordinal);

    BehaviourTypes() { }

    public IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>One message per simple name used by more than one type.</summary>
    public IReadOnlyList<string> Conflicts =>
        clashes.OrderBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => $"behaviour name '{c.Key}' is used by {string.Join(", ", c.Value.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})"))}; rename all but one")
            .ToList();

    public static BehaviourTypes From(params Assembly[] assemblies) => From(assemblies, null);

    /// <summary>The usable behaviour types of <paramref name="assemblies"/> that <paramref name="include"/>
    /// accepts (all of them when it is null).</summary>
    public static BehaviourTypes From(IEnumerable<Assembly> assemblies, Func<Type, bool>? include)
    {
        var types = new BehaviourTypes();
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (!seen.Add(assembly)) continue;
            foreach (var t in LoadableTypes(assembly).OrderBy(t => t.FullName, StringComparer.Ordinal))
                if (IsUsable(t) && (include == null || include(t))) types.Add(t);
        }

        return types;
    }

    public bool TryGet(string name, out Type type) => byName.TryGetValue(name, out type!);

    /// <summary>The type that was called <paramref name="name"/> before a rename (<see cref="FormerNameAttribute"/>), or null.</summary>
    public Type? FindFormer(string name) => byFormerName.TryGetValue(name, out var t) && !byName.ContainsKey(name) ? t : null;

    public bool IsConflicting(string name) => clashes.ContainsKey(name);

    /// <summary>The type for <paramref name="name"/>, or null with a message that says why not.</summary>
    public Type? Find(string name, out string problem)
    {
        problem = "";
        if (byName.TryGetValue(name, out var t)) return t;
        if (clashes.TryGetValue(name, out var list))
        {
            problem = $"behaviour type '{name}' is ambiguous: {string.Join(", ", list.Select(x => x.FullName))}";
            return null;
        }

        problem = $"unknown behaviour type '{name}'{Suggest(name)}";
        return null;
    }

    string Suggest(string name)
    {
        string hint = Catalogue.NameSuggestions.Hint(name, byName.Keys);
        if (hint.Length > 0) return hint;
        var all = byName.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        return $" (known: {string.Join(", ", all.Take(40))}{(all.Count > 40 ? ", ..." : "")})";
    }

    void Add(Type t)
    {
        foreach (var former in t.GetCustomAttributes<FormerNameAttribute>(false)) byFormerName[former.Name] = t;
        if (clashes.TryGetValue(t.Name, out var list))
        {
            list.Add(t);
            return;
        }

        if (byName.Remove(t.Name, out var first))
        {
            clashes[t.Name] = new List<Type> { first, t };
            return;
        }

        byName[t.Name] = t;
    }

    static bool IsUsable(Type t) =>
        typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null;

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
