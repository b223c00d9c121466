/*
 * Words the type part of conversion errors and answers the type questions that ValueConverter asks
 * when it picks a branch. Expected tests specific types before general ones and calls itself for
 * the inner type of nullables, arrays and lists. Its cases run parallel to those of
 * ValueConverter.TryConvert, so a type added there needs a phrase here, or the message falls
 * through to the wording for data objects.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Engine.Content.Templates;

/// <summary>How a field type is written in content, for error messages.</summary>
internal static class TypeNames
{
    public static string Expected(Type t)
    {
        // An int? field reads "a whole number (Int32) or null".
        if (Nullable.GetUnderlyingType(t) is { } inner) return Expected(inner) + " or null";
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(char)) return "a one-character string";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (IsIntegral(t)) return $"a whole number ({t.Name})";
        // The wording differs because ValueConverter accepts a list of names only for a flags
        // enum.
        if (t.IsEnum) return (t.IsDefined(typeof(FlagsAttribute), false) ? "a name or list of names of " : "one of ") + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Color)) return "a colour \"#rrggbb\" or \"#rrggbbaa\"";
        if (t == typeof(LayerMask)) return "a layer name or a list of layer names";
        if (t == typeof(Entity)) return "a template path (\"templates/...\") or \"#Name\" of an entity in this hierarchy";
        if (t == typeof(Transform)) return "\"#Name\" of an entity in this hierarchy or a template path";
        if (typeof(Behaviour).IsAssignableFrom(t)) return $"\"#Name\" of an entity with a {t.Name}, or a template path";
        if (t == typeof(Sprite)) return "a sprite name";
        if (t == typeof(AudioClip)) return "a sound name (or \"music/NAME\")";
        if (t == typeof(AnimatorController)) return "an animator path (\"animators/...\")";
        if (t == typeof(SpriteAnimation)) return "an animation name";
        if (t.IsArray) return "a list of " + Expected(t.GetElementType()!);
        if (ElementOfList(t) is { } e) return "a list of " + Expected(e);
        return $"an object with the fields of {t.Name}";
    }

    /// <summary>
    /// Compares exact types, so an enum is not integral here although it is stored as an integer.
    /// That lets callers test this before IsEnum.
    /// </summary>
    public static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Matches List itself, not its interfaces or subclasses. ValueConverter.ListValue depends on
    /// this, as it calls the constructor that takes a capacity.
    /// </summary>
    public static Type? ElementOfList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>A [Serializable] class with a public parameterless constructor, or a [Serializable] struct.</summary>
    public static bool IsDataObject(Type t) =>
        IsSerializable(t) && !t.IsPrimitive && !t.IsEnum && !t.IsArray && t != typeof(string)
        && (t.IsValueType || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null));

    // The same test the entity cloner uses to decide which objects it copies.
#pragma warning disable SYSLIB0050
    static bool IsSerializable(Type t) => t.IsSerializable;
#pragma warning restore SYSLIB0050
}
