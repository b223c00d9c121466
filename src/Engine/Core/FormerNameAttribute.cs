namespace Engine.Core;

/// <summary>
/// An earlier name of a data field, a behaviour type or an enum value, still read from content so that files
/// written before the rename keep loading; the loader warns that the name changed.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
