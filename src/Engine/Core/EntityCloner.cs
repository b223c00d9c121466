using System.Collections;

namespace Engine.Core;

/// <summary>
/// Copies an entity hierarchy with its behaviours' template data. References to entities, transforms and
/// behaviours inside the copied hierarchy are pointed at their copies; references outside it are kept.
/// Arrays, lists and [Serializable] data objects are copied; every other reference (sprites, clips, templates)
/// is shared. Run-time state (non-public fields without [Data]) starts at the constructor's values.
/// </summary>
public static class EntityCloner
{
    public static Entity Clone(Entity original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(original, map);
        foreach (var pair in map)
            if (pair.Key is Behaviour src) CopyFields(src, (Behaviour)pair.Value, map);
        return copy;
    }

    static Entity CloneStructure(Entity src, Dictionary<object, object> map)
    {
        var e = new Entity(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) e.SetActive(false);
        e.Transform.LocalPosition = src.Transform.LocalPosition;
        e.Transform.LocalRotation = src.Transform.LocalRotation;
        e.Transform.LocalScale = src.Transform.LocalScale;
        e.Transform.LocalYaw = src.Transform.LocalYaw;
        map[src] = e;
        map[src.Transform] = e.Transform;
        foreach (var b in src.Behaviours)
        {
            var nb = (Behaviour)Activator.CreateInstance(b.GetType())!;
            nb.RawEnabled = b.RawEnabled;
            e.AddBehaviour(nb);
            map[b] = nb;
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CloneStructure(t.GetChild(i).Entity, map);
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
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && type.IsSerializable)
        {
            var boxed = Activator.CreateInstance(type)!;
            CopyFields(value, boxed, map);
            return boxed;
        }
        if (!type.IsValueType && type.IsSerializable && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
