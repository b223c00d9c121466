using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>One level button of a world map: locked, current or passed by the stored progress; pressing it enters the level.</summary>
public sealed class MainMenu_Level : Behaviour
{
    public bool loadSceneManual;
    public string loadSceneManualName = "story1";
    public int worldNumber = 1;
    public int levelNumber;
    public Entity? imgLock;
    public Entity? imgOpen;
    public Entity? imgPass;
    public UiText? TextLevel;
    /// <summary>The three stars of a passed level: bright when earned, dim otherwise.</summary>
    public UiImage[] stars = Array.Empty<UiImage>();

    static readonly Engine.Drawing.Color Dim = new(0.15f, 0.2f, 0.25f, 0.7f);

    public enum Look { Locked, Current, Passed }
    public Look State { get; private set; }

    /// <summary>Works the look out from the stored progress; the menu calls it when the button's map opens.</summary>
    public void Refresh()
    {
        imgLock?.SetActive(false);
        imgOpen?.SetActive(false);
        imgPass?.SetActive(false);
        int w = Progress.Of(Scene).worldPlaying, h = Progress.Of(Scene).WorldHighest;
        int open = Progress.Of(Scene).WorldLevelHighest(worldNumber);
        State = w > h ? Look.Locked
            : w < h ? Look.Passed
            : levelNumber < open ? Look.Passed
            : levelNumber == open ? Look.Current
            : Look.Locked;
        var button = GetBehaviour<UiButton>();
        if (button != null) button.Interactable = State != Look.Locked;
        (State switch { Look.Locked => imgLock, Look.Current => imgOpen, _ => imgPass })?.SetActive(true);
        int earned = State == Look.Passed ? LevelRecords.Stars(Progress.Of(Scene), worldNumber, levelNumber) : 0;
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < earned ? Engine.Drawing.Color.White : Dim;
        var pulse = GetBehaviour<UiPulse>();
        if (pulse != null) pulse.Enabled = State == Look.Current;
        if (TextLevel != null)
        {
            TextLevel.Entity.SetActive(State != Look.Locked);
            TextLevel.Text = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    MainMenuHomeScene? home;
    /// <summary>The menu that loads the level (asked when pressed: a button may be pressed the frame its map opens).</summary>
    MainMenuHomeScene Home => home ??= Needs.InScene<MainMenuHomeScene>(this);

    public void LoadScene()
    {
        Progress.Of(Scene).levelPlaying = levelNumber;
        SoundManager.Click(Scene);
        Home.LoadScene(loadSceneManual ? loadSceneManualName : SceneNames.Playing);
    }
}
