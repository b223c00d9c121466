namespace Engine.Content.Audio;

/// <summary>From <see cref="Time"/> seconds into the layer on, the pitch is multiplied by <see cref="Multiplier"/>.</summary>
public readonly record struct SfxArpStep(float Multiplier, float Time);
