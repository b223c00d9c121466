using System.Reflection;

namespace Engine.Core;

/// <summary>The template-data fields of a type: its public instance fields and the non-public ones marked
/// <see cref="DataAttribute"/>, walking up to (not into) <see cref="Behaviour"/>. Cached per type.</summary>
public static class DataFields
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var found)) return found;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NotDataAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(DataAttribute))) list.Add(f);
                }
            }
            var arr = list.ToArray();
            cache[type] = arr;
            return arr;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type)) if (f.Name == name) return f;
        return null;
    }

    /// <summary>The data field that was called <paramref name="name"/> before a rename (<see cref="FormerNameAttribute"/>).</summary>
    public static FieldInfo? FindFormer(Type type, string name)
    {
        foreach (var f in Of(type))
            foreach (var former in f.GetCustomAttributes<FormerNameAttribute>())
                if (former.Name == name) return f;
        return null;
    }
}
