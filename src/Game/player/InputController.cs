using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Player;

/// <summary>
/// The bridge between the action buttons and the heroes. The timer button shows only while a timer or square
/// bomb of the first hero waits to be set off, the leaf button only while it carries leaves (with their number
/// on it): the on-screen buttons are the first slot's, as the pointer is. Every frame of play it also reads the
/// action buttons of each hero's slot (keys, pad and on-screen buttons alike, bound in
/// <see cref="ActionBindings"/>): the booster actions use a booster in that hero's hand through
/// <see cref="UseBooster(BoosterItem, PlayerController)"/>, the timer and leaf actions act only while their
/// button could be pressed.
/// </summary>
public sealed class InputController : SceneInstance<InputController>
{
    public Entity? timerBtn;
    public Entity? leafBtn;
    public UiText? leafTxt;

    int shownLeaves = -1;
    Heroes heroes = null!;
    GameManager gm = null!;

    static readonly string ShieldButton = ActionBindings.Button(PlayerAction.Shield);
    static readonly string KickButton = ActionBindings.Button(PlayerAction.KickBomb);
    static readonly string KickOverWallButton = ActionBindings.Button(PlayerAction.KickBombOverWall);
    static readonly string TimerBombButton = ActionBindings.Button(PlayerAction.TimerBomb);
    static readonly string SquareBombButton = ActionBindings.Button(PlayerAction.SquareBomb);
    static readonly string DetonateButton = ActionBindings.Button(PlayerAction.Detonate);
    static readonly string LeafButton = ActionBindings.Button(PlayerAction.Leaf);

    protected override void OnStart()
    {
        heroes = Heroes.Of(Scene);
        gm = Needs.InScene<GameManager>(this);
    }

    /// <summary>The hero the on-screen buttons act for.</summary>
    PlayerController? Player => heroes?.First;

    protected override void OnUpdate()
    {
        var player = Player;
        var stock = player?.playerBombManager;
        bool timerUsable = stock != null && stock.HasTimerBomb();
        int leaves = player?.leafCollected ?? 0;
        if (timerBtn != null && timerBtn.ActiveSelf != timerUsable) timerBtn.SetActive(timerUsable);
        if (leafBtn != null && leafBtn.ActiveSelf != leaves > 0) leafBtn.SetActive(leaves > 0);
        if (leafTxt != null && leaves != shownLeaves)
        {
            shownLeaves = leaves;
            leafTxt.Text = leaves.ToString(CultureInfo.InvariantCulture);
        }

        if (gm.State != GameState.Playing) return;
        var all = heroes.All;
        for (int i = 0; i < all.Count; i++)
        {
            var hero = all[i];
            if (hero.IsAlive) ReadActions(hero);
        }
    }

    void ReadActions(PlayerController hero)
    {
        var input = hero.SlotInput;
        if (input.GetButtonDown(ShieldButton)) UseBooster(BoosterItem.Shield, hero);
        if (input.GetButtonDown(KickButton)) UseBooster(BoosterItem.KickBomb, hero);
        if (input.GetButtonDown(KickOverWallButton)) UseBooster(BoosterItem.KickBombOverWall, hero);
        if (input.GetButtonDown(TimerBombButton)) UseBooster(BoosterItem.TimerBomb, hero);
        if (input.GetButtonDown(SquareBombButton)) UseBooster(BoosterItem.SquareBomb, hero);
        var stock = hero.playerBombManager;
        if (input.GetButtonDown(DetonateButton) && stock != null && stock.HasTimerBomb()) stock.ActiveAllTimerBomb();
        if (input.GetButtonDown(LeafButton) && hero.leafCollected > 0) hero.CheckAndSpawnLeafOnWater();
    }

    // ---- the on-screen buttons' operations (the first hero's) ----------------------------------------

    /// <summary>Starts the hero's shield (a running shield is left as it is).</summary>
    public void ActiveShield() => Player?.playerAbility?.ActiveShield();

    /// <summary>Places a square bomb on the hero's cell; false when the cell holds a bomb or the limit is reached.</summary>
    public bool ActiveSquare() => Player?.SpawnSquareBomb() ?? false;

    /// <summary>Places a timer bomb on the hero's cell; false when the cell holds a bomb or the limit is reached.</summary>
    public bool ActiveChooseTimerBomb() => Player?.SpawnTimerBomb() ?? false;

    /// <summary>Kicks the bomb in front of the hero away; false when no bomb lies there or it is already moving.</summary>
    public bool ActiveKickBomb() => Player?.CheckAndKickBomb(KickBombType.KickAway) ?? false;

    /// <summary>Kicks the bomb in front of the hero over the walls ahead; false as for <see cref="ActiveKickBomb"/>.</summary>
    public bool ActiveKickBombOverWall() => Player?.CheckAndKickBomb(KickBombType.KickOverWall) ?? false;

    /// <summary>Sets off every timer and square bomb of the hero that waits (0.1 s later).</summary>
    public void ActiveTimerBomb() => Player?.playerBombManager?.ActiveAllTimerBomb();

    /// <summary>Lays a leaf on the water in front of the hero, when it carries one.</summary>
    public void ActiveLeaf()
    {
        var player = Player;
        if (player == null || player.leafCollected <= 0) return;
        player.CheckAndSpawnLeafOnWater();
    }

    /// <summary>Uses one booster of the first hero (the booster bar's buttons come here).</summary>
    public bool UseBooster(BoosterItem kind) => Player is { } hero && UseBooster(kind, hero);

    /// <summary>
    /// Uses one booster in the hero's hand: plays the booster sound, runs its action, and takes one from the
    /// hand only when the action was accepted. Refused (false, hand kept) when the hand is empty, when the
    /// shield already runs, when the stock is set to that special bomb already, and when the action itself
    /// fails (no free cell or no bomb in front). The booster bar's buttons and the booster keys both come here.
    /// </summary>
    public bool UseBooster(BoosterItem kind, PlayerController hero)
    {
        if (hero.BoostersInHand(kind) <= 0) return false;
        SoundManager.PlaySfx(Scene, SoundManager.In(Scene)?.activeBooster);
        var bombType = hero.playerBombManager?.bombType ?? BombType.Normal;
        bool accepted = kind switch
        {
            BoosterItem.Shield => hero.playerAbility != null && !hero.playerAbility.isUsingShield && Shield(hero),
            BoosterItem.SquareBomb => bombType != BombType.SquareExplosion && hero.SpawnSquareBomb(),
            BoosterItem.TimerBomb => bombType != BombType.Timer && hero.SpawnTimerBomb(),
            BoosterItem.KickBomb => hero.CheckAndKickBomb(KickBombType.KickAway),
            BoosterItem.KickBombOverWall => hero.CheckAndKickBomb(KickBombType.KickOverWall),
            _ => false,
        };
        var used = GameTrace.Begin(Scene, "booster_used")?.Str("booster", kind).Bool("accepted", accepted);
        if (heroes.Several) used?.Int("slot", hero.Slot);
        used?.End();
        if (accepted) hero.TakeBooster(kind);
        return accepted;
    }

    static bool Shield(PlayerController hero) { hero.playerAbility!.ActiveShield(); return true; }

    /// <summary>The stored stock of a booster kind (kept where the goods table says).</summary>
    public int Stock(BoosterItem kind) => Progress.Of(Scene).Stored(Goods.Of(kind));
}
