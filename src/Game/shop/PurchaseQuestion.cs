using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>
/// The shop asks once before it takes coins ("BUY RUN SPEED FOR 15?"): a buy button opens the question, BUY pays,
/// NO (where the focus starts) closes it with nothing spent.
/// </summary>
public sealed class PurchaseQuestion : SceneInstance<PurchaseQuestion>
{
    public Entity? panel;
    public UiText? title;
    public UiText? line;

    Action? pending;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    protected override void OnStart()
    {
        if (!IsOpen) pending = null;
    }

    /// <summary>Asks about one of <paramref name="kind"/> for <paramref name="price"/> coins; <paramref name="buy"/> runs on BUY.</summary>
    public void Ask(GoodsKind kind, int price, Action buy)
    {
        SoundManager.Click(Scene);
        pending = buy;
        if (title != null) title.Text = "BUY " + kind.Name.ToUpperInvariant() + " FOR " + price + "?";
        if (line != null) line.Text = "You have " + Progress.Of(Scene).SavedCoins + " coins.";
        panel?.SetActive(true);
    }

    public void Yes()
    {
        var buy = pending;
        pending = null;
        panel?.SetActive(false);
        buy?.Invoke();
    }

    public void No()
    {
        SoundManager.Click(Scene);
        pending = null;
        panel?.SetActive(false);
    }
}
