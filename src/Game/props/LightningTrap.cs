using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Player;

namespace Game.Props;

/// <summary>
/// A bolt between two posts: off for <see cref="timeOff"/> s (flickering faintly over its last
/// <see cref="warningTime"/> s), then live for <see cref="timeOn"/> s. A live bolt strikes whatever on
/// <see cref="targetLayer"/> crosses it, once per flash: the player dies of it (a shield still saves), anything else
/// that can be hurt takes <see cref="damage"/>. The bolt is drawn and strikes between the posts where they are now.
/// </summary>
public sealed class LightningTrap : Behaviour
{
    public const int PlayerDamage = 9999;

    public Transform? pointA;
    public Transform? pointB;
    /// <summary>Where post B stands from post A, in cells ([0, 4]: four cells above it); [0, 0] leaves the posts
    /// where the template put them.</summary>
    [Range(-64, 64)] public Vector2 span;
    [Range(0, 600)] public float timeOn = 3f;
    [Range(0, 600)] public float timeOff = 4f;
    [Data] LineRenderer? lineRenderer;
    bool isWorking;
    public LayerMask targetLayer;
    [Range(0, 9999)] public int damage = 1;
    [Range(0, 600)] public float warningTime = 0.6f;
    public Sprite[] boltFrames = Array.Empty<Sprite>();
    [Range(0, 120)] public float boltFps = 20f;
    public AudioClip? soundZap;
    [FormerName("zap_volume")][Range(0, 1)] public float zapVolume = 0.5f;

    readonly RaycastHit[] hits = new RaycastHit[16];
    readonly List<Entity> struck = new();
    bool warning;
    float offSince;
    float fullWidth;
    Wait? onWait, offWait, warnWait;

    public bool IsWorking => isWorking;
    public bool IsWarning => warning;
    /// <summary>Seconds until the bolt strikes next; 0 while it is live.</summary>
    public float SecondsUntilLive => isWorking ? 0f : MathF.Max(0f, offSince + timeOff - (float)Time.Time);
    public LineRenderer? Line => lineRenderer;

    bool SteadyWarning => !DesktopSettings.Of(Scene).Flashes;

    protected override void OnStart()
    {
        lineRenderer ??= GetBehaviour<LineRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.UseLocalSpace = false;
            fullWidth = lineRenderer.Width;
        }
        if (span != Vector2.Zero && pointA != null && pointB != null) pointB.Position = pointA.Position + span * LevelGrid.CellSize;
        FollowPosts();
        Show(false);
        StartRoutine(ActionCo());
    }

    IEnumerator ActionCo()
    {
        float warn = Math.Clamp(warningTime, 0f, timeOff);
        offWait = Wait.ForSeconds(timeOff - warn);
        warnWait = Wait.ForSeconds(warn);
        onWait = Wait.ForSeconds(timeOn);
        while (true)
        {
            offSince = (float)Time.Time;
            yield return offWait;
            if (warn > 0f)
            {
                warning = true;
                yield return warnWait;
                warning = false;
            }
            isWorking = true;
            struck.Clear();
            GameTrace.Begin(Scene, "bolt")?.Ent("trap", Entity).Bool("on", true).End();
            SoundManager.PlaySfx(Scene, soundZap, zapVolume);
            yield return onWait;
            isWorking = false;
            GameTrace.Begin(Scene, "bolt")?.Ent("trap", Entity).Bool("on", false).End();
        }
    }

    protected override void OnUpdate()
    {
        FollowPosts();
        if (isWorking) Strike();
        // The warning flickers, or with flashes off shows the thin bolt steadily.
        Show(isWorking || (warning && (SteadyWarning || ((int)(Time.Time * 12) & 1) == 0)));
        if (lineRenderer != null && boltFrames.Length > 0)
            lineRenderer.Sprite = boltFrames[(int)(Time.Time * boltFps) % boltFrames.Length];
    }

    void Strike()
    {
        if (pointA == null || pointB == null) return;
        int n = Scene.Physics.LinecastAll(pointA.Position, pointB.Position, hits, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var e = hits[i].Collider!.Entity;
            if (struck.Contains(e)) continue;
            var target = e.GetBehaviour<ICanTakeDamage>();
            if (target == null) continue;
            struck.Add(e);
            Damage.Deal(target, target is PlayerController ? PlayerDamage : damage, Vector2.Zero, hits[i].Point, Entity);
        }
    }

    // The bolt is drawn where it strikes: between the posts' positions of this frame.
    void FollowPosts()
    {
        if (lineRenderer == null || pointA == null || pointB == null) return;
        lineRenderer.SetPositions(pointA.Position, pointB.Position);
    }

    void Show(bool visible)
    {
        if (lineRenderer == null) return;
        lineRenderer.Visible = visible;
        // The warning is a thin flicker of the bolt to come.
        lineRenderer.Width = isWorking ? fullWidth : fullWidth * 0.35f;
    }
}
