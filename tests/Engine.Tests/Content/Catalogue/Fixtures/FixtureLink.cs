/*
 * Starts single references at null but collections and nested data at real values, so code that
 * fills the fields meets both.
 */
using Engine.Core;

namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>A behaviour with reference, list and nested data fields.</summary>
public sealed class FixtureLink : Behaviour
{
    public Entity? target;
    public Transform? anchor;
    public FixtureBrick? brick;
    public Entity? spawnTemplate;
    public List<Entity> spawns = new();
    public int[] steps = { 1, 2 };
    /// <summary>
    /// Empty rather than null, so it can be enumerated before being filled.
    /// </summary>
    public FixtureLoot[] loot = Array.Empty<FixtureLoot>();
    public FixtureLoot main = new() { item = "gem", weight = 5 };
    public FixturePoint point = new() { x = 1, y = 2 };
}
