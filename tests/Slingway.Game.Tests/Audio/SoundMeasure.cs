/*
 * Reduces a clip to numbers that a test can compare. Of mixes an AudioClip down to one channel,
 * takes the level, clipping, onset and step figures in one pass over the samples, and then calls
 * Analyse, which fills the power array, totalPower and Centroid. Band reads that stored spectrum
 * afterwards, so several frequency ranges can be asked for without another transform. Bins are
 * turned into Hz with Rate, which therefore has to be set before Analyse runs.
 */
using System.Numerics;
using Slingway.Engine.Audio;

namespace Slingway.Game.Tests.Audio;

/// <summary>Numbers for a sound nobody here can listen to: level, clipping, onset and where its energy lies.</summary>
public sealed class SoundMeasure
{
    const int Window = 2048;
    readonly double[] power = new double[Window / 2];
    double totalPower;

    public float Peak { get; private init; }
    public float Rms { get; private init; }
    /// <summary>Most samples in a row at full scale.</summary>
    public int LongestClippedRun { get; private init; }
    /// <summary>When the sound first rises above a hundredth of its peak.</summary>
    public double OnsetSeconds { get; private init; }
    /// <summary>Largest jump between neighbouring samples.</summary>
    public float MaxStep { get; private init; }
    /// <summary>The jump from the last sample back to the first, as a loop plays it.</summary>
    public float SeamJump { get; private init; }
    public int Rate { get; private init; }
    /// <summary>Centre of mass of the spectrum, Hz.</summary>
    public double Centroid { get; private set; }

    /// <summary>Share (0..1) of the sound's energy between two frequencies.</summary>
    public double Band(double fromHz, double toHz)
    {
        // A silent or empty sound has no energy to share out, so the answer is 0 instead of a
        // division by zero.
        if (totalPower <= 0) return 0;
        double sum = 0;
        for (int k = 1; k < power.Length; k++)
        {
            // The cast keeps the fraction: at 48000 Hz bin 1 lies at 23.4375 Hz, where integer
            // division would give 23.
            double f = (double)k * Rate / Window;
            // The upper bound is excluded so that adjoining bands never count the same bin twice.
            if (f >= fromHz && f < toHz) sum += power[k];
        }
        return sum / totalPower;
    }

    public static SoundMeasure Of(AudioClip clip) => Of(Mono(clip), clip.Frequency);

    public static SoundMeasure Of(float[] mono, int rate)
    {
        float peak = 0, step = 0;
        double squares = 0;
        int run = 0, longest = 0;
        for (int i = 0; i < mono.Length; i++)
        {
            float a = Math.Abs(mono[i]);
            peak = Math.Max(peak, a);
            squares += (double)mono[i] * mono[i];
            run = a >= 0.999f ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (i > 0) step = Math.Max(step, Math.Abs(mono[i] - mono[i - 1]));
        }
        // The comparison is strict, so in silence (peak 0) no sample qualifies, and the index of
        // -1 becomes an infinite onset below.
        int onset = Array.FindIndex(mono, s => Math.Abs(s) > peak * 0.01f);
        var m = new SoundMeasure
        {
            Peak = peak,
            Rms = mono.Length > 0 ? (float)Math.Sqrt(squares / mono.Length) : 0,
            LongestClippedRun = longest,
            OnsetSeconds = onset < 0 ? double.PositiveInfinity : (double)onset / rate,
            MaxStep = step,
            SeamJump = mono.Length > 1 ? Math.Abs(mono[0] - mono[^1]) : 0,
            Rate = rate,
        };
        m.Analyse(mono);
        return m;
    }

    /// <summary>First channel's mix of all channels.</summary>
    public static float[] Mono(AudioClip clip)
    {
        var s = clip.Samples;
        int ch = clip.Channels;
        var mono = new float[clip.SampleFrames];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < ch; c++) sum += s[i * ch + c];
            mono[i] = sum / ch;
        }
        return mono;
    }

    // Averaged power spectrum over Hann windows, half overlapping.
    void Analyse(float[] x)
    {
        var buffer = new Complex[Window];
        // Windows start 1024 samples apart: 4096 samples give starts 0, 1024 and 2048. Math.Max
        // lets a clip shorter than one window through once, padded with zeros.
        for (int start = 0; start + Window <= Math.Max(x.Length, Window); start += Window / 2)
        {
            for (int i = 0; i < Window; i++)
            {
                int j = start + i;
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Window - 1));
                buffer[i] = j < x.Length ? x[j] * hann : 0;
            }
            Fft(buffer);
            // Powers are summed and not divided by the number of windows, because Band and
            // Centroid are ratios in which that number cancels out. Bin 0, the constant offset, is
            // left out.
            for (int k = 1; k < Window / 2; k++) power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
            if (start + Window >= x.Length) break;
        }
        double weighted = 0;
        for (int k = 1; k < power.Length; k++)
        {
            totalPower += power[k];
            weighted += power[k] * k * Rate / Window;
        }
        Centroid = totalPower > 0 ? weighted / totalPower : 0;
    }

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the input in bit-reversed order: for n = 8, index 1 swaps with 4 and 3 with 6. The
        // i < j test swaps each pair once. The length must be a power of two, as Window is.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges neighbouring transforms of half the length into one of length len, doubling until
        // the whole array is covered. It works in place, so u and v are read before either slot is
        // written.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wn = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }
}
