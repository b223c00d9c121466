using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Core;

/// <summary>
/// Copies an entity hierarchy with its behaviours' template data. References to entities, transforms and
/// behaviours inside the copied hierarchy are pointed at their copies; references outside it are kept.
/// Arrays, lists and [Serializable] data objects of the game are copied (an object met twice is copied once,
/// so shared and cyclic data keep their shape); framework objects other than arrays and lists, and every
/// other reference (sprites, clips, templates), are shared. Run-time state (non-public fields without [Data])
/// starts at the constructor's values.
/// <para>Each type's copy is a delegate built the first time the type is copied (a small method emitted for it, no
/// expression compiler loaded), so a copy costs no reflection and allocates only the new objects.</para>
/// </summary>
public static class EntityCloner
{
    delegate void FieldCopier(object src, object dst, Dictionary<object, object> map);

    sealed record TypeCopier(Func<object>? Create, FieldCopier Copy);

    // Read without a lock on every copy; a type's first copy builds its copier under the lock.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypeCopier> copiers = new();
    static readonly object building = new();
    static readonly MethodInfo CopyValueMethod = typeof(EntityCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo CopyArrayMethod = typeof(EntityCloner).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo CopyListMethod = typeof(EntityCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;

    const int ReusedMapLimit = 256;
    [ThreadStatic] static Dictionary<object, object>? sharedMap;
    [ThreadStatic] static List<(Behaviour src, Behaviour dst, TypeCopier copier)>? sharedPairs;

    public static Entity Clone(Entity original)
    {
        var map = sharedMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var behaviours = sharedPairs ?? new List<(Behaviour src, Behaviour dst, TypeCopier copier)>();
        // A copy made from inside a copy (a constructor that copies) gets its own scratch.
        sharedMap = null;
        sharedPairs = null;
        try
        {
            var copy = CloneStructure(original, map, behaviours);
            // Structure first, data second: a field may point at any part of the hierarchy.
            for (int i = 0; i < behaviours.Count; i++) behaviours[i].copier.Copy(behaviours[i].src, behaviours[i].dst, map);
            return copy;
        }
        finally
        {
            // Clearing a map costs its whole size: one grown by a level's copy is dropped, not kept for the next.
            if (map.Count <= ReusedMapLimit)
            {
                map.Clear();
                sharedMap = map;
            }
            behaviours.Clear();
            sharedPairs = behaviours;
        }
    }

    static Entity CloneStructure(Entity src, Dictionary<object, object> map, List<(Behaviour, Behaviour, TypeCopier)> behaviours)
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
            var copier = CopierOf(b.GetType());
            var create = copier.Create
                ?? throw new InvalidOperationException($"{b.GetType().Name} has no public constructor without parameters, so '{src.Name}' cannot be copied.");
            var nb = (Behaviour)create();
            nb.RawEnabled = b.RawEnabled;
            e.AddBehaviour(nb);
            map[b] = nb;
            behaviours.Add((b, nb, copier));
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CloneStructure(t.GetChild(i).Entity, map, behaviours);
            child.Transform.SetParent(e.Transform, false);
        }
        return e;
    }

    static TypeCopier CopierOf(Type type)
    {
        if (copiers.TryGetValue(type, out var c)) return c;
        lock (building)
        {
            if (copiers.TryGetValue(type, out c)) return c;
            c = Build(type);
            copiers[type] = c;
            return c;
        }
    }

    /// <summary>(src, dst, map) => { ((T)dst).f = ((T)src).f; ((T)dst).g = (G)CopyValue(((T)src).g, map); ... }</summary>
    static TypeCopier Build(Type type)
    {
        FieldCopier copy;
        if (type.IsValueType)
        {
            // A boxed game-data struct is copied in place: the box is already the copy.
            var fields = DataFields.Of(type);
            copy = (s, d, m) => { foreach (var f in fields) f.SetValue(d, CopyValue(f.GetValue(s), m)); };
        }
        else
        {
            var method = new DynamicMethod("Copy" + type.Name, typeof(void), new[] { typeof(object), typeof(object), typeof(Dictionary<object, object>) }, typeof(EntityCloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var s = il.DeclareLocal(type);
            var d = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, s);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, d);
            foreach (var f in DataFields.Of(type))
            {
                il.Emit(OpCodes.Ldloc, d);
                il.Emit(OpCodes.Ldloc, s);
                il.Emit(OpCodes.Ldfld, f);
                EmitCopy(il, f.FieldType);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            copy = method.CreateDelegate<FieldCopier>();
        }
        Func<object>? create = null;
        if (!type.IsValueType && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            var method = new DynamicMethod("New" + type.Name, typeof(object), Type.EmptyTypes, typeof(EntityCloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Newobj, ctor);
            il.Emit(OpCodes.Ret);
            create = method.CreateDelegate<Func<object>>();
        }
        return new TypeCopier(create, copy);
    }

    /// <summary>How a field's value (on the stack, with the map as the copier's third argument) is copied: left as
    /// is when no value its declared type can hold needs copying or remapping, through a typed array or list copy, or
    /// else through <see cref="CopyValue"/>.</summary>
    static void EmitCopy(ILGenerator il, Type fieldType)
    {
        if (IsPlain(fieldType)) return;
        if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
        {
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, CopyArrayMethod.MakeGenericMethod(fieldType.GetElementType()!));
            return;
        }
        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, CopyListMethod.MakeGenericMethod(fieldType.GetGenericArguments()[0]));
            return;
        }
        if (fieldType.IsValueType) il.Emit(OpCodes.Box, fieldType);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Call, CopyValueMethod);
        il.Emit(OpCodes.Unbox_Any, fieldType);
    }

    /// <summary>Values of this declared type are shared or copied bit for bit: strings, primitives, plain structs,
    /// and sealed framework-like classes (sprites, clips) that are never remapped or deep-copied.</summary>
    static bool IsPlain(Type t)
    {
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum) return true;
        if (t.IsValueType) return !IsGameData(t) && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>) && IsGameData(t.GetGenericArguments()[0]));
        if (!t.IsSealed || t.IsArray || IsGameData(t)) return false;
        if (t == typeof(Entity) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t)) return false;
        return !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
    }

    static T[]? CopyArray<T>(T[]? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var done)) return (T[])done;
        var copy = new T[value.Length];
        map[value] = copy;
        if (IsPlain(typeof(T))) Array.Copy(value, copy, value.Length);
        else for (int i = 0; i < value.Length; i++) copy[i] = (T)CopyValue(value[i], map)!;
        return copy;
    }

    static List<T>? CopyList<T>(List<T>? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var done)) return (List<T>)done;
        var copy = new List<T>(value.Count);
        map[value] = copy;
        bool plain = IsPlain(typeof(T));
        for (int i = 0; i < value.Count; i++) copy.Add(plain ? value[i] : (T)CopyValue(value[i], map)!);
        return copy;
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
            CopierOf(type).Copy(value, value, map);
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
        if (IsGameData(type) && CopierOf(type).Create is { } create)
        {
            var copy = create();
            map[value] = copy;
            CopierOf(type).Copy(value, copy, map);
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
