using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the entity's <see cref="SpriteRenderer"/>. Disabling the animator
/// freezes the pose. Transitions from any state are tried before those of the current state; a transition
/// into the state already playing is skipped unless a trigger fired it.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;
    public float Speed = 1f;

    readonly Dictionary<string, int> values = new();
    SpriteRenderer? target;
    AnimatorState? current;
    float stateTime;

    public string? CurrentState => current?.Name;
    public float StateTime => stateTime;

    public void SetTrigger(string name) => values[name] = 1;
    public void ResetTrigger(string name) => values[name] = 0;
    public void SetBool(string name, bool value) => values[name] = value ? 1 : 0;
    public void SetInteger(string name, int value) => values[name] = value;
    public bool GetBool(string name) => Get(name) != 0;
    public int GetInteger(string name) => Get(name);

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state)
    {
        var s = Controller?.FindState(state);
        if (s != null) Enter(s);
    }

    int Get(string name)
    {
        if (values.TryGetValue(name, out int v)) return v;
        if (Controller != null)
            foreach (var p in Controller.Parameters) if (p.Name == name) return p.DefaultValue;
        return 0;
    }

    protected internal override void OnCreated() => EnterDefault();

    void EnterDefault()
    {
        if (Controller == null) return;
        var s = Controller.DefaultState != null ? Controller.FindState(Controller.DefaultState) : null;
        if (s == null && Controller.States.Count > 0) s = Controller.States[0];
        if (s != null) Enter(s);
    }

    protected internal override void OnUpdate()
    {
        if (Controller == null) return;
        // A controller given after creation starts from its default state.
        if (current == null) EnterDefault();
        TryTransitions();
        if (current == null) return;
        stateTime += Time.DeltaTime * Speed;
        if (!current.Animation.Loop && current.NextWhenDone != null && stateTime >= current.Animation.Length)
        {
            var next = Controller.FindState(current.NextWhenDone);
            if (next != null) Enter(next);
        }
        Apply();
    }

    void TryTransitions()
    {
        var ts = Controller!.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < ts.Count; i++)
            {
                var t = ts[i];
                if (pass == 0 ? t.From != null : !FromMatches(t.From, current?.Name)) continue;
                if (!Holds(t.Conditions, out bool byTrigger)) continue;
                if (t.To == current?.Name && !byTrigger) continue;
                Consume(t.Conditions);
                var s = Controller.FindState(t.To);
                if (s != null) { Enter(s); return; }
            }
        }
    }

    /// <summary>A transition's source is a state name, or a prefix ending in '*' for a family of states ("walk_*").</summary>
    static bool FromMatches(string? from, string? state)
    {
        if (from == null || state == null) return false;
        if (from.Length > 0 && from[^1] == '*') return state.AsSpan().StartsWith(from.AsSpan(0, from.Length - 1), StringComparison.Ordinal);
        return from == state;
    }

    bool Holds(AnimatorCondition[] conditions, out bool byTrigger)
    {
        byTrigger = false;
        foreach (var c in conditions)
        {
            int v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Value,
                ConditionMode.NotEqual => v != c.Value,
                ConditionMode.Greater => v > c.Value,
                ConditionMode.Less => v < c.Value,
                _ => false,
            };
            if (!ok) return false;
            if (c.Mode == ConditionMode.If && IsTrigger(c.Parameter)) byTrigger = true;
        }
        return true;
    }

    bool IsTrigger(string name)
    {
        foreach (var p in Controller!.Parameters) if (p.Name == name) return p.Kind == ParameterKind.Trigger;
        return false;
    }

    void Consume(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions) if (IsTrigger(c.Parameter)) values[c.Parameter] = 0;
    }

    void Enter(AnimatorState s)
    {
        current = s;
        stateTime = 0f;
        Apply();
    }

    void Apply()
    {
        // The renderer may be added after the animator.
        target ??= GetBehaviour<SpriteRenderer>();
        if (target == null || current == null) return;
        var frame = current.Animation.FrameAt(stateTime);
        if (frame != null) target.Sprite = frame;
    }
}
