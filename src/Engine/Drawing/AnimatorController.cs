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
}

public sealed record AnimatorState(string Name, SpriteAnimation Animation, string? NextWhenDone = null);

public enum ParameterKind { Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, ParameterKind Kind, int DefaultValue = 0);

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, int Value = 0);

/// <summary>From a state (or from any state when <see cref="From"/> is null) to another when all conditions hold.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions);
