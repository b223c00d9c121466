using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Props;
using Game.Shop;

namespace Game.UI;

/// <summary>
/// The in-play display of the player's values, keys, coins, world and level. Texts are rebuilt only when a
/// value changes, so a steady frame builds no strings. With a second hero the bar widens: P1's values, the shared
/// keys and coins, then the second hero's hearts, bombs, range, damage and speed, marked P2 in the colour it is drawn in.
/// </summary>
public sealed class UI_AbilityPlayer : Behaviour
{
    public UiText? txtDamage;
    public UiText? txtHealth;
    public UiText? txtExplosion;
    public UiText? txtBomb;
    public UiText? txtSpeed;
    public UiText? txtKey;
    public UiText? moneyTxt;
    public UiText? worldTxt;
    public UiText? versionCodeTxt;
    // The second hero's column, shown while a hero plays in slot 2.
    public Entity? secondBar;
    public UiText? txtHealth2;
    public UiText? txtBomb2;
    public UiText? txtExplosion2;
    public UiText? txtDamage2;
    public UiText? txtSpeed2;
    public UiText? firstLabel;
    public UiText? secondLabel;

    /// <summary>The application's version string.</summary>
    public const string Version = "1.0";

    readonly int[] last = { int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue,
        int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    float lastSpeed = float.NaN, lastSpeed2 = float.NaN;
    PlayerController? shownSecond;
    // A test level or an arena may have no keys to find; the key box then stays empty.
    LevelMissionManager? mission;
    Progress progress = null!;

    // The top bar alone, and with the second hero's values folded into its right half: P1's values, the shared
    // key and coin counts, then P2's, in smaller print so the bar keeps between SHOP and "?". Offsets of each
    // stat's icon from the bar's middle, in reference pixels.
    const float SoloBarWidth = 760, TogetherBarWidth = 776;
    static readonly float[] SoloX = { -330, -226, -122, -18, 86, 190, 294 };
    static readonly float[] TogetherX = { -334, -282, -230, -178, -126, -60, 12 };
    static readonly float[] SecondX = { 128, 180, 232, 284, 336 };
    const float SoloFirstLabelX = -408, TogetherFirstLabelX = -366, SecondLabelX = 92;
    const float SoloFont = 22, TogetherFont = 18;
    static readonly Vector2 SoloIcon = new(32, 32), TogetherIcon = new(24, 24), SoloText = new(64, 40), TogetherText = new(48, 40), LabelBox = new(28, 40);
    // A stat's text box starts just right of its icon.
    static float TextX(float x, bool together) => x + (together ? 38 : 44);
    static Vector2 TextBox(bool together) => together ? TogetherText : SoloText;

    UiImage? topBar;
    readonly UiElement?[] barIcons = new UiElement?[7];

    /// <summary>Builds the display into the in-level HUD: the top bar of values and the world box.</summary>
    public static UI_AbilityPlayer Build(UiKit kit, Entity hud)
    {
        var center = new Vector2(0.5f, 0.5f);
        var bar = kit.Panel(hud, "TopBar", new Vector2(0.5f, 0f), new Vector2(SoloBarWidth, 56), new Vector2(0, 34));
        bar.RaycastTarget = false;
        var stats = hud.AddBehaviour<UI_AbilityPlayer>();
        stats.topBar = bar;
        string[] icons = { "icon_heart", "icon_bomb", "icon_fire", "icon_damage", "icon_speed", "icon_key", "icon_coin" };
        var texts = new UiText[icons.Length];
        for (int i = 0; i < icons.Length; i++) (stats.barIcons[i], texts[i]) = Stat(kit, bar.Entity, icons[i], SoloX[i], false);
        (stats.txtHealth, stats.txtBomb, stats.txtExplosion, stats.txtDamage, stats.txtSpeed, stats.txtKey, stats.moneyTxt) =
            (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], texts[6]);
        stats.firstLabel = kit.Text(bar.Entity, "P1", SoloFont, center, new Vector2(40, 40), new Vector2(SoloFirstLabelX, 0));
        stats.firstLabel.Entity.SetActive(false);

        // The second hero's values sit in the bar's right half, over the level's top wall like the rest of the bar,
        // so no cell a hero can stand on lies under them however wide the level.
        var second = hud.Scene!.CreateEntity("Hero2Stats", bar.Entity.Transform).AddBehaviour<UiElement>();
        second.Stretch();
        stats.txtHealth2 = Stat(kit, second.Entity, "icon_heart", SecondX[0], true).Text;
        stats.txtBomb2 = Stat(kit, second.Entity, "icon_bomb", SecondX[1], true).Text;
        stats.txtExplosion2 = Stat(kit, second.Entity, "icon_fire", SecondX[2], true).Text;
        stats.txtDamage2 = Stat(kit, second.Entity, "icon_damage", SecondX[3], true).Text;
        stats.txtSpeed2 = Stat(kit, second.Entity, "icon_speed", SecondX[4], true).Text;
        stats.secondLabel = kit.Text(second.Entity, "P2", TogetherFont, center, LabelBox, new Vector2(SecondLabelX, 0));
        stats.secondBar = second.Entity;
        second.Entity.SetActive(false);

        var worldBox = kit.Panel(hud, "WorldBox", new Vector2(0f, 0f), new Vector2(150, 56), new Vector2(84, 34));
        worldBox.RaycastTarget = false;
        stats.worldTxt = kit.Text(worldBox.Entity, "", 22, center, new Vector2(140, 40), default, UiKit.TitleColor);
        return stats;
    }

    static (UiElement Icon, UiText Text) Stat(UiKit kit, Entity bar, string icon, float x, bool together)
    {
        var center = new Vector2(0.5f, 0.5f);
        var i = kit.Icon(bar, icon, center, together ? TogetherIcon : SoloIcon, new Vector2(x, 0));
        var t = kit.Text(bar, "", together ? TogetherFont : SoloFont, center, TextBox(together), new Vector2(TextX(x, together), 0), align: TextAlign.Left);
        return (i, t);
    }

    /// <summary>Lays the top bar out for one hero or for two (P1's values closer together and smaller).</summary>
    void LayOutBar(bool together)
    {
        var center = new Vector2(0.5f, 0.5f);
        topBar?.Place(new Vector2(0.5f, 0f), center, new Vector2(together ? TogetherBarWidth : SoloBarWidth, 56), new Vector2(0, 34));
        UiText?[] texts = { txtHealth, txtBomb, txtExplosion, txtDamage, txtSpeed, txtKey, moneyTxt };
        for (int i = 0; i < texts.Length; i++)
        {
            float x = together ? TogetherX[i] : SoloX[i];
            barIcons[i]?.Place(center, center, together ? TogetherIcon : SoloIcon, new Vector2(x, 0));
            if (texts[i] is not { } t) continue;
            t.Place(center, center, TextBox(together), new Vector2(TextX(x, together), 0));
            t.FontSize = together ? TogetherFont : SoloFont;
        }
        if (firstLabel == null) return;
        firstLabel.Place(center, center, together ? LabelBox : new Vector2(40, 40), new Vector2(together ? TogetherFirstLabelX : SoloFirstLabelX, 0));
        firstLabel.FontSize = together ? TogetherFont : SoloFont;
    }

    protected override void OnStart()
    {
        mission = LevelMissionManager.In(Scene);
        progress = Progress.Of(Scene);
        if (worldTxt != null)
        {
            // A level file being tried out is no level of a world: it shows its own name, fitted to the box.
            if (LevelManager.OverrideNameOf(Scene) is { Length: > 0 } name) (worldTxt.Text, worldTxt.FontSize) = FitName(name, worldTxt.FontSize);
            else worldTxt.Text = "World " + progress.worldPlaying + "-" + progress.levelPlaying;
        }
        if (versionCodeTxt != null) versionCodeTxt.Text = "Version: " + Version;
    }

    /// <summary>Characters of a level's name that fit the world box at its own size, and in small letters.</summary>
    const int WorldBoxChars = 12, WorldBoxSmallChars = 15;
    const float SmallNameSize = 15f;

    /// <summary>A level's name as the world box shows it: a long one in small letters, a very long one cut.</summary>
    internal static (string Text, float Size) FitName(string name, float size)
    {
        if (name.Length <= WorldBoxChars) return (name, size);
        return (name.Length <= WorldBoxSmallChars ? name : name[..(WorldBoxSmallChars - 2)] + "..", SmallNameSize);
    }

    protected override void OnUpdate()
    {
        // The bar shows the first hero, the one the level's own pointer and keys play.
        var player = Heroes.Of(Scene).First;
        var stock = player?.playerBombManager;
        if (player != null && stock != null)
        {
            Set(txtDamage, 0, stock.bombDamage, "x");
            Set(txtHealth, 1, Math.Max(0, player.currentHealth), "x");
            Set(txtExplosion, 2, stock.longExplosionStep, "x");
            Set(txtBomb, 3, stock.bombAllowed, "x");
            float steps = SpeedSteps(player);
            if (txtSpeed != null && steps != lastSpeed)
            {
                lastSpeed = steps;
                txtSpeed.Text = "x" + steps.ToString("0.#", CultureInfo.InvariantCulture);
            }
        }
        ShowSecond(Heroes.Of(Scene).BySlot(2));
        if (txtKey != null && mission != null && (mission.keyCollected != last[4] || mission.keyNeedCollect != last[5]))
        {
            last[4] = mission.keyCollected;
            last[5] = mission.keyNeedCollect;
            txtKey.Text = mission.keyCollected + "/" + mission.keyNeedCollect;
        }
        Set(moneyTxt, 6, progress.SavedCoins, "");
    }

    /// <summary>
    /// The speed figure: one to start with, one more for each speed pickup and for each RUN SPEED step bought
    /// (before the level or in it), both of which make the hero faster.
    /// </summary>
    public static float SpeedSteps(PlayerController player)
    {
        float bought = 0f;
        if (DefaultPlayerParameters.In(player.Scene) is { } d && Goods.RunSpeedStep > 0f)
            bought = MathF.Round((player.speed - d.baseSpeed) / Goods.RunSpeedStep, 1);
        return player.multipleSpeed + bought;
    }

    /// <summary>Shows the second hero's column while there is one, marked in the hero's own colour.</summary>
    void ShowSecond(PlayerController? hero)
    {
        if (hero != shownSecond)
        {
            shownSecond = hero;
            secondBar?.SetActive(hero != null);
            firstLabel?.Entity.SetActive(hero != null);
            LayOutBar(hero != null);
            if (hero != null)
            {
                var colour = hero.Entity.GetBehaviour<Engine.Drawing.SpriteRenderer>()?.Color ?? Engine.Drawing.Color.White;
                if (secondLabel != null) secondLabel.Color = colour;
                for (int i = 8; i < last.Length; i++) last[i] = int.MinValue;
                lastSpeed2 = float.NaN;
            }
        }
        var stock = hero?.playerBombManager;
        if (hero == null || stock == null) return;
        Set(txtHealth2, 8, Math.Max(0, hero.currentHealth), "x");
        Set(txtBomb2, 9, stock.bombAllowed, "x");
        Set(txtExplosion2, 10, stock.longExplosionStep, "x");
        Set(txtDamage2, 11, stock.bombDamage, "x");
        float steps = SpeedSteps(hero);
        if (txtSpeed2 != null && steps != lastSpeed2)
        {
            lastSpeed2 = steps;
            txtSpeed2.Text = "x" + steps.ToString("0.#", CultureInfo.InvariantCulture);
        }
    }

    void Set(UiText? text, int slot, int value, string prefix)
    {
        if (text == null || last[slot] == value) return;
        last[slot] = value;
        text.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
