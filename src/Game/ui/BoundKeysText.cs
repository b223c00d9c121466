using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>
/// A text that names the keys as they are bound now. In its template "{PlaceBomb}" stands for an action's key and
/// pad button ("Space or pad A") and "{key:Shield}" for its key alone ("X"); the text is filled in each time it
/// shows, so a remap in CONTROLS shows up the next time the page is read.
/// </summary>
public sealed class BoundKeysText : Behaviour
{
    public string template = "";
    public UiText? text;

    protected override void OnEnabled() => Refresh();

    /// <summary>Fills this entity's text from the template.</summary>
    public BoundKeysText Bind(string template)
    {
        this.template = template;
        text = GetBehaviour<UiText>();
        Refresh();
        return this;
    }

    public void Refresh()
    {
        if (text != null) text.Text = Fill(template, Scene.Input);
    }

    /// <summary>The template with every "{Action}" and "{key:Action}" replaced by the bound key names.</summary>
    public static string Fill(string template, InputState input)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var token = template.AsSpan(open + 1, close - open - 1);
            bool keyOnly = token.StartsWith("key:");
            if (keyOnly) token = token[4..];
            if (Enum.TryParse<PlayerAction>(token, out var action)) sb.Append(Name(input, action, keyOnly));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    static string Name(InputState input, PlayerAction action, bool keyOnly)
    {
        input.TryGetButtonBinding(ActionBindings.Button(action), out var keys, out var pads);
        string key = keys.Count > 0 ? ActionBindings.KeyName(keys[0]) : "";
        if (keyOnly) return key.Length > 0 ? key : "-";
        string pad = pads.Count > 0 ? "pad " + ActionKeyHint.PadName(pads[0]) : "";
        if (key.Length > 0 && pad.Length > 0) return key + " or " + pad;
        return key.Length > 0 ? key : pad.Length > 0 ? pad : "its button";
    }
}
