/*
 * Supplies a plain enum; an unset field holds Plain, value 0.
 */
namespace Engine.Tests.Content.Catalogue.Fixtures;

public enum FixtureKind { Plain, Hard, Hidden }
