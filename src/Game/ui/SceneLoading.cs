using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The loading routine of every loading screen: starts an asynchronous load and shows its progress (raw progress
/// ÷ 0.9, so the bar reaches 100 % when loading proper is done). A load that cannot start, or that does not
/// finish within <see cref="TimeOutSeconds"/> of real time, is logged and its screen taken away, so the player
/// is never left in front of a bar that will not move.
/// </summary>
public static class SceneLoading
{
    public const float TimeOutSeconds = 20f;

    public static float Shown(float rawProgress) => Math.Clamp(rawProgress / 0.9f, 0f, 1f);

    public static IEnumerator Run(Scene scene, string name, UiSlider? slider, UiText? progressText, Entity? screen, Action? failed = null)
    {
        var op = scene.Scenes.LoadAsync(name);
        if (op == null)
        {
            scene.Services.Log.Error($"Loading the scene '{name}' failed; back to the screen before.");
            screen?.SetActive(false);
            failed?.Invoke();
            yield break;
        }
        double startedAt = scene.Time.RealTimeSinceStartup;
        int lastPercent = -1;
        while (!op.IsDone)
        {
            float progress = Shown(op.Progress);
            if (slider != null) slider.Value = progress;
            int percent = (int)(progress * 100);
            if (progressText != null && percent != lastPercent) { progressText.Text = percent + "%"; lastPercent = percent; }
            if (scene.Time.RealTimeSinceStartup - startedAt > TimeOutSeconds)
            {
                scene.Services.Log.Error($"Loading the scene '{name}' did not finish within {TimeOutSeconds} s; back to the screen before.");
                screen?.SetActive(false);
                failed?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}
