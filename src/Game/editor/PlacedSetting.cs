using System.Globalization;
using System.Text.Json.Nodes;

namespace Game.Editor;

/// <summary>
/// One setting the inspector shows: a behaviour's field on the template, the value the level gives it (its own, or
/// the template's when the level sets none) and the values it may take. A choice's value is the index of its name
/// in <see cref="Options"/>; a list entry's the index of its template there (<see cref="Items"/> is the whole list,
/// <see cref="Entry"/> the entry's place in it).
/// </summary>
public sealed record PlacedSetting(string Behaviour, string Field, FieldKind Kind, double Value, double Min, double Max, bool Set)
{
    public IReadOnlyList<string> Options { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> Items { get; init; } = Array.Empty<string>();
    public int Entry { get; init; } = -1;

    /// <summary>How far one press of + or - moves the value.</summary>
    public double Step => Kind switch
    {
        FieldKind.Number => Max - Min <= 2 ? 0.05 : Max - Min <= 20 ? 0.1 : 0.5,
        _ => 1,
    };

    /// <summary>The value moved by <paramref name="steps"/> steps and kept inside the range (a switch flips, a choice
    /// or a list entry goes round).</summary>
    public double Moved(int steps)
    {
        switch (Kind)
        {
            case FieldKind.Switch: return Value != 0 ? 0 : 1;
            case FieldKind.Choice:
            case FieldKind.ListEntry:
                int n = Options.Count + (Kind == FieldKind.ListEntry && Items.Count > 1 ? 1 : 0);
                return n == 0 ? Value : (((int)Value + steps) % n + n) % n;
            case FieldKind.ListAdd: return Value;
        }
        double v = Math.Round((Value + steps * Step) / Step) * Step;
        return Math.Clamp(Math.Round(v, 4), Min, Max);
    }

    public JsonNode Node(double value)
    {
        switch (Kind)
        {
            case FieldKind.Switch: return JsonValue.Create(value != 0);
            case FieldKind.Whole: return JsonValue.Create((int)Math.Round(value));
            case FieldKind.Choice: return JsonValue.Create(Options[(int)value]);
            case FieldKind.ListEntry:
                {
                    // One past the choices takes the entry away (offered while the list holds more than one).
                    var list = new JsonArray();
                    for (int i = 0; i < Items.Count; i++)
                        if (i != Entry) list.Add(Items[i]);
                        else if ((int)value < Options.Count) list.Add(Options[(int)value]);
                    return list;
                }
            case FieldKind.ListAdd:
                {
                    var list = new JsonArray();
                    foreach (var item in Items) list.Add(item);
                    list.Add(Items.Count > 0 ? Items[^1] : Options[0]);
                    return list;
                }
        }
        return JsonValue.Create(Math.Round(value, 4));
    }

    /// <summary>The setting after <paramref name="steps"/> presses of + (or - when negative), or null when such a
    /// press changes nothing (- on the row that adds to a list).</summary>
    public JsonNode? Stepped(int steps) => Kind == FieldKind.ListAdd
        ? (steps > 0 && Options.Count > 0 ? Node(0) : null)
        : Node(Moved(steps));

    /// <summary>The row's name: the field, with the entry's number in a list.</summary>
    public string Label => Kind switch
    {
        FieldKind.ListEntry => $"{Field} {Entry + 1}",
        FieldKind.ListAdd => $"add to {Field}",
        _ => Field,
    };

    public string Shown => Kind switch
    {
        FieldKind.Switch => Value != 0 ? "on" : "off",
        FieldKind.Whole => ((long)Value).ToString(CultureInfo.InvariantCulture),
        FieldKind.Choice => Options[(int)Value],
        FieldKind.ListEntry => (int)Value >= 0 && (int)Value < Options.Count ? ShortName(Options[(int)Value]) : "(take away)",
        FieldKind.ListAdd => "press +",
        _ => Value.ToString("0.###", CultureInfo.InvariantCulture),
    };

    public string RangeText => Kind switch
    {
        FieldKind.Switch or FieldKind.ListAdd => "",
        FieldKind.Choice or FieldKind.ListEntry => $"{(int)Value + 1}/{Options.Count}",
        _ => Min <= -1e9 && Max >= 1e9 ? "any" : $"{Fmt(Min)}..{Fmt(Max)}",
    };

    static string ShortName(string path) => EditorPalette.Label(path[(path.LastIndexOf('/') + 1)..]);

    static string Fmt(double d) => d <= -1e9 ? "-" : d >= 1e9 ? "+" : d.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>What kind of value a setting holds: a whole number, a number, on/off, one of named choices, an entry
/// of a list of templates, or the row that adds to such a list.</summary>
public enum FieldKind { Whole, Number, Switch, Choice, ListEntry, ListAdd }
