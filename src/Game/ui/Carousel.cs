using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A strip of pages that slides sideways, one page per <see cref="step"/>: the world carousel and the help pages.
/// It opens on the page of the world being played. Left and right (keys, d-pad, shoulders) turn pages while the
/// carousel's panel is the one in front.
/// </summary>
public abstract class Carousel : Behaviour
{
    public UiElement? container;
    public float step = 720f;
    /// <summary>Most interface units the strip moves per frame.</summary>
    public float moveSpeed = 10f;
    public int unit = 8;
    public int currentID;
    /// <summary>The panel whose turn it is to read keys; left and right turn pages only while it is in front.</summary>
    public PanelKeys? keys;

    float moveToX;
    float limitLeft, limitRight;
    bool isOpened;

    public float TargetX => moveToX;

    protected override void OnStart()
    {
        if (container == null) return;
        float x0 = container.OffsetMin.X;
        moveToX = x0;
        limitRight = x0;
        limitLeft = x0 - step * (unit - 1);
        isOpened = true;
        if (Progress.Of(Scene).worldPlaying != -1)
        {
            currentID = Math.Clamp(Progress.Of(Scene).worldPlaying - 1, 0, Math.Max(0, unit - 1));
            moveToX = Math.Clamp(moveToX - step * currentID, limitLeft, limitRight);
            SetX(moveToX);
        }
    }

    /// <summary>Turns straight to a page, without sliding (or, before the first frame, opens on it).</summary>
    public void ShowPage(int id)
    {
        currentID = Math.Clamp(id, 0, Math.Max(0, unit - 1));
        if (!isOpened || container == null) return;
        moveToX = Math.Clamp(limitRight - step * currentID, limitLeft, limitRight);
        SetX(moveToX);
    }

    public void Next()
    {
        SoundManager.Click(Scene);
        currentID = Math.Clamp(currentID + 1, 0, Math.Max(0, unit - 1));
        moveToX = Math.Clamp(moveToX - step, limitLeft, limitRight);
    }

    public void Pre()
    {
        SoundManager.Click(Scene);
        currentID = Math.Clamp(currentID - 1, 0, Math.Max(0, unit - 1));
        moveToX = Math.Clamp(moveToX + step, limitLeft, limitRight);
    }

    protected override void OnUpdate() => Slide();

    void Slide()
    {
        if (!isOpened || container == null) return;
        float x = container.OffsetMin.X;
        if (x != moveToX) SetX(x + Math.Clamp(moveToX - x, -moveSpeed, moveSpeed));
        if (keys != null && keys.IsInFront)
        {
            var input = Scene.Input;
            if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadDown(PadButton.DpadLeft) || input.GetPadDown(PadButton.LeftShoulder)) Pre();
            else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadDown(PadButton.DpadRight) || input.GetPadDown(PadButton.RightShoulder)) Next();
        }
    }

    void SetX(float x)
    {
        var c = container!;
        float width = c.OffsetMax.X - c.OffsetMin.X;
        c.OffsetMin = new Vector2(x, c.OffsetMin.Y);
        c.OffsetMax = new Vector2(x + width, c.OffsetMax.Y);
        Scene.Ui.InvalidateLayout();
    }
}

/// <summary>The world carousel of the main menu: a card per world.</summary>
public sealed class WorldChooseUI : Carousel
{
    /// <summary>The scene's world carousel, or null.</summary>
    public static WorldChooseUI? In(Scene scene) => scene.FindFirst<WorldChooseUI>(includeInactive: true);
    public WorldUI[] worldUI = Array.Empty<WorldUI>();
    /// <summary>The line under the cards that says why a world does not open.</summary>
    public UiText? notice;
    float noticeLeft;

    public void Say(string text)
    {
        if (notice == null) return;
        notice.Text = text;
        notice.Entity.SetActive(true);
        noticeLeft = 3f;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (noticeLeft <= 0f) return;
        noticeLeft -= Time.UnscaledDeltaTime;
        if (noticeLeft <= 0f) notice?.Entity.SetActive(false);
    }

    /// <summary>The page the carousel opens on: the world last opened, or else the highest open world.</summary>
    public void OpenOnLastWorld()
    {
        var progress = Progress.Of(Scene);
        int open = Math.Clamp(progress.WorldHighest, 1, Math.Max(1, unit));
        int last = progress.worldPlaying >= 1 ? Math.Min(progress.worldPlaying, open) : open;
        ShowPage(last - 1);
    }

    protected override void OnCreated() => NumberCards();

    // Cards given after creation (the menu builds them after the carousel) are numbered on the first frame.
    protected override void OnStart()
    {
        NumberCards();
        base.OnStart();
    }

    void NumberCards()
    {
        for (int i = 0; i < worldUI.Length; i++) worldUI[i].ID = i;
    }

    /// <summary>Opens the map of the card in the middle (the keyboard's and pad's way to tap it).</summary>
    public void OpenCurrent()
    {
        if (currentID >= 0 && currentID < worldUI.Length) worldUI[currentID].OpenMap();
    }
}

/// <summary>The help pages: a carousel of pages opened from the start menu (and in a level through the ability tips).</summary>
public sealed class TutorialController : Carousel
{
    /// <summary>The scene's help pages, or null.</summary>
    public static TutorialController? In(Scene scene) => scene.FindFirst<TutorialController>(includeInactive: true);
    public Entity? panel;

    public void Open(bool open)
    {
        SoundManager.Click(Scene);
        panel?.SetActive(open);
    }
}
