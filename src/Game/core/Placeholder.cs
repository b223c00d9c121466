/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Game.Core;
internal static class Placeholder { }
