using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A one-line question over a dim layer: the player types (see <see cref="KeyTyping"/>), Enter or OK answers, Esc or
/// CANCEL closes it. The panel under it reads no keys meanwhile. On a pad (when the prompt is given the characters
/// a pad may type): up and down change the last character through them, right adds one, left takes one away, the
/// south button answers and the east button closes.
/// </summary>
public sealed class LinePrompt : Behaviour
{
    public UiText? title;
    public UiText? line;
    public UiText? note;
    readonly StringBuilder typed = new();
    Action<string>? answer;
    PanelKeys? under;
    long openedFrame;
    string padChars = "";
    int maxLength = KeyTyping.MaxLength;

    public bool IsOpen => Entity.ActiveSelf;

    public static LinePrompt Build(UiKit kit, Entity root, string name)
    {
        var top = new System.Numerics.Vector2(0.5f, 0f);
        var shade = kit.Shade(root, name);
        var box = kit.Panel(shade, "Box", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(760, 280));
        var prompt = shade.AddBehaviour<LinePrompt>();
        prompt.title = kit.Text(box.Entity, "", 30, top, new System.Numerics.Vector2(720, 46), new System.Numerics.Vector2(0, 45), UiKit.TitleColor);
        var field = kit.Panel(box.Entity, "Field", top, new System.Numerics.Vector2(700, 48), new System.Numerics.Vector2(0, 115));
        field.Color = UiKit.ShadeColor.WithAlpha(0.9f);
        field.Sprite = null;
        prompt.line = kit.Text(field.Entity, "", 22, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(680, 40), default, UiKit.TextColor, TextAlign.Left);
        prompt.note = kit.Text(box.Entity, "", 16, top, new System.Numerics.Vector2(720, 40), new System.Numerics.Vector2(0, 165));
        kit.Button(box.Entity, "OK", top, new System.Numerics.Vector2(200, 52), new System.Numerics.Vector2(-110, 230), prompt.Confirm);
        kit.Button(box.Entity, "CANCEL", top, new System.Numerics.Vector2(200, 52), new System.Numerics.Vector2(110, 230), prompt.Close, primary: false);
        shade.SetActive(false);
        return prompt;
    }

    /// <summary>Opens the prompt with <paramref name="start"/> typed in; <paramref name="onAnswer"/> gets the line on OK.</summary>
    public void Open(string question, string start, string hint, Action<string> onAnswer, PanelKeys? panelUnder,
        string padCharacters = "", int longest = KeyTyping.MaxLength)
    {
        padChars = padCharacters;
        maxLength = longest;
        typed.Clear().Append(start.Length > longest ? start[..longest] : start);
        answer = onAnswer;
        under = panelUnder;
        if (under != null) under.suspended = true;
        if (title != null) title.Text = question;
        if (note != null) note.Text = hint;
        openedFrame = Time.FrameCount;
        Entity.SetActive(true);
        Show();
        // Typed questions take the keys without a panel of their own: a traced run names them as panels.
        Game.Core.GameTrace.Begin(Scene, "panel_shown")?.Str("panel", question).End();
    }

    public void Confirm()
    {
        var a = answer;
        string text = typed.ToString();
        Close();
        a?.Invoke(text);
    }

    public void Close()
    {
        Entity.SetActive(false);
        under?.Resume();
        under = null;
        answer = null;
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount == openedFrame) return; // the key that opened it types nothing
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.East)) { Close(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KpEnter) || input.GetPadDown(PadButton.South)) { Confirm(); return; }
        bool changed = KeyTyping.Read(input, typed) | PadType(input);
        if (typed.Length > maxLength) typed.Length = maxLength;
        if (changed) Show();
    }

    /// <summary>The pad's typing: a step through the characters, a new one, one taken away.</summary>
    bool PadType(InputState input)
    {
        if (padChars.Length == 0) return false;
        if (input.GetPadDown(PadButton.DpadLeft) && typed.Length > 0) { typed.Length--; return true; }
        if (input.GetPadDown(PadButton.DpadRight) && typed.Length < maxLength) { typed.Append(padChars[0]); return true; }
        int step = input.GetPadDown(PadButton.DpadUp) ? 1 : input.GetPadDown(PadButton.DpadDown) ? -1 : 0;
        if (step == 0) return false;
        if (typed.Length == 0) typed.Append(padChars[0]);
        else
        {
            int at = padChars.IndexOf(typed[^1]);
            typed[^1] = padChars[((at < 0 ? 0 : at + step) % padChars.Length + padChars.Length) % padChars.Length];
        }
        return true;
    }

    /// <summary>What is typed so far.</summary>
    public string Typed => typed.ToString();

    void Show()
    {
        if (line != null) line.Text = typed + "_";
    }
}
