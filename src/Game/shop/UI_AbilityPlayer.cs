/*
 * Copies the player's values, the key count and the saved coins into labels by polling them every
 * frame. OnStart writes the world and version texts once; OnUpdate then compares each polled value
 * with the one last shown, mostly through Set, and touches a label only on a difference. The
 * player and the mission may be missing, in which case their labels keep their last text.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Player;
using Game.Props;

namespace Game.Shop;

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

    /// <summary>The application's version string, set by the host.</summary>
    public const string Version = "1.0";

    /// <summary>
    /// Last shown values by slot: 0 to 3 and 6 belong to Set, while 4 and 5 hold the collected and
    /// needed keys.
    /// </summary>
    readonly int[] last = { int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue };
    /// <summary>
    /// NaN is unequal to every number, so the first speed read is always written.
    /// </summary>
    float lastSpeed = float.NaN;

    protected override void OnStart()
    {
        if (worldTxt != null) worldTxt.Text = "World " + GlobalValue.worldPlaying + "-" + GlobalValue.levelPlaying;
        if (versionCodeTxt != null) versionCodeTxt.Text = "Version: " + Version;
    }

    protected override void OnUpdate()
    {
        var player = GameManager.Instance?.playerController;
        var stock = player?.playerBombManager;
        if (player != null && stock != null)
        {
            Set(txtDamage, 0, stock.bombDamage, "x");
            // Health below zero is shown as zero: -2 reads "x0".
            Set(txtHealth, 1, Math.Max(0, player.currentHealth), "x");
            Set(txtExplosion, 2, stock.longExplosionStep, "x");
            Set(txtBomb, 3, stock.bombAllowed, "x");
            if (txtSpeed != null && player.multipleSpeed != lastSpeed)
            {
                lastSpeed = player.multipleSpeed;
                txtSpeed.Text = "x" + player.multipleSpeed.ToString(CultureInfo.InvariantCulture);
            }
        }
        var mission = LevelMissionManager.Instance;
        // Both numbers share one label, so a change in either rebuilds it, for example from "1/3"
        // to "2/3".
        if (txtKey != null && mission != null && (mission.keyCollected != last[4] || mission.keyNeedCollect != last[5]))
        {
            last[4] = mission.keyCollected;
            last[5] = mission.keyNeedCollect;
            txtKey.Text = mission.keyCollected + "/" + mission.keyNeedCollect;
        }
        // Kept outside the player check, so the coins stay current without a player.
        Set(moneyTxt, 6, GlobalValue.SavedCoins, "");
    }

    void Set(UiText? text, int slot, int value, string prefix)
    {
        if (text == null || last[slot] == value) return;
        last[slot] = value;
        text.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
