using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The settings a level's pause panel opens: the three volumes and the controls, stored and applied at once as
/// in the main menu's settings. BACK (or Esc) returns to the pause panel with SETTINGS focused.
/// </summary>
public static class PauseSettingsUi
{
    static readonly Vector2 Top = new(0.5f, 0f);

    public static Entity Build(UiKit kit, Entity root, MenuManager menu)
    {
        var shade = kit.Shade(root, "PauseSettings");
        var box = kit.Panel(shade, "Box", new Vector2(0.5f, 0.5f), new Vector2(520, 470));
        kit.Text(box.Entity, "SETTINGS", 40, Top, new Vector2(480, 56), new Vector2(0, 46), UiKit.TitleColor);
        var screen = shade.AddBehaviour<SettingsScreen>();
        screen.master = SettingsUi.Slider(kit, box.Entity, "MASTER", new Vector2(0, 115));
        screen.music = SettingsUi.Slider(kit, box.Entity, "MUSIC", new Vector2(0, 183));
        screen.effects = SettingsUi.Slider(kit, box.Entity, "EFFECTS", new Vector2(0, 251));
        var controls = SettingsUi.Row(kit, box.Entity, "CONTROLS", new Vector2(0, 319), screen.OpenControls);
        screen.controlsButton = controls;
        var back = kit.Button(box.Entity, "BACK", Top, new Vector2(220, 52), new Vector2(0, 400), () => menu.OpenSettings(false), fontSize: 22);
        var keys = shade.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { screen.master.Button, screen.music.Button, screen.effects.Button, controls, back };
        keys.submit = screen.master.Button;
        keys.back = back;
        keys.leftRightMoves = false;
        keys.ownFaces = new[] { screen.master.Button, screen.music.Button, screen.effects.Button }; // their bars are orange
        screen.keys = keys;
        screen.openControls = ControlsUi.Build(kit, root).Open;
        shade.SetActive(false);
        return shade;
    }
}
