using System.Collections;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies an entity hierarchy with its behaviours' template data. References to entities, transforms and
/// behaviours inside the copied hierarchy are pointed at their copies; references outside it are kept.
/// Arrays, lists and [Serializable] data objects of the game are copied (an object met twice is copied once,
/// so shared and cyclic data keep their shape); framework objects other than arrays and lists, and every
/// other reference (sprites, clips, templates), are shared. Run-time state (non-public fields without [Data])
/// starts at the constructor's values.
/// </summary>
public static class EntityCloner
{
    public static Entity Clone(Entity original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var behaviours = new List<(Behaviour src, Behaviour dst)>();
        var copy = CloneStructure(original, map, behaviours);
        // Structure first, data second: a field may point at any part of the hierarchy.
        for (int i = 0; i < behaviours.Count; i++) CopyFields(behaviours[i].src, behaviours[i].dst, map);
        return copy;
    }

    static Entity CloneStructure(Entity src, Dictionary<object, object> map, List<(Behaviour, Behaviour)> behaviours)
    {
        var e = new Entity(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) e.SetActive(false);
        e.Transform.LocalPosition = src.Transform.LocalPosition;
        e.Transform.LocalRotation = src.Transform.LocalRotation;
        e.Transform.LocalScale = src.Transform.LocalScale;
        e.Transform.LocalYaw = src.Transform.LocalYaw;
        map[src] = e;
        map[src.Transform] = e.Transform;
        var bs = src.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            var nb = (Behaviour)Activator.CreateInstance(b.GetType())!;
            nb.RawEnabled = b.RawEnabled;
            e.AddBehaviour(nb);
            map[b] = nb;
            behaviours.Add((b, nb));
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CloneStructure(t.GetChild(i).Entity, map, behaviours);
            child.Transform.SetParent(e.Transform, false);
        }
        return e;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in DataFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Entity or Transform or Behaviour:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // The boxed value is already our own copy; only its data fields may need remapping.
            if (type.IsPrimitive || type.IsEnum || !IsGameData(type)) return value;
            CopyFields(value, value, map);
            return value;
        }
        if (map.TryGetValue(value, out var done)) return done;
        switch (value)
        {
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                map[value] = copy;
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[value] = copy;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                return copy;
            }
        }
        if (IsGameData(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>A [Serializable] type of the game's own (framework types keep private state we cannot copy field by field).</summary>
    static bool IsGameData(Type type)
    {
        // The flag is the only mark a data type has; the formatter it was made for is not used here.
#pragma warning disable SYSLIB0050
        if ((type.Attributes & TypeAttributes.Serializable) == 0) return false;
#pragma warning restore SYSLIB0050
        var ns = type.Namespace;
        return ns == null || !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
