using Menagerie.Engine;

namespace Menagerie.Tests.Audio;

/// <summary>Small generated clips whose level and frequency are easy to measure.</summary>
static class AudioTestClips
{
    public static AudioClip Constant(string name, float value, float seconds, int rate = 8000)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip(name, data, 1, rate);
    }

    public static AudioClip Sine(string name, float hz, float seconds, float amplitude = 0.5f, int rate = 8000)
    {
        var data = new float[(int)(seconds * rate)];
        for (var i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip(name, data, 1, rate);
    }

    /// <summary>Upward zero crossings per second of a stretch of samples.</summary>
    public static float Frequency(float[] samples, int rate)
    {
        var ups = 0;
        for (var i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 && samples[i] >= 0) ups++;
        return ups * rate / (float)samples.Length;
    }

    /// <summary>Seconds from the first to the last sample louder than a threshold.</summary>
    public static double AudibleSpan(float[] samples, int rate, float threshold = 1e-3f)
    {
        int first = -1, last = -1;
        for (var i = 0; i < samples.Length; i++)
            if (MathF.Abs(samples[i]) > threshold) { if (first < 0) first = i; last = i; }
        return first < 0 ? 0 : (last - first + 1) / (double)rate;
    }

    public static AudioSource Source(string name, AudioClip? clip = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }
}
