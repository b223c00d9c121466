/*
 * Enum for FixtureBrick.kind; Hard also carries the former name Solid.
 */
namespace Engine.Tests.Content.Catalogue.Fixtures;

public enum FixtureKind { Plain, [Engine.Core.FormerName("Solid")] Hard, Hidden }
