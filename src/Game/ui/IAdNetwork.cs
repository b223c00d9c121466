namespace Game.UI;

/// <summary>How a rewarded video ended.</summary>
public enum AdOutcome { Finished, Skipped, Failed }

/// <summary>One advertising network as the game sees it.</summary>
public interface IAdNetwork
{
    bool IsRewardedReady { get; }
    /// <summary>Starts a rewarded video; <paramref name="ended"/> is called once, on the game thread, with how it ended.</summary>
    void ShowRewarded(Action<AdOutcome> ended);
    /// <summary>Forces a full-screen advertisement; returns whether one was shown.</summary>
    bool ForceFullScreen();
    void ShowBanner(bool show);
}

/// <summary>A network with nothing to show.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public bool IsRewardedReady => false;
    public void ShowRewarded(Action<AdOutcome> ended) => ended(AdOutcome.Failed);
    public bool ForceFullScreen() => false;
    public void ShowBanner(bool show) { }
}
