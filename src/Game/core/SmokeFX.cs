/*
 * Each enabling restores full white, picks a picture, then runs the fade and the deactivation
 * timer over the same timeToLive.
 */
using Engine.Core;
using Engine.Drawing;

namespace Game.Core;

/// <summary>A puff of smoke with a random picture that fades out and hides itself.</summary>
public sealed class SmokeFX : Behaviour
{
    public float timeToLive = 1.5f;
    public Sprite[] randomSprite = Array.Empty<Sprite>();
    public SpriteRenderer? spriteRenderer;
    Action? disable;

    protected override void OnEnabled()
    {
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        // Without a renderer nothing is scheduled, so the entity stays active.
        if (spriteRenderer == null) return;
        // An earlier fade ends at alpha 0, so a reused puff would start invisible without this.
        spriteRenderer.Color = Color.White;
        if (randomSprite.Length > 0) spriteRenderer.Sprite = randomSprite[Scene.Random.Range(0, randomSprite.Length)];
        Scene.Rendering.FadeColor(spriteRenderer, Color.White.WithAlpha(0f), timeToLive);
        // Kept in a field so that later enablings reuse one delegate.
        disable ??= SetDisable;
        Schedule(disable, timeToLive);
    }

    void SetDisable() => Entity.SetActive(false);
}
