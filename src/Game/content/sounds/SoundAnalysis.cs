namespace Menagerie.Game;

/// <summary>
/// Listening by numbers: level, length, pitch and brightness of a clip's samples, used by the sounds benchmark
/// and the checks on the synthesised clips.
/// </summary>
public static class SoundAnalysis
{
    public static float Peak(ReadOnlySpan<float> s) => Dsp.Peak(s);

    public static float Rms(ReadOnlySpan<float> s) => Dsp.Rms(s);

    public static float Db(float level) => 20f * MathF.Log10(MathF.Max(1e-9f, level));

    /// <summary>The largest jump between neighbouring samples.</summary>
    public static float MaxStep(ReadOnlySpan<float> s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>The jump a loop makes from its last sample back to its first.</summary>
    public static float SeamJump(ReadOnlySpan<float> s) => s.Length < 2 ? 0f : MathF.Abs(s[0] - s[^1]);

    /// <summary>The step size that <paramref name="quantile"/> of all neighbour steps stay below (0.99: all but the rarest jumps).</summary>
    public static float StepQuantile(ReadOnlySpan<float> s, float quantile)
    {
        if (s.Length < 2) return 0f;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[Math.Clamp((int)(quantile * (steps.Length - 1)), 0, steps.Length - 1)];
    }

    /// <summary>Seconds from the start until the sound's short-term level last stands above <paramref name="belowPeakDb"/> under its loudest moment.</summary>
    public static float AudibleSeconds(ReadOnlySpan<float> s, int rate, float belowPeakDb = 40f)
    {
        var window = Math.Max(1, rate / 200);
        var levels = new List<float>();
        for (var i = 0; i < s.Length; i += window) levels.Add(Rms(s.Slice(i, Math.Min(window, s.Length - i))));
        var loudest = levels.Max();
        if (loudest <= 0f) return 0f;
        var threshold = loudest * MathF.Pow(10f, -belowPeakDb / 20f);
        var last = levels.FindLastIndex(l => l >= threshold);
        return (last + 1) * window / (float)rate;
    }

    /// <summary>
    /// The fundamental frequency in a stretch of the clip by normalised autocorrelation, between 60 and 4000 Hz;
    /// 0 when the stretch has no clear pitch (noise, silence).
    /// </summary>
    public static float Pitch(ReadOnlySpan<float> s, int rate, float fromSeconds, float seconds)
    {
        var start = Math.Clamp((int)(fromSeconds * rate), 0, s.Length);
        var len = Math.Min((int)(seconds * rate), s.Length - start);
        var x = s.Slice(start, len);
        var minLag = rate / 4000;
        var maxLag = Math.Min(rate / 60, len / 2);
        if (maxLag <= minLag) return 0f;
        var n = len - maxLag;
        double energy0 = 0;
        for (var i = 0; i < n; i++) energy0 += x[i] * (double)x[i];
        if (energy0 < 1e-8) return 0f;
        var best = 0.0;
        var bestLag = 0;
        var corr = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            double c = 0, e1 = 0;
            for (var i = 0; i < n; i++)
            {
                c += x[i] * (double)x[i + lag];
                e1 += x[i + lag] * (double)x[i + lag];
            }
            corr[lag] = c / Math.Sqrt(energy0 * e1 + 1e-12);
        }
        // The first strong peak, not merely the highest: a period's multiples correlate almost as well.
        var top = 0.0;
        for (var lag = minLag; lag <= maxLag; lag++) top = Math.Max(top, corr[lag]);
        if (top < 0.6) return 0f;
        for (var lag = minLag + 1; lag < maxLag; lag++)
        {
            if (corr[lag] >= 0.9 * top && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1])
            {
                best = corr[lag];
                bestLag = lag;
                break;
            }
        }
        if (bestLag == 0) return 0f;
        // Parabolic interpolation around the peak for a finer estimate.
        var a = corr[bestLag - 1];
        var b = best;
        var c2 = corr[bestLag + 1];
        var den = a - 2 * b + c2;
        var shift = Math.Abs(den) > 1e-12 ? 0.5 * (a - c2) / den : 0;
        return (float)(rate / (bestLag + shift));
    }

    /// <summary>The spectral centroid (brightness) of a stretch, in Hz.</summary>
    public static float Centroid(ReadOnlySpan<float> s, int rate, float fromSeconds, float seconds)
    {
        var start = Math.Clamp((int)(fromSeconds * rate), 0, s.Length);
        var len = Math.Min((int)(seconds * rate), s.Length - start);
        var size = 1;
        while (size * 2 <= len && size < 8192) size *= 2;
        if (size < 64) return 0f;
        var re = new double[size];
        var im = new double[size];
        for (var i = 0; i < size; i++) re[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
        Fft(re, im);
        double num = 0, den = 0;
        for (var k = 1; k < size / 2; k++)
        {
            var mag = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
            num += mag * k * rate / (double)size;
            den += mag;
        }
        return den > 1e-12 ? (float)(num / den) : 0f;
    }

    /// <summary>Magnitudes of the first <paramref name="size"/>/2 frequency bins (Hann window) of the stretch starting at frame <paramref name="start"/>; size a power of two.</summary>
    public static double[] Spectrum(ReadOnlySpan<float> s, int start, int size)
    {
        var re = new double[size];
        var im = new double[size];
        for (var i = 0; i < size; i++)
        {
            var j = start + i;
            re[i] = j >= 0 && j < s.Length ? s[j] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1))) : 0;
        }
        Fft(re, im);
        var mag = new double[size / 2];
        for (var k = 0; k < mag.Length; k++) mag[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        return mag;
    }

    static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(ang * k);
                    var wi = Math.Sin(ang * k);
                    var ur = re[i + k];
                    var ui = im[i + k];
                    var vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr; im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
                }
        }
    }
}
