namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>A plain data struct inside a behaviour field.</summary>
[Serializable]
public struct FixturePoint
{
    public int x;
    public int y;
}
