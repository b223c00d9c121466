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

    // Values by parameter id of the resolved controller; names the controller does not know live on the side.
    ResolvedController? resolved;
    int[] values = Array.Empty<int>();
    Dictionary<string, int>? unknown;
    SpriteRenderer? target;
    int current = -1;
    float stateTime;

    public string? CurrentState => resolved != null && current >= 0 ? resolved.States[current].Name : null;
    public float StateTime => stateTime;

    /// <summary>The id of a parameter of the controller, for the calls by id (-1 when it has none of that name).</summary>
    public int ParameterId(string name) => Resolve() is { } r && r.ParameterIds.TryGetValue(name, out int id) ? id : -1;

    public void SetTrigger(string name) => Set(name, 1);
    public void ResetTrigger(string name) => Set(name, 0);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);
    public void SetInteger(string name, int value) => Set(name, value);
    public bool GetBool(string name) => Get(name) != 0;
    public int GetInteger(string name) => Get(name);

    public void SetTrigger(int id) => Set(id, 1);
    public void SetBool(int id, bool value) => Set(id, value ? 1 : 0);
    public void SetInteger(int id, int value) => Set(id, value);
    public int GetInteger(int id) => Resolve() != null && (uint)id < (uint)values.Length ? values[id] : 0;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state)
    {
        if (Resolve() is { } r && r.StateIds.TryGetValue(state, out int s)) Enter(s);
    }

    void Set(string name, int value)
    {
        int id = ParameterId(name);
        if (id >= 0) values[id] = value;
        else (unknown ??= new Dictionary<string, int>())[name] = value;
    }

    void Set(int id, int value)
    {
        if (Resolve() != null && (uint)id < (uint)values.Length) values[id] = value;
    }

    int Get(string name)
    {
        int id = ParameterId(name);
        if (id >= 0) return values[id];
        return unknown != null && unknown.TryGetValue(name, out int v) ? v : 0;
    }

    /// <summary>The resolved form of the current controller; a new controller starts with its defaults.</summary>
    ResolvedController? Resolve()
    {
        var c = Controller;
        if (c == null) return null;
        var r = c.Resolved;
        if (r == resolved) return r;
        resolved = r;
        current = -1;
        values = (int[])r.Defaults.Clone();
        // Values set before the controller came keep their names.
        if (unknown != null)
            foreach (var (name, id) in r.ParameterIds)
                if (unknown.Remove(name, out int v)) values[id] = v;
        return r;
    }

    protected internal override void OnCreated() => EnterDefault();

    void EnterDefault()
    {
        var r = Resolve();
        if (r == null) return;
        int s = Controller!.DefaultState is { } d && r.StateIds.TryGetValue(d, out int i) ? i : -1;
        if (s < 0 && r.States.Length > 0) s = 0;
        if (s >= 0) Enter(s);
    }

    protected internal override void OnUpdate()
    {
        var r = Resolve();
        if (r == null) return;
        // A controller given after creation starts from its default state.
        if (current < 0) EnterDefault();
        TryTransitions(r);
        if (current < 0) return;
        stateTime += Time.DeltaTime * Speed;
        var state = r.States[current];
        if (!state.Animation.Loop && r.NextWhenDone[current] >= 0 && stateTime >= state.Animation.Length) Enter(r.NextWhenDone[current]);
        Apply();
    }

    void TryTransitions(ResolvedController r)
    {
        var ts = current >= 0 ? r.FromState[current] : r.FromNothing;
        for (int i = 0; i < ts.Length; i++)
        {
            var t = ts[i];
            if (!Holds(r, t.Conditions, out bool byTrigger)) continue;
            // A transition into the state already playing only happens when a trigger fired it.
            if (t.To == current && !byTrigger) continue;
            if (t.ConsumesTriggers)
                foreach (var c in t.Conditions) if (r.IsTrigger[c.Parameter]) values[c.Parameter] = 0;
            if (t.To >= 0) { Enter(t.To); return; }
        }
    }

    bool Holds(ResolvedController r, ResolvedController.Condition[] conditions, out bool byTrigger)
    {
        byTrigger = false;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int v = values[c.Parameter];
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
            if (c.Mode == ConditionMode.If && r.IsTrigger[c.Parameter]) byTrigger = true;
        }
        return true;
    }

    void Enter(int state)
    {
        current = state;
        stateTime = 0f;
        Apply();
    }

    void Apply()
    {
        // The renderer may be added after the animator.
        target ??= GetBehaviour<SpriteRenderer>();
        if (target == null || current < 0 || resolved == null) return;
        var frame = resolved.States[current].Animation.FrameAt(stateTime);
        if (frame != null) target.Sprite = frame;
    }
}
