using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>A menu button that pays coins for a video, at most once per cool-down (counted from when the video was asked for).</summary>
public sealed class GiftVideoAd : Behaviour
{
    public Entity? container;
    public UiText? rewardedTxt;
    public UiText? timeCounterTxt;
    public Entity? rewardObj;
    public Entity? counterObj;
    public UiButton? button;
    /// <summary>Glow while the gift can be taken (stands for the animation controller).</summary>
    public UiPulse? anim;
    bool allowShow;
    float timePerWatch;
    int shownLeft = -1;
    readonly CoinVideo video = new();

    public bool AllowShow => allowShow;

    // Without the run's advertising (a menu opened on its own) the button hides itself.
    AdsManager? ads;

    protected override void OnStart()
    {
        ads = AdsManager.In(Scene);
        if (ads == null) { Entity.SetActive(false); return; }
        if (rewardedTxt != null) rewardedTxt.Text = "+" + ads.getRewarded;
        timePerWatch = ads.timePerWatch;
    }

    protected override void OnUpdate()
    {
        if (ads == null) return;
        bool ready = ads.IsRewardedAdReady();
        container?.SetActive(ready);
        double elapsed = Time.RealTimeSinceStartup - Progress.Of(Scene).lastTimeWatch;
        allowShow = elapsed > timePerWatch;
        if (button != null) button.Interactable = allowShow && ready;
        if (anim != null) anim.Enabled = allowShow;
        rewardObj?.SetActive(allowShow);
        counterObj?.SetActive(!allowShow);
        if (allowShow || timeCounterTxt == null) return;
        int left = Math.Max(0, (int)(timePerWatch - elapsed));
        if (left == shownLeft) return;
        shownLeft = left;
        timeCounterTxt.Text = CoolDownText(left);
    }

    /// <summary>Whole minutes, ":" and two-digit seconds (65 seconds: 1:05).</summary>
    public static string CoolDownText(int secondsLeft) => secondsLeft / 60 + ":" + (secondsLeft % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public void WatchVideoAd()
    {
        if (ads == null) return;
        Progress.Of(Scene).lastTimeWatch = (float)Time.RealTimeSinceStartup;
        video.Ask(Scene);
    }

    protected override void OnDestroyed() => video.Cancel();
}

/// <summary>A menu button that pays coins for a video: one video at a time, and with advertisements off one per video length.</summary>
public sealed class VideoRewardItem : Behaviour
{
    public Entity? but;
    public UiButton? button;
    public UiText? rewardedTxt;
    readonly CoinVideo video = new();
    int shown = -2;
    // Without the run's advertising the button says no video is available.
    AdsManager? ads;

    protected override void OnStart() => ads = AdsManager.In(Scene);

    protected override void OnUpdate()
    {
        bool ready = ads != null && ads.IsRewardedAdReady();
        // With advertisements off the button stays in view between two payments and counts down the wait.
        int wait = ads != null && !ready && !DesktopSettings.Of(Scene).Advertisements ? (int)MathF.Ceiling(ads.FreeVideoWaitLeft) : 0;
        but?.SetActive(ready || wait > 0);
        if (button != null) button.Interactable = ready;
        int state = ready ? ads!.getRewarded : wait > 0 ? -1000 - wait : -1;
        if (rewardedTxt == null || state == shown) return;
        shown = state;
        rewardedTxt.Text = ready ? "+" + state : wait > 0 ? "AGAIN IN " + wait : "NO AD AVAILABLE NOW!";
    }

    public void WatchVideoAd() => video.Ask(Scene);

    protected override void OnDestroyed() => video.Cancel();
}

/// <summary>
/// One button's request for a coin video: a click, the video, and its coins once it has run to the end. A
/// second click before the answer keeps one listener, and a destroyed button stops listening.
/// </summary>
sealed class CoinVideo
{
    Action<bool, int>? onResult;
    Scene? scene;

    public void Ask(Scene scene)
    {
        var ads = AdsManager.In(scene);
        if (ads == null) return;
        this.scene = scene;
        SoundManager.Click(scene);
        onResult ??= OnAdResult;
        var results = AdsManager.Results(scene);
        results.AdResult -= onResult;
        results.AdResult += onResult;
        ads.ShowRewardedAds();
    }

    public void Cancel()
    {
        if (onResult != null && scene != null) AdsManager.Results(scene).AdResult -= onResult;
    }

    void OnAdResult(bool isSuccess, int rewarded)
    {
        AdsManager.Results(scene!).AdResult -= onResult;
        if (!isSuccess) return;
        Progress.Of(scene!).AddCoins(rewarded);
        SoundManager.PlaySfx(scene!, SoundManager.In(scene!)?.soundPurchased);
    }
}
