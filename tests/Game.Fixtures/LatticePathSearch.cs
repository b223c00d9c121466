using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Grid;

namespace Game.Tests.Fixtures;

/// <summary>
/// The path search done the slow, obvious way, as the reference the game's <see cref="SmartFindingTargetAI"/> is
/// checked and measured against: on its first frame it lays one marker entity (a copy of
/// <see cref="GridMapLevel.checkTargetObject"/>) on every cell of the level's grid, and every search re-tests each
/// marker with a physics cast, then walks the markers layer by layer with one cast per neighbour and one target
/// cast per marker of each layer. Not for the game: it costs rows × columns entities per searcher.
/// </summary>
public sealed class LatticePathSearch : Behaviour
{
    public LayerMask layerAsWall;
    public LayerMask layerOfPoint;
    public LayerMask layerTarget;

    Entity?[,] listPoints = new Entity?[0, 0];
    GridMapLevel? gridMapLevel;
    readonly RaycastHit[] hits = new RaycastHit[16];

    static readonly Vector2[] Order = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    protected override void OnStart()
    {
        gridMapLevel = Scene.FindFirst<GridMapLevel>();
        if (gridMapLevel == null) return;
        listPoints = new Entity?[Math.Max(0, gridMapLevel.rows), Math.Max(0, gridMapLevel.columns)];
        SpawnPoints();
    }

    int SearcherId => Entity.Id;

    public void SpawnPoints()
    {
        var g = gridMapLevel!;
        for (int r = 0; r < listPoints.GetLength(0); r++)
            for (int c = 0; c < listPoints.GetLength(1); c++)
            {
                var p = Scene.Instantiate(g.checkTargetObject!, g.Transform.Position + new Vector2(g.step * c, g.step * r), g.Transform);
                p.GetBehaviour<CheckTargetPoint>()!.ID = SearcherId;
                listPoints[r, c] = p;
            }
        ResetPointStatus();
    }

    public void ResetPointStatus()
    {
        foreach (var p in listPoints)
            p!.GetBehaviour<CheckTargetPoint>()!.status =
                Scene.Physics.CircleCast(p.Position, 0.1f, Vector2.Zero, 0f, layerAsWall).Hit ? -1 : 0;
    }

    CheckTargetPoint? OwnPointAt(Vector2 pos)
    {
        int n = Scene.Physics.CircleCastAll(pos, 0.1f, Vector2.Zero, 0f, hits, layerOfPoint);
        CheckTargetPoint? mine = null;
        for (int i = 0; i < n; i++)
        {
            var point = hits[i].Collider!.Entity.GetBehaviour<CheckTargetPoint>();
            if (point != null && point.ID == SearcherId) mine = point;
        }
        return mine;
    }

    public Entity? GetPointAt(Vector2 pos)
    {
        var point = OwnPointAt(pos);
        if (point == null || point.status != 0) return null;
        point.status = 1;
        return point.Entity;
    }

    public bool CheckFoundTarget(List<Entity> list)
    {
        foreach (var p in list)
            if (Scene.Physics.CircleCast(p.Position, 0.3f, Vector2.Zero, 0f, layerTarget).Hit) return true;
        return false;
    }

    public int TryFindPath(Vector2 begin, Vector2 direction, float step)
    {
        if (gridMapLevel == null) return -1;
        ResetPointStatus();
        var start = OwnPointAt(begin);
        if (start == null) return -1;
        start.status = 1;
        var first = GetPointAt(begin + direction * step);
        if (first == null) return -1;
        var layer = new List<Entity> { first };
        int depth = 1;
        while (true)
        {
            if (CheckFoundTarget(layer)) return depth;
            var next = new List<Entity>();
            foreach (var p in layer)
                foreach (var d in Order)
                {
                    var q = GetPointAt(p.Position + d * step);
                    if (q != null) next.Add(q);
                }
            if (next.Count == 0) return -1;
            layer = next;
            depth++;
        }
    }

    public Vector2 GetNextDirectionMove()
    {
        var kept = Vector2.Zero;
        int best = -1;
        foreach (var d in Order)
        {
            int n = TryFindPath(Transform.Position, d, 0.64f);
            if (n != -1 && (best == -1 || n < best)) { best = n; kept = d; }
        }
        return kept;
    }

    /// <summary>A marker template for <see cref="GridMapLevel.checkTargetObject"/>: a point collider on the layer.</summary>
    public static Entity PointTemplate(int layer)
    {
        var e = new Entity("CheckTargetPoint") { Layer = layer };
        var c = e.AddBehaviour<CircleCollider>();
        c.Radius = 0f;
        c.IsTrigger = true;
        e.AddBehaviour<CheckTargetPoint>();
        return e;
    }
}
