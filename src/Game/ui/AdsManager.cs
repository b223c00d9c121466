using System.Collections;
using Engine.Core;
using Game.Core;

namespace Game.UI;

public enum AdNetwork { NetworkA = 0, NetworkB = 1 }

/// <summary>
/// The run-long advertising scheduler: full-screen advertisements after level ends by their counters, the
/// banner, and rewarded videos turned into one <see cref="AdResult"/> event. A second copy destroys itself.
/// With the "advertisements" setting off, full-screen advertisements and the banner never show and a rewarded
/// video pays at once, but no more often than a watched one could: the next is ready only after a video's
/// length (<see cref="freeVideoWait"/>) has passed.
/// </summary>
public sealed class AdsManager : RunInstance<AdsManager>
{
    /// <summary>The listeners of rewarded videos, kept for the run.</summary>
    public sealed class RunAds
    {
        /// <summary>Raised when a rewarded video ends: (watched to the end, coins rewarded).</summary>
        public event Action<bool, int>? AdResult;

        internal void Raise(bool watched, int rewarded) => AdResult?.Invoke(watched, rewarded);
    }

    /// <summary>The rewarded videos' results of the run <paramref name="scene"/> belongs to (listeners may join
    /// before the scheduler exists).</summary>
    public static RunAds Results(Scene scene) => scene.Instances.Run<RunAds>();

    /// <summary>The two networks; when none is given, the game's own house advertisements serve both.</summary>
    public IAdNetwork? networkA;
    public IAdNetwork? networkB;

    public AdNetwork rewardedUnit = AdNetwork.NetworkA;
    public float timePerWatch = 90f;
    public int getRewarded = 5;
    public AdNetwork adGameOverUnit = AdNetwork.NetworkA;
    public int showAdVictoryCounter = 1;
    public int showAdGameOverCounter = 2;
    int counterVictory;
    int counterGameOver;
    public int levelShowAd = 10;
    /// <summary>With advertisements off, the wait between two paid videos: the house video's length.</summary>
    public float freeVideoWait = 5f;
    Action<AdOutcome>? endedA, endedB;
    bool watching;
    double lastFreeVideoAt = double.NegativeInfinity;

    public (int Victory, int GameOver) Counters => (counterVictory, counterGameOver);
    /// <summary>A rewarded video is playing and its end has not been reported yet.</summary>
    public bool IsWatching => watching;

    Action? onWon, onLost, onPlay;
    GameEvents? events;

    protected override void OnCreated()
    {
        if (In(Scene) != this) return; // a second copy, about to go
        // The run's levels announce their start and end; the banner and the full-screen cards follow them.
        events = GameEvents.Of(Scene);
        events.Won += onWon ??= () => ShowNormalAd(GameState.Success);
        events.Lost += onLost ??= () => ShowNormalAd(GameState.GameOver);
        events.PlayStarted += onPlay ??= () => ShowBannerAd(true);
        if (networkA == null || networkB == null)
        {
            var house = Scene.CreateEntity("House advertisements", Transform).AddBehaviour<HouseAdService>();
            networkA ??= house.Network("A");
            networkB ??= house.Network("B");
            freeVideoWait = house.VideoSeconds;
        }
    }

    protected override void OnDestroyed()
    {
        if (events == null) return;
        events.Won -= onWon;
        events.Lost -= onLost;
        events.PlayStarted -= onPlay;
    }

    IAdNetwork Net(AdNetwork n) => (n == AdNetwork.NetworkA ? networkA : networkB) ?? NoAd;
    static readonly IAdNetwork NoAd = new NoAdNetwork();

    public void ShowBannerAd(bool show) => Net(AdNetwork.NetworkB).ShowBanner(show && DesktopSettings.Of(Scene).Advertisements);

    public bool IsRewardedAdReady() => DesktopSettings.Of(Scene).Advertisements ? Net(rewardedUnit).IsRewardedReady : FreeVideoWaitLeft <= 0;

    /// <summary>With advertisements off, the seconds until a video pays again (0 when it would now).</summary>
    public float FreeVideoWaitLeft => (float)Math.Max(0, lastFreeVideoAt + freeVideoWait - Time.RealTimeSinceStartup);

    public void ShowRewardedAds()
    {
        GameTrace.Begin(Scene, "ad_rewarded_asked")?.Str("network", rewardedUnit).End();
        if (!DesktopSettings.Of(Scene).Advertisements)
        {
            // Paid without watching, but never sooner after the last one than a watched video would end.
            bool pays = FreeVideoWaitLeft <= 0;
            if (pays) lastFreeVideoAt = Time.RealTimeSinceStartup;
            GameTrace.Begin(Scene, "ad_rewarded_ended")?.Str("outcome", pays ? "free" : "too_soon").End();
            Results(Scene).Raise(pays, getRewarded);
            return;
        }
        watching = true;
        if (rewardedUnit == AdNetwork.NetworkA) Net(AdNetwork.NetworkA).ShowRewarded(endedA ??= o => Ended(o == AdOutcome.Finished, o));
        else Net(AdNetwork.NetworkB).ShowRewarded(endedB ??= o => Ended(o == AdOutcome.Finished, o));
    }

    void Ended(bool watched, AdOutcome outcome)
    {
        watching = false;
        GameTrace.Begin(Scene, "ad_rewarded_ended")?.Str("outcome", outcome).End();
        Results(Scene).Raise(watched, getRewarded);
    }

    public void ResetCounter() { counterVictory = 0; counterGameOver = 0; }

    public void ShowNormalAd(GameState state)
    {
        if (Progress.Of(Scene).worldPlaying == 1 && Progress.Of(Scene).levelPlaying < levelShowAd) return;
        StartRoutine(NormalAdCo(state));
    }

    IEnumerator NormalAdCo(GameState state)
    {
        // The level's end panel first (the win before any card), then the card a moment later.
        var menu = MenuManager.In(Scene);
        yield return MenuManager.AfterEndPanel(Scene, state);
        if (menu != null && MenuManager.In(Scene) != menu) yield break; // the player has moved on
        // The last guardian's fall leads to the ending: no card comes between them.
        if (menu?.ComingSoonPanel is { ActiveSelf: true }) yield break;
        yield return Wait.ForSeconds(2f);
        if (menu != null && MenuManager.In(Scene) != menu) yield break; // moved on while the card waited
        if (state == GameState.Success && ++counterVictory >= showAdVictoryCounter) TryShow();
        else if (state == GameState.GameOver && ++counterGameOver >= showAdGameOverCounter) TryShow();
    }

    void TryShow()
    {
        if (DesktopSettings.Of(Scene).Advertisements && Net(adGameOverUnit).ForceFullScreen()) ResetCounter();
    }
}
