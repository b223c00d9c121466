using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Game.Bombs;

/// <summary>The beam a Laser bomb draws: a line between two world points.</summary>
public sealed class LaserBombLineRenderer : Behaviour
{
    LineRenderer? line;

    public void Init(Vector2 posA, Vector2 posB)
    {
        line ??= GetBehaviour<LineRenderer>();
        if (line == null) return;
        line.UseLocalSpace = false;
        line.SetPositions(posA, posB);
    }
}
