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
/// value changes, so a steady frame builds no strings.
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

    /// <summary>The application's version string.</summary>
    public const string Version = "1.0";

    readonly int[] last = { int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    float lastSpeed = float.NaN;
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

    void Set(UiText? text, int slot, int value, string prefix)
    {
        if (text == null || last[slot] == value) return;
        last[slot] = value;
        text.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
