using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The ending after the last guardian falls: the roll of the story and the credits climbs the screen, then the
/// main menu opens on the world cards. Any key, pad button or click skips it (after a short grace, so the press
/// that left the level does not skip it too).
/// </summary>
public sealed class EndingScene : SceneInstance<EndingScene>
{
    /// <summary>The roll that climbs: a full-screen node whose offsets move it.</summary>
    public UiElement? roll;
    /// <summary>How tall the roll's contents are, in reference pixels.</summary>
    public float rollHeight = 1200f;
    /// <summary>Reference pixels a second the roll climbs.</summary>
    public float speed = 48f;
    /// <summary>Where the roll's top starts, as a part of the screen's height from its top.</summary>
    public float startAt = 0.18f;
    /// <summary>Presses this early are not taken as a skip.</summary>
    public float skipGrace = 0.3f;
    public Engine.Audio.AudioClip? music;
    /// <summary>Where the ending goes when it is over or skipped.</summary>
    public string nextScene = SceneNames.MainMenu;

    float time;
    bool leaving;

    /// <summary>Seconds the ending has run.</summary>
    public float Elapsed => time;
    /// <summary>How far the roll has climbed, in reference pixels.</summary>
    public float Climbed => time * speed;
    /// <summary>Whether the ending has asked for the next scene.</summary>
    public bool Leaving => leaving;

    protected override void OnStart()
    {
        // Nothing is advertised over the ending.
        AdsManager.In(Scene)?.ShowBannerAd(false);
        SoundManager.PlayMusic(Scene, music, true);
        Place();
    }

    protected override void OnUpdate()
    {
        if (leaving) return;
        time += Time.UnscaledDeltaTime;
        Place();
        float screen = ScreenHeight;
        bool over = screen * startAt + rollHeight - Climbed <= 0f;
        if (over || (time >= skipGrace && Scene.Input.AnyPressed)) Leave();
    }

    float ScreenHeight => Scene.Ui.Scale > 0f ? Scene.Camera.ScreenHeight / Scene.Ui.Scale : Scene.Camera.ScreenHeight;

    void Place()
    {
        if (roll == null) return;
        float y = ScreenHeight * startAt - Climbed;
        roll.OffsetMin = new System.Numerics.Vector2(0f, y);
        roll.OffsetMax = new System.Numerics.Vector2(0f, y);
        Scene.Ui.InvalidateLayout();
    }

    /// <summary>Ends the ending: the next scene opens (once).</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        GameTrace.Begin(Scene, "ending_done")?.Num("seconds", time).End();
        Scene.Scenes.Load(nextScene);
    }
}
