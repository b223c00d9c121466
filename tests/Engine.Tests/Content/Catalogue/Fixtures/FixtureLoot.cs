using Engine.Core;

namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>A plain data object inside a behaviour field.</summary>
[Serializable]
public sealed class FixtureLoot
{
    public string item = "coin";
    public int weight = 1;
    public Entity? drop;
}
