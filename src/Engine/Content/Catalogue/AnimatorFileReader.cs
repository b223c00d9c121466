using Engine.Drawing;

namespace Engine.Content.Catalogue;

/// <summary>Checks shared by the parts of an animator file: allowed keys, lists, names, enum values and state
/// names, each reporting at the node it is about.</summary>
internal sealed class AnimatorFileReader(string file, ContentErrorList errors)
{
    /// <summary>States that were declared but could not be made; naming them again is not a new problem.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    public void Error(JNode at, string message) => errors.Add(file, at.Line, at.Column, message);

    public bool Keys(JNode node, string[] keys, string what)
    {
        if (!node.IsObject)
        {
            Error(node, $"{what} is an object (keys: {string.Join(", ", keys)}), got {node.Describe()}");
            return false;
        }

        foreach (var m in node.Members)
            if (!keys.Contains(m.Name)) errors.Add(file, m.Line, m.Column, $"unknown key '{m.Name}' in {what} (keys: {string.Join(", ", keys)})");
        return true;
    }

    public IReadOnlyList<JNode> List(JNode? node, string what)
    {
        if (node == null || node.IsNull) return Array.Empty<JNode>();
        if (node.IsArray) return node.Items;
        Error(node, $"{what} is a list, got {node.Describe()}");
        return Array.Empty<JNode>();
    }

    public string? Name(JNode? node, JNode owner, string what)
    {
        if (node is { IsString: true } && node.Text.Length > 0) return node.Text;
        Error(node ?? owner, node == null ? $"{what} is missing" : $"{what} is a non-empty string, got {node.Describe()}");
        return null;
    }

    public T? Enum<T>(JNode? node, JNode owner, string what) where T : struct, System.Enum
    {
        if (node is { IsString: true } && System.Enum.GetNames<T>().Contains(node.Text, StringComparer.Ordinal))
            return System.Enum.Parse<T>(node.Text);
        Error(node ?? owner, $"{what} is one of {string.Join(", ", System.Enum.GetNames<T>())}{(node == null ? " (missing)" : $", got {node.Describe()}")}");
        return null;
    }

    public bool State(AnimatorController controller, JNode at, string name, string what)
    {
        if (controller.FindState(name) != null) return true;
        // "walk_*" names every state whose name starts with "walk_" (only as a transition's source).
        if (what.Contains("from") && name.EndsWith('*') && controller.States.Any(s => s.Name.StartsWith(name[..^1], StringComparison.Ordinal))) return true;
        if (Broken.Contains(name)) return false;
        Error(at, $"{what} names unknown state '{name}' (states: {string.Join(", ", controller.States.Select(s => s.Name))})");
        return false;
    }
}
