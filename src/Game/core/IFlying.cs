namespace Game.Core;

/// <summary>Something that may fly over the ground: a damage zone on the ground (a flame, a rocket's fire) leaves a
/// flyer alone.</summary>
public interface IFlying
{
    bool IsFlying { get; }
}
