/*
 * Turns the sprite, animator, collider and behaviour entries of one entity's JSON into behaviours
 * attached to that entity. Shorthand values are converted and set at once, while the fields of
 * listed behaviours are wrapped in actions appended to a list the caller owns. The caller must run
 * those actions once the behaviours they point at are attached, because a behaviour reference is
 * resolved by searching the target entity's behaviours. A bad entry is reported through the shared
 * context and reading moves on, so one pass can show several problems. Conversion and range checks
 * go through the context's ValueConverter.
 */
using System.Numerics;
using System.Reflection;
using Engine.Content.Catalogue;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Engine.Content.Templates;

/// <summary>
/// Reads the parts of an entity that become behaviours: the "sprite", "animator" and "collider" shorthands and
/// the "behaviours" list. Behaviour instances are made at once; their fields are set in the second pass.
/// </summary>
internal sealed class ComponentReader
{
    /// <summary>
    /// These tables are what Check accepts and what its messages print, so a new key has to be
    /// added here as well as read in the matching method.
    /// </summary>
    static readonly string[] SpriteKeys = { "name", "frame", "order", "color", "flipX", "flipY", "visible", "tiledSize", "textureOffset" };
    static readonly string[] AnimatorKeys = { "controller", "speed", "enabled" };
    static readonly string[] ColliderKeys = { "shape", "size", "offset", "radius", "trigger", "enabled" };
    /// <summary>
    /// Names the behaviour list keeps for itself. ApplyFields skips them on the item, so a
    /// behaviour field that happens to share one of these names can only be reached through
    /// "fields".
    /// </summary>
    static readonly string[] BehaviourKeys = { "type", "enabled", "fields" };

    readonly BuildContext ctx;

    public ComponentReader(BuildContext ctx) { this.ctx = ctx; }

    /// <summary>
    /// The sprite is read before the animator, though either order ends with one renderer, since
    /// both methods look for an existing one before adding.
    /// </summary>
    public void Read(Entity e, JNode node, RefScope scope, List<Action> later)
    {
        if (node["sprite"] is { } sprite) ReadSprite(e, sprite, scope);
        if (node["animator"] is { } animator) ReadAnimator(e, animator, scope);
        if (node["collider"] is { } collider)
        {
            // Each array item adds a collider of its own; unlike the sprite and animator, a
            // collider is not looked up and reused.
            if (collider.IsArray) foreach (var c in collider.Items) ReadCollider(e, c, scope);
            else ReadCollider(e, collider, scope);
        }

        if (node["behaviours"] is { } list) ReadBehaviours(e, list, scope, later);
    }

    /// <summary>Adds the behaviours of a "behaviours" (or level "settings") list; their fields are set by the
    /// actions added to <paramref name="later"/>.</summary>
    public void ReadBehaviours(Entity e, JNode list, RefScope scope, List<Action> later)
    {
        if (!list.IsArray)
        {
            ctx.Error(scope.File, list, $"a behaviour list is a list of objects with a \"type\", got {list.Describe()}");
            return;
        }

        foreach (var item in list.Items)
        {
            if (!item.IsObject)
            {
                ctx.Error(scope.File, item, $"a behaviour is an object with a \"type\", got {item.Describe()}");
                continue;
            }

            var typeNode = item["type"];
            if (typeNode is not { IsString: true })
            {
                // The error points at the "type" value when there is one, and at the whole item
                // when the key is absent.
                ctx.Error(scope.File, typeNode ?? item, $"a behaviour needs \"type\": the behaviour's class name{(typeNode == null ? "" : $", got {typeNode.Describe()}")}");
                continue;
            }

            // A former name is tried only after the current name finds nothing, so a current type
            // wins over an old name spelled the same. The problem text from this lookup is kept
            // for the error below.
            var type = ctx.Types.Find(typeNode.Text, out string problem);
            if (type == null && ctx.Types.FindFormer(typeNode.Text) is { } renamed)
            {
                type = renamed;
                ctx.Warn(scope.File, typeNode, $"behaviour type '{typeNode.Text}' is now called '{renamed.Name}' (the old name still works)");
            }
            if (type == null)
            {
                ctx.Error(scope.File, typeNode, problem);
                continue;
            }

            Behaviour b;
            try
            {
                // Reflection wraps an exception thrown by the constructor in
                // TargetInvocationException, which is why the message is taken from the inner
                // exception. The entity is left without this behaviour and the loop goes on.
                b = (Behaviour)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException ex)
            {
                ctx.Error(scope.File, typeNode, $"{type.Name} could not be made: its constructor threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
                continue;
            }

            // Attached now, before its fields are set, so that references resolved in the second
            // pass can find it whichever behaviour is listed first.
            e.AddBehaviour(b);
            if (item["enabled"] is { } enabled)
            {
                if (enabled.IsBool) b.Enabled = enabled.BoolValue;
                else ctx.Error(scope.File, enabled, $"\"enabled\" is true or false, got {enabled.Describe()}");
            }

            string owner = $"{type.Name} of '{e.Name}'";
            // The captured variables are declared inside the loop, so each action keeps its own
            // behaviour, item and owner text.
            later.Add(() =>
            {
                // Fields may stand directly on the item or inside "fields". The nested object is
                // applied second and so wins: for a field speed, {"speed": 2, "fields": {"speed":
                // 3}} ends with 3.
                ctx.Values.ApplyFields(b, item, scope, owner, BehaviourKeys);
                if (item["fields"] is not { } fields) return;
                if (fields.IsObject) ctx.Values.ApplyFields(b, fields, scope, owner);
                else ctx.Error(scope.File, fields, $"\"fields\" of a behaviour is an object of field names, got {fields.Describe()}");
            });
        }
    }

    /// <summary>
    /// Works on the entity's existing renderer if it has one, and a key that is absent or fails to
    /// convert leaves that property as it was.
    /// </summary>
    void ReadSprite(Entity e, JNode node, RefScope scope)
    {
        var r = e.GetBehaviour<SpriteRenderer>() ?? (SpriteRenderer)e.AddBehaviour(new SpriteRenderer());
        if (node.IsString)
        {
            if (Convert(node, typeof(Sprite), scope, "\"sprite\"", out var s)) r.Sprite = (Sprite?)s;
            return;
        }

        if (!Check(node, SpriteKeys, scope, "\"sprite\"")) return;
        if (node["name"] is { } name)
        {
            // The frame is folded into the name as the suffix SpriteRef splits off again: "hero"
            // with frame 3 becomes "hero:3". Frame 0 adds nothing, because a name without a suffix
            // already means frame 0.
            string text = name.IsString && node["frame"] is { } frame && frame.TryInt(out int f) && f > 0 ? $"{name.Text}:{f}" : name.Text;
            // The rebuilt node keeps the name's line and column so errors still point at it. A
            // name that is not a string is passed on unchanged for the converter to judge.
            var spriteNode = name.IsString ? new JNode(JKind.String, name.Line, name.Column, text) : name;
            if (Convert(spriteNode, typeof(Sprite), scope, "sprite \"name\"", out var s)) r.Sprite = (Sprite?)s;
        }

        // Frame is checked on its own because the folding above quietly ignores a bad one; the
        // sprite is then still set from the name alone.
        if (node["frame"] is { } fr && !(fr.TryInt(out int fi) && fi >= 0))
            ctx.Error(scope.File, fr, $"sprite \"frame\" is a whole number from 0, got {fr.Describe()}");
        // The casts to value types below can't meet null: the converter refuses a JSON null for
        // them, so success means a boxed value.
        if (node["order"] is { } order && Convert(order, typeof(int), scope, "sprite \"order\"", out var o)) r.SortingOrder = (int)o!;
        if (node["color"] is { } color && Convert(color, typeof(Color), scope, "sprite \"color\"", out var c)) r.Color = (Color)c!;
        if (node["flipX"] is { } fx && Convert(fx, typeof(bool), scope, "sprite \"flipX\"", out var x)) r.FlipX = (bool)x!;
        if (node["flipY"] is { } fy && Convert(fy, typeof(bool), scope, "sprite \"flipY\"", out var y)) r.FlipY = (bool)y!;
        if (node["visible"] is { } vis && Convert(vis, typeof(bool), scope, "sprite \"visible\"", out var v)) r.Visible = (bool)v!;
        if (node["tiledSize"] is { } ts && Convert(ts, typeof(Vector2), scope, "sprite \"tiledSize\"", out var t)) r.TiledSize = (Vector2)t!;
        if (node["textureOffset"] is { } to && Convert(to, typeof(Vector2), scope, "sprite \"textureOffset\"", out var off)) r.TextureOffset = (Vector2)off!;
    }

    void ReadAnimator(Entity e, JNode node, RefScope scope)
    {
        // The animator draws through the entity's sprite renderer; give it one when the template has none.
        if (e.GetBehaviour<SpriteRenderer>() == null) e.AddBehaviour(new SpriteRenderer());
        var a = e.GetBehaviour<Animator>() ?? (Animator)e.AddBehaviour(new Animator());
        if (node.IsString)
        {
            // The plain string form names the controller only; speed and enabled keep the values
            // the animator has.
            if (Convert(node, typeof(AnimatorController), scope, "\"animator\"", out var c)) a.Controller = (AnimatorController?)c;
            return;
        }

        if (!Check(node, AnimatorKeys, scope, "\"animator\"")) return;
        if (node["controller"] is { } ctl && Convert(ctl, typeof(AnimatorController), scope, "animator \"controller\"", out var cc)) a.Controller = (AnimatorController?)cc;
        if (node["speed"] is { } sp && Convert(sp, typeof(float), scope, "animator \"speed\"", out var s)) a.Speed = (float)s!;
        if (node["enabled"] is { } en && Convert(en, typeof(bool), scope, "animator \"enabled\"", out var b)) a.Enabled = (bool)b!;
    }

    /// <summary>
    /// A bad shape ends the read before anything is attached. Other bad keys are reported, and the
    /// collider is still added with its own default for them.
    /// </summary>
    void ReadCollider(Entity e, JNode node, RefScope scope)
    {
        if (!Check(node, ColliderKeys, scope, "\"collider\"")) return;
        string shape = "box";
        if (node["shape"] is { } sh)
        {
            // The "or" belongs to the pattern, so both names require a string node.
            if (sh.IsString && sh.Text is "box" or "circle") shape = sh.Text;
            else
            {
                ctx.Error(scope.File, sh, $"collider \"shape\" is \"box\" or \"circle\", got {sh.Describe()}");
                return;
            }
        }

        Collider col;
        if (shape == "box")
        {
            var box = new BoxCollider();
            if (node["radius"] is { } rad) ctx.Error(scope.File, rad, "a box collider has a \"size\", not a \"radius\"");
            // Conversion has to come first because the range check looks at the converted value;
            // the size is assigned only when both pass.
            if (node["size"] is { } size && Convert(size, typeof(Vector2), scope, "collider \"size\"", out var sz) && InRange(size, box, "size", sz, scope)) box.Size = (Vector2)sz!;
            col = box;
        }
        else
        {
            var circle = new CircleCollider();
            if (node["size"] is { } size) ctx.Error(scope.File, size, "a circle collider has a \"radius\", not a \"size\"");
            if (node["radius"] is { } rad && Convert(rad, typeof(float), scope, "collider \"radius\"", out var r) && InRange(rad, circle, "radius", r, scope)) circle.Radius = (float)r!;
            col = circle;
        }

        if (node["offset"] is { } off && Convert(off, typeof(Vector2), scope, "collider \"offset\"", out var o) && InRange(off, col, "offset", o, scope)) col.Offset = (Vector2)o!;
        if (node["trigger"] is { } tr && Convert(tr, typeof(bool), scope, "collider \"trigger\"", out var t)) col.IsTrigger = (bool)t!;
        // Size, offset and trigger are in place before the collider is attached; "enabled" is
        // written afterwards, as for listed behaviours.
        e.AddBehaviour(col);
        if (node["enabled"] is { } en && Convert(en, typeof(bool), scope, "collider \"enabled\"", out var b)) col.Enabled = (bool)b!;
    }

    /// <summary>
    /// Only a node that is not an object gives false. Unknown keys are each reported, yet the
    /// result stays true so the known keys still apply.
    /// </summary>
    bool Check(JNode node, string[] keys, RefScope scope, string what)
    {
        if (!node.IsObject)
        {
            ctx.Error(scope.File, node, $"{what} is an object (keys: {string.Join(", ", keys)}), got {node.Describe()}");
            return false;
        }

        foreach (var m in node.Members)
            if (!keys.Contains(m.Name)) ctx.Error(scope.File, m, $"unknown key '{m.Name}' in {what} (keys: {string.Join(", ", keys)})");
        return true;
    }

    // The shorthand sets the same data fields "fields" would, so it keeps to their declared ranges.
    bool InRange(JNode node, Collider collider, string field, object? value, RefScope scope) =>
        ctx.Values.InRange(node, DataFields.Find(collider.GetType(), field)!, value, scope, $"collider \"{field}\"");

    /// <summary>
    /// No current value is passed, since it matters only to data objects and the shorthands have
    /// none.
    /// </summary>
    bool Convert(JNode node, Type type, RefScope scope, string what, out object? value) =>
        ctx.Values.TryConvert(node, type, scope, what, null, out value);
}
