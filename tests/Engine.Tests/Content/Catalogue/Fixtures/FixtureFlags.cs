/*
 * Supplies a flags enum whose values combine: Fire with Wind is 5.
 */
namespace Engine.Tests.Content.Catalogue.Fixtures;

[Flags]
public enum FixtureFlags { None = 0, Fire = 1, Ice = 2, Wind = 4 }
