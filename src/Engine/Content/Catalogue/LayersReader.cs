/*
 * Registers the layer names and indexes from parsed JSON in a table the caller owns. Each bad
 * entry is reported at its own position and skipped, so the good ones around it are still defined.
 */
using Engine.Core;

namespace Engine.Content.Catalogue;

/// <summary>Reads content/layers.json, {"layers": {"Player": 8, "Wall": 9, ...}}, into a <see cref="LayerTable"/>.
/// A name may not move to another index and an index may not get a second name.</summary>
public static class LayersReader
{
    public const string File = "layers.json";

    public static void Apply(JNode root, LayerTable table, ContentErrorList errors)
    {
        var layers = root.IsObject ? root["layers"] : null;
        if (layers is not { IsObject: true })
        {
            // Points at the wrong value when "layers" exists but is no object, otherwise at the
            // root.
            var at = layers ?? root;
            errors.Add(File, at.Line, at.Column, $"layers.json holds {{\"layers\": {{\"Name\": index, ...}}}}, got {(layers ?? root).Describe()}");
            return;
        }

        foreach (var m in root.Members)
            if (m.Name != "layers") errors.Add(File, m.Line, m.Column, $"unknown key '{m.Name}' in layers.json (keys: layers)");

        foreach (var m in layers.Members)
        {
            if (!m.Value.TryInt(out int index) || index is < 0 or > 31)
            {
                errors.Add(File, m.Value.Line, m.Value.Column, $"layer '{m.Name}' needs an index from 0 to 31, got {m.Value.Describe()}");
                continue;
            }

            if (m.Name.Length == 0)
            {
                errors.Add(File, m.Line, m.Column, "a layer name cannot be empty");
                continue;
            }

            // Both directions are looked up because either can clash. With Player at 8, "Enemy": 8
            // fails on the taken index, "Player": 9 fails on the existing name, and "Player": 8
            // passes both tests and is simply defined again.
            string? taken = table.NameOf(index);
            int existing = table.IndexOf(m.Name);
            if (taken != null && taken != m.Name)
                errors.Add(File, m.Value.Line, m.Value.Column, $"layer {index} is already '{taken}'; '{m.Name}' needs a free index");
            else if (existing >= 0 && existing != index)
                errors.Add(File, m.Line, m.Column, $"layer '{m.Name}' is already layer {existing}");
            else
                table.Define(m.Name, index);
        }
    }
}
