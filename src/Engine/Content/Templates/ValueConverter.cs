/*
 * Converts parsed JSON into boxed values of a requested type and writes them into data fields by
 * reflection. TryConvert picks a conversion from the type, and ApplyFields runs it for the members
 * of an object; nested arrays, lists and data objects lead back into these two, so depth is
 * handled by recursion. Types that point at something are passed to ReferenceConverter, which
 * reports mismatches through Fail here. Callers must go by the returned bool and not by the value:
 * null can be a valid result, and a failed array, list or mask still leaves a partial value
 * behind.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Content.Catalogue;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Engine.Content.Templates;

/// <summary>
/// Turns a JSON value into a value for a field of a given type (see content/README.md for how each type is
/// written). Every mismatch is reported at the value's position and gives false; nothing throws.
/// </summary>
internal sealed class ValueConverter
{
    readonly BuildContext ctx;
    readonly ReferenceConverter refs;

    public ValueConverter(BuildContext ctx)
    {
        this.ctx = ctx;
        // Passes itself on before its own constructor has ended, which works because
        // ReferenceConverter's constructor only stores it.
        refs = new ReferenceConverter(ctx, this);
    }

    /// <summary>Converts <paramref name="node"/> to <paramref name="type"/>. <paramref name="what"/> names the
    /// target in messages ("field 'lives' on BrickWall"); <paramref name="current"/> is the value it replaces.</summary>
    public bool TryConvert(JNode node, Type type, RefScope scope, string what, object? current, out object? value)
    {
        value = null;
        // Nullable types come before the null test because they count as value types, and null
        // would be refused there. For int?, null gives true with a null value, while 5 gives a
        // boxed int, which reflection can store in the field.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node.IsNull || TryConvert(node, inner, scope, what, current, out value);
        if (node.IsNull)
        {
            // JSON null clears a field of a reference type and is an error for a value type.
            if (!type.IsValueType) return true;
            return Fail(node, scope, what, type);
        }

        if (type == typeof(string)) return node.IsString ? Set(node.Text, out value) : Fail(node, scope, what, type);
        if (type == typeof(bool)) return node.IsBool ? Set(node.BoolValue, out value) : Fail(node, scope, what, type);
        if (type == typeof(char)) return node.IsString && node.Text.Length == 1 ? Set(node.Text[0], out value) : Fail(node, scope, what, type);
        // Gives one error and false on either path: OutOfRange returns true once it has reported a
        // number such as 1e999, and the negation then stops before Fail; otherwise Fail reports
        // the wrong kind. The vectors below use the same form.
        if (type == typeof(float)) return node.TryFloat(out float f) ? Set(f, out value) : !OutOfRange(node, scope, what) && Fail(node, scope, what, type);
        if (type == typeof(double))
            return node.TryDouble(out double d) && double.IsFinite(d) ? Set(d, out value) : Fail(node, scope, what, type);
        if (TypeNames.IsIntegral(type)) return Integral(node, type, scope, what, out value);
        if (type.IsEnum) return EnumValue(node, type, scope, what, out value);
        if (type == typeof(Vector2))
            return Numbers(node, 2, out var v2) ? Set(new Vector2(v2[0], v2[1]), out value) : !OutOfRange(node, scope, what) && Fail(node, scope, what, type);
        if (type == typeof(Vector3))
            return Numbers(node, 3, out var v3) ? Set(new Vector3(v3[0], v3[1], v3[2]), out value) : !OutOfRange(node, scope, what) && Fail(node, scope, what, type);
        if (type == typeof(Color))
            return node.IsString && Color.TryParse(node.Text, out var c) ? Set(c, out value) : Fail(node, scope, what, type);
        if (type == typeof(LayerMask)) return Mask(node, scope, what, out value);
        // Accepts Behaviour itself and anything derived from it, so a field may be typed as a base
        // class.
        if (type == typeof(Entity) || type == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(type))
            return refs.Reference(node, type, scope, what, out value);
        if (type == typeof(Sprite)) return refs.SpriteRef(node, scope, what, out value);
        if (type == typeof(AudioClip)) return refs.ClipRef(node, scope, what, out value);
        if (type == typeof(AnimatorController)) return refs.ControllerRef(node, scope, what, out value);
        if (type == typeof(SpriteAnimation)) return refs.AnimationRef(node, scope, what, out value);

        if (type.IsArray) return ArrayValue(node, type.GetElementType()!, scope, what, out value);
        if (TypeNames.ElementOfList(type) is { } element) return ListValue(node, type, element, scope, what, out value);
        if (TypeNames.IsDataObject(type)) return DataObject(node, type, scope, what, current, out value);

        ctx.Error(scope.File, node, $"{what} has type {type.Name}, which content cannot set");
        return false;
    }

    /// <summary>Sets the named fields of a data object (or behaviour) from the members of <paramref name="obj"/>;
    /// members listed in <paramref name="skip"/> belong to the caller.</summary>
    public void ApplyFields(object target, JNode obj, RefScope scope, string owner, IReadOnlyCollection<string>? skip = null)
    {
        // The runtime type is used, so fields of a derived class are found. A struct target must
        // arrive boxed: SetValue changes that box, and the caller keeps the same box.
        var type = target.GetType();
        foreach (var m in obj.Members)
        {
            // Lets one JSON object carry both the caller's keys and field values, as an item of a
            // behaviour list does.
            if (skip != null && skip.Contains(m.Name)) continue;
            var field = DataFields.Find(type, m.Name);
            // Old names are consulted only when no current field matches, so a current name takes
            // precedence.
            if (field == null && DataFields.FindFormer(type, m.Name) is { } renamed)
            {
                field = renamed;
                ctx.Warn(scope.File, m, $"field '{m.Name}' on {owner} is now called '{renamed.Name}' (the old name still works)");
            }
            if (field == null)
            {
                var close = NameSuggestions.Closest(m.Name, DataFields.Of(type).Select(f => f.Name));
                string hint = close.Count == 0 ? "" : $"did you mean {string.Join(", ", close.Select(c => $"'{c}'"))}? ";
                ctx.Error(scope.File, m, $"unknown field '{m.Name}' on {owner} ({hint}{FieldList(type)})");
                continue;
            }

            string what = $"field '{m.Name}' on {owner}";
            // The value the field holds is passed in so a nested object can start from it.
            // SetValue runs only after conversion and range both pass; a failure leaves this field
            // alone and the loop goes on.
            if (TryConvert(m.Value, field.FieldType, scope, what, field.GetValue(target), out var v) && InRange(m.Value, field, v, scope, what))
                field.SetValue(target, v);
        }
    }

    /// <summary>False (with an error at <paramref name="node"/>) when the field has a <see cref="RangeAttribute"/> and
    /// <paramref name="value"/> lies outside it.</summary>
    public bool InRange(JNode node, System.Reflection.FieldInfo field, object? value, RefScope scope, string what)
    {
        // The list pattern matches exactly one attribute, so a field without a range passes
        // straight away.
        if (field.GetCustomAttributes(typeof(RangeAttribute), true) is not [RangeAttribute range] || range.Allows(value, out double outside))
            return true;
        ctx.Error(scope.File, node, $"{what} is {outside.ToString("G", CultureInfo.InvariantCulture)}, outside its range {range}");
        return false;
    }

    public static string FieldList(Type type)
    {
        var names = DataFields.Of(type).Select(f => f.Name).ToList();
        return names.Count == 0 ? "it has no fields" : "fields: " + string.Join(", ", names);
    }

    /// <summary>
    /// Returns true so that a success can be written as one branch of a conditional expression,
    /// with Fail as the other.
    /// </summary>
    internal static bool Set(object v, out object? value) { value = v; return true; }

    internal bool Fail(JNode node, RefScope scope, string what, Type type)
    {
        ctx.Error(scope.File, node, $"{what} expects {TypeNames.Expected(type)}, got {node.Describe()}");
        return false;
    }

    bool Integral(JNode node, Type type, RefScope scope, string what, out object? value)
    {
        value = null;
        // The double serves only to test the shape of the number: 3.0 and 1e3 count as whole, 2.5
        // does not.
        if (!node.TryDouble(out double d) || d != Math.Floor(d) || !double.IsFinite(d)) return Fail(node, scope, what, type);
        try
        {
            // Parsed again from the text as decimal, because a double is exact only up to 2^53 and
            // would turn 9007199254740993 into 9007199254740992. ChangeType then throws
            // OverflowException when the type is too small, as with 300 for a byte.
            value = Convert.ChangeType(decimal.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or FormatException)
        {
            ctx.Error(scope.File, node, $"{what}: {node.Text} does not fit in {type.Name}");
            return false;
        }
    }

    bool EnumValue(JNode node, Type type, RefScope scope, string what, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a flags enum may be written as a list, and an empty list gives 0. For other enums
        // an array is treated as a single node and fails the string test below.
        var names = flags && node.IsArray ? node.Items : new[] { node };
        ulong bits = 0;
        foreach (var n in names)
        {
            if (!n.IsString) return Fail(n, scope, what, type);
            string text = n.Text;
            if (!Enum.GetNames(type).Contains(text, StringComparer.Ordinal) && FormerEnumName(type, text) is { } renamed)
            {
                ctx.Warn(scope.File, n, $"{what}: {type.Name} value '{text}' is now called '{renamed}' (the old name still works)");
                text = renamed;
            }
            // Names must match exactly, case included. The test is needed before Enum.Parse, which
            // would also accept numeric text such as "3" or a comma-separated list.
            if (!Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                ctx.Error(scope.File, n, $"{what}: unknown {type.Name} value '{n.Text}' (values: {string.Join(", ", Enum.GetNames(type))})");
                return false;
            }

            // Flags are combined bit by bit, so values 1 and 4 give 5; a single name passes
            // through the same step unchanged.
            bits |= Convert.ToUInt64(Enum.Parse(type, text), CultureInfo.InvariantCulture);
        }

        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>Says so when <paramref name="node"/> is, or holds, a number too big for a float (1e999, say), which
    /// would otherwise read as the wrong kind of value; true when it said so.</summary>
    bool OutOfRange(JNode node, RefScope scope, string what)
    {
        // Looks one level into an array, so for [1, 1e999] the error lands on the second number
        // and not on the whole vector.
        var numbers = node.IsArray ? node.Items : new[] { node };
        foreach (var n in numbers)
        {
            if (n.IsNumber && !n.TryFloat(out _))
            {
                ctx.Error(scope.File, n, $"{what}: the number {n.Text} is out of range (a number here is at most {float.MaxValue:0.#e+0} either way)");
                return true;
            }
        }

        return false;
    }

    /// <summary>The value of <paramref name="type"/> that was called <paramref name="name"/> before a rename.</summary>
    static string? FormerEnumName(Type type, string name)
    {
        // Enum values are public static fields of the enum type, which is where the former names
        // are attached.
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            foreach (var former in f.GetCustomAttributes(typeof(FormerNameAttribute), false))
                if (((FormerNameAttribute)former).Name == name) return f.Name;
        return null;
    }

    /// <summary>
    /// The length must match exactly. On false the array may be partly filled, and callers don't
    /// read it.
    /// </summary>
    static bool Numbers(JNode node, int count, out float[] values)
    {
        values = new float[count];
        if (!node.IsArray || node.Items.Count != count) return false;
        for (int i = 0; i < count; i++)
            if (!node.Items[i].TryFloat(out values[i])) return false;
        return true;
    }

    /// <summary>
    /// Takes one layer name or a list of them; an empty list gives a mask of 0.
    /// </summary>
    bool Mask(JNode node, RefScope scope, string what, out object? value)
    {
        value = null;
        var names = node.IsArray ? node.Items : new[] { node };
        int mask = 0;
        bool ok = true;
        foreach (var n in names)
        {
            if (!n.IsString) return Fail(n, scope, what, typeof(LayerMask));
            int layer = ctx.Layers.IndexOf(n.Text);
            if (layer < 0)
            {
                ctx.Error(scope.File, n, $"{what}: unknown layer '{n.Text}' (layers: {ctx.KnownLayers()})");
                // An unknown layer fails the whole mask, but the loop carries on so that every
                // unknown name in the list is reported.
                ok = false;
                continue;
            }

            // Each layer index is a bit position: layers 3 and 5 give 8 | 32 = 40.
            mask |= 1 << layer;
        }

        value = new LayerMask(mask);
        return ok;
    }

    bool ArrayValue(JNode node, Type element, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsArray) return Fail(node, scope, what, element.MakeArrayType());
        var arr = Array.CreateInstance(element, node.Items.Count);
        bool ok = true;
        // One bad element fails the whole array, yet the rest are still converted so their errors
        // show too. Elements get no current value, so data objects in an array start from a new
        // instance and not from the element they replace.
        for (int i = 0; i < node.Items.Count; i++)
        {
            if (TryConvert(node.Items[i], element, scope, $"{what}[{i}]", null, out var v)) arr.SetValue(v, i);
            else ok = false;
        }

        value = arr;
        return ok;
    }

    bool ListValue(JNode node, Type listType, Type element, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsArray) return Fail(node, scope, what, listType);
        // For a List the argument is the starting capacity and not a length, so the list begins
        // empty and is filled with Add.
        var list = (IList)Activator.CreateInstance(listType, node.Items.Count)!;
        bool ok = true;
        for (int i = 0; i < node.Items.Count; i++)
        {
            // A failed item is left out, which shifts the later ones, but the false result keeps
            // such a list from being stored.
            if (TryConvert(node.Items[i], element, scope, $"{what}[{i}]", null, out var v)) list.Add(v);
            else ok = false;
        }

        value = list;
        return ok;
    }

    bool DataObject(JNode node, Type type, RefScope scope, string what, object? current, out object? value)
    {
        value = null;
        if (!node.IsObject) return Fail(node, scope, what, type);
        object target;
        try
        {
            // Start from the value the field already holds so unnamed fields keep their defaults.
            target = current != null && current.GetType() == type ? Copy(current, type) : Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // A constructor's own exception sits inside the reflection wrapper, so the inner
            // message is preferred when there is one.
            ctx.Error(scope.File, node, $"{what}: cannot make a {type.Name}: {(e.InnerException ?? e).Message}");
            return false;
        }

        // ApplyFields reports bad members without returning a result, so the object still counts
        // as converted, with its good members set. This differs from arrays and lists, where one
        // bad element rejects everything.
        ApplyFields(target, node, scope, $"{type.Name} ({what})");
        value = target;
        return true;
    }

    static object Copy(object current, Type type)
    {
        if (type.IsValueType) return current; // already a boxed copy
        var copy = Activator.CreateInstance(type)!;
        // The copy is shallow and covers only the data fields. A nested data object stays shared
        // with the source until the JSON names it, at which point TryConvert copies it in turn.
        foreach (var f in DataFields.Of(type)) f.SetValue(copy, f.GetValue(current));
        return copy;
    }
}
