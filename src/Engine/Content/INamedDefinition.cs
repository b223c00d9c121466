namespace Engine.Content;

/// <summary>Something a content file defines under a name, with the place it was defined.</summary>
public interface INamedDefinition
{
    string Name { get; }
    string File { get; }
    int Line { get; }
    int Column { get; }
}

/// <summary>Names are defined once across all files; a later definition is reported and dropped.</summary>
public static class NamedDefinitions
{
    /// <summary>Adds <paramref name="item"/> unless its name is taken; then reports where it was first defined.</summary>
    public static bool AddOnce<T>(Dictionary<string, T> seen, T item, string kind, ContentErrorList errors) where T : INamedDefinition
    {
        if (seen.TryGetValue(item.Name, out T? first))
        {
            errors.Add(item.File, item.Line, item.Column, $"{kind} '{item.Name}' is already defined at {first.File}:{first.Line}");
            return false;
        }
        seen.Add(item.Name, item);
        return true;
    }
}
