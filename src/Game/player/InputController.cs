using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Shop;

namespace Game.Player;

/// <summary>
/// The bridge between the action buttons and the player. The timer button shows only while a timer or square
/// bomb waits to be set off, the leaf button only while the player carries leaves (with their number on it).
/// Every frame of play it also reads the action buttons of the input (keys, pad and on-screen buttons alike,
/// bound in <see cref="ActionBindings"/>): the booster actions use a stored booster through
/// <see cref="UseBooster"/>, the timer and leaf actions act only while their button could be pressed.
/// </summary>
public sealed class InputController : SceneInstance<InputController>
{
    public Entity? timerBtn;
    public Entity? leafBtn;
    public UiText? leafTxt;

    int shownLeaves = -1;

    static readonly string ShieldButton = ActionBindings.Button(PlayerAction.Shield);
    static readonly string KickButton = ActionBindings.Button(PlayerAction.KickBomb);
    static readonly string KickOverWallButton = ActionBindings.Button(PlayerAction.KickBombOverWall);
    static readonly string TimerBombButton = ActionBindings.Button(PlayerAction.TimerBomb);
    static readonly string SquareBombButton = ActionBindings.Button(PlayerAction.SquareBomb);
    static readonly string DetonateButton = ActionBindings.Button(PlayerAction.Detonate);
    static readonly string LeafButton = ActionBindings.Button(PlayerAction.Leaf);

    static PlayerController? Player => GameManager.Instance?.playerController;

    protected override void OnUpdate()
    {
        var player = Player;
        var stock = player?.playerBombManager;
        bool timerUsable = stock != null && stock.isHasTimerBomb();
        int leaves = player?.leafCollected ?? 0;
        if (timerBtn != null && timerBtn.ActiveSelf != timerUsable) timerBtn.SetActive(timerUsable);
        if (leafBtn != null && leafBtn.ActiveSelf != leaves > 0) leafBtn.SetActive(leaves > 0);
        if (leafTxt != null && leaves != shownLeaves)
        {
            shownLeaves = leaves;
            leafTxt.Text = leaves.ToString(CultureInfo.InvariantCulture);
        }

        var gm = GameManager.Instance;
        if (player == null || !player.IsAlive || gm == null || gm.State != GameState.Playing) return;
        var input = Scene.Input;
        if (input.GetButtonDown(ShieldButton)) UseBooster(BoosterItem.Shield);
        if (input.GetButtonDown(KickButton)) UseBooster(BoosterItem.KickBomb);
        if (input.GetButtonDown(KickOverWallButton)) UseBooster(BoosterItem.KickBombOverWall);
        if (input.GetButtonDown(TimerBombButton)) UseBooster(BoosterItem.TimerBomb);
        if (input.GetButtonDown(SquareBombButton)) UseBooster(BoosterItem.SquareBomb);
        if (input.GetButtonDown(DetonateButton) && timerUsable) ActiveTimerBomb();
        if (input.GetButtonDown(LeafButton) && leaves > 0) ActiveLeaf();
    }

    // ---- the button operations -----------------------------------------------------------------------

    /// <summary>Starts the player's shield (a running shield is left as it is).</summary>
    public void ActiveShield() => Player?.playerAbility?.ActiveShield();

    /// <summary>Places a square bomb on the player's cell; false when the cell holds a bomb or the limit is reached.</summary>
    public bool ActiveSquare() => Player?.SpawnSquareBomb() ?? false;

    /// <summary>Places a timer bomb on the player's cell; false when the cell holds a bomb or the limit is reached.</summary>
    public bool ActiveChooseTimerBomb() => Player?.SpawnTimerBomb() ?? false;

    /// <summary>Kicks the bomb in front of the player away; false when no bomb lies there or it is already moving.</summary>
    public bool ActiveKickBomb() => Player?.CheckAndKickBomb(KickBombType.KickAway) ?? false;

    /// <summary>Kicks the bomb in front of the player over the walls ahead; false as for <see cref="ActiveKickBomb"/>.</summary>
    public bool ActiveKickBombOverWall() => Player?.CheckAndKickBomb(KickBombType.KickOverWall) ?? false;

    /// <summary>Sets off every timer and square bomb of the player that waits (0.1 s later).</summary>
    public void ActiveTimerBomb() => Player?.playerBombManager?.ActiveAllTimerBomb();

    /// <summary>Lays a leaf on the water in front of the player, when the player carries one.</summary>
    public void ActiveLeaf()
    {
        var player = Player;
        if (player == null || player.leafCollected <= 0) return;
        player.CheckAndSpawnLeafOnWater();
    }

    /// <summary>
    /// Uses one stored booster of the kind: plays the booster sound, runs its action, and takes one from the
    /// stock only when the action was accepted. Refused (false, stock kept) when the stock is empty, when the
    /// shield already runs, when the stock is set to that special bomb already, and when the action itself
    /// fails (no free cell or no bomb in front). The booster bar's buttons and the booster keys both come here.
    /// </summary>
    public bool UseBooster(BoosterItem kind)
    {
        var player = Player;
        if (player == null || Stock(kind) <= 0) return false;
        SoundManager.PlaySfx(SoundManager.Instance?.activeBooster);
        var bombType = player.playerBombManager?.bombType ?? BOMB_TYPE.Normal;
        bool accepted = kind switch
        {
            BoosterItem.Shield => player.playerAbility != null && !player.playerAbility.isUsingShield && Shield(),
            BoosterItem.SquareBomb => bombType != BOMB_TYPE.SquareExplosion && ActiveSquare(),
            BoosterItem.TimerBomb => bombType != BOMB_TYPE.Timer && ActiveChooseTimerBomb(),
            BoosterItem.KickBomb => ActiveKickBomb(),
            BoosterItem.KickBombOverWall => ActiveKickBombOverWall(),
            _ => false,
        };
        GameTrace.Begin("booster_used")?.Str("booster", kind).Bool("accepted", accepted).End();
        if (accepted) GlobalValue.AddTo(Goods.Of(kind).Key, -1);
        return accepted;
    }

    bool Shield() { ActiveShield(); return true; }

    /// <summary>The stored stock of a booster kind (kept where the goods table says).</summary>
    public static int Stock(BoosterItem kind) => Goods.Of(kind).Stored;
}
