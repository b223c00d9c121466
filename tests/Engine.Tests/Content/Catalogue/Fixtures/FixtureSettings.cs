namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>Stands in for the game's level settings behaviours.</summary>
public sealed class FixtureSettings : Engine.Core.Behaviour
{
    public int timeLimit = 200;
    public string theme = "grass";
}
