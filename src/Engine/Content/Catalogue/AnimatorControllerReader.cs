/*
 * Builds the controller in an order that matters: parameters, states, the names given as "next"
 * and "default", then transitions, because the later steps look up names the earlier ones
 * registered. An AnimatorFileReader made for each call carries the error list and the set of
 * broken states, and its helpers report a problem before they return null or false. Only a root
 * that is not an object gives null; otherwise a controller comes back even after errors, possibly
 * with entries left out.
 */
using Engine.Drawing;

namespace Engine.Content.Catalogue;

/// <summary>
/// Reads an animator file (content/animators/NAME.json) into an <see cref="AnimatorController"/>:
/// parameters, a default state, states playing named animations, and transitions with conditions.
/// Everything it refers to is checked; problems are reported and the rest of the file is still read.
/// </summary>
public static class AnimatorControllerReader
{
    static readonly string[] RootKeys = { "parameters", "default", "states", "transitions" };
    static readonly string[] ParameterKeys = { "name", "kind", "default" };
    static readonly string[] StateKeys = { "name", "animation", "sprite", "next" };
    static readonly string[] TransitionKeys = { "from", "to", "conditions" };
    static readonly string[] ConditionKeys = { "parameter", "mode", "value" };

    public static AnimatorController? Read(string file, string name, JNode root, ArtAssets art, ContentErrorList errors)
    {
        var r = new AnimatorFileReader(file, errors);
        if (!r.Keys(root, RootKeys, "an animator")) return null;
        var controller = new AnimatorController(name);

        foreach (var p in r.List(root["parameters"], "\"parameters\""))
        {
            if (!r.Keys(p, ParameterKeys, "a parameter")) continue;
            string? pname = r.Name(p["name"], p, "parameter \"name\"");
            var kind = r.Enum<ParameterKind>(p["kind"], p, "parameter \"kind\"");
            if (pname == null || kind == null) continue;
            if (controller.Parameters.Any(x => x.Name == pname))
            {
                r.Error(p, $"parameter '{pname}' is defined twice");
                continue;
            }

            int value = 0;
            // A bad default is reported but the parameter is still added with 0, so conditions
            // that use it do not also fail as unknown. A JSON null is a present node and counts as
            // a bad default.
            if (p["default"] is { } d)
            {
                // Both kinds of default share one int: true becomes 1 and false 0, and for an Int
                // parameter 2.0 is taken as 2 while 2.5 is an error.
                if (d.IsBool && kind != ParameterKind.Int) value = d.BoolValue ? 1 : 0;
                else if (d.TryInt(out int i) && kind == ParameterKind.Int) value = i;
                else r.Error(d, $"default of {kind} parameter '{pname}' must be {(kind == ParameterKind.Int ? "a whole number" : "true or false")}, got {d.Describe()}");
            }

            controller.Parameters.Add(new AnimatorParameter(pname, kind.Value, value));
        }

        // Checked after the loop, since a state may name one declared further down.
        var nexts = new List<(JNode Node, string Name)>();
        foreach (var s in r.List(root["states"], "\"states\""))
        {
            if (!r.Keys(s, StateKeys, "a state")) continue;
            string? sname = r.Name(s["name"], s, "state \"name\"");
            if (sname == null) continue;
            if (controller.FindState(sname) != null)
            {
                r.Error(s, $"state '{sname}' is defined twice");
                continue;
            }

            var animation = StateAnimation(r, s, sname, art);
            if (animation == null)
            {
                // Remembering the name keeps a later reference to it from raising a second error:
                // State then returns false without reporting.
                r.Broken.Add(sname);
                continue;
            }

            string? next = null;
            if (s["next"] is { IsNull: false } n && r.Name(n, s, "state \"next\"") is { } nn)
            {
                next = nn;
                nexts.Add((n, nn));
            }

            controller.States.Add(new AnimatorState(sname, animation, next));
        }

        // If a state got as far as Broken, its own error already explains the empty list.
        if (controller.States.Count == 0 && r.Broken.Count == 0) r.Error(root["states"] ?? root, "an animator needs at least one state");
        foreach (var (node, next) in nexts) r.State(controller, node, next, "\"next\"");

        if (root["default"] is { IsNull: false } def && r.Name(def, root, "\"default\"") is { } dn && r.State(controller, def, dn, "\"default\""))
            controller.DefaultState = dn;

        foreach (var t in r.List(root["transitions"], "\"transitions\""))
        {
            if (!r.Keys(t, TransitionKeys, "a transition")) continue;
            string? from = null;
            if (t["from"] is { IsNull: false } f)
            {
                from = r.Name(f, t, "transition \"from\"");
                // The label is more than message text: State accepts a trailing * only when the
                // label contains "from". With a state walk_left, "walk_*" passes and is stored as
                // written, star included.
                if (from == null || !r.State(controller, f, from, "transition \"from\"")) continue;
            }

            string? to = r.Name(t["to"], t, "transition \"to\"");
            if (to == null || !r.State(controller, t["to"]!, to, "transition \"to\"")) continue;
            var conditions = new List<AnimatorCondition>();
            // One bad condition drops the whole transition, which would otherwise be added with
            // fewer conditions than the file asks for. The loop still goes on, so the other
            // conditions are checked too.
            bool ok = true;
            foreach (var c in r.List(t["conditions"], "\"conditions\""))
            {
                var cond = Condition(r, controller, c);
                if (cond == null) ok = false;
                else conditions.Add(cond);
            }

            if (ok) controller.Transitions.Add(new AnimatorTransition(from, to, conditions.ToArray()));
        }

        return controller;
    }

    /// <summary>A state plays a named animation, or holds one still sprite.</summary>
    static SpriteAnimation? StateAnimation(AnimatorFileReader r, JNode s, string state, ArtAssets art)
    {
        var animNode = s["animation"];
        var spriteNode = s["sprite"];
        // Equal null tests mean that both keys or neither are given. Only presence counts, so a
        // key set to null is given and fails in Name below.
        if ((animNode == null) == (spriteNode == null))
        {
            r.Error(spriteNode ?? animNode ?? s, $"state '{state}' needs either \"animation\" (an animation name) or \"sprite\" (a still picture), not {(animNode == null ? "neither" : "both")}");
            return null;
        }

        string? name = r.Name(animNode ?? spriteNode, s, animNode != null ? "state \"animation\"" : "state \"sprite\"");
        if (name == null) return null;
        if (animNode != null)
        {
            if (art.Animation(name) is { } anim) return anim;
            r.Error(animNode, $"missing animation '{name}' for state '{state}' ({Known(art.AnimationNames)})");
            return null;
        }

        // A still picture becomes a one-frame looping animation, so every state holds a
        // SpriteAnimation whichever key it used.
        if (art.Sprite(name) is { } sprite) return new SpriteAnimation(name, new[] { sprite }, 1, loop: true);
        r.Error(spriteNode!, $"missing sprite '{name}' for state '{state}' ({Known(art.SpriteNames)})");
        return null;
    }

    /// <summary>
    /// Sorted so the message does not depend on dictionary order, and cut to 30 names; a 31st shows
    /// only as ", ...".
    /// </summary>
    static string Known(IEnumerable<string> names)
    {
        var known = names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        return known.Count == 0 ? "none are loaded" : "known: " + string.Join(", ", known.Take(30)) + (known.Count > 30 ? ", ..." : "");
    }

    /// <summary>
    /// Gives null only after reporting, which tells Read to drop the transition. The parameters
    /// must all be read by now, as the lookup goes through the controller.
    /// </summary>
    static AnimatorCondition? Condition(AnimatorFileReader r, AnimatorController controller, JNode c)
    {
        if (!r.Keys(c, ConditionKeys, "a condition")) return null;
        string? parameter = r.Name(c["parameter"], c, "condition \"parameter\"");
        var mode = r.Enum<ConditionMode>(c["mode"], c, "condition \"mode\"");
        if (parameter == null || mode == null) return null;
        var p = controller.Parameters.FirstOrDefault(x => x.Name == parameter);
        if (p == null)
        {
            r.Error(c["parameter"]!, $"unknown parameter '{parameter}' (parameters: {string.Join(", ", controller.Parameters.Select(x => x.Name))})");
            return null;
        }

        bool needsValue = mode is not (ConditionMode.If or ConditionMode.IfNot);
        int value = 0;
        if (needsValue)
        {
            if (p.Kind != ParameterKind.Int)
            {
                r.Error(c["mode"]!, $"mode {mode} compares numbers; '{parameter}' is a {p.Kind} (use If or IfNot)");
                return null;
            }

            // TryInt also wants the node to be a JSON number, so the string "3" is refused while
            // 3.0 gives 3.
            if (c["value"] is not { } v || !v.TryInt(out value))
            {
                r.Error(c["value"] ?? c, $"mode {mode} needs a whole-number \"value\"{(c["value"] is { } got ? $", got {got.Describe()}" : "")}");
                return null;
            }
        }
        else if (c["value"] is { } extra)
        {
            // Reported, but the condition is still made, with value 0.
            r.Error(extra, $"mode {mode} takes no \"value\"");
        }

        return new AnimatorCondition(parameter, mode.Value, value);
    }
}
