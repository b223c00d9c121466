/*
 * Fills entities from the JSON object of a template. BuildTemplate starts at the root, Fill
 * applies one node, and AddChild attaches each child before calling Fill again, so the recursion
 * follows the nesting of the JSON. One list of actions travels through the whole recursion, and
 * BuildTemplate runs it once the tree stands. Mistakes are reported to the build context and the
 * bad key, child or override is skipped, so a single run can report several problems.
 */
using System.Numerics;
using Engine.Content.Catalogue;
using Engine.Core;

namespace Engine.Content.Templates;

/// <summary>
/// Builds an entity hierarchy from a template object. Building runs in two passes: first the structure
/// (entities, children, embedded template copies, behaviour instances), then the behaviour fields, so a
/// "#Name" reference can point at any entity of the finished hierarchy.
/// </summary>
internal sealed class EntityReader
{
    static readonly string[] EntityKeys =
        { "name", "tag", "layer", "active", "position", "scale", "rotation", "yaw", "sprite", "animator", "collider", "behaviours", "children" };
    /// <summary>
    /// Must stay below EntityKeys, because static initialisers run in textual order. Fill compares
    /// these arrays by reference to tell a template root from a child, so callers have to pass
    /// these very instances, not arrays with equal content.
    /// </summary>
    static readonly string[] ChildKeys = EntityKeys.Append("template").Append("fields").ToArray();

    readonly BuildContext ctx;
    readonly ComponentReader components;

    public EntityReader(BuildContext ctx)
    {
        this.ctx = ctx;
        components = new ComponentReader(ctx);
    }

    public ComponentReader Components => components;

    /// <summary>
    /// Fills an entity that already exists, so references taken to the shell before this call stay
    /// valid. The shell is also the root of the scope, which limits "#Name" lookups to this
    /// template's own tree, embedded copies included.
    /// </summary>
    public void BuildTemplate(Entity shell, JNode root, string file)
    {
        var scope = new RefScope(file, shell, $"template '{shell.Name}'");
        var later = new List<Action>();
        Fill(shell, root, scope, later, EntityKeys);
        // Steps run in the order they were queued. A step must not add to the list, since changing
        // a List while it is enumerated throws.
        foreach (var step in later) step();
    }

    /// <summary>A copy of the template <paramref name="pathNode"/> names, or null (reported).</summary>
    public Entity? CopyOf(JNode pathNode, string file, string what)
    {
        if (!pathNode.IsString)
        {
            ctx.Error(file, pathNode, $"{what} expects a template path (\"templates/...\"), got {pathNode.Describe()}");
            return null;
        }

        string? path = ContentPath.Normalize(pathNode.Text, out string problem);
        if (path == null)
        {
            ctx.Error(file, pathNode, $"{what}: {problem}");
            return null;
        }

        // Tested before Require because Require gives null without a message for an unknown path,
        // while its null for a cycle has already been reported.
        if (!ctx.Templates.Exists(path))
        {
            ctx.Templates.ReportMissing(path, file, pathNode, what);
            return null;
        }

        // Require builds the template first if needed, so what gets cloned is a filled hierarchy
        // and not a bare shell.
        var template = ctx.Templates.Require(path, file, pathNode);
        return template == null ? null : EntityCloner.Clone(template);
    }

    /// <summary>Sets fields of behaviours on a copy: {"BehaviourType": {"field": value, ...}, ...}. The first
    /// behaviour of that type on the copy or below it is the one changed.</summary>
    public void ApplyOverrides(Entity copy, JNode fields, RefScope scope)
    {
        if (!fields.IsObject)
        {
            ctx.Error(scope.File, fields, $"\"fields\" is an object of behaviour types, e.g. {{\"BoxCollider\": {{\"isTrigger\": true}}}}, got {fields.Describe()}");
            return;
        }

        foreach (var m in fields.Members)
        {
            var type = ctx.Types.Find(m.Name, out string problem);
            if (type == null)
            {
                ctx.Error(scope.File, m, problem);
                continue;
            }

            if (!m.Value.IsObject)
            {
                ctx.Error(scope.File, m.Value, $"fields for {m.Name} are an object of field names, got {m.Value.Describe()}");
                continue;
            }

            var target = FindBehaviour(copy, type);
            if (target == null)
            {
                ctx.Error(scope.File, m, $"'{copy.Name}' has no {m.Name} (it has: {ReferenceConverter.BehaviourList(copy)})");
                continue;
            }

            // Only the fields named here change; the others keep the values the copy got from its
            // template.
            ctx.Values.ApplyFields(target, m.Value, scope, $"{m.Name} of '{copy.Name}'");
        }
    }

    /// <summary>
    /// Searches an entity's own behaviours before its children, and a child's whole subtree before
    /// the next sibling. IsInstanceOfType accepts subclasses too, so asking for a base type can
    /// return a derived behaviour.
    /// </summary>
    public static Behaviour? FindBehaviour(Entity e, Type type)
    {
        foreach (var b in e.Behaviours) if (type.IsInstanceOfType(b)) return b;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            if (FindBehaviour(e.Transform.GetChild(i).Entity, type) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Applies one node to an entity. A key that is absent or has a bad value leaves what the
    /// entity already holds, which for an embedded copy is the template's own value, and entries
    /// under "children" join those the copy brought along.
    /// </summary>
    void Fill(Entity e, JNode node, RefScope scope, List<Action> later, string[] allowed)
    {
        string file = scope.File;
        foreach (var m in node.Members)
            if (!allowed.Contains(m.Name))
                ctx.Error(file, m, $"unknown key '{m.Name}' in {(allowed == EntityKeys ? "a template" : "a child")} (keys: {string.Join(", ", allowed)})");

        if (node["name"] is { } name)
        {
            if (name.IsString && name.Text.Length > 0) e.Name = name.Text;
            else ctx.Error(file, name, $"\"name\" is a non-empty string, got {name.Describe()}");
        }

        if (node["tag"] is { } tag)
        {
            if (tag.IsString && tag.Text.Length > 0) e.Tag = tag.Text;
            else ctx.Error(file, tag, $"\"tag\" is a non-empty string, got {tag.Describe()}");
        }

        // A negative index means there is no layer to set, and the entity keeps its current one.
        if (node["layer"] is { } layer && ctx.Layer(file, layer) is var index and >= 0) e.Layer = index;
        if (node["active"] is { } active)
        {
            if (active.IsBool) e.SetActive(active.BoolValue);
            else ctx.Error(file, active, $"\"active\" is true or false, got {active.Describe()}");
        }

        ReadTransform(e, node, scope);
        components.Read(e, node, scope, later);

        if (node["children"] is { } children)
        {
            if (!children.IsArray) ctx.Error(file, children, $"\"children\" is a list of objects, got {children.Describe()}");
            else foreach (var c in children.Items) AddChild(e, c, scope, later);
        }

        // Queued after the node's components and children have been read, so these overrides run
        // after the steps queued there and win where both set the same field. On a template root
        // "fields" has been reported as an unknown key above, and the reference test keeps it from
        // being applied.
        if (node["fields"] is { } fields && allowed == ChildKeys)
            later.Add(() => ApplyOverrides(e, fields, scope));
    }

    void AddChild(Entity parent, JNode node, RefScope scope, List<Action> later)
    {
        if (!node.IsObject)
        {
            ctx.Error(scope.File, node, $"a child is an object, got {node.Describe()}");
            return;
        }

        Entity? child;
        if (node["template"] is { } path)
        {
            child = CopyOf(path, scope.File, "child \"template\"");
            // CopyOf has reported the cause. The child is dropped together with everything nested
            // in its node.
            if (child == null) return;
        }
        else
        {
            child = new Entity("Entity");
        }

        // "#Name" lookups walk down through the transforms, so the queued steps can find this
        // child only once it hangs below its parent.
        child.Transform.SetParent(parent.Transform, false);
        Fill(child, node, scope, later, ChildKeys);
    }

    void ReadTransform(Entity e, JNode node, RefScope scope)
    {
        var t = e.Transform;
        if (node["position"] is { } p && Read(p, typeof(Vector2), scope, "\"position\"", out var pos)) t.LocalPosition = (Vector2)pos!;
        if (node["scale"] is { } s)
        {
            // A lone number scales both axes: 2 gives (2, 2), while [2, 3] gives (2, 3). Read
            // comes second so that it reports the mismatch if neither form fits.
            if (s.TryFloat(out float uniform)) t.LocalScale = new Vector2(uniform);
            else if (Read(s, typeof(Vector2), scope, "\"scale\"", out var sc)) t.LocalScale = (Vector2)sc!;
        }

        if (node["rotation"] is { } r && Read(r, typeof(float), scope, "\"rotation\"", out var rot)) t.LocalRotation = (float)rot!;
        if (node["yaw"] is { } y && Read(y, typeof(float), scope, "\"yaw\"", out var yaw)) t.LocalYaw = (float)yaw!;
    }

    /// <summary>
    /// Vector2 and float are value types, so TryConvert refuses a JSON null for them and true means
    /// a boxed value is present. The casts in ReadTransform rely on that.
    /// </summary>
    bool Read(JNode node, Type type, RefScope scope, string what, out object? value) =>
        ctx.Values.TryConvert(node, type, scope, what, null, out value);
}
