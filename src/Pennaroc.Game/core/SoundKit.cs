using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>
/// The small sound-making kit the game's clips are built from: a seeded noise source, second-order filters, band-limited
/// oscillators, notes, envelopes and the finishing pass that scales a clip to its peak. It knows no clip of its own.
/// </summary>
internal static class SoundKit
{
    public static float[] Alloc(double seconds, int sampleRate)
    {
        if (sampleRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be at least 8000 Hz.");
        return new float[(int)Math.Round(seconds * sampleRate)];
    }

    /// <summary>
    /// One-shots get short fades so they start and stop on silence; loops instead lose any DC
    /// offset (which keeps them periodic). Then everything is scaled to its mix peak.
    /// </summary>
    public static AudioClip Finish(string name, float[] s, int sr, double peak, bool loop = false,
        double fadeIn = 0.002, double fadeOut = 0.02)
    {
        if (loop)
        {
            double mean = 0;
            foreach (var v in s) mean += v;
            mean /= s.Length;
            for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        }
        else
        {
            int fin = Math.Max(1, (int)(fadeIn * sr)), fout = Math.Max(1, (int)(fadeOut * sr));
            for (int i = 0; i < s.Length; i++) s[i] *= (float)Ramp(i, s.Length, fin, fout);
        }
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            float scale = (float)(peak / max);
            for (int i = 0; i < s.Length; i++) s[i] *= scale;
        }
        return new AudioClip(name, s, sr);
    }

    /// <summary>Raised-cosine in and out; exactly 0 on the first and last sample.</summary>
    public static double Ramp(int i, int length, int attack, int release)
    {
        double g = 1;
        if (i < attack) g *= 0.5 - 0.5 * Math.Cos(Math.PI * i / attack);
        int fromEnd = length - 1 - i;
        if (fromEnd < release) g *= 0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / release);
        return g;
    }

    /// <summary>A harmonic note whose upper partials die away faster than the fundamental.</summary>
    public static void AddNote(float[] s, int sr, double start, double duration, double freq, double amp,
        double decay, double attack, ReadOnlySpan<double> partials, double vibrato = 0, double bend = 0)
    {
        int i0 = (int)Math.Round(start * sr);
        int len = Math.Min((int)Math.Round(duration * sr), s.Length - i0);
        int attackLen = Math.Max(1, (int)(attack * sr));
        int release = Math.Max(1, Math.Min(len / 4, (int)(0.03 * sr)));
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)sr;
            double f = freq * (1 + bend * t / duration) * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2));
            double p = 2 * Math.PI * phase;
            double v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                if (partials[k] == 0 || (k + 1) * f > 0.45 * sr) continue;
                v += partials[k] * Math.Sin((k + 1) * p) * Math.Exp(-t * decay * 0.6 * k);
            }
            s[i0 + j] += (float)(amp * Math.Exp(-t * decay) * Ramp(j, len, attackLen, release) * v);
            phase = Wrap(phase + f / sr);
        }
    }

    /// <summary>A phone-style trill alternating between two pitches 16 times a second.</summary>
    public static void AddRing(float[] s, int sr, double start, double duration)
    {
        int i0 = (int)Math.Round(start * sr);
        int len = Math.Min((int)Math.Round(duration * sr), s.Length - i0);
        int edge = (int)(0.008 * sr);
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)sr;
            // tanh squares off the warble so the two pitches are distinct but switch without clicks.
            double f = 1225 + 175 * Math.Tanh(4 * Math.Sin(2 * Math.PI * 16 * t));
            double p = 2 * Math.PI * phase;
            double v = Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.15 * Math.Sin(3 * p);
            s[i0 + j] += (float)(0.8 * v * Ramp(j, len, edge, edge));
            phase = Wrap(phase + f / sr);
        }
    }

    /// <summary>An air bubble ringing as it rises: a damped sine whose pitch climbs.</summary>
    public static void AddBubble(float[] s, int sr, double start, double f0, double tau, double amp)
    {
        int i0 = (int)Math.Round(start * sr);
        int len = Math.Min((int)(tau * 4 * sr), s.Length - i0);
        int edge = Math.Max(1, (int)(0.001 * sr));
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)sr;
            double f = f0 * (1 + 8 * t);
            s[i0 + j] += (float)(amp * Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / tau) * Ramp(j, len, edge, edge));
            phase = Wrap(phase + f / sr);
        }
    }

    public static double Burst(double t, double at, double tau, double amp) =>
        t < at ? 0 : amp * Math.Exp(-(t - at) / tau);

    /// <summary>
    /// Filters a loop as if it had already been playing: a first pass only settles the filter,
    /// so the second pass starts from the state the loop's own end leaves behind and the
    /// output joins end-to-start without a step.
    /// </summary>
    public static void FilterLoop(float[] s, Biquad f)
    {
        for (int i = 0; i < s.Length; i++) f.Process(s[i]);
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    public static int Mod(int i, int n) => ((i % n) + n) % n;
    public static double Wrap(double phase) => phase - Math.Floor(phase);

    /// <summary>Band-limited saw (PolyBLEP) so low notes do not alias into hiss.</summary>
    public static double Saw(double phase, double dt) => 2 * phase - 1 - Blep(phase, dt);

    public static double Square(double phase, double dt) =>
        (phase < 0.5 ? 1 : -1) + Blep(phase, dt) - Blep(Wrap(phase + 0.5), dt);

    public static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>SplitMix64: tiny, fast and the same on every platform.</summary>
    public struct Rng(ulong seed)
    {
        private ulong _state = seed;

        public ulong Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>Uniform in [0, 1).</summary>
        public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

        /// <summary>Uniform in [-1, 1).</summary>
        public float Signed() => (float)(Unit() * 2 - 1);
    }

    /// <summary>Second-order filter (RBJ cookbook forms), double precision state.</summary>
    public struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        public static Biquad LowPass(double freq, double q, int sr)
        {
            Coefficients(freq, q, sr, out double cos, out double alpha);
            double b = (1 - cos) / 2;
            return Make(b, 1 - cos, b, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public static Biquad HighPass(double freq, double q, int sr)
        {
            Coefficients(freq, q, sr, out double cos, out double alpha);
            double b = (1 + cos) / 2;
            return Make(b, -(1 + cos), b, 1 + alpha, -2 * cos, 1 - alpha);
        }

        /// <summary>Unity gain at the centre frequency.</summary>
        public static Biquad BandPass(double freq, double q, int sr)
        {
            Coefficients(freq, q, sr, out double cos, out double alpha);
            return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        }

        private static void Coefficients(double freq, double q, int sr, out double cos, out double alpha)
        {
            double w = 2 * Math.PI * Math.Min(freq, 0.45 * sr) / sr;
            cos = Math.Cos(w);
            alpha = Math.Sin(w) / (2 * q);
        }

        private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
        {
            _b0 = b0 / a0,
            _b1 = b1 / a0,
            _b2 = b2 / a0,
            _a1 = a1 / a0,
            _a2 = a2 / a0,
        };

        public float Process(float x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return (float)y;
        }
    }
}
