using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Audio;

/// <summary>
/// Plays the engine's sound commands. Sources' own clips (loops above all) go through the game's <see cref="Mixer"/>:
/// a thread of its own keeps one raylib audio stream topped up a buffer ahead, so loops wrap inside the mix and never
/// wait on a drawn frame, a slow frame or a collection. One-shots play as raylib sounds from a pool of aliases per
/// clip, which start at once. Once per drawn frame each source's voice takes its level and side from the engine
/// (<see cref="AudioSystem.Gain(AudioSource)"/> and <see cref="AudioSystem.Pan"/>: volume, channel, pause, the
/// player's setting and distance, each once) and its pitch, and falls silent once the source stops, is disabled or
/// is gone.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>The mix's rate: above the clips' so pitched-up engines keep their top.</summary>
    public const int OutputRate = 44100;
    /// <summary>
    /// Frames in each of the stream's two halves (93 ms): the mixing thread may be held up that long (a busy machine,
    /// a collection) before anything is heard missing; a loop starts or changes at most twice that late.
    /// </summary>
    public const int StreamFrames = 4096;
    private const int MaxShotsPerClip = 8;
    /// <summary>raylib's pan law gives each side 0.6875 of the volume at the centre, the mixer 1: one-shots make it up.</summary>
    private const float RaylibCentre = 0.6875f;

    private sealed class Voice
    {
        public Mixer.Handle Handle = Mixer.Handle.None;
        public AudioClip? Clip;
    }

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> Shots = new(2);
        /// <summary>
        /// Index of the alias to cut next; it moves only when the pool is full and busy.
        /// </summary>
        public int NextShot;
    }

    private readonly GameEngine _engine;
    private readonly Log _log;
    private readonly List<AudioCommand> _commands = new(64);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _finished = new(16);
    private readonly List<ClipSound> _clips = new();
    private readonly Mixer _mixer = new(OutputRate);
    private readonly bool _ready;
    private readonly AudioStream _stream;
    private readonly Thread? _feeder;
    private volatile bool _stopping;

    public AudioPlayer(GameEngine engine, Log log)
    {
        _engine = engine;
        _log = log;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info("no audio device: playing silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
        Feed(once: true);
        Raylib.PlayAudioStream(_stream);
        _feeder = new Thread(() => Feed(once: false)) { IsBackground = true, Name = "audio mix", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    public bool Ready => _ready;

    /// <summary>Times the device found both halves of the stream played before the mixing thread refilled one.</summary>
    public int Underruns => _underruns;
    private int _underruns;

    /// <summary>Fills each half of the stream the device has finished with; in a loop on the mixing thread.</summary>
    private void Feed(bool once)
    {
        var buffer = new float[StreamFrames * 2];
        do
        {
            int filled = 0;
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                _mixer.Mix(buffer);
                fixed (float* data = buffer) Raylib.UpdateAudioStream(_stream, data, StreamFrames);
                filled++;
            }
            // Both halves empty at once: the device played silence for a moment.
            if (!once && filled > 1) _underruns++;
            if (!once) Thread.Sleep(4);
        } while (!once && !_stopping);
    }

    /// <summary>Takes the commands queued so far; safe to call several times within a step.</summary>
    public void Collect() => _engine.Audio.DrainTo(_commands);

    /// <summary>Plays what was collected and keeps the voices in step with their sources. Once per drawn frame.</summary>
    public void Update()
    {
        Collect();
        if (!_ready)
        {
            // Commands are still drained and dropped without a device, or the list would grow with
            // each frame.
            _commands.Clear();
            return;
        }
        // Commands run before Follow, so a voice started here is checked against its source in the
        // same frame.
        for (int i = 0; i < _commands.Count; i++) Run(_commands[i]);
        _commands.Clear();
        Follow();
    }

    /// <summary>
    /// NaN and infinity become 1; other values are clamped, so 0 gives 0.05 and 10 gives 4.
    /// </summary>
    private static float PitchOf(AudioSource source) =>
        float.IsFinite(source.Pitch) ? Math.Clamp(source.Pitch, 0.05f, 4f) : 1f;

    private (float left, float right) Sides(AudioSource source, float gain)
    {
        var (l, r) = AudioSystem.PanGains(_engine.Audio.Pan(source));
        return (gain * l, gain * r);
    }

    private void Run(in AudioCommand c)
    {
        var source = c.Source;
        switch (c.Kind)
        {
            case AudioCommandKind.Play:
                {
                    if (c.Clip == null || c.Clip.Samples.Length == 0) return;
                    if (!_voices.TryGetValue(source, out var v))
                    {
                        v = new Voice();
                        _voices[source] = v;
                    }
                    // Playing what already plays goes on; anything else fades the old voice out under the new.
                    if (v.Clip == c.Clip && c.Loop && _mixer.IsPlaying(v.Handle)) return;
                    _mixer.Stop(v.Handle);
                    var (l, r) = Sides(source, _engine.Audio.Gain(source));
                    v.Handle = _mixer.Start(c.Clip.Samples, c.Clip.SampleRate, c.Loop, source.StartOffset, l, r, PitchOf(source));
                    v.Clip = c.Clip;
                    break;
                }
            case AudioCommandKind.PlayOneShot:
                {
                    if (c.Clip == null) return;
                    var clip = SoundOf(c.Clip);
                    if (clip == null) return;
                    var shot = FreeShot(clip);
                    float pan = _engine.Audio.Pan(source);
                    // raylib's pan runs from 1 (left) to 0 (right); its centre is under the mixer's by its pan law.
                    Raylib.SetSoundPan(shot, 0.5f - 0.5f * pan);
                    Raylib.SetSoundVolume(shot, _engine.Audio.Gain(source, c.Volume) / RaylibCentre);
                    Raylib.SetSoundPitch(shot, PitchOf(source));
                    Raylib.PlaySound(shot);
                    break;
                }
            case AudioCommandKind.Stop:
                if (_voices.TryGetValue(source, out var voice))
                {
                    _mixer.Stop(voice.Handle);
                    voice.Handle = Mixer.Handle.None;
                }
                break;
        }
    }

    private void Follow()
    {
        _finished.Clear();
        foreach (var (source, v) in _voices)
        {
            if (source.GameObject == null || source.GameObject.IsDestroyed)
            {
                _finished.Add(source);
                continue;
            }
            if (v.Handle.IsNone) continue;
            // A stop the host never heard of (the object went away at the end of a step) still silences it.
            if (!source.IsActiveAndEnabled || !source.IsPlaying)
            {
                _mixer.Stop(v.Handle);
                v.Handle = Mixer.Handle.None;
                continue;
            }
            var (l, r) = Sides(source, _engine.Audio.Gain(source));
            _mixer.Set(v.Handle, l, r, PitchOf(source));
        }
        for (int i = 0; i < _finished.Count; i++)
        {
            _mixer.Stop(_voices[_finished[i]].Handle);
            _voices.Remove(_finished[i]);
        }
    }

    private static Sound FreeShot(ClipSound clip)
    {
        for (int i = 0; i < clip.Shots.Count; i++)
            if (!Raylib.IsSoundPlaying(clip.Shots[i])) return clip.Shots[i];
        if (clip.Shots.Count < MaxShotsPerClip)
        {
            var alias = Raylib.LoadSoundAlias(clip.Sound);
            clip.Shots.Add(alias);
            return alias;
        }
        // All busy: cut the oldest short.
        var oldest = clip.Shots[clip.NextShot];
        // Cuts rotate through the pool, 0, 1, up to 7, then 0 again, so a burst does not keep
        // cutting the same alias.
        clip.NextShot = (clip.NextShot + 1) % clip.Shots.Count;
        return oldest;
    }

    /// <summary>The clip as a raylib sound for one-shots, made once from its samples.</summary>
    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSound known) return known;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var cs = new ClipSound { Sound = sound };
        clip.HostHandle = cs;
        _clips.Add(cs);
        return cs;
    }

    public void Dispose()
    {
        if (_ready)
        {
            _stopping = true;
            _feeder?.Join();
            if (_underruns > 0) _log.Info($"audio: the mix ran dry {_underruns} times (the mixing thread was held up)");
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            foreach (var c in _clips)
            {
                foreach (var s in c.Shots) Raylib.UnloadSoundAlias(s);
                Raylib.UnloadSound(c.Sound);
            }
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _clips.Clear();
    }
}
