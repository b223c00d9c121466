/*
 * Gives content loading one behaviour with many field types, ranges, former names and references
 * to set, each with a known start value to compare against.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;

namespace Engine.Tests.Content.Catalogue.Fixtures;

/// <summary>A behaviour with a field of every simple kind content can set.</summary>
[FormerName("FixtureBlock")]
public sealed class FixtureBrick : Behaviour
{
    [Range(0, 100)] public int lives = 1;
    [FormerName("fuse_delay")] public float delay = 0.5f;
    public double weight = 2.0;
    public bool hidden;
    public string label = "brick";
    public long score;
    public FixtureKind kind;
    public FixtureFlags flags;
    [Range(-10, 10)] public Vector2 drift = new(1, 1);
    public Color tint = Color.White;
    public LayerMask hitMask;
    public int? bonus;
    public Entity? breakEffect;
    public Sprite? brokenSprite;
    public AudioClip? breakSound;
    public SpriteAnimation? breakAnim;
    public AnimatorController? controller;
    /// <summary>
    /// Private but marked [Data], while notData below is private without the mark. The two getters
    /// let tests read both from outside.
    /// </summary>
    [Data] int secret = 3;
    [NotData] public int runtimeOnly;
    int notData = 7;

    public int Secret => secret;
    public int NotData => notData;
}
