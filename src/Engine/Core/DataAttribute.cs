namespace Engine.Core;

/// <summary>
/// Marks a non-public field as template data: it is copied with the entity and may be set from content.
/// Public instance fields are template data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataAttribute : Attribute { }

/// <summary>Keeps a public field out of template data (run-time state that must not be copied or set).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotDataAttribute : Attribute { }
