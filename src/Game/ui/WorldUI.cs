using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>One world card of the carousel: grey with a lock until the world is open; the middle card grows to full size.</summary>
public sealed class WorldUI : Behaviour
{
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public int ID;
    public float scaleMin = 0.8f;
    public float scaleMax = 1f;
    public float scaleSpeed = 3f;
    public UiImage? locked;
    public UiImage? world;
    /// <summary>"8 LEVELS" under the picture; a locked card shows its lock's caption there instead.</summary>
    public UiText? levelCount;
    public CanvasGroup? canvasGroup;
    /// <summary>The world's guardian picture: tinted grey while locked, playing <see cref="bossAnimation"/>.</summary>
    public UiImage? bossIcon;
    /// <summary>What <see cref="bossIcon"/> plays, if anything.</summary>
    public SpriteAnimation? bossAnimation;
    /// <summary>The card's frame, sized by the scale (the interface has no scaling of its own).</summary>
    public UiElement? card;
    public WorldChooseUI? carousel;
    /// <summary>"14 / 24" beside a star: the stars won in the world out of three a level (open worlds only).</summary>
    public UiText? starsText;
    public UiImage? starsIcon;
    public int totalLevel;
    /// <summary>The card's face and title, greyed while the world is locked.</summary>
    public UiImage? panel;
    public UiText? title;
    /// <summary>"WON" across the picture once the world's guardian (its last level) has been beaten.</summary>
    public Entity? wonBadge;

    float scale = 0.8f;
    float animationTime;
    bool isLocked;
    Vector2 baseMin, baseMax;
    // Everything on the card, at full size: the interface scales nothing itself, so the card scales its parts.
    UiElement[] parts = Array.Empty<UiElement>();
    Vector2[] partMin = Array.Empty<Vector2>(), partMax = Array.Empty<Vector2>();
    float[] fontSize = Array.Empty<float>();

    public bool IsLocked => isLocked;
    public bool IsWon => wonBadge != null && wonBadge.ActiveSelf;
    public float Scale => scale;

    protected override void OnStart()
    {
        // A world whose guardian has fallen is won, and open, whichever way the player got there.
        bool won = totalLevel > 0 && LevelRecords.Stars(Progress.Of(Scene), ID + 1, totalLevel) > 0;
        isLocked = ID >= Progress.Of(Scene).WorldHighest && !won;
        wonBadge?.SetActive(won);
        locked?.Entity.SetActive(isLocked);
        levelCount?.Entity.SetActive(!isLocked);
        var tint = isLocked ? Grey : Color.White;
        if (bossIcon != null) bossIcon.Color = tint;
        if (world != null) world.Color = tint;
        if (panel != null) panel.Color = isLocked ? Grey : Color.White;
        if (title != null) title.Color = isLocked ? Grey : UiKit.TitleColor;
        starsText?.Entity.SetActive(!isLocked);
        starsIcon?.Entity.SetActive(!isLocked);
        if (starsText != null && !isLocked) starsText.Text = LevelRecords.WorldStars(Progress.Of(Scene), ID + 1, totalLevel) + " / " + 3 * totalLevel;
        if (card != null) { baseMin = card.OffsetMin; baseMax = card.OffsetMax; NoteParts(card); }
        // A locked card is grey all over (its little scene of tiles too), all but the lock.
        if (isLocked)
            foreach (var part in parts)
                if (part is UiImage img && part != locked && img.Color == Color.White) img.Color = Grey;
        scale = IsCurrent ? scaleMax : scaleMin;
        ApplyScale();
    }

    bool IsCurrent => carousel != null && carousel.currentID == ID;

    protected override void OnUpdate()
    {
        if (bossAnimation != null && bossIcon != null)
        {
            // Menus may run with the game's clock stopped: the guardian breathes on real time.
            animationTime += Time.UnscaledDeltaTime;
            bossIcon.Sprite = bossAnimation.FrameAt(animationTime);
        }
        float s = Math.Clamp(scale + (IsCurrent ? scaleSpeed : -scaleSpeed) * Time.DeltaTime, scaleMin, scaleMax);
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (s == scale) return;
        scale = s;
        ApplyScale();
    }

    void NoteParts(UiElement frame)
    {
        var found = new List<UiElement>();
        frame.Entity.GetBehavioursInChildren(found, includeInactive: true);
        found.Remove(frame);
        parts = found.ToArray();
        partMin = new Vector2[parts.Length];
        partMax = new Vector2[parts.Length];
        fontSize = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            partMin[i] = parts[i].OffsetMin;
            partMax[i] = parts[i].OffsetMax;
            fontSize[i] = parts[i] is UiText t ? t.FontSize : 0f;
        }
    }

    /// <summary>Sizes the frame about its centre, and every part in it by the same factor, so the card shrinks as a
    /// whole (a part's anchors follow the frame; its offsets and lettering scale).</summary>
    void ApplyScale()
    {
        if (card == null) return;
        var center = (baseMin + baseMax) * 0.5f;
        var half = (baseMax - baseMin) * 0.5f * scale;
        card.OffsetMin = center - half;
        card.OffsetMax = center + half;
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].OffsetMin = partMin[i] * scale;
            parts[i].OffsetMax = partMax[i] * scale;
            if (parts[i] is UiText t) t.FontSize = fontSize[i] * scale;
        }
        Scene.Ui.InvalidateLayout();
    }

    MainMenuHomeScene? home;
    /// <summary>The menu whose map the card opens (asked when pressed: a card may be pressed the frame it shows).</summary>
    MainMenuHomeScene Home => home ??= Needs.InScene<MainMenuHomeScene>(this);

    /// <summary>The card was pressed: opens its map when it is the open card in the middle.</summary>
    public void OpenMap()
    {
        if (!IsCurrent) return;
        if (isLocked)
        {
            // A locked world says why, with the sound of a refusal.
            SoundManager.PlaySfx(Scene, SoundManager.In(Scene)?.soundNotEnoughCoin);
            carousel?.Say(ID == 0 ? "This world is locked." : $"Win world {ID} to open world {ID + 1}.");
            return;
        }
        SoundManager.Click(Scene);
        Home.OpenMap(ID);
    }
}
