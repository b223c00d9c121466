/*
 * Measures peak, pitch and largest sample-to-sample jump in 16-bit samples, so that tests can
 * judge rendered sound by numbers.
 */
namespace Engine.Tests.Content.Audio;

/// <summary>Measurements on rendered samples.</summary>
internal static class AudioTestSignal
{
    /// <summary>
    /// A negative end means the end of the array; an empty range gives 0.
    /// </summary>
    public static int Peak(short[] s, int from = 0, int to = -1)
    {
        to = to < 0 ? s.Length : to;
        int p = 0;
        for (int i = from; i < to; i++)
        {
            // Widened to int because Math.Abs on the short -32768 throws an OverflowException.
            p = Math.Max(p, Math.Abs((int)s[i]));
        }

        return p;
    }

    /// <summary>Pitch estimate from upward zero crossings in [from, to).</summary>
    public static double Frequency(short[] s, int from, int to, int sampleRate)
    {
        int first = -1, last = -1, count = 0;
        for (int i = from + 1; i < to; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    count++;
                }

                last = i;
            }
        }

        // Counts whole periods between the first and last crossing, so partial periods at the
        // edges do not matter: crossings at 100, 200 and 300 at 44100 Hz give 2 * 44100 / 200 =
        // 441. Fewer than two crossings give 0.
        return count == 0 ? 0 : count * (double)sampleRate / (last - first);
    }

    public static int MaxStep(short[] s)
    {
        int m = 0;
        for (int i = 1; i < s.Length; i++)
        {
            m = Math.Max(m, Math.Abs(s[i] - s[i - 1]));
        }

        return m;
    }
}
