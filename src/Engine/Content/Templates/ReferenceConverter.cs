/*
 * Resolves JSON strings to objects held elsewhere, such as loaded art or entities, instead of
 * making new values. ValueConverter chooses the method from the field's type, and the methods here
 * call back into it for the shared type mismatch error, so the two objects refer to each other. A
 * resolver returns true with the object found, or false with null, which makes the caller leave
 * the field alone. JSON null does not arrive here, because ValueConverter deals with it first.
 */
using System.Globalization;
using Engine.Audio;
using Engine.Content.Catalogue;
using Engine.Core;
using Engine.Drawing;

namespace Engine.Content.Templates;

/// <summary>
/// Field values that point at something: entities, transforms and behaviours (by "#Name" inside the hierarchy
/// being built, or by template path), sprites, sounds, animations and animator controllers (by name or path).
/// </summary>
internal sealed class ReferenceConverter
{
    readonly BuildContext ctx;
    readonly ValueConverter values;

    public ReferenceConverter(BuildContext ctx, ValueConverter values)
    {
        this.ctx = ctx;
        this.values = values;
    }

    /// <summary>
    /// The text is looked up exactly as written; no folder prefix is stripped here, unlike for
    /// sprites and sounds.
    /// </summary>
    public bool AnimationRef(JNode node, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsString) return values.Fail(node, scope, what, typeof(SpriteAnimation));
        var anim = ctx.Art.Animation(node.Text);
        if (anim == null) return Missing(node, scope, what, "animation", node.Text, ctx.Art.AnimationNames);
        return ValueConverter.Set(anim, out value);
    }

    /// <summary>
    /// Finds the entity first, by "#Name" or by template path, and then takes from it what the
    /// field type asks for. A "#Name" search sees only what the hierarchy holds at the time of the
    /// call.
    /// </summary>
    public bool Reference(JNode node, Type type, RefScope scope, string what, out object? value)
    {
        value = null;
        // The empty string is refused here because the next step reads the first character.
        if (!node.IsString || node.Text.Length == 0) return values.Fail(node, scope, what, type);
        Entity? target;
        if (node.Text[0] == '#')
        {
            string name = node.Text[1..];
            var found = scope.FindAll(name);
            if (found.Count == 0)
            {
                ctx.Error(scope.File, node, $"{what}: no entity named '{name}' in {scope.Where} (names: {string.Join(", ", scope.AllNames())})");
                return false;
            }

            // Two matches are an error and not a pick of the first. The search includes the root,
            // so a child that shares the root's name is ambiguous too.
            if (found.Count > 1)
            {
                ctx.Error(scope.File, node, $"{what}: {found.Count} entities are named '{name}' in {scope.Where}; give the one you mean its own name");
                return false;
            }

            target = found[0];
        }
        else
        {
            string? path = ContentPath.Normalize(node.Text, out string problem);
            if (path == null)
            {
                ctx.Error(scope.File, node, $"{what}: {problem}");
                return false;
            }

            // Entities and transforms may point at any template, even one that points back; a behaviour
            // reference needs the template's behaviours, so that template is built first.
            target = type == typeof(Entity) || type == typeof(Transform)
                ? ctx.Templates.Shell(path)
                : ctx.Templates.Require(path, scope.File, node);
            // Require returns null without a word for an unknown path, so only that case is
            // reported here. For a path that exists, null means a cycle or too deep a chain, which
            // the library handles itself, and calling it missing would mislead.
            if (target == null)
            {
                if (!ctx.Templates.Exists(path)) ctx.Templates.ReportMissing(path, scope.File, node, what);
                return false;
            }
        }

        if (type == typeof(Entity)) return ValueConverter.Set(target, out value);
        if (type == typeof(Transform)) return ValueConverter.Set(target.Transform, out value);
        // The first behaviour that fits wins, in the entity's order, and derived types fit: a
        // field typed Collider takes a box or a circle, whichever comes first.
        foreach (var b in target.Behaviours)
            if (type.IsInstanceOfType(b)) return ValueConverter.Set(b, out value);
        ctx.Error(scope.File, node, $"{what}: '{node.Text}' has no {type.Name} (it has: {BehaviourList(target)})");
        return false;
    }

    public static string BehaviourList(Entity e) =>
        e.Behaviours.Count == 0 ? "no behaviours" : string.Join(", ", e.Behaviours.Select(b => b.GetType().Name));

    public bool SpriteRef(JNode node, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsString) return values.Fail(node, scope, what, typeof(Sprite));
        // The folder prefix is optional and eight characters long, so "sprites/hero:3" and
        // "hero:3" both give name "hero" and frame 3.
        string name = node.Text.StartsWith("sprites/", StringComparison.Ordinal) ? node.Text[8..] : node.Text;
        int frame = 0;
        int colon = name.LastIndexOf(':');
        // NumberStyles.None takes digits only, so "hero:-1" stays whole as a name, as does text
        // whose only colon is its first character.
        if (colon > 0 && int.TryParse(name.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int f))
        {
            frame = f;
            name = name[..colon];
        }

        var sprite = ctx.Art.Sprite(name, frame);
        if (sprite != null) return ValueConverter.Set(sprite, out value);
        // Separates a wrong frame of a known sprite from an unknown sprite, so the message can
        // give the frame count.
        if (frame > 0 && ctx.Art.FrameCount(name) > 0)
        {
            ctx.Error(scope.File, node, $"{what}: sprite '{name}' has no frame {frame} (it has {ctx.Art.FrameCount(name)})");
            return false;
        }

        return Missing(node, scope, what, "sprite", name, ctx.Art.SpriteNames);
    }

    public bool ClipRef(JNode node, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsString) return values.Fail(node, scope, what, typeof(AudioClip));
        string text = node.Text;
        AudioClip? clip;
        // Music is found only with its prefix; a bare name is searched among the sounds alone.
        if (text.StartsWith("music/", StringComparison.Ordinal))
        {
            clip = ctx.Art.Music(text[6..]);
            return clip != null ? ValueConverter.Set(clip, out value) : Missing(node, scope, what, "music", text[6..], ctx.Art.MusicNames);
        }

        string name = text.StartsWith("sounds/", StringComparison.Ordinal) ? text[7..] : text;
        clip = ctx.Art.Sound(name);
        return clip != null ? ValueConverter.Set(clip, out value) : Missing(node, scope, what, "sound", name, ctx.Art.SoundNames);
    }

    public bool ControllerRef(JNode node, RefScope scope, string what, out object? value)
    {
        value = null;
        if (!node.IsString) return values.Fail(node, scope, what, typeof(AnimatorController));
        string? path = ContentPath.Normalize(node.Text, out string problem);
        if (path == null)
        {
            ctx.Error(scope.File, node, $"{what}: {problem}");
            return false;
        }

        // The keys carry the folder, so "player" becomes "animators/player". This follows
        // normalizing so that the prefix is tested on the cleaned path.
        if (!path.StartsWith("animators/", StringComparison.Ordinal)) path = "animators/" + path;
        if (ctx.Animators.TryGetValue(path, out var controller)) return ValueConverter.Set(controller, out value);
        return Missing(node, scope, what, "animator", path, ctx.Animators.Keys);
    }

    /// <summary>
    /// Returns false in every case so callers can return it directly. Close matches replace the
    /// list of known names, which otherwise stops at 30 with "..." after it.
    /// </summary>
    bool Missing(JNode node, RefScope scope, string what, string kind, string name, IEnumerable<string> known)
    {
        var list = known.OrderBy(k => k, StringComparer.Ordinal).ToList();
        string shown = list.Count == 0 ? "none are loaded" : "known: " + string.Join(", ", list.Take(30)) + (list.Count > 30 ? ", ..." : "");
        var close = NameSuggestions.Closest(name, list);
        if (close.Count > 0) shown = $"did you mean {string.Join(", ", close.Select(c => $"'{c}'"))}?";
        ctx.Error(scope.File, node, $"{what}: missing {kind} '{name}' ({shown})");
        return false;
    }
}
