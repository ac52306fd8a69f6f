using System.Buffers.Binary;
using Pennaroc.Engine;
using static Pennaroc.Game.Core.SoundKit;

namespace Pennaroc.Game.Core;

/// <summary>
/// Every sound in the game, generated in code at start-up: the game ships no sound files.
/// Each clip uses its own fixed noise seed, so the output is identical on every run and
/// does not depend on the order the clips are built in.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Clip names, as used in <see cref="All"/> and <see cref="AudioClip.Name"/>.</summary>
    public static class Names
    {
        public const string Siren = "siren";
        public const string Horn = "horn";
        public const string Click = "click";
        public const string MissionComplete = "mission_complete";
        public const string MissionFailed = "mission_failed";
        public const string MissionAssign = "mission_assign";
        public const string Beep = "beep";
        public const string Engine = "engine";
        public const string EngineLoad = "engine_load";
        public const string Water = "water";
        public const string Fire = "fire";
        public const string FireCrackle = "fire_crackle";
        public const string Crash = "crash";
        public const string Coin = "coin";
        public const string Splash = "splash";
        public const string Gate = "gate";
        public const string Music = "music";
    }

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_all =
        new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip at the default rate, built on first call and shared afterwards.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All() => s_all.Value;

    /// <summary>Clips written to repeat end-to-start with no click at the join.</summary>
    public static bool IsLoop(string name) =>
        name is Names.Siren or Names.Engine or Names.EngineLoad or Names.Water or Names.Fire or Names.FireCrackle;

    private static IReadOnlyDictionary<string, AudioClip> BuildAll()
    {
        var clips = new[]
        {
            Siren(), Horn(), Click(), MissionComplete(), MissionFailed(), MissionAssign(), Beep(),
            Engine(), EngineLoad(), Water(), Fire(), FireCrackle(), Crash(), Coin(), Splash(), Gate(),
        };
        var map = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        foreach (var c in clips) map.Add(c.Name, c);
        return map.AsReadOnly();
    }

    // ---------------------------------------------------------------- clips

    /// <summary>Fire-engine wail: one low-high-low sweep per 2 s loop.</summary>
    public static AudioClip Siren(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(2.0, sr);
        double period = s.Length / (double)sr;
        // A whole number of carrier cycles per loop, and a sweep term that integrates to zero
        // over the loop, so the phase at the end lands exactly on the phase at the start.
        double centre = Math.Round(850 * period) / period;
        const double sweep = 350;
        double sweepPhaseScale = sweep * period / (2 * Math.PI);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)sr;
            double cycles = centre * t - sweepPhaseScale * Math.Sin(2 * Math.PI * t / period);
            double p = 2 * Math.PI * (cycles - Math.Floor(cycles));
            // A few fixed harmonics give the loudspeaker-horn edge; all stay well under Nyquist at the top of the sweep.
            s[i] = (float)(Math.Sin(p) + 0.3 * Math.Sin(2 * p) + 0.35 * Math.Sin(3 * p) + 0.15 * Math.Sin(4 * p) + 0.1 * Math.Sin(5 * p));
        }
        return Finish(Names.Siren, s, sr, 0.85, loop: true);
    }

    /// <summary>Truck air horn: a saw and a square a little over a major third apart, each doubled and detuned.</summary>
    public static AudioClip Horn(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.7, sr);
        double pa = 0, pa2 = 0.31, pb = 0.17, pb2 = 0.63;
        int attack = (int)(0.025 * sr), release = (int)(0.09 * sr);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)sr;
            // Air horns blow in slightly flat before the reed settles.
            double bend = 1 - 0.05 * Math.Exp(-t / 0.03);
            double fa = 180 * bend, fb = 227 * bend;
            double v = Saw(pa, fa / sr) + 0.6 * Saw(pa2, fa * 1.006 / sr)
                     + 0.8 * Square(pb, fb / sr) + 0.5 * Square(pb2, fb * 0.994 / sr);
            pa = Wrap(pa + fa / sr); pa2 = Wrap(pa2 + fa * 1.006 / sr);
            pb = Wrap(pb + fb / sr); pb2 = Wrap(pb2 + fb * 0.994 / sr);
            s[i] = (float)(v * Ramp(i, s.Length, attack, release));
        }
        var lp = Biquad.LowPass(2600, 0.8, sr);
        for (int i = 0; i < s.Length; i++) s[i] = (float)Math.Tanh(0.6 * lp.Process(s[i]));
        return Finish(Names.Horn, s, sr, 0.85);
    }

    /// <summary>Short UI click: a tick of noise with a little pitched body.</summary>
    public static AudioClip Click(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.04, sr);
        var rng = new Rng(0xC11C);
        var hp = Biquad.HighPass(400, 0.7, sr);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)sr;
            double v = 0.6 * rng.Signed() * Math.Exp(-t / 0.0015) + Math.Sin(2 * Math.PI * 2200 * t) * Math.Exp(-t / 0.006);
            s[i] = (float)hp.Process((float)v);
        }
        return Finish(Names.Click, s, sr, 0.45, fadeOut: 0.01);
    }

    /// <summary>Bright rising arpeggio C-E-G-C with the top note ringing on.</summary>
    public static AudioClip MissionComplete(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.2, sr);
        ReadOnlySpan<double> bell = [1.0, 0.45, 0.25, 0.12, 0.06];
        AddNote(s, sr, 0.00, 0.30, 523.25, 0.8, 5, 0.004, bell);
        AddNote(s, sr, 0.12, 0.30, 659.25, 0.8, 5, 0.004, bell);
        AddNote(s, sr, 0.24, 0.30, 783.99, 0.8, 5, 0.004, bell);
        AddNote(s, sr, 0.36, 0.84, 1046.50, 1.0, 2.5, 0.004, bell, vibrato: 0.004);
        // The octave below under the last note fills the chord out.
        AddNote(s, sr, 0.36, 0.84, 523.25, 0.45, 3, 0.004, bell);
        return Finish(Names.MissionComplete, s, sr, 0.7);
    }

    /// <summary>Falling G-Eb-C in a soft tone, the last note drooping.</summary>
    public static AudioClip MissionFailed(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.2, sr);
        // Odd harmonics only: a mellow, triangle-like voice.
        ReadOnlySpan<double> soft = [1.0, 0.0, 0.2, 0.0, 0.06];
        AddNote(s, sr, 0.00, 0.32, 392.00, 0.9, 2, 0.015, soft);
        AddNote(s, sr, 0.30, 0.32, 311.13, 0.9, 2, 0.015, soft);
        AddNote(s, sr, 0.60, 0.60, 261.63, 1.0, 1.5, 0.015, soft, vibrato: 0.008, bend: -0.04);
        return Finish(Names.MissionFailed, s, sr, 0.55);
    }

    /// <summary>Incoming radio call: a squelch burst, then two bursts of trilling ring, band-limited like a handset.</summary>
    public static AudioClip MissionAssign(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.0, sr);
        var rng = new Rng(0xA551);
        var squelch = Biquad.BandPass(1600, 0.9, sr);
        int squelchEnd = (int)(0.07 * sr);
        for (int i = 0; i < squelchEnd; i++)
            s[i] = (float)(0.7 * squelch.Process(rng.Signed()) * Ramp(i, squelchEnd, (int)(0.003 * sr), (int)(0.02 * sr)));

        AddRing(s, sr, 0.10, 0.33);
        AddRing(s, sr, 0.56, 0.33);

        var hp = Biquad.HighPass(300, 0.7, sr);
        var lp = Biquad.LowPass(3200, 0.7, sr);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(hp.Process(s[i]));
        return Finish(Names.MissionAssign, s, sr, 0.6);
    }

    /// <summary>One short beep.</summary>
    public static AudioClip Beep(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.15, sr);
        for (int i = 0; i < s.Length; i++)
        {
            double p = 2 * Math.PI * 880 * i / sr;
            s[i] = (float)(Math.Sin(p) + 0.12 * Math.Sin(3 * p));
        }
        return Finish(Names.Beep, s, sr, 0.35, fadeIn: 0.005, fadeOut: 0.012);
    }

    /// <summary>Six-cylinder diesel at idle (720 rpm, 36 firings a second), 1 s loop; the host pitches it with speed.</summary>
    public static AudioClip Engine(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.0, sr);
        int n = s.Length;
        var rng = new Rng(0xD1E5);
        const int firings = 36;
        ReadOnlySpan<double> cylinder = [1.0, 0.86, 0.95, 0.8, 0.92, 0.88];
        int pulseLen = (int)(0.05 * sr);
        for (int k = 0; k < firings; k++)
        {
            // Slight timing scatter keeps it from sounding like a drum machine; it wraps, so the loop stays whole.
            int start = (int)Math.Round(k * n / (double)firings + (rng.Unit() - 0.5) * 0.0008 * sr);
            double amp = cylinder[k % cylinder.Length];
            double knockPhase = rng.Unit() * 2 * Math.PI;
            for (int j = 0; j < pulseLen; j++)
            {
                double t = j / (double)sr;
                double v = 0.5 * rng.Signed() * Math.Exp(-t / 0.003)
                         + Math.Sin(2 * Math.PI * 140 * t + knockPhase) * Math.Exp(-t / 0.012)
                         + 0.8 * Math.Sin(2 * Math.PI * 62 * t) * Math.Exp(-t / 0.02);
                s[Mod(start + j, n)] += (float)(amp * v);
            }
        }
        // Steady exhaust drone at the firing rate and its first harmonic: whole cycles per loop.
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            s[i] += (float)(0.35 * Math.Sin(2 * Math.PI * firings * x) + 0.15 * Math.Sin(2 * Math.PI * 2 * firings * x + 1.0));
        }
        // Injector clatter: faint high noise, the same every loop.
        var clatter = new float[n];
        for (int i = 0; i < n; i++) clatter[i] = 0.08f * rng.Signed();
        FilterLoop(clatter, Biquad.HighPass(2500, 0.7, sr));
        for (int i = 0; i < n; i++) s[i] += clatter[i];

        FilterLoop(s, Biquad.LowPass(900, 0.7, sr));
        FilterLoop(s, Biquad.HighPass(25, 0.7, sr));
        return Finish(Names.Engine, s, sr, 0.7, loop: true);
    }

    /// <summary>
    /// The same diesel pulling hard, 1 s loop at the idle clip's firing rate so the two layers pitch together: longer,
    /// harder combustion bursts, a stronger growl in the exhaust and more of the top left in.
    /// </summary>
    public static AudioClip EngineLoad(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.0, sr);
        int n = s.Length;
        var rng = new Rng(0x10AD);
        const int firings = 36;
        int pulseLen = (int)(0.06 * sr);
        for (int k = 0; k < firings; k++)
        {
            int start = (int)Math.Round(k * n / (double)firings + (rng.Unit() - 0.5) * 0.0012 * sr);
            double amp = 0.8 + 0.2 * rng.Unit();
            for (int j = 0; j < pulseLen; j++)
            {
                double t = j / (double)sr;
                double v = 0.9 * rng.Signed() * Math.Exp(-t / 0.007)
                         + 0.9 * Math.Sin(2 * Math.PI * 95 * t) * Math.Exp(-t / 0.018)
                         + 0.5 * Math.Sin(2 * Math.PI * 210 * t) * Math.Exp(-t / 0.01);
                s[Mod(start + j, n)] += (float)(amp * v);
            }
        }
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            s[i] += (float)(0.4 * Math.Sin(2 * Math.PI * firings * x) + 0.3 * Math.Sin(2 * Math.PI * 2 * firings * x + 0.4)
                          + 0.2 * Math.Sin(2 * Math.PI * 3 * firings * x + 2.1));
        }
        FilterLoop(s, Biquad.LowPass(1800, 0.7, sr));
        FilterLoop(s, Biquad.HighPass(30, 0.7, sr));
        return Finish(Names.EngineLoad, s, sr, 0.7, loop: true);
    }

    /// <summary>Hose spray: band-passed hiss with a slow surge, 1.5 s loop.</summary>
    public static AudioClip Water(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(1.5, sr);
        int n = s.Length;
        var rng = new Rng(0x4A7E);
        for (int i = 0; i < n; i++) s[i] = rng.Signed();
        FilterLoop(s, Biquad.HighPass(700, 0.7, sr));
        FilterLoop(s, Biquad.LowPass(Math.Min(7000, 0.4 * sr), 0.7, sr));

        var gurgle = new float[n];
        for (int i = 0; i < n; i++) gurgle[i] = rng.Signed();
        FilterLoop(gurgle, Biquad.BandPass(420, 1.2, sr));

        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            // Surge rates are whole cycles per loop so the level matches at the join.
            double surge = 1 + 0.12 * Math.Sin(2 * Math.PI * 3 * x) + 0.06 * Math.Sin(2 * Math.PI * 7 * x + 2.0);
            s[i] = (float)(surge * (s[i] + 0.5 * gurgle[i]));
        }
        return Finish(Names.Water, s, sr, 0.6, loop: true);
    }

    /// <summary>Burning building: low rumble, a breathy roar and random crackles and pops, 2 s loop.</summary>
    public static AudioClip Fire(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(2.0, sr);
        int n = s.Length;
        var rng = new Rng(0xF12E);

        var rumble = new float[n];
        for (int i = 0; i < n; i++) rumble[i] = rng.Signed();
        FilterLoop(rumble, Biquad.LowPass(140, 0.7, sr));
        FilterLoop(rumble, Biquad.LowPass(140, 0.7, sr));

        var roar = new float[n];
        for (int i = 0; i < n; i++) roar[i] = rng.Signed();
        FilterLoop(roar, Biquad.BandPass(550, 0.6, sr));

        // Crackles wrap around the end, so the loop needs no fade.
        var crackle = new float[n];
        for (int c = 0; c < 70; c++)
        {
            int start = (int)(rng.Unit() * n);
            double tau = 0.0008 + 0.004 * rng.Unit();
            double amp = 0.3 + 0.7 * rng.Unit() * rng.Unit();
            int len = (int)(tau * 6 * sr);
            for (int j = 0; j < len; j++)
                crackle[Mod(start + j, n)] += (float)(amp * rng.Signed() * Math.Exp(-j / (tau * sr)));
        }
        for (int c = 0; c < 6; c++)
        {
            // Bigger pops from wood splitting: a short pitched knock.
            int start = (int)(rng.Unit() * n);
            double f = 250 + 350 * rng.Unit();
            int len = (int)(0.04 * sr);
            for (int j = 0; j < len; j++)
            {
                double t = j / (double)sr;
                crackle[Mod(start + j, n)] += (float)(0.9 * Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.008));
            }
        }
        FilterLoop(crackle, Biquad.HighPass(900, 0.7, sr));

        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            double flicker = 1 + 0.25 * Math.Sin(2 * Math.PI * 3 * x) + 0.15 * Math.Sin(2 * Math.PI * 5 * x + 1.3);
            s[i] = (float)(3.0 * rumble[i] * (1 + 0.2 * Math.Sin(2 * Math.PI * x)) + 0.35 * flicker * roar[i] + 0.5 * crackle[i]);
        }
        return Finish(Names.Fire, s, sr, 0.7, loop: true);
    }

    /// <summary>
    /// Crackles and pops alone, a 2.7 s loop laid over <see cref="Fire"/>'s 2 s one at an offset of its own: together
    /// they repeat only every 54 s, so no pattern is heard at a fire.
    /// </summary>
    public static AudioClip FireCrackle(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(2.7, sr);
        int n = s.Length;
        var rng = new Rng(0xC2AC);
        for (int c = 0; c < 85; c++)
        {
            int start = (int)(rng.Unit() * n);
            double tau = 0.0006 + 0.005 * rng.Unit();
            double amp = 0.2 + 0.8 * rng.Unit() * rng.Unit() * rng.Unit();
            int len = (int)(tau * 6 * sr);
            for (int j = 0; j < len; j++)
                s[Mod(start + j, n)] += (float)(amp * rng.Signed() * Math.Exp(-j / (tau * sr)));
        }
        for (int c = 0; c < 5; c++)
        {
            int start = (int)(rng.Unit() * n);
            double f = 180 + 400 * rng.Unit();
            int len = (int)(0.05 * sr);
            for (int j = 0; j < len; j++)
            {
                double t = j / (double)sr;
                s[Mod(start + j, n)] += (float)(0.8 * Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.01));
            }
        }
        FilterLoop(s, Biquad.HighPass(700, 0.7, sr));
        return Finish(Names.FireCrackle, s, sr, 0.6, loop: true);
    }

    /// <summary>Metallic collision: a low thump, an impact burst and ringing inharmonic body panels.</summary>
    public static AudioClip Crash(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.5, sr);
        var rng = new Rng(0xC4A5);
        var lp = Biquad.LowPass(2200, 0.7, sr);
        ReadOnlySpan<double> modeFreq = [283, 461, 697, 1013, 1422, 1897, 2630];
        ReadOnlySpan<double> modeAmp = [0.35, 0.3, 0.25, 0.2, 0.15, 0.1, 0.07];
        Span<double> modePhase = stackalloc double[modeFreq.Length];
        Span<double> modeDetune = stackalloc double[modeFreq.Length];
        for (int m = 0; m < modeFreq.Length; m++)
        {
            modePhase[m] = rng.Unit() * 2 * Math.PI;
            modeDetune[m] = 1 + (rng.Unit() - 0.5) * 0.03;
        }
        double thumpPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)sr;
            double thumpFreq = 45 + 45 * Math.Exp(-t / 0.05);
            thumpPhase += 2 * Math.PI * thumpFreq / sr;
            double v = Math.Sin(thumpPhase) * Math.Exp(-t / 0.07);
            double noise = rng.Signed();
            // Main impact plus two smaller knocks as loose parts settle.
            double bursts = Math.Exp(-t / 0.025) + Burst(t, 0.09, 0.012, 0.4) + Burst(t, 0.17, 0.01, 0.25);
            v += 0.8 * lp.Process((float)(noise * bursts));
            for (int m = 0; m < modeFreq.Length; m++)
            {
                double tau = 0.1 / (1 + 0.3 * m);
                v += modeAmp[m] * Math.Sin(2 * Math.PI * modeFreq[m] * modeDetune[m] * t + modePhase[m]) * Math.Exp(-t / tau);
            }
            s[i] = (float)v;
        }
        return Finish(Names.Crash, s, sr, 0.85, fadeIn: 0.001, fadeOut: 0.04);
    }

    /// <summary>Coin pickup: a quick B then a ringing E above it.</summary>
    public static AudioClip Coin(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.4, sr);
        ReadOnlySpan<double> chime = [1.0, 0.3, 0.15, 0.05];
        AddNote(s, sr, 0.000, 0.08, 987.77, 0.8, 4, 0.002, chime);
        AddNote(s, sr, 0.075, 0.325, 1318.51, 1.0, 8, 0.002, chime);
        return Finish(Names.Coin, s, sr, 0.5);
    }

    /// <summary>A checkpoint gate passed: three quick rising notes, brighter than the coin.</summary>
    public static AudioClip Gate(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.45, sr);
        ReadOnlySpan<double> bell = [1.0, 0.4, 0.2];
        AddNote(s, sr, 0.000, 0.10, 783.99, 0.7, 6, 0.002, bell);
        AddNote(s, sr, 0.070, 0.10, 1046.50, 0.8, 6, 0.002, bell);
        AddNote(s, sr, 0.140, 0.31, 1567.98, 1.0, 7, 0.002, bell);
        return Finish(Names.Gate, s, sr, 0.45);
    }

    /// <summary>Something heavy going into water: a plunge, a darkening spray and bubbles.</summary>
    public static AudioClip Splash(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        var s = Alloc(0.8, sr);
        var rng = new Rng(0x5A1A);
        var body = Biquad.BandPass(320, 1.0, sr);
        double lpState = 0, plungePhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)sr;
            // Spray: noise whose brightness falls as the splash settles.
            double cutoff = 600 + 4400 * Math.Exp(-t / 0.15);
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff / sr);
            lpState += a * (rng.Signed() - lpState);
            double env = Math.Min(1, t / 0.006) * Math.Exp(-t / 0.18);
            double v = 1.6 * lpState * env;
            v += 1.2 * body.Process(rng.Signed()) * Math.Exp(-t / 0.25);
            plungePhase += 2 * Math.PI * (60 + 70 * Math.Exp(-t / 0.03)) / sr;
            v += 0.7 * Math.Sin(plungePhase) * Math.Exp(-t / 0.04);
            s[i] = (float)v;
        }
        for (int b = 0; b < 14; b++)
        {
            double start = 0.08 + 0.6 * rng.Unit();
            double f0 = 400 + 900 * rng.Unit();
            double tau = 0.008 + 0.02 * rng.Unit();
            double amp = 0.35 * (1 - (start - 0.08) / 0.7);
            AddBubble(s, sr, start, f0, tau, amp);
        }
        return Finish(Names.Splash, s, sr, 0.8, fadeOut: 0.05);
    }

    /// <summary>
    /// The background music: sixteen calm seconds (A minor, F, C, G at a beat a second) of a soft pad, a bass and a
    /// bell arpeggio, written to repeat. Notes that ring past the end are folded onto the start, so the join is the
    /// same music going on. Kept out of <see cref="All"/>: only the music source needs it.
    /// </summary>
    public static AudioClip Music(int sampleRate = DefaultSampleRate)
    {
        int sr = sampleRate;
        const double bar = 4.0;
        double[][] chords =
        [
            [220.00, 261.63, 329.63], // A minor
            [174.61, 220.00, 261.63], // F
            [196.00, 261.63, 329.63], // C (over G in the pad's voicing)
            [196.00, 246.94, 293.66], // G
        ];
        double[] roots = [110.00, 87.31, 130.81, 98.00];
        int period = (int)Math.Round(chords.Length * bar * sr);
        // Twice the length, then folded: the tail of the last bar sounds over the first.
        var twice = new float[period * 2];
        ReadOnlySpan<double> pad = [1.0, 0.35, 0.12, 0.05];
        ReadOnlySpan<double> bass = [1.0, 0.5, 0.2];
        ReadOnlySpan<double> bell = [1.0, 0.4, 0.18, 0.08];
        int[] arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int b = 0; b < chords.Length; b++)
        {
            double t0 = b * bar;
            foreach (var f in chords[b]) AddNote(twice, sr, t0, bar + 1.0, f, 0.22, 0.15, 0.6, pad, vibrato: 0.002);
            AddNote(twice, sr, t0, 2.4, roots[b], 0.5, 0.9, 0.02, bass);
            AddNote(twice, sr, t0 + 2.0, 2.4, roots[b], 0.4, 0.9, 0.02, bass);
            for (int k = 0; k < arpeggio.Length; k++)
                AddNote(twice, sr, t0 + k * 0.5, 1.2, chords[b][arpeggio[k]] * 2, 0.16, 2.6, 0.006, bell);
        }
        var s = new float[period];
        for (int i = 0; i < period; i++) s[i] = twice[i] + twice[i + period];
        var lp = Biquad.LowPass(3200, 0.7, sr);
        // Two passes of the filter so its state at the start is the one it has at the end.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < period; i++)
            {
                float v = lp.Process(s[i]);
                if (pass == 1) s[i] = v;
            }
        return Finish(Names.Music, s, sr, 0.35, loop: true);
    }

    // ---------------------------------------------------------------- WAV

    /// <summary>16-bit PCM mono RIFF/WAVE bytes, for hosts that load sounds from memory.</summary>
    public static byte[] ToWav16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        int dataBytes = checked(samples.Length * 2);
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return wav;
    }
}
