using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.UI;

/// <summary>Builds the start-up scene's splash: the title, the hero with a bomb, a loading bar.</summary>
public static class SplashUi
{
    public static FlashScreen Build(Scene s, string next, float showTime)
    {
        var root = Screen(s, out var screen, out var slider, out var percent);
        var flash = root.AddBehaviour<FlashScreen>();
        flash.setFPS = FPSType.FPS_60;
        flash.showTime = showTime;
        flash.loadSceneName = next;
        flash.slider = slider;
        flash.progressTxt = percent;
        flash.screen = screen;
        return flash;
    }

    /// <summary>
    /// A scene of its own showing the splash while the game's content loads, so the window has something to show
    /// from its first frame. Without content it lacks the pictures, which come with the boot scene's splash.
    /// </summary>
    public static Scene StartScreen()
    {
        var s = new Scene();
        Screen(s, out _, out _, out _);
        return s;
    }

    static Entity Screen(Scene s, out Entity screen, out UiSlider slider, out UiText percent)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("Splash", 0);
        screen = kit.Node(root, "Screen");
        var center = new Vector2(0.5f, 0.5f);
        kit.Text(screen, "GRIDBLAST", 96, center, new Vector2(900, 120), new Vector2(0, -150), UiKit.TitleColor);
        kit.Icon(screen, "player_idle_down", center, new Vector2(120, 120), new Vector2(-50, 0));
        kit.Icon(screen, "bomb_normal", center, new Vector2(80, 80), new Vector2(60, 20));
        var bar = kit.LoadingScreen(screen, "Bar", out slider, out percent);
        bar.GetBehaviour<UiImage>()!.Color = Color.Clear;
        bar.GetBehaviour<UiImage>()!.RaycastTarget = false;
        bar.GetBehaviour<UiElement>()!.Stretch(0, 380, 0, 0);
        return root;
    }
}
