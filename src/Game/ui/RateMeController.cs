using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>After the victory of chosen levels, offers coins for going to the game's rating page (until the player has).</summary>
public sealed class RateMeController : Behaviour, IListener
{
    // A listener of the level's events while it runs: it joins when enabled and leaves when disabled or destroyed.
    protected override void OnEnabled() => GameEvents.Of(Scene).Join(this);
    protected override void OnDisabled() => GameEvents.Of(Scene).Leave(this);

    public int rewarded = 100;
    public UiText? rewardedTxt;
    public Entity? panel;
    public int[] showRateAtLevel = Array.Empty<int>();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (rewardedTxt != null) rewardedTxt.Text = "GET FREE " + rewarded + " COINS";
    }

    // The victory panel comes first; the offer two seconds after it.
    public void ISuccess() => StartRoutine(AfterVictoryCo());

    System.Collections.IEnumerator AfterVictoryCo()
    {
        yield return MenuManager.AfterEndPanel(Scene, GameState.Success);
        yield return Wait.ForSeconds(2f);
        ShowRateMe();
    }

    public void ShowRateMe()
    {
        if (Array.IndexOf(showRateAtLevel, Progress.Of(Scene).levelPlaying) < 0 || Progress.Of(Scene).IsRatedMe) return;
        // The offer follows chosen levels of the campaign, not a level of the player's own played in their place.
        if (LevelManager.OverrideOf(Scene) != null) return;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        GameTrace.Begin(Scene, "rate_offer")?.Int("level", Progress.Of(Scene).levelPlaying).End();
    }

    public void Rate()
    {
        Scene.Services.Links.Open(GlobalValue.RateURL);
        Progress.Of(Scene).PayRatingReward(rewarded);
        Close();
    }

    public void Close()
    {
        Time.TimeScale = 1f;
        SoundManager.Click(Scene);
        panel?.SetActive(false);
    }
}
