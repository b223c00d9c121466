namespace Engine.Drawing;

/// <summary>
/// Animation states and the rules that move between them, as loaded from content. Parameters are integers,
/// booleans and triggers (a trigger is a boolean that a transition consumes).
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public List<AnimatorParameter> Parameters { get; } = new();
    public string? DefaultState { get; set; }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    ResolvedController? resolved;

    /// <summary>The controller with every name turned into an index, made when an animator first plays it; the
    /// controller is not changed after that.</summary>
    internal ResolvedController Resolved => resolved ??= new ResolvedController(this);
}

/// <summary>Parameters, states and transitions by index, so a frame of an animator compares integers only.</summary>
internal sealed class ResolvedController
{
    public readonly Dictionary<string, int> ParameterIds = new();
    public readonly int[] Defaults;
    public readonly bool[] IsTrigger;
    public readonly Dictionary<string, int> StateIds = new();
    public readonly AnimatorState[] States;
    public readonly int[] NextWhenDone;           // state index, or -1
    /// <summary>Per state: the transitions to try, those from any state first, in their order.</summary>
    public readonly Transition[][] FromState;
    /// <summary>Tried when no state is playing: the transitions from any state.</summary>
    public readonly Transition[] FromNothing;

    public readonly record struct Condition(int Parameter, ConditionMode Mode, int Value);
    public sealed record Transition(int To, Condition[] Conditions, bool ConsumesTriggers);

    public ResolvedController(AnimatorController c)
    {
        var defaults = new List<int>();
        var triggers = new List<bool>();
        foreach (var p in c.Parameters)
        {
            if (ParameterIds.ContainsKey(p.Name)) continue;
            ParameterIds[p.Name] = defaults.Count;
            defaults.Add(p.DefaultValue);
            triggers.Add(p.Kind == ParameterKind.Trigger);
        }
        States = c.States.ToArray();
        for (int i = 0; i < States.Length; i++) StateIds.TryAdd(States[i].Name, i);
        NextWhenDone = new int[States.Length];
        for (int i = 0; i < States.Length; i++)
            NextWhenDone[i] = States[i].NextWhenDone is { } n && StateIds.TryGetValue(n, out int j) ? j : -1;

        var all = new List<(string? from, Transition t)>();
        foreach (var t in c.Transitions)
        {
            var conds = new Condition[t.Conditions.Length];
            bool consumes = false;
            for (int i = 0; i < conds.Length; i++)
            {
                var k = t.Conditions[i];
                // A condition on a parameter nobody declared reads an integer that starts at 0.
                if (!ParameterIds.TryGetValue(k.Parameter, out int id))
                {
                    ParameterIds[k.Parameter] = id = defaults.Count;
                    defaults.Add(0);
                    triggers.Add(false);
                }
                conds[i] = new Condition(id, k.Mode, k.Value);
                consumes |= triggers[id];
            }
            all.Add((t.From, new Transition(StateIds.TryGetValue(t.To, out int to) ? to : -1, conds, consumes)));
        }
        Defaults = defaults.ToArray();
        IsTrigger = triggers.ToArray();
        FromNothing = all.Where(x => x.from == null).Select(x => x.t).ToArray();
        FromState = new Transition[States.Length][];
        for (int i = 0; i < States.Length; i++)
        {
            string name = States[i].Name;
            FromState[i] = FromNothing.Concat(all.Where(x => x.from != null && FromMatches(x.from, name)).Select(x => x.t)).ToArray();
        }
    }

    /// <summary>A transition's source is a state name, or a prefix ending in '*' for a family of states ("walk_*").</summary>
    static bool FromMatches(string from, string state)
    {
        if (from.Length > 0 && from[^1] == '*') return state.AsSpan().StartsWith(from.AsSpan(0, from.Length - 1), StringComparison.Ordinal);
        return from == state;
    }
}

public sealed record AnimatorState(string Name, SpriteAnimation Animation, string? NextWhenDone = null);

public enum ParameterKind { Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, ParameterKind Kind, int DefaultValue = 0);

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, int Value = 0);

/// <summary>From a state (or from any state when <see cref="From"/> is null) to another when all conditions hold.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions);
