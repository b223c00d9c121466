using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

public enum FPSType { FPS_30 = 0, FPS_60 = 1 }

/// <summary>The start-up splash: sets the frame rate, shows for <see cref="showTime"/>, then loads the next scene with a progress bar.</summary>
public sealed class FlashScreen : Behaviour
{
    public FPSType setFPS = FPSType.FPS_30;
    public float showTime = 1.5f;
    public string loadSceneName = SceneNames.MainMenu;
    public UiText? progressTxt;
    public UiSlider? slider;
    /// <summary>The splash's own screen, taken away if the load fails.</summary>
    public Entity? screen;

    protected override void OnStart()
    {
        Time.TargetFrameRate = setFPS == FPSType.FPS_60 ? 60 : 30;
        if (Scene.Scenes.Find(loadSceneName) == null)
        {
            Scene.Services.Log.Error($"The splash was set to load the scene '{loadSceneName}', which is not in the scene list; loading '{SceneNames.MainMenu}' instead.");
            loadSceneName = SceneNames.MainMenu;
        }
        StartRoutine(LoadingCo());
    }

    IEnumerator LoadingCo()
    {
        if (slider != null) slider.Value = 0f;
        if (progressTxt != null) progressTxt.Text = "0%";
        if (showTime > 0f) yield return Wait.ForSeconds(showTime);
        yield return SceneLoading.Run(Scene, loadSceneName, slider, progressTxt, screen);
    }
}

/// <summary>Loads the level scene as soon as it starts, showing nothing.</summary>
public sealed class PreloadScene : Behaviour
{
    protected override void OnStart() => StartRoutine(LoadCo());

    IEnumerator LoadCo()
    {
        var op = Scene.Scenes.LoadAsync(SceneNames.Playing);
        while (op != null && !op.IsDone) yield return null;
    }
}

/// <summary>Jumps to the scene at <see cref="index"/> of the scene list after <see cref="delay"/> seconds.</summary>
public sealed class GotoScene : Behaviour
{
    public float delay;
    public int index = 2;

    protected override void OnStart() => StartRoutine(GoCo());

    IEnumerator GoCo()
    {
        if (delay > 0f) yield return Wait.ForSeconds(delay);
        Scene.Scenes.Load(index);
    }
}
