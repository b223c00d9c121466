using System.Numerics;
using Engine.Core;
using Game.Bombs;
using Game.Core;

namespace Game.Player;

/// <summary>
/// A hero's own bombs: which templates are placed, their damage, blast length and wall rule, how many may lie
/// at once (normal, timer and square bombs share the limit), and the bombs waiting for the timer button.
/// </summary>
public sealed class PlayerBombManager : Behaviour
{
    public Entity? bombTimer;
    public Entity? bombSquare;
    public Entity[] bombList = Array.Empty<Entity>();
    public int bombDamage = 1;
    public int longExplosionStep = 1;
    [Range(0, 128)] public int longExplosionMax = 10;
    public bool throughWall;
    [Range(0, 100)] public int bombAllowed = 1;
    [Range(0, 100)] public int maxBombAllowed = 10;
    public BombType bombType = BombType.Normal;
    int currentBomb = 0; // the normal bomb in use; nothing changes it yet
    Entity? bombPicked;
    [NotData] public List<BombController> timerBombList = new();
    readonly List<Entity> listBombActive = new();

    /// <summary>A bomb of this hero was placed (a battle counts them).</summary>
    public event Action<PlayerBombManager>? BombPlaced;

    /// <summary>Bombs of the hero that may still lie in the level (pruned at the next placing).</summary>
    public int ActiveBombCount
    {
        get { int n = 0; foreach (var b in listBombActive) if (!b.IsDestroyed && b.ActiveInHierarchy) n++; return n; }
    }

    protected override void OnStart()
    {
        bombPicked = currentBomb < bombList.Length ? bombList[currentBomb] : null;
    }

    public bool SpawnBomb(Vector2 pos, BombType type)
    {
        for (int i = listBombActive.Count - 1; i >= 0; i--)
        {
            var e = listBombActive[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy) listBombActive.RemoveAt(i);
        }
        for (int i = timerBombList.Count - 1; i >= 0; i--)
            if (!timerBombList[i].IsActiveAndEnabled) timerBombList.RemoveAt(i);
        if (listBombActive.Count >= bombAllowed) return false;

        Entity? template = type switch
        {
            BombType.Timer => bombTimer,
            BombType.SquareExplosion => bombSquare,
            BombType.Normal => bombPicked,
            _ => null,
        };
        if (template == null) return false;
        var bomb = SpawnSystemHelper.GetNextObject(Scene, template, true, pos);
        if (bomb == null) return false;
        var controller = bomb.GetBehaviour<BombController>();
        controller?.Init(bombDamage, longExplosionStep, throughWall, Entity);
        listBombActive.Add(bomb);
        if (controller != null && type != BombType.Normal) timerBombList.Add(controller);
        var placed = GameTrace.Begin(Scene, "bomb_placed")?.Ent("bomb", bomb).Str("type", type).Pos("at", pos)
            .Int("damage", bombDamage).Int("length", longExplosionStep);
        // With several heroes the line says whose bomb it is; a single hero's trace stays as it always was.
        if (placed != null && Heroes.Of(Scene).Several) placed.Int("slot", GetBehaviour<PlayerController>()?.Slot ?? 0);
        placed?.End();
        BombPlaced?.Invoke(this);
        return true;
    }

    public void SetLongExplosionStep(int steps) => longExplosionStep = Math.Clamp(longExplosionStep + steps, 1, longExplosionMax);

    public void AddBomb(int add) => bombAllowed = Math.Clamp(bombAllowed + add, 1, maxBombAllowed);

    /// <summary>True while a waiting bomb has not blown yet: a square bomb that blew on its own no longer counts.</summary>
    public bool HasTimerBomb()
    {
        foreach (var b in timerBombList) if (b.IsActiveAndEnabled && !b.IsBlowing) return true;
        return false;
    }

    public void ActiveAllTimerBomb()
    {
        for (int i = 0; i < timerBombList.Count; i++)
        {
            var b = timerBombList[i];
            if (b.IsActiveAndEnabled) Damage.Deal(b, 1, Vector2.Zero, Vector2.Zero, Entity);
        }
        timerBombList.Clear();
    }
}
