/*
 * Drives the demo bomb from a single endless routine that OnStart begins after finding the sprite
 * and hiding the beams. Each yield hands control back until a later step, so the routine's locals
 * carry the timing, while Fuse and Blasts show its progress to other code. Beams, sprite and
 * sounds may each be missing; the cycle then runs without them.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Game.Desktop.Demo;

/// <summary>
/// A round bomb on a loop, run by one timed routine: it swells faster and glows hotter as its fuse burns, then
/// blasts (beams along its row and column, a camera shake) and after a short rest lights again.
/// </summary>
public sealed class PulsingBomb : Behaviour
{
    public float FuseSeconds = 2.4f;
    public float BlastSeconds = 0.4f;
    public float BaseScale = 0.8f;
    public Color BodyColor = new(0.2f, 0.2f, 0.28f);
    public Color HotColor = new(1f, 0.35f, 0.25f);
    public LineRenderer[] Beams = Array.Empty<LineRenderer>();
    public DemoSounds? Sounds;

    static readonly Wait Rest = Wait.ForSeconds(0.5f);
    SpriteRenderer? body;

    /// <summary>How much of the fuse has burnt, 0 to 1.</summary>
    public float Fuse { get; private set; }
    public int Blasts { get; private set; }

    protected override void OnStart()
    {
        body = GetBehaviour<SpriteRenderer>();
        SetBeams(false);
        StartRoutine(Loop());
    }

    /// <summary>
    /// With the default times a round lasts about 3.3 seconds: 2.4 of fuse, 0.4 of blast and 0.5 of
    /// rest. The rest also guarantees a yield in every round, even if both durations are set to 0.
    /// </summary>
    IEnumerator Loop()
    {
        while (true)
        {
            float burnt = 0f, phase = 0f;
            if (body != null) body.Visible = true;
            Play(Sounds?.Light);
            while (burnt < FuseSeconds)
            {
                burnt += Time.DeltaTime;
                Fuse = Math.Min(1f, burnt / FuseSeconds);
                // The phase is summed step by step because the rate climbs from 2.5 to 9.5 pulses
                // a second; multiplying elapsed time by the current rate would make the pulse
                // jump.
                phase += Time.DeltaTime * (2.5f + 7f * Fuse);
                float swell = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
                Transform.LocalScale = new Vector2(BaseScale * (1f + 0.12f * swell));
                if (body != null) body.Color = Color.Lerp(BodyColor, HotColor, Fuse * (0.4f + 0.6f * swell));
                yield return null;
            }

            Blasts++;
            if (body != null) body.Visible = false;
            SetBeams(true);
            Play(Sounds?.Blast);
            Scene.Camera.Shake(0.3f, 16f, 0.06f);
            for (float t = 0f; t < BlastSeconds; t += Time.DeltaTime)
            {
                // k falls from 1 towards 0, taking the beam's alpha from 1 down towards 0.35.
                float k = 1f - t / BlastSeconds;
                foreach (var beam in Beams)
                {
                    beam.TextureOffset.X -= Time.DeltaTime * 3f;
                    beam.Color = new Color(1f, 0.7f + 0.3f * k, 0.3f, 0.35f + 0.65f * k);
                }
                yield return null;
            }
            SetBeams(false);
            // Fuse holds its last value through the blast and drops only here, before the rest.
            Fuse = 0f;
            Transform.LocalScale = new Vector2(BaseScale);
            if (body != null) { body.Color = BodyColor; body.Visible = true; }
            yield return Rest;
        }
    }

    void Play(Engine.Audio.AudioClip? clip)
    {
        if (clip != null) Scene.Services.Audio.Channel(DemoSounds.Channel).PlayOneShot(clip);
    }

    void SetBeams(bool visible)
    {
        foreach (var beam in Beams) beam.Visible = visible;
    }
}
