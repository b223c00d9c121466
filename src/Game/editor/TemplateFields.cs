using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Props;

namespace Game.Editor;

/// <summary>
/// The settings of a placed thing that the inspector can change: the number, on/off and choice fields of the
/// template's behaviours (a number's range from its <see cref="RangeAttribute"/>; one without is kept at 0 or above
/// when the template's value is), a list of templates (a portal's enemies) entry by entry, with the values the
/// level's fields or overrides give them. A field that names switches (a trap's switches) is set by pointing at
/// the trap from its switch (<see cref="SwitchTargets"/>), not here.
/// </summary>
public static class TemplateFields
{
    const double Unbounded = 1e12;

    public static List<PlacedSetting> Of(Entity template, JsonObject? levelFields, TemplateChoices? choices = null)
    {
        var list = new List<PlacedSetting>();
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
                var levelValue = own?[f.Name];
                if (f.FieldType.IsEnum) { list.Add(Choice(behaviour, f, b, levelValue)); continue; }
                if (f.FieldType == typeof(Entity[]))
                {
                    if (choices != null) AddTemplateList(list, behaviour, f, b, levelValue, choices);
                    continue;
                }
                FieldKind kind;
                if (f.FieldType == typeof(bool)) kind = FieldKind.Switch;
                else if (f.FieldType == typeof(int)) kind = FieldKind.Whole;
                else if (f.FieldType == typeof(float) || f.FieldType == typeof(double)) kind = FieldKind.Number;
                else continue;
                double value = Convert.ToDouble(f.GetValue(b), CultureInfo.InvariantCulture);
                bool set = false;
                if (levelValue is JsonValue v)
                {
                    if (kind == FieldKind.Switch && v.TryGetValue(out bool on)) { value = on ? 1 : 0; set = true; }
                    else if (v.GetValueKind() == System.Text.Json.JsonValueKind.Number
                             && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) { value = d; set = true; }
                }
                var range = f.GetCustomAttribute<RangeAttribute>();
                double min = range?.Min ?? (value >= 0 ? 0 : -Unbounded), max = range?.Max ?? Unbounded;
                if (kind == FieldKind.Switch) { min = 0; max = 1; }
                list.Add(new PlacedSetting(behaviour, f.Name, kind, value, min, max, set));
            }
        }
        return list;
    }

    /// <summary>An enum field: its value is the index of its name among the type's names.</summary>
    static PlacedSetting Choice(string behaviour, FieldInfo f, Behaviour b, JsonNode? levelValue)
    {
        var names = Enum.GetNames(f.FieldType);
        int index = Array.IndexOf(names, f.GetValue(b)!.ToString());
        bool set = false;
        if (levelValue is JsonValue v)
        {
            if (v.TryGetValue(out string? name) && Array.IndexOf(names, name) is int i and >= 0) { index = i; set = true; }
            else if (v.TryGetValue(out int number) && Enum.IsDefined(f.FieldType, number))
            {
                index = Array.IndexOf(names, Enum.GetName(f.FieldType, number));
                set = true;
            }
        }
        return new PlacedSetting(behaviour, f.Name, FieldKind.Choice, Math.Max(0, index), 0, names.Length - 1, set) { Options = names };
    }

    /// <summary>A list of templates (a portal's enemies): one row per entry, cycling through the choices, and a row
    /// that adds one more. Only lists whose entries are all among the choices are offered.</summary>
    static void AddTemplateList(List<PlacedSetting> list, string behaviour, FieldInfo f, Behaviour b, JsonNode? levelValue, TemplateChoices choices)
    {
        var entries = new List<string>();
        bool set = levelValue is JsonArray;
        if (levelValue is JsonArray array)
        {
            foreach (var n in array)
                if (n is JsonValue v && v.TryGetValue(out string? path)) entries.Add(path);
                else return;
        }
        else
            foreach (var e in (Entity[]?)f.GetValue(b) ?? Array.Empty<Entity>())
                if (choices.PathOf(e) is { } path) entries.Add(path);
                else return;
        if (entries.Count == 0 && !choices.Enemies.Any()) return;
        foreach (var e in entries) if (choices.Enemies.IndexOf(e) < 0) return;

        var options = choices.Enemies;
        for (int i = 0; i < entries.Count; i++)
            list.Add(new PlacedSetting(behaviour, f.Name, FieldKind.ListEntry, options.IndexOf(entries[i]), 0, options.Count - 1, set)
            { Options = options, Items = entries, Entry = i });
        list.Add(new PlacedSetting(behaviour, f.Name, FieldKind.ListAdd, 0, 0, 0, set) { Options = options, Items = entries, Entry = entries.Count });
    }

    /// <summary>Whether a behaviour type has a field that names the switches controlling it.</summary>
    public static string? SwitchListField(Type behaviour)
    {
        foreach (var f in DataFields.Of(behaviour))
            if (f.IsPublic && (f.FieldType == typeof(SwitchController[]) || f.FieldType == typeof(List<SwitchController>))) return f.Name;
        return null;
    }
}

/// <summary>What a list of templates may hold, read from the content once: the enemy templates, and the path of
/// each loaded template (a template's list names its entries by path).</summary>
public sealed class TemplateChoices
{
    readonly Dictionary<Entity, string> paths = new(ReferenceEqualityComparer.Instance);

    public TemplateChoices(Engine.Content.IAssetCatalogue assets, IEnumerable<string> templatePaths)
    {
        var enemies = new List<string>();
        foreach (var p in templatePaths)
        {
            if (!p.StartsWith("templates/", StringComparison.Ordinal) || assets.Load<Entity>(p) is not { } t) continue;
            paths[t] = p;
            if (t.GetBehaviour<Game.Enemies.EnemyController>() != null && !p.StartsWith("templates/boss_", StringComparison.Ordinal)) enemies.Add(p);
        }
        enemies.Sort(StringComparer.Ordinal);
        Enemies = enemies;
    }

    /// <summary>The enemies a portal may release (bosses are not among them), by path.</summary>
    public List<string> Enemies { get; }

    public string? PathOf(Entity template) => paths.TryGetValue(template, out var p) ? p : null;
}
