using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>
/// The in-level video prompt: freezes the level and offers a video. Whatever the video's outcome, the level goes
/// on; the close button, and a time-out of <see cref="timeOut"/> seconds of real time, go on without one.
/// </summary>
public sealed class WatchVideoAdToContinue : SceneInstance<WatchVideoAdToContinue>
{
    public Entity? panel;
    public float timeOut = 30f;

    Action<bool, int>? onResult;
    double openedAt;

    public bool IsOpen => panel != null && panel.ActiveSelf;
    /// <summary>The run's advertising: without it (a level started on its own) the prompt never opens.</summary>
    AdsManager? Ads => AdsManager.In(Scene);

    protected override void OnStart() => panel?.SetActive(false);

    public void ShowPanel()
    {
        var ads = Ads;
        if (ads == null || !ads.IsRewardedAdReady())
        {
            Scene.Services.Log.Warning("Adverts are set up by the boot scene: start the game from it to see them");
            return;
        }
        Time.TimeScale = 0f;
        openedAt = Time.RealTimeSinceStartup;
        panel?.SetActive(true);
    }

    public void WatchVideoAd()
    {
        SoundManager.Click(Scene);
        var ads = Ads;
        if (ads == null) { Close(); return; }
        onResult ??= OnAdResult;
        AdsManager.Results(Scene).AdResult -= onResult;
        AdsManager.Results(Scene).AdResult += onResult;
        ads.ShowRewardedAds();
        ads.ResetCounter();
    }

    void OnAdResult(bool isSuccess, int rewarded)
    {
        AdsManager.Results(Scene).AdResult -= onResult;
        Close();
    }

    /// <summary>Goes on without a video (the close button, the time-out).</summary>
    public void Close()
    {
        if (onResult != null) AdsManager.Results(Scene).AdResult -= onResult;
        if (!IsOpen) return;
        Time.TimeScale = 1f;
        panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || Ads?.IsWatching == true) return;
        if (Time.RealTimeSinceStartup - openedAt > timeOut) Close();
    }
}

/// <summary>A level's trigger area that opens the video prompt when the player walks in, once.</summary>
public sealed class ShowAdTrigger : Behaviour
{
    protected override void OnContactEnter(Collider other)
    {
        if (other.Entity.GetBehaviour<PlayerController>() == null) return;
        // A level may place the trigger without the prompt; then walking in does nothing.
        WatchVideoAdToContinue.In(Scene)?.ShowPanel();
        Entity.SetActive(false);
    }
}
