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
/// value changes, so a steady frame builds no strings. With a second hero a column in the right margin shows its
/// hearts, bombs, range, damage and speed, marked P2 in the colour it is drawn in; the bar is then marked P1.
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

    /// <summary>Builds the display into the in-level HUD: the top bar of values and the world box.</summary>
    public static UI_AbilityPlayer Build(UiKit kit, Entity hud)
    {
        var center = new Vector2(0.5f, 0.5f);
        var bar = kit.Panel(hud, "TopBar", new Vector2(0.5f, 0f), new Vector2(760, 56), new Vector2(0, 34));
        bar.RaycastTarget = false;
        var stats = hud.AddBehaviour<UI_AbilityPlayer>();
        float x = -330;
        stats.txtHealth = Stat(kit, bar.Entity, "icon_heart", ref x);
        stats.txtBomb = Stat(kit, bar.Entity, "icon_bomb", ref x);
        stats.txtExplosion = Stat(kit, bar.Entity, "icon_fire", ref x);
        stats.txtDamage = Stat(kit, bar.Entity, "icon_damage", ref x);
        stats.txtSpeed = Stat(kit, bar.Entity, "icon_speed", ref x);
        stats.txtKey = Stat(kit, bar.Entity, "icon_key", ref x);
        stats.moneyTxt = Stat(kit, bar.Entity, "icon_coin", ref x);
        stats.firstLabel = kit.Text(bar.Entity, "P1", 22, center, new Vector2(40, 40), new Vector2(-408, 0));
        stats.firstLabel.Entity.SetActive(false);

        // The second hero's column in the right margin (the booster bar has the left one), off the level's top rows.
        var second = kit.Panel(hud, "Hero2Bar", new Vector2(1f, 0.5f), new Vector2(120, 256), new Vector2(-76, -10));
        second.RaycastTarget = false;
        float y = -80;
        stats.txtHealth2 = StatBelow(kit, second.Entity, "icon_heart", ref y);
        stats.txtBomb2 = StatBelow(kit, second.Entity, "icon_bomb", ref y);
        stats.txtExplosion2 = StatBelow(kit, second.Entity, "icon_fire", ref y);
        stats.txtDamage2 = StatBelow(kit, second.Entity, "icon_damage", ref y);
        stats.txtSpeed2 = StatBelow(kit, second.Entity, "icon_speed", ref y);
        stats.secondLabel = kit.Text(second.Entity, "P2", 22, center, new Vector2(60, 32), new Vector2(0, -112));
        stats.secondBar = second.Entity;
        second.Entity.SetActive(false);

        var worldBox = kit.Panel(hud, "WorldBox", new Vector2(0f, 0f), new Vector2(150, 56), new Vector2(84, 34));
        worldBox.RaycastTarget = false;
        stats.worldTxt = kit.Text(worldBox.Entity, "", 22, center, new Vector2(140, 40), default, UiKit.TitleColor);
        return stats;
    }

    static UiText Stat(UiKit kit, Entity bar, string icon, ref float x)
    {
        var center = new Vector2(0.5f, 0.5f);
        kit.Icon(bar, icon, center, new Vector2(32, 32), new Vector2(x, 0));
        var t = kit.Text(bar, "", 22, center, new Vector2(64, 40), new Vector2(x + 44, 0), align: TextAlign.Left);
        x += 104;
        return t;
    }

    static UiText StatBelow(UiKit kit, Entity column, string icon, ref float y)
    {
        var center = new Vector2(0.5f, 0.5f);
        kit.Icon(column, icon, center, new Vector2(32, 32), new Vector2(-26, y));
        var t = kit.Text(column, "", 22, center, new Vector2(64, 40), new Vector2(20, y), align: TextAlign.Left);
        y += 44;
        return t;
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
