/*
 * Turns the callbacks a behaviour receives into journal lines whose order a test can compare. Each
 * callback goes through Write before its hook, if it has one, is invoked, so whatever a hook
 * causes is journaled after the callback that caused it.
 */
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>Writes each callback it gets into a <see cref="Journal"/> as "Label.Callback", with an optional hook
/// per callback so a test can act from inside the frame.</summary>
public sealed class Recorder : Behaviour
{
    public Journal? Journal;
    public string Label = "R";
    /// <summary>Adds "@frame" to each line.</summary>
    public bool WithFrame;
    public Action<Recorder>? WhenStarted;
    public Action<Recorder>? WhenUpdated;
    public Action<Recorder>? WhenLateUpdated;
    public Action<Recorder, Collider>? WhenContact;
    public Action<Recorder>? WhenDestroyed;

    public int Updates { get; private set; }

    void Write(string what)
    {
        // Without a journal no line is written, but the hooks still run and Updates still counts.
        if (Journal == null) return;
        // The frame is added only while the entity is in a scene: with WithFrame set, an update in
        // frame 3 gives "R.Update@3", otherwise "R.Update".
        Journal.Add(WithFrame && Entity.Scene != null ? $"{Label}.{what}@{Time.FrameCount}" : $"{Label}.{what}");
    }

    protected internal override void OnCreated() => Write("Created");
    protected internal override void OnEnabled() => Write("Enabled");
    protected internal override void OnStart() { Write("Start"); WhenStarted?.Invoke(this); }
    protected internal override void OnUpdate() { Updates++; Write("Update"); WhenUpdated?.Invoke(this); }
    protected internal override void OnLateUpdate() { Write("LateUpdate"); WhenLateUpdated?.Invoke(this); }
    protected internal override void OnContactEnter(Collider other) { Write($"Enter({other.Entity.Name})"); WhenContact?.Invoke(this, other); }
    protected internal override void OnContactLeave(Collider other) => Write($"Leave({other.Entity.Name})");
    protected internal override void OnDisabled() => Write("Disabled");
    protected internal override void OnDestroyed() { Write("Destroyed"); WhenDestroyed?.Invoke(this); }
}
