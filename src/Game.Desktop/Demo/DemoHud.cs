using Engine.Core;
using Engine.Drawing;
using Engine.UI;

namespace Game.Desktop.Demo;

/// <summary>
/// The demo's on-screen parts: the clicks label and its button (each click also swaps the box colours), the pad
/// status and the bomb's fuse clock. Texts change only when what they show changes.
/// </summary>
public sealed class DemoHud : Behaviour
{
    static readonly Color[][] Palettes =
    {
        new[] { new Color(0.42f, 0.47f, 0.62f), new Color(0.78f, 0.62f, 0.42f) },
        new[] { new Color(0.36f, 0.6f, 0.52f), new Color(0.86f, 0.48f, 0.5f) },
    };

    public UiText? ClicksLabel;
    public UiText? PadLabel;
    public UiButton? Button;
    public UiImage? FuseClock;
    public PulsingBomb? Bomb;
    public TriggerPad? Pad;
    public DemoSounds? Sounds;
    /// <summary>Outer walls, recoloured with the first colour of a palette.</summary>
    public readonly List<SpriteRenderer> Walls = new();
    /// <summary>Inner blocks, recoloured with the second.</summary>
    public readonly List<SpriteRenderer> Blocks = new();

    public int Clicks { get; private set; }
    public int PaletteIndex { get; private set; }

    public static Color WallColor(int palette) => Palettes[palette % Palettes.Length][0];
    public static Color BlockColor(int palette) => Palettes[palette % Palettes.Length][1];

    protected override void OnCreated()
    {
        if (Button != null) Button.Clicked += OnClicked;
        if (Pad != null) Pad.OccupiedChanged += OnPad;
        ApplyPalette(0f);
        ShowClicks();
        OnPad(false);
    }

    protected override void OnDestroyed()
    {
        if (Button != null) Button.Clicked -= OnClicked;
        if (Pad != null) Pad.OccupiedChanged -= OnPad;
    }

    protected override void OnUpdate()
    {
        if (FuseClock != null && Bomb != null) FuseClock.FillAmount = 1f - Bomb.Fuse;
    }

    void OnClicked()
    {
        Clicks++;
        if (Sounds != null) Scene.Services.Audio.Channel(DemoSounds.Channel).PlayOneShot(Sounds.Blip);
        PaletteIndex = (PaletteIndex + 1) % Palettes.Length;
        ApplyPalette(0.25f);
        ShowClicks();
    }

    void OnPad(bool occupied)
    {
        if (PadLabel == null) return;
        PadLabel.Text = occupied ? "Pad: lit!" : "Pad: empty";
        PadLabel.Color = occupied ? new Color(0.55f, 1f, 0.6f) : new Color(0.75f, 0.8f, 0.9f);
    }

    void ShowClicks()
    {
        if (ClicksLabel != null) ClicksLabel.Text = Clicks == 1 ? "1 click" : $"{Clicks} clicks";
    }

    void ApplyPalette(float fade)
    {
        foreach (var r in Walls) Scene.Rendering.FadeColor(r, WallColor(PaletteIndex), fade);
        foreach (var r in Blocks) Scene.Rendering.FadeColor(r, BlockColor(PaletteIndex), fade);
    }
}
