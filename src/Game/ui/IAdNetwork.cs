namespace Game.UI;

/// <summary>One advertising network as the game sees it. The desktop build has none that serve anything.</summary>
public interface IAdNetwork
{
    bool IsRewardedReady { get; }
    /// <summary>Starts a rewarded video; <paramref name="ended"/> gets whether it was watched to the end.</summary>
    void ShowRewarded(Action<bool> ended);
    /// <summary>Forces a full-screen advertisement; returns whether one was shown.</summary>
    bool ForceFullScreen();
    void ShowBanner(bool show);
}

/// <summary>A network with nothing to show.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public bool IsRewardedReady => false;
    public void ShowRewarded(Action<bool> ended) => ended(false);
    public bool ForceFullScreen() => false;
    public void ShowBanner(bool show) { }
}
