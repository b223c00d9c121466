using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Shop;

namespace Game.UI;

/// <summary>
/// The main menu's panels: start menu, settings, quit and reset questions, the world carousel, the world maps,
/// the booster offer before a level, the end-of-game notice and the loading screen. Its operations are the
/// panels' buttons.
/// </summary>
public sealed class MainMenuHomeScene : SceneInstance<MainMenuHomeScene>
{
    public Entity? StartMenu;
    public Entity? LoadingScreen;
    public Entity? Settings;
    public Entity? finishGame;
    public Entity? exitPanel;
    public Entity? AskResetPanel;
    /// <summary>The question before every world and level is opened (the unlock button of the settings).</summary>
    public Entity? AskUnlockPanel;
    public Entity? AskBuyBooster;
    public UiText? soundTxt;
    public Entity? WorldsChoose;
    public Entity? MapContainer;
    public Entity[] Maps = Array.Empty<Entity>();
    /// <summary>
    /// Shares its index with Maps: entry i holds the level buttons of world i + 1.
    /// </summary>
    public Entity[] MapLevelContainer = Array.Empty<Entity>();
    public UiText[] txtCoins = Array.Empty<UiText>();
    public string shareUrl = "https://gridblast.example/share";
    public string privacyPolicyUrl = "https://gridblast.example/privacy";
    public UiSlider? slider;
    public UiText? progressText;

    int shownCoins = int.MinValue;
    bool loading;
    bool entryCancelled;
    ShopManager shop = null!;
    Progress progress = null!;

    protected override void OnCreated()
    {
        progress = Progress.Of(Scene);
        // Back on the main menu no level of the player's own is being played (nor its trial of the store kept).
        OwnLevel.End(Scene);
        finishGame?.SetActive(false);
    }

    protected override void OnStart()
    {
        shop = Needs.InScene<ShopManager>(this);
        // A menu opened on its own (tests, tools) has no run-long advertising to hide.
        AdsManager.In(Scene)?.ShowBannerAd(false);
        StartMenu?.SetActive(false);
        WorldsChoose?.SetActive(false);
        MapContainer?.SetActive(false);
        LoadingScreen?.SetActive(false);
        AskResetPanel?.SetActive(false);
        AskUnlockPanel?.SetActive(false);
        Settings?.SetActive(false);
        exitPanel?.SetActive(false);
        AskBuyBooster?.SetActive(false);
        finishGame?.SetActive(false);
        StartMenu?.SetActive(true);
        if (soundTxt != null) soundTxt.Text = Scene.Services.Audio.MasterVolume != 0f ? "Sound: On" : "Sound: Off";
        NumberLevelButtons();
        if (Progress.Of(Scene).worldPlaying > Maps.Length && Maps.Length > 0)
        {
            // Past the last world (every world won): the end-of-game notice over the world cards, on the
            // highest world open (a profile that went straight to the last level has only the first).
            Progress.Of(Scene).worldPlaying = Math.Clamp(LastWorldReached(), 1, Maps.Length);
            StartMenu?.SetActive(false);
            WorldsChoose?.SetActive(true);
            // The world cards are built with the menu; a menu built without them shows the notice alone.
            WorldChooseUI.In(Scene)?.ShowPage(Progress.Of(Scene).worldPlaying - 1);
            SoundManager.PlayMusic(Scene, SoundManager.In(Scene)?.musicWorldChoose, true);
            FinishGame(true);
            return;
        }
        // Back from a level: straight to that world's map.
        if (Progress.Of(Scene).worldPlaying != -1) OpenMap(Progress.Of(Scene).worldPlaying - 1);
        SoundManager.PlayMusic(Scene, SoundManager.In(Scene)?.musicsMenu, true);
    }

    /// <summary>The furthest world the player has opened or won (the last guardian's world after the ending).</summary>
    int LastWorldReached()
    {
        var p = Progress.Of(Scene);
        int last = p.WorldHighest;
        var worlds = WorldsTable.Of(Scene.Services.Assets);
        for (int w = 1; w <= worlds.WorldCount; w++)
            if (LevelRecords.Stars(p, w, worlds.LevelCount(w)) > 0) last = Math.Max(last, w);
        return last;
    }

    protected override void OnUpdate()
    {
        int coins = progress.SavedCoins;
        if (coins == shownCoins) return;
        shownCoins = coins;
        string text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in txtCoins) t.Text = text;
    }

    void NumberLevelButtons()
    {
        for (int i = 0; i < MapLevelContainer.Length; i++)
        {
            var holder = MapLevelContainer[i].Transform;
            if (holder.ChildCount == 0) continue;
            var row = holder.GetChild(0);
            // A button's number comes purely from its position under the holder's first child:
            // child 0 becomes level 1. Reordering the children would renumber the levels.
            for (int j = 0; j < row.ChildCount; j++)
            {
                var level = row.GetChild(j).Entity.GetBehaviour<MainMenu_Level>();
                if (level == null) continue;
                level.worldNumber = i + 1;
                level.levelNumber = j + 1;
            }
        }
    }

    static void RefreshLevelButtons(Entity holder)
    {
        if (holder.Transform.ChildCount == 0) return;
        var row = holder.Transform.GetChild(0);
        for (int j = 0; j < row.ChildCount; j++) row.GetChild(j).Entity.GetBehaviour<MainMenu_Level>()?.Refresh();
    }

    public void OpenWorldChoose()
    {
        StartMenu?.SetActive(false);
        WorldsChoose?.SetActive(true);
        WorldChooseUI.In(Scene)?.OpenOnLastWorld();
        SoundManager.Click(Scene);
        SoundManager.PlayMusic(Scene, SoundManager.In(Scene)?.musicWorldChoose, true);
    }

    public void OpenStartMenu()
    {
        StartMenu?.SetActive(true);
        WorldsChoose?.SetActive(false);
        SoundManager.Click(Scene);
        SoundManager.PlayMusic(Scene, SoundManager.In(Scene)?.musicsMenu, true);
    }

    /// <summary>Opens the map of the 0-based world, clamped to the maps there are.</summary>
    public void OpenMap(int world)
    {
        if (Maps.Length == 0) return;
        world = Math.Clamp(world, 0, Maps.Length - 1);
        StartMenu?.SetActive(false);
        WorldsChoose?.SetActive(false);
        MapContainer?.SetActive(true);
        progress.worldPlaying = world + 1;
        for (int i = 0; i < Maps.Length; i++) Maps[i].SetActive(i == world);
        if (world < MapLevelContainer.Length) RefreshLevelButtons(MapLevelContainer[world]);
        SoundManager.Click(Scene);
        SoundManager.PlayMusic(Scene, SoundManager.In(Scene)?.musicLevelChoose, true);
    }

    public void CloseMap()
    {
        WorldsChoose?.SetActive(true);
        MapContainer?.SetActive(false);
    }

    public void OpenSettings(bool open)
    {
        Settings?.SetActive(open);
        StartMenu?.SetActive(!open);
    }

    public void TurnSound()
    {
        var audio = Scene.Services.Audio;
        audio.MasterVolume = audio.MasterVolume != 0f ? 0f : DesktopSettings.Of(Scene).MasterVolume;
        if (soundTxt != null) soundTxt.Text = audio.MasterVolume != 0f ? "Sound: On" : "Sound: Off";
        SoundManager.Click(Scene);
    }

    public void TurnExitPanel(bool open)
    {
        SoundManager.Click(Scene);
        exitPanel?.SetActive(open);
    }

    /// <summary>BATTLE: the set-up screen of a match for two to four players.</summary>
    public void OpenBattle()
    {
        SoundManager.Click(Scene);
        Scene.Scenes.Load(BattleSetupUi.SceneName);
    }

    public void ExitGame() => Scene.Services.App.Quit();
    public void Exit() => Scene.Services.App.Quit();

    public void AskReset(bool open)
    {
        SoundManager.Click(Scene);
        AskResetPanel?.SetActive(open);
    }

    public void AskUnlock(bool open)
    {
        SoundManager.Click(Scene);
        AskUnlockPanel?.SetActive(open);
    }

    public void FinishGame(bool open) => finishGame?.SetActive(open);

    /// <summary>The end-of-game notice's rate button: opens the store page, then closes the notice.</summary>
    public void OpenStoreLink()
    {
        SoundManager.Click(Scene);
        OpenLink(GlobalValue.RateURL);
        finishGame?.SetActive(false);
    }

    public void OpenRate()
    {
        OpenLink(GlobalValue.RateURL);
        progress.IsRatedMe = true;
    }

    public void OpenPrivacy() => OpenLink(privacyPolicyUrl);

    public void OpenShare()
    {
        SoundManager.Click(Scene);
        OpenLink(shareUrl);
    }

    /// <summary>Opens a link in the browser (the opener takes only http and https links and logs a refusal).</summary>
    void OpenLink(string url) => Scene.Services.Links.Open(url);

    public void OpenShop(bool open) => shop.OpenShop(open);

    public void OpenAskBuyBooster(bool open) => AskBuyBooster?.SetActive(open);

    public void LoadScene(string name)
    {
        if (loading) return;
        loading = true;
        StartRoutine(LevelEntryCo(name));
    }

    /// <summary>The booster offer's back button: no level after all, back to the map.</summary>
    public void CancelLevelEntry()
    {
        SoundManager.Click(Scene);
        entryCancelled = true;
        AskBuyBooster?.SetActive(false);
    }

    IEnumerator LevelEntryCo(string name)
    {
        // Cleared for each entry, since an earlier cancel leaves it true and would end this one as
        // soon as the offer closed.
        entryCancelled = false;
        WorldsChoose?.SetActive(false);
        // Opens the offer, then checks once a frame until something hides it. Without an offer
        // panel the wait ends at once and the load begins.
        AskBuyBooster?.SetActive(true);
        while (AskBuyBooster != null && AskBuyBooster.ActiveSelf) yield return null;
        // Clearing loading lets another level be chosen. The map was never hidden here, so it is
        // simply uncovered again.
        if (entryCancelled) { loading = false; yield break; }
        LoadingScreen?.SetActive(true);
        // loading stays true during the load and is released by the callback passed here.
        yield return SceneLoading.Run(Scene, name, slider, progressText, LoadingScreen, () => loading = false);
    }
}
