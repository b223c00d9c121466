/*
 * Runs one advertisement panel at a time on its own canvas and reports how each showing ended.
 * OnCreated builds the hidden panel and banner; a HouseNetwork passes requests to Show, which
 * silences the scene's music, starts the clock and makes the panel visible. OnUpdate then counts
 * down, and time running out, Skip, a scene load or the service being disabled all lead to End,
 * which restores the music and calls the waiting callback. The panel's active flag is the only
 * record that a showing is in progress.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The desktop's advertising service: it shows only the game's own house advertisements, a picture of one of
/// the game's worlds with that world's music, and sends nothing anywhere. A rewarded video runs
/// <see cref="VideoSeconds"/> of real time and can be skipped after <see cref="SkipAfterSeconds"/> (no reward);
/// a full-screen advertisement runs <see cref="FullScreenSeconds"/> and can be closed after the same wait. It
/// serves both networks; what each reports is the game's own choice of outcome names.
/// </summary>
public sealed class HouseAdService : Behaviour
{
    public float VideoSeconds = 5f;
    public float FullScreenSeconds = 3f;
    public float SkipAfterSeconds = 2f;
    /// <summary>
    /// Nine columns by six rows of 44-pixel tiles fill the 396 by 264 picture exactly. The same
    /// count goes to building and painting, which have to agree on it.
    /// </summary>
    const int MosaicColumns = 9;

    Entity? panel, banner;
    UiKit? kit;
    UiImage[]? tiles;
    UiText? title, countdown, kindTxt;
    UiButton? skip;
    PanelKeys? keys;
    /// <summary>
    /// The caller's callback for the current showing; null for a full-screen advertisement and
    /// between showings.
    /// </summary>
    Action<AdOutcome>? ended;
    bool rewarded;
    double startedAt;
    int shownSecond = -1;
    int shows;
    AudioChannel? music;
    AudioChannel? sceneMusic;
    float sceneMusicVolume;
    /// <summary>
    /// Kept in a field so that OnDestroyed can remove the very delegate that was added.
    /// </summary>
    Action<string>? sceneLoaded;

    public bool IsShowing => panel != null && panel.ActiveSelf;
    public bool BannerShown => banner != null && banner.ActiveSelf;
    public UiButton? SkipButton => skip;

    /// <summary>
    /// Networks are thin wrappers around this one service, so a showing started through one makes
    /// the others not ready too.
    /// </summary>
    public IAdNetwork Network(string name) => new HouseNetwork(this, name);

    protected override void OnCreated()
    {
        Build();
        // A scene change (a restart included) cuts a showing advertisement short.
        sceneLoaded = _ => { if (IsShowing) End(AdOutcome.Failed); };
        Scene.Scenes.Loaded += sceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (sceneLoaded != null) Scene.Scenes.Loaded -= sceneLoaded;
    }

    void Build()
    {
        var kit = this.kit = new UiKit(Scene);
        var root = Scene.CreateEntity("AdCanvas", Transform);
        // Far above the level interface's sort order of 10, so the advertisement covers it.
        root.AddBehaviour<UiCanvas>().SortOrder = 100;

        banner = kit.Child(root, "Banner");
        var strip = banner.AddBehaviour<UiImage>();
        strip.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640, 40), new Vector2(0, -4));
        strip.Sprite = kit.Sprite("ui_panel");
        strip.SliceBorder = 6;
        kit.Icon(banner, "bomb_normal", new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(26, 0));
        int worldCount = Scene.Services.Assets?.Load<WorldsTable>("worlds")?.WorldCount ?? 0;
        string pitch = worldCount > 1 ? $"GRIDBLAST  -  {worldCount} worlds and their bosses await!" : "GRIDBLAST  -  blast the bricks, find the keys!";
        kit.Text(banner, pitch, 16, new Vector2(0.5f, 0.5f), new Vector2(560, 30), new Vector2(10, 0), UiKit.TitleColor);
        banner.SetActive(false);

        var shade = kit.Shade(root, "Advertisement");
        shade.GetBehaviour<UiImage>()!.Color = UiKit.PanelColor.WithAlpha(1f);
        var top = new Vector2(0.5f, 0f);
        kindTxt = kit.Text(shade, "", 18, new Vector2(0f, 0f), new Vector2(300, 30), new Vector2(170, 30), UiKit.TextColor.WithAlpha(0.7f), TextAlign.Left);
        title = kit.Text(shade, "", 56, top, new Vector2(1000, 80), new Vector2(0, 110), UiKit.TitleColor);
        var picture = kit.Child(shade, "Picture").AddBehaviour<UiImage>();
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(396, 264), new Vector2(0, 10));
        picture.Sprite = kit.Sprite("floor_grass");
        tiles = kit.Mosaic(picture.Entity, MosaicColumns, 6, 44f, 0f);
        kit.Icon(picture.Entity, "player_idle_down", new Vector2(0.5f, 0.5f), new Vector2(88, 88), new Vector2(-40, 0));
        kit.Icon(picture.Entity, "bomb_normal", new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(50, 20));
        kit.Text(shade, "Blast the bricks, find the keys, reach the exit.", 24, top, new Vector2(1000, 40), new Vector2(0, 540));
        countdown = kit.Text(shade, "", 22, new Vector2(1f, 0f), new Vector2(300, 30), new Vector2(-170, 30), UiKit.TextColor, TextAlign.Right);
        skip = kit.Button(shade, "SKIP", new Vector2(1f, 1f), new Vector2(180, 56), new Vector2(-120, -60), Skip, primary: false);
        keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { skip };
        keys.submit = skip;
        keys.back = skip;
        panel = shade;
        panel.SetActive(false);
        music = Scene.Services.Audio.Channel("ad_music");
        music.Loop = true;
    }

    internal void ShowBanner(bool show) => banner?.SetActive(show);

    /// <summary>
    /// Returns false, without keeping or calling onEnd, when there is no panel or a showing is in
    /// progress; the caller then has to report the failure itself.
    /// </summary>
    internal bool Show(bool isRewarded, Action<AdOutcome>? onEnd)
    {
        if (panel == null || IsShowing) return false;
        rewarded = isRewarded;
        ended = onEnd;
        startedAt = Time.RealTimeSinceStartup;
        shownSecond = -1;
        shows++;
        var worlds = Scene.Services.Assets?.Load<WorldsTable>("worlds");
        // Goes through the worlds in turn: with three worlds, showings 1 to 4 give worlds 1, 2, 3
        // and 1. Without a table it falls back to world 1.
        int world = worlds == null || worlds.WorldCount == 0 ? 1 : (shows - 1) % worlds.WorldCount + 1;
        if (title != null) title.Text = "GRIDBLAST  -  WORLD " + world;
        if (kit != null && tiles != null) kit.PaintMosaic(tiles, MosaicColumns, world);
        if (kindTxt != null) kindTxt.Text = rewarded ? "House video" : "House advertisement";
        if (skip != null) { skip.Interactable = false; skip.Entity.FindChild("Label")!.GetBehaviour<UiText>()!.Text = rewarded ? "SKIP" : "CLOSE"; }
        // The world's own music plays instead of the scene's, which waits silent.
        sceneMusic = Scene.Services.Audio.Channel("music");
        // Remembered before the channel is muted, since End puts this value back.
        sceneMusicVolume = sceneMusic.Volume;
        sceneMusic.Volume = 0f;
        var clip = worlds?.MusicOf(world) is { } track ? Scene.Services.Assets?.Load<AudioClip>(track) : null;
        if (music != null && clip != null) { music.Clip = clip; music.Volume = Game.Core.DesktopSettings.Of(Scene).MusicVolume; music.Play(); }
        panel.SetActive(true);
        Game.Core.GameTrace.Begin(Scene, "ad_shown")?.Str("kind", rewarded ? "rewarded" : "full_screen").Int("world", world).End();
        return true;
    }

    protected override void OnUpdate()
    {
        if (!IsShowing) return;
        float length = rewarded ? VideoSeconds : FullScreenSeconds;
        double elapsed = Time.RealTimeSinceStartup - startedAt;
        if (skip != null) skip.Interactable = elapsed >= SkipAfterSeconds;
        // Rounds up so that the count reaches 0 only at the end: 1.2 seconds into a 5-second video
        // leaves 3.8, shown as 4. The text is rewritten only when this number changes.
        int left = (int)Math.Ceiling(length - elapsed);
        if (countdown != null && left != shownSecond)
        {
            shownSecond = left;
            countdown.Text = (rewarded ? "Reward in " : "Closes in ") + Math.Max(0, left);
        }
        if (elapsed >= length) End(AdOutcome.Finished);
    }

    public void Skip()
    {
        if (!IsShowing) return;
        // Closing a full-screen advertisement early still counts as finished; only a rewarded
        // video is reported as skipped.
        End(rewarded ? AdOutcome.Skipped : AdOutcome.Finished);
    }

    /// <summary>
    /// The panel is hidden and the callback cleared before the callback runs, so it may start
    /// another showing at once: Show finds the panel free, and the new callback is not wiped.
    /// </summary>
    void End(AdOutcome outcome)
    {
        panel?.SetActive(false);
        music?.Stop();
        if (sceneMusic != null) sceneMusic.Volume = sceneMusicVolume;
        var report = ended;
        ended = null;
        report?.Invoke(outcome);
    }

    protected override void OnDisabled()
    {
        // A showing cut off here would otherwise leave the scene's music silent and its caller
        // without an answer.
        if (IsShowing) End(AdOutcome.Failed);
    }

    sealed class HouseNetwork : IAdNetwork
    {
        readonly HouseAdService service;
        readonly string name;

        public HouseNetwork(HouseAdService service, string name) { this.service = service; this.name = name; }

        public bool IsRewardedReady => !service.Entity.IsDestroyed && !service.IsShowing;

        public void ShowRewarded(Action<AdOutcome> ended)
        {
            // A refused Show has not kept the callback, so calling it here still answers the
            // request exactly once.
            if (!service.Show(true, ended)) ended(AdOutcome.Failed);
        }

        public bool ForceFullScreen() => service.Show(false, null);

        public void ShowBanner(bool show) => service.ShowBanner(show);

        public override string ToString() => "house network " + name;
    }
}
