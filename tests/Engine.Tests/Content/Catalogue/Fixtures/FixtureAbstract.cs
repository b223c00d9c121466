namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>Abstract: content cannot make one.</summary>
public abstract class FixtureAbstract : Engine.Core.Behaviour { }
