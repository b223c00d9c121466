namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>Derives from an abstract behaviour: usable by its own name.</summary>
public sealed class FixtureDerived : FixtureAbstract
{
    public int depth = 1;
}
