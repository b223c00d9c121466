using Engine.Core;
using Game.Core;

namespace Game.Shop;

/// <summary>
/// One-time tips: the first time a pickup kind is collected (on this installation) its tip opens and freezes the
/// game (the boosters, and the leaf, whose use is not obvious); an overview of all abilities can be opened from
/// the in-play interface.
/// </summary>
public sealed class HelperManager : SceneInstance<HelperManager>
{
    public Entity? helpShield;
    public Entity? helpSquareBomb;
    public Entity? helpTimerBomb;
    public Entity? helpKickBomb;
    public Entity? helpKickOverwall;
    public Entity? helpLeaf;
    public Entity? container;
    public Entity? abilityContainer;

    public bool IsOpen => (container?.ActiveSelf ?? false) || (abilityContainer?.ActiveSelf ?? false);

    GameEvents? events;
    Action<ItemType>? pickupCollected;

    protected override void OnCreated()
    {
        events = GameEvents.Of(Scene);
        events.PickupCollected += pickupCollected ??= ShowTutorial;
    }

    protected override void OnDestroyed()
    {
        if (events != null) events.PickupCollected -= pickupCollected;
        events = null;
    }

    protected override void OnStart() => HideAll();

    public void ShowTutorial(ItemType iTEM)
    {
        if (Progress.Of(Scene).IsTutorialShown(iTEM)) return;
        Progress.Of(Scene).SetTutorialShown(iTEM);
        var page = iTEM switch
        {
            ItemType.Timer => helpTimerBomb,
            ItemType.KickBomb => helpKickBomb,
            ItemType.KickBombOverWall => helpKickOverwall,
            ItemType.Shield => helpShield,
            ItemType.SquareBomb => helpSquareBomb,
            ItemType.Leaf => helpLeaf,
            _ => null,
        };
        if (page == null) return;
        SoundManager.Click(Scene);
        SoundManager.PlaySfx(Scene, SoundManager.In(Scene)?.tutorialPopupSound);
        container?.SetActive(true);
        page.SetActive(true);
        Time.TimeScale = 0f;
        GameTrace.Begin(Scene, "tip_shown")?.Str("kind", iTEM).End();
    }

    GameManager? manager;
    /// <summary>The level's game manager: closing a tip over the pause panel leaves the level paused.</summary>
    GameManager Manager => manager ??= Needs.InScene<GameManager>(this);

    public void ShowAbility()
    {
        SoundManager.Click(Scene);
        abilityContainer?.SetActive(true);
    }

    public void Close()
    {
        if (Manager.State != GameState.Pause) Time.TimeScale = 1f;
        SoundManager.Click(Scene);
        HideAll();
    }

    void HideAll()
    {
        abilityContainer?.SetActive(false);
        container?.SetActive(false);
        helpShield?.SetActive(false);
        helpSquareBomb?.SetActive(false);
        helpTimerBomb?.SetActive(false);
        helpKickBomb?.SetActive(false);
        helpKickOverwall?.SetActive(false);
        helpLeaf?.SetActive(false);
    }
}
