using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Game.Editor;

/// <summary>One setting the inspector shows: a behaviour's field on the template, the value the level gives it
/// (its own, or the template's when the level sets none) and the values it may take.</summary>
public sealed record InspectorField(string Behaviour, string Field, FieldKind Kind, double Value, double Min, double Max, bool Set)
{
    /// <summary>How far one press of + or - moves the value.</summary>
    public double Step => Kind switch
    {
        FieldKind.Whole => 1,
        FieldKind.Switch => 1,
        _ => Max - Min <= 2 ? 0.05 : Max - Min <= 20 ? 0.1 : 0.5,
    };

    /// <summary>The value moved by <paramref name="steps"/> steps and kept inside the range (a switch flips).</summary>
    public double Moved(int steps)
    {
        if (Kind == FieldKind.Switch) return Value != 0 ? 0 : 1;
        double v = Math.Round((Value + steps * Step) / Step) * Step;
        return Math.Clamp(Math.Round(v, 4), Min, Max);
    }

    public JsonNode Node(double value) => Kind switch
    {
        FieldKind.Switch => JsonValue.Create(value != 0),
        FieldKind.Whole => JsonValue.Create((int)Math.Round(value)),
        _ => JsonValue.Create(Math.Round(value, 4)),
    };

    public string Shown => Kind switch
    {
        FieldKind.Switch => Value != 0 ? "on" : "off",
        FieldKind.Whole => ((long)Value).ToString(CultureInfo.InvariantCulture),
        _ => Value.ToString("0.###", CultureInfo.InvariantCulture),
    };

    public string RangeText => Kind == FieldKind.Switch ? "" : Min <= -1e9 && Max >= 1e9 ? "any" : $"{Fmt(Min)}..{Fmt(Max)}";

    static string Fmt(double d) => d <= -1e9 ? "-" : d >= 1e9 ? "+" : d.ToString("0.###", CultureInfo.InvariantCulture);
}

public enum FieldKind { Whole, Number, Switch }

/// <summary>
/// The settings of a placed thing that the inspector can change: the number and on/off fields of the template's
/// behaviours (a field's range from its <see cref="RangeAttribute"/>; a number without one is kept at 0 or above
/// when the template's value is), with the values the level's fields or overrides give them.
/// </summary>
public static class TemplateFields
{
    const double Unbounded = 1e12;

    public static List<InspectorField> Of(Entity template, JsonObject? levelFields)
    {
        var list = new List<InspectorField>();
        foreach (var b in template.Behaviours)
        {
            var type = b.GetType();
            // The engine's own parts (sprites, animators, colliders) are drawing and physics, not the thing's settings.
            if (type.Namespace?.StartsWith("Engine", StringComparison.Ordinal) == true) continue;
            string behaviour = type.Name;
            var own = levelFields?[behaviour] as JsonObject;
            foreach (var f in DataFields.Of(type))
            {
                if (!f.IsPublic) continue;
                FieldKind kind;
                if (f.FieldType == typeof(bool)) kind = FieldKind.Switch;
                else if (f.FieldType == typeof(int)) kind = FieldKind.Whole;
                else if (f.FieldType == typeof(float) || f.FieldType == typeof(double)) kind = FieldKind.Number;
                else continue;
                double value = Convert.ToDouble(f.GetValue(b), CultureInfo.InvariantCulture);
                bool set = false;
                if (own?[f.Name] is JsonValue v)
                {
                    if (kind == FieldKind.Switch && v.TryGetValue(out bool on)) { value = on ? 1 : 0; set = true; }
                    else if (v.TryGetValue(out double d)) { value = d; set = true; }
                }
                var range = f.GetCustomAttribute<RangeAttribute>();
                double min = range?.Min ?? (value >= 0 ? 0 : -Unbounded), max = range?.Max ?? Unbounded;
                if (kind == FieldKind.Switch) { min = 0; max = 1; }
                list.Add(new InspectorField(behaviour, f.Name, kind, value, min, max, set));
            }
        }
        return list;
    }
}
