using Pennaroc.Engine;

namespace Pennaroc.Desktop.Audio;

/// <summary>
/// The game's own mixer: every clip, looping or once, plays from its samples here and the audio device's thread asks
/// for the sum (<see cref="Mix"/>). Loops wrap inside the mix, so they never wait on a drawn frame to start again.
/// Each voice's left and right gains glide to their targets, so starting, stopping, fading with distance and panning
/// never step (a step is a click); one-shots start at their level, their clips already begin on silence.
/// No Raylib here: the host's stream feeds it, tests call it directly.
/// </summary>
internal sealed class Mixer
{
    public const int MaxVoices = 32;
    /// <summary>A full-scale gain change takes this long: short enough to feel instant, long enough not to click.</summary>
    public const float FadeSeconds = 0.012f;

    private sealed class Voice
    {
        public short[]? Samples;
        public double Position;
        public double Step;
        public double RateRatio;
        public float GainL, GainR, TargetL, TargetR;
        public bool Loop;
        public bool Stopping;
        public long Serial;
    }

    private readonly object _gate = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float _glide;
    private long _serial;

    public Mixer(int outputRate)
    {
        if (outputRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(outputRate), outputRate, "Output rate must be at least 8000 Hz.");
        OutputRate = outputRate;
        _glide = 1f / (FadeSeconds * outputRate);
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
    }

    public int OutputRate { get; }

    /// <summary>A handle to a started voice; stale once the voice has ended and its slot is used again.</summary>
    public readonly record struct Handle(int Slot, long Serial)
    {
        public static readonly Handle None = new(-1, 0);
        public bool IsNone => Slot < 0;
    }

    /// <summary>
    /// Starts a clip (mono samples at clipRate, as an <see cref="AudioClip"/> holds them) at a point in it (0..1 of its
    /// length). A loop fades in from silence;
    /// a one-shot starts at its gains. Gives <see cref="Handle.None"/> when every voice is busy.
    /// </summary>
    public Handle Start(short[] samples, int clipRate, bool loop, float offset, float left, float right, float pitch)
    {
        if (samples.Length == 0 || clipRate <= 0) return Handle.None;
        lock (_gate)
        {
            int slot = -1;
            for (int i = 0; i < MaxVoices; i++)
                if (_voices[i].Samples == null) { slot = i; break; }
            if (slot < 0) return Handle.None;
            var v = _voices[slot];
            v.Samples = samples;
            v.Loop = loop;
            v.Stopping = false;
            v.RateRatio = clipRate / (double)OutputRate;
            v.Step = v.RateRatio * Pitch(pitch);
            double at = float.IsFinite(offset) ? offset - Math.Floor(offset) : 0;
            v.Position = loop ? at * samples.Length : 0;
            v.TargetL = Level(left);
            v.TargetR = Level(right);
            v.GainL = loop ? 0f : v.TargetL;
            v.GainR = loop ? 0f : v.TargetR;
            v.Serial = ++_serial;
            return new Handle(slot, v.Serial);
        }
    }

    /// <summary>New gains and pitch for a playing voice; the gains glide there.</summary>
    public void Set(Handle h, float left, float right, float pitch)
    {
        lock (_gate)
        {
            if (Live(h) is not { Stopping: false } v) return;
            v.TargetL = Level(left);
            v.TargetR = Level(right);
            v.Step = v.RateRatio * Pitch(pitch);
        }
    }

    /// <summary>Fades the voice out and frees it once silent.</summary>
    public void Stop(Handle h)
    {
        lock (_gate)
        {
            if (Live(h) is not { } v) return;
            v.Stopping = true;
            v.TargetL = v.TargetR = 0f;
        }
    }

    /// <summary>Whether the voice still sounds (a one-shot that ran out or a stopped voice that faded does not).</summary>
    public bool IsPlaying(Handle h)
    {
        lock (_gate) return Live(h) is { Stopping: false };
    }

    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Samples != null) n++;
                return n;
            }
        }
    }

    private Voice? Live(Handle h) =>
        (uint)h.Slot < MaxVoices && _voices[h.Slot] is { Samples: not null } v && v.Serial == h.Serial ? v : null;

    private static float Level(float g) => float.IsFinite(g) ? Math.Clamp(g, 0f, 2f) : 0f;
    private static double Pitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1.0;

    /// <summary>Writes the next frames of the mix, interleaved left and right, clipped to full scale.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int slot = 0; slot < MaxVoices; slot++)
            {
                var v = _voices[slot];
                var s = v.Samples;
                if (s == null) continue;
                int n = s.Length;
                double pos = v.Position, step = v.Step;
                float gl = v.GainL, gr = v.GainR, tl = v.TargetL, tr = v.TargetR;
                bool ended = false;
                for (int f = 0; f < frames; f++)
                {
                    int i = (int)pos;
                    if (i >= n)
                    {
                        if (!v.Loop) { ended = true; break; }
                        pos -= n;
                        i -= n;
                        if (i >= n) { pos = 0; i = 0; }
                    }
                    float x = Cubic(s, n, i, (float)(pos - i), v.Loop);
                    gl = Glide(gl, tl);
                    gr = Glide(gr, tr);
                    stereo[2 * f] += x * gl;
                    stereo[2 * f + 1] += x * gr;
                    pos += step;
                }
                v.Position = pos;
                v.GainL = gl;
                v.GainR = gr;
                if (ended || (v.Stopping && gl == 0f && gr == 0f)) v.Samples = null;
            }
        }
        for (int k = 0; k < stereo.Length; k++) stereo[k] = Math.Clamp(stereo[k], -1f, 1f);
    }

    /// <summary>
    /// The clip between samples i and i + 1 (Catmull-Rom): smooth where a straight line between samples would put a
    /// corner at every one of them, heard as a faint hiss of mirrored highs. A loop's ends lead into each other; a
    /// one-shot's into silence.
    /// </summary>
    private static float Cubic(short[] s, int n, int i, float t, bool loop)
    {
        float a = At(s, n, i - 1, loop), b = s[i], c = At(s, n, i + 1, loop), d = At(s, n, i + 2, loop);
        float v = b + 0.5f * t * (c - a + t * (2f * a - 5f * b + 4f * c - d + t * (3f * (b - c) + d - a)));
        return v * (1f / AudioClip.FullScale);
    }

    private static float At(short[] s, int n, int i, bool loop)
    {
        if ((uint)i < (uint)n) return s[i];
        if (!loop) return 0f;
        return s[i < 0 ? i + n : i - n];
    }

    private float Glide(float g, float target) =>
        g < target ? MathF.Min(target, g + _glide) : g > target ? MathF.Max(target, g - _glide) : g;
}
