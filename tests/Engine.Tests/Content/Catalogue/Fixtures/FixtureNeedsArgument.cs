namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>No parameterless constructor: content cannot make one.</summary>
public sealed class FixtureNeedsArgument : Engine.Core.Behaviour
{
    public FixtureNeedsArgument(int value) { Value = value; }
    public int Value { get; }
}
