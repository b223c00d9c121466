using Engine.Content;
using Game.Editor;

namespace Game.UI;

/// <summary>
/// The editor's way of choosing what a switch flips: T on a switch starts it with the switch's targets as they are;
/// the cursor then moves as usual and Enter (or a click) takes a trap in or out; T again keeps the choice as one
/// edit, Esc drops it.
/// </summary>
public sealed class SwitchPointing
{
    readonly HashSet<(int Column, int Row)> chosen = new();

    /// <summary>The switch being pointed from, or null when the editor is not choosing targets.</summary>
    public (int Column, int Row)? Switch { get; private set; }
    public IReadOnlyCollection<(int Column, int Row)> Chosen => chosen;
    public bool Active => Switch != null;

    /// <summary>Starts on the switch at a cell; false (and nothing starts) when no switch stands there.</summary>
    public bool Begin(EditorSession session, IAssetCatalogue assets, int column, int row)
    {
        if (SwitchTargets.SwitchAt(session.Document, assets, column, row) == null) return false;
        chosen.Clear();
        foreach (var c in SwitchTargets.Of(session.Document, assets, column, row)) chosen.Add(c);
        Switch = (column, row);
        return true;
    }

    /// <summary>Takes the trap on a cell in or out; false when nothing there follows a switch.</summary>
    public bool Toggle(EditorSession session, IAssetCatalogue assets, int column, int row)
    {
        if (!Active || SwitchTargets.TargetAt(session.Document, assets, column, row) == null) return false;
        if (!chosen.Remove((column, row))) chosen.Add((column, row));
        return true;
    }

    /// <summary>Keeps the choice (one undo step when it changed anything) and ends.</summary>
    public bool Confirm(EditorSession session, IAssetCatalogue assets)
    {
        if (Switch is not { } s) return false;
        bool changed = session.Editor.SetSwitchTargets(s.Column, s.Row, chosen.ToList(), assets);
        Cancel();
        return changed;
    }

    public void Cancel()
    {
        Switch = null;
        chosen.Clear();
    }
}
