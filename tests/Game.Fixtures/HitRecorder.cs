using System.Numerics;
using Engine.Core;
using Game.Core;

namespace Game.Tests.Fixtures;

/// <summary>A target that records every hit it takes, with the frame it came on.</summary>
public sealed class HitRecorder : Behaviour, ICanTakeDamage
{
    public readonly List<(long frame, int damage, Entity? source)> Hits = new();

    public void TakeDamage(int damage, Vector2 force, Vector2 hitPoint, Entity? instigator)
        => Hits.Add((Scene.Time.FrameCount, damage, instigator));
}
