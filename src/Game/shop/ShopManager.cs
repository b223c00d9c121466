/*
 * Opens and closes the coin shop, switches between its pages and writes the coin balance. OnStart
 * leaves the container closed with page 0 chosen; from then on OpenShop toggles the container and
 * SwichPanel changes the page, with MarkTab repainting the tabs to match. The chosen page is not
 * stored in a field: it lives in the panels' active flags, which CurrentPage reads back.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;

namespace Game.Shop;

/// <summary>The coin shop panel: a page per kind of goods (0 extras, 1 boosters) behind two tab buttons, and the balance.</summary>
public sealed class ShopManager : SceneInstance<ShopManager>
{
    public Entity? shopContainer;
    public Entity[] shopPanels = Array.Empty<Entity>();
    public Sprite? buttonActiveImage;
    public Sprite? buttonInActiveImage;
    public UiImage? extraBut;
    public UiImage? itemBut;
    public UiText? txtCoins;

    int shownCoins = int.MinValue;
    Progress progress = null!;
    NotEnoughCoins? notice;
    /// <summary>The shop's notice of too few coins, built with it.</summary>
    NotEnoughCoins Notice => notice ??= Needs.InScene<NotEnoughCoins>(this);

    public bool IsOpen => shopContainer != null && shopContainer.ActiveSelf;

    protected override void OnStart()
    {
        // OnUpdate reads this field without a null check, so it has to be set here first.
        progress = Progress.Of(Scene);
        foreach (var p in shopPanels) p.SetActive(false);
        if (shopPanels.Length > 0) shopPanels[0].SetActive(true);
        MarkTab(0);
        shopContainer?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        int coins = progress.SavedCoins;
        if (txtCoins == null || coins == shownCoins) return;
        shownCoins = coins;
        string shown = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        txtCoins.Text = coins >= Progress.CoinCap ? shown + " MAX" : shown;
    }

    public void OpenShop(bool open)
    {
        SoundManager.Click(Scene);
        shopContainer?.SetActive(open);
        // The notice has a panel of its own, so hiding the container is not relied on to close it.
        if (!open) Notice.Close();
    }

    public void SwichPanel(Entity obj)
    {
        // An entity that is not a page gives -1: page and tabs then stay as they are and only the
        // click sounds.
        int i = Array.IndexOf(shopPanels, obj);
        if (i >= 0)
        {
            foreach (var p in shopPanels) p.SetActive(false);
            shopPanels[i].SetActive(true);
            MarkTab(i);
        }
        SoundManager.Click(Scene);
    }

    public void ActivePanel(Entity obj) => obj.SetActive(true);

    /// <summary>The page shown now (0 extras, 1 boosters), -1 when none.</summary>
    public int CurrentPage
    {
        get
        {
            for (int i = 0; i < shopPanels.Length; i++) if (shopPanels[i].ActiveSelf) return i;
            return -1;
        }
    }

    void MarkTab(int page)
    {
        // A page index of 2 or more would show both tabs as inactive.
        if (extraBut != null) extraBut.Sprite = page == 0 ? buttonActiveImage : buttonInActiveImage;
        if (itemBut != null) itemBut.Sprite = page == 1 ? buttonActiveImage : buttonInActiveImage;
    }
}
