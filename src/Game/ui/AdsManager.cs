using System.Collections;
using Engine.Core;
using Game.Core;

namespace Game.UI;

public enum AD_NETWORK { NetworkA = 0, NetworkB = 1 }

/// <summary>
/// The run-long advertising scheduler: full-screen advertisements after level ends by their counters, the
/// banner, and rewarded videos turned into one <see cref="AdResult"/> event. A second copy destroys itself.
/// </summary>
public sealed class AdsManager : RunInstance<AdsManager>
{
    /// <summary>The run's networks and the listeners of rewarded videos.</summary>
    public sealed class RunAds
    {
        public IAdNetwork NetworkA = new NoAdNetwork();
        public IAdNetwork NetworkB = new NoAdNetwork();
        public Action<bool, int>? AdResult;
    }

    static RunAds Run => Engine.Core.Scene.Current?.Instances.Run<RunAds>()
        ?? throw new InvalidOperationException("Advertising is reached through a running scene; none was made on this thread.");

    /// <summary>Raised when a rewarded video ends: (watched to the end, coins rewarded).</summary>
    public static event Action<bool, int>? AdResult { add => Run.AdResult += value; remove => Run.AdResult -= value; }

    /// <summary>The networks the host provides (none that serve on the desktop).</summary>
    public static IAdNetwork NetworkA { get => Run.NetworkA; set => Run.NetworkA = value; }
    public static IAdNetwork NetworkB { get => Run.NetworkB; set => Run.NetworkB = value; }

    public AD_NETWORK rewardedUnit = AD_NETWORK.NetworkA;
    public float timePerWatch = 90f;
    public int getRewarded = 5;
    public AD_NETWORK adGameOverUnit = AD_NETWORK.NetworkA;
    public int showAdVictoryCounter = 1;
    public int showAdGameOverCounter = 2;
    int counter_victory;
    int counter_gameOver;
    public int levelShowAd = 10;
    Action<bool>? ended;


    static IAdNetwork Net(AD_NETWORK n) => n == AD_NETWORK.NetworkA ? NetworkA : NetworkB;

    public void ShowBannerAd(bool show) => NetworkB.ShowBanner(show);

    public bool isRewardedAdReady() => Net(rewardedUnit).IsRewardedReady;

    public void ShowRewardedAds()
    {
        ended ??= Ended;
        Net(rewardedUnit).ShowRewarded(ended);
    }

    void Ended(bool watched) => Run.AdResult?.Invoke(watched, getRewarded);

    public void ResetCounter() { counter_victory = 0; counter_gameOver = 0; }

    public void ShowNormalAd(GameState state)
    {
        if (GlobalValue.worldPlaying == 1 && GlobalValue.levelPlaying < levelShowAd) return;
        StartRoutine(NormalAdCo(state));
    }

    IEnumerator NormalAdCo(GameState state)
    {
        yield return Wait.ForSeconds(1f);
        if (state == GameState.Success && ++counter_victory >= showAdVictoryCounter) TryShow();
        else if (state == GameState.GameOver && ++counter_gameOver >= showAdGameOverCounter) TryShow();
    }

    void TryShow()
    {
        if (Net(adGameOverUnit).ForceFullScreen()) ResetCounter();
    }
}
