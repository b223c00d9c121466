using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Game.UI;

/// <summary>Builds the start-up scene's splash: the title, the hero with a bomb, a loading bar.</summary>
public static class SplashUi
{
    public static FlashScreen Build(Scene s, string next, float showTime)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("Splash", 0);
        var screen = kit.Node(root, "Screen");
        var center = new Vector2(0.5f, 0.5f);
        kit.Text(screen, "GRIDBLAST", 96, center, new Vector2(900, 120), new Vector2(0, -150), UiKit.TitleColor);
        kit.Icon(screen, "player_idle_down", center, new Vector2(120, 120), new Vector2(-50, 0));
        kit.Icon(screen, "bomb_normal", center, new Vector2(80, 80), new Vector2(60, 20));
        var bar = kit.LoadingScreen(screen, "Bar", out var slider, out var percent);
        bar.GetBehaviour<Engine.UI.UiImage>()!.Color = Color.Clear;
        bar.GetBehaviour<Engine.UI.UiImage>()!.RaycastTarget = false;
        bar.GetBehaviour<Engine.UI.UiElement>()!.Stretch(0, 380, 0, 0);
        var flash = root.AddBehaviour<FlashScreen>();
        flash.setFPS = FPSType.FPS_60;
        flash.showTime = showTime;
        flash.loadSceneName = next;
        flash.slider = slider;
        flash.progressTxt = percent;
        flash.screen = screen;
        return flash;
    }
}
