using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>The continue offer after the first death: continue for coins or a rewarded video, within a short countdown.</summary>
public sealed class Menu_AskSaveMe : Behaviour
{
    public UiText? timerTxt;
    public UiText? coinTxt;
    public UiImage? timerImage;
    public float timer = 5f;
    float timerCountDown;
    public UiButton? btnSaveByCoin;
    public UiButton? btnWatchVideoAd;
    public int continueCoinCost = 100;
    /// <summary>Follows the price in <see cref="coinTxt"/> (" COINS" on the coin button).</summary>
    public string coinSuffix = "";
    float timeStep = 0.02f;
    int shownSecond = int.MinValue;
    Action<bool, int>? onResult;
    bool waitingForVideo;

    public float TimerCountDown => timerCountDown;

    GameManager? manager;
    /// <summary>The level's game manager, which the offer continues or ends; the panel may be asked before it first runs.</summary>
    GameManager Manager => manager ??= Needs.InScene<GameManager>(this);
    /// <summary>The run's advertising: a level started on its own has none, and then only coins can pay.</summary>
    AdsManager? Ads => AdsManager.In(Scene);

    public bool CanBeSaved()
        => Progress.Of(Scene).SavedCoins >= continueCoinCost || Ads?.IsRewardedAdReady() == true;

    protected override void OnEnabled()
    {
        Time.TimeScale = 0f;
        if (btnSaveByCoin != null) btnSaveByCoin.Interactable = Progress.Of(Scene).SavedCoins >= continueCoinCost;
        if (btnWatchVideoAd != null) btnWatchVideoAd.Interactable = Ads?.IsRewardedAdReady() == true;
        timerCountDown = timer;
        shownSecond = int.MinValue;
        if (coinTxt != null) coinTxt.Text = continueCoinCost.ToString(CultureInfo.InvariantCulture) + coinSuffix;
        GameTrace.Begin(Scene, "continue_offer")?.Int("cost", continueCoinCost).Int("coins", Progress.Of(Scene).SavedCoins).End();
    }

    protected override void OnUpdate()
    {
        // While the video plays the offer waits for its result, so a video longer than the countdown can still pay.
        if (waitingForVideo && Ads?.IsWatching == true) return;
        // Game time is frozen while the offer shows, so the countdown runs per frame.
        timerCountDown -= timeStep;
        int shown = (int)MathF.Round(timerCountDown, MidpointRounding.ToEven);
        if (timerTxt != null && shown != shownSecond) { timerTxt.Text = shown.ToString(CultureInfo.InvariantCulture); shownSecond = shown; }
        if (timerImage != null) timerImage.FillAmount = Math.Clamp(timerCountDown / timer, 0f, 1f);
        if (timerCountDown <= 0f) Close();
    }

    public void SaveByCoin()
    {
        SoundManager.Click(Scene);
        if (!Progress.Of(Scene).SpendCoins(continueCoinCost)) return;
        Continue();
    }

    public void WatchVideoAd()
    {
        SoundManager.Click(Scene);
        var ads = Ads;
        if (ads == null) return;
        if (waitingForVideo) return;
        onResult ??= OnAdResult;
        AdsManager.Results(Scene).AdResult += onResult;
        waitingForVideo = true;
        ads.ShowRewardedAds();
        ads.ResetCounter();
    }

    void OnAdResult(bool isSuccess, int rewarded)
    {
        AdsManager.Results(Scene).AdResult -= onResult;
        waitingForVideo = false;
        if (isSuccess && Entity.ActiveSelf) Continue();
    }

    // A result that comes after the offer closed pays nothing.
    protected override void OnDisabled()
    {
        if (onResult != null) AdsManager.Results(Scene).AdResult -= onResult;
        waitingForVideo = false;
    }

    // A video still running when the scene ends must not call into the next one.
    protected override void OnDestroyed()
    {
        if (onResult != null) AdsManager.Results(Scene).AdResult -= onResult;
    }

    public void Continue()
    {
        Time.TimeScale = 1f;
        Manager.Continue();
        Entity.SetActive(false);
    }

    public void Close()
    {
        Time.TimeScale = 1f;
        Entity.SetActive(false);
        Manager.GameOver();
    }
}
