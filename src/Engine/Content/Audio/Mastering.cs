using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
    /// scale (0..1). A silent mix stays silent. Eight samples at a time where the processor can, with the same
    /// result as one at a time.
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
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var by = Vector256.Create(scale);
            var low = Vector256.Create(-32767.0);
            var high = Vector256.Create(32767.0);
            // A whole number below 2^51 plus 1.5 x 2^52 has that number in its low bits.
            var toBits = Vector256.Create(6755399441055744.0);
            ref float from = ref MemoryMarshal.GetArrayDataReference(mix);
            ref short to = ref MemoryMarshal.GetArrayDataReference(pcm);
            for (; i <= mix.Length - 16; i += 16)
            {
                var (a, b) = Vector256.Widen(Vector256.LoadUnsafe(ref from, (nuint)i));
                var (c, d) = Vector256.Widen(Vector256.LoadUnsafe(ref from, (nuint)i + 8));
                var ab = Vector256.Narrow(Whole(a, by, low, high, toBits), Whole(b, by, low, high, toBits));
                var cd = Vector256.Narrow(Whole(c, by, low, high, toBits), Whole(d, by, low, high, toBits));
                Vector256.Narrow(ab, cd).StoreUnsafe(ref to, (nuint)i);
            }
        }

        for (; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), -32767, 32767);
        }

        return pcm;
    }

    /// <summary>Math.Clamp(Math.Round(x * by), low, high) of each lane, as whole numbers in the low 32 bits.</summary>
    static Vector256<long> Whole(Vector256<double> x, Vector256<double> by, Vector256<double> low, Vector256<double> high, Vector256<double> toBits)
        => (Vector256.Min(Vector256.Max(Vector256.Round(x * by), low), high) + toBits).AsInt64();

    private static float Peak(float[] mix)
    {
        float max = 0;
        int i = 0;
        if (Vector256.IsHardwareAccelerated && mix.Length >= 8)
        {
            // The same comparison as below, lane by lane: a larger magnitude replaces the one kept.
            var most = Vector256<float>.Zero;
            ref float from = ref MemoryMarshal.GetArrayDataReference(mix);
            for (; i <= mix.Length - 8; i += 8)
            {
                var a = Vector256.Abs(Vector256.LoadUnsafe(ref from, (nuint)i));
                most = Vector256.ConditionalSelect(Vector256.GreaterThan(a, most), a, most);
            }

            for (int k = 0; k < Vector256<float>.Count; k++)
            {
                if (most[k] > max)
                {
                    max = most[k];
                }
            }
        }

        for (; i < mix.Length; i++)
        {
            float a = Math.Abs(mix[i]);
            if (a > max)
            {
                max = a;
            }
        }

        return max;
    }
}
