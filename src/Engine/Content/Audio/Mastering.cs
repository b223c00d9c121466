namespace Engine.Content.Audio;

/// <summary>Final step of both synths: scale a float mix to a fixed peak and convert to PCM16.</summary>
internal static class Mastering
{
    /// <summary>
    /// Soft-clips the mix: x becomes tanh(drive * x / peak). Quiet parts get relatively louder
    /// while the loudest stay bounded, so the result can then be scaled to a fixed peak.
    /// </summary>
    public static void Saturate(float[] mix, float drive)
    {
        float max = Peak(mix);
        if (max <= 1e-9f)
        {
            return;
        }

        float k = drive / max;
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = MathF.Tanh(mix[i] * k);
        }
    }

    /// <summary>
    /// Scales <paramref name="mix"/> so its loudest sample is <paramref name="peak"/> of full
    /// scale (0..1). A silent mix stays silent.
    /// </summary>
    public static short[] ToPcm16(float[] mix, float peak)
    {
        float max = Peak(mix);
        short[] pcm = new short[mix.Length];
        if (max <= 1e-9f || peak <= 0)
        {
            return pcm;
        }

        double scale = Math.Clamp(peak, 0f, 1f) * 32767.0 / max;
        for (int i = 0; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), -32767, 32767);
        }

        return pcm;
    }

    private static float Peak(float[] mix)
    {
        float max = 0;
        foreach (float v in mix)
        {
            float a = Math.Abs(v);
            if (a > max)
            {
                max = a;
            }
        }

        return max;
    }
}
