using Engine.Core;

namespace Game.Core;

/// <summary>
/// A flame that belongs to a bigger blast (one cell of a square blaze, one hop of a travelling flame). A target
/// that should feel a blast once, however many of its flames touch it, asks for <see cref="Blast"/>.
/// </summary>
public interface IBlastPiece
{
    /// <summary>The explosion this flame is part of, or null when it burns on its own.</summary>
    Entity? Blast { get; }
}
