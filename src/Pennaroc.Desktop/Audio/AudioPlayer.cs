using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Audio;

/// <summary>
/// Plays the engine's sound commands through raylib. Each source plays through its own alias of the clip's sound
/// (so two sources can play one clip at once); one-shots take a free alias from the clip's pool, so shots overlap.
/// Every frame the playing voices follow their source: volume (command × source × master × player setting),
/// pitch, looping, and silence once the source stops, is disabled or is gone.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int MaxShotsPerClip = 8;

    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> Shots = new(2);
        public int NextShot;
    }

    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public float CommandVolume;
        public bool Loop;
        public bool Playing;
        public float AppliedVolume = -1f;
        public float AppliedPitch = -1f;
    }

    private readonly GameEngine _engine;
    private readonly List<AudioCommand> _commands = new(64);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _finished = new(16);
    private readonly List<ClipSound> _clips = new();
    private readonly bool _ready;

    public AudioPlayer(GameEngine engine, Log log)
    {
        _engine = engine;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Info("no audio device: playing silently");
    }

    public bool Ready => _ready;

    /// <summary>Takes the commands queued so far; safe to call several times within a step.</summary>
    public void Collect() => _engine.Audio.DrainTo(_commands);

    /// <summary>Plays what was collected and keeps the voices in step with their sources. Once per drawn frame.</summary>
    public void Update()
    {
        Collect();
        if (!_ready)
        {
            _commands.Clear();
            return;
        }
        for (int i = 0; i < _commands.Count; i++) Run(_commands[i]);
        _commands.Clear();
        Follow();
    }

    private float Gain(AudioSource source, float commandVolume) => _engine.Audio.Gain(source, commandVolume);

    private static float PitchOf(AudioSource source) =>
        float.IsFinite(source.Pitch) ? Math.Clamp(source.Pitch, 0.05f, 4f) : 1f;

    private void Run(in AudioCommand c)
    {
        var source = c.Source;
        switch (c.Kind)
        {
            case AudioCommandKind.Play:
                {
                    if (c.Clip == null) return;
                    var clip = SoundOf(c.Clip);
                    if (clip == null) return;
                    if (!_voices.TryGetValue(source, out var v))
                    {
                        v = new Voice();
                        _voices[source] = v;
                    }
                    if (v.Clip != c.Clip)
                    {
                        if (v.Clip != null) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
                        v.Alias = Raylib.LoadSoundAlias(clip.Sound);
                        v.Clip = c.Clip;
                        v.AppliedVolume = v.AppliedPitch = -1f;
                    }
                    v.CommandVolume = c.Volume;
                    v.Loop = c.Loop;
                    v.Playing = true;
                    Apply(v, source);
                    Raylib.PlaySound(v.Alias);
                    break;
                }
            case AudioCommandKind.PlayOneShot:
                {
                    if (c.Clip == null) return;
                    var clip = SoundOf(c.Clip);
                    if (clip == null) return;
                    var shot = FreeShot(clip);
                    Raylib.SetSoundVolume(shot, Gain(source, c.Volume));
                    Raylib.SetSoundPitch(shot, PitchOf(source));
                    Raylib.PlaySound(shot);
                    break;
                }
            case AudioCommandKind.Stop:
                if (_voices.TryGetValue(source, out var voice) && voice.Playing)
                {
                    Raylib.StopSound(voice.Alias);
                    voice.Playing = false;
                }
                break;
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
        clip.NextShot = (clip.NextShot + 1) % clip.Shots.Count;
        return oldest;
    }

    private void Apply(Voice v, AudioSource source)
    {
        float gain = Gain(source, v.CommandVolume);
        if (MathF.Abs(gain - v.AppliedVolume) > 1e-3f)
        {
            Raylib.SetSoundVolume(v.Alias, gain);
            v.AppliedVolume = gain;
        }
        float pitch = PitchOf(source);
        if (MathF.Abs(pitch - v.AppliedPitch) > 1e-3f)
        {
            Raylib.SetSoundPitch(v.Alias, pitch);
            v.AppliedPitch = pitch;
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
            if (!v.Playing) continue;
            // A stop the host never heard of (the object went away at the end of a step) still silences it.
            if (!source.IsActiveAndEnabled || !source.IsPlaying)
            {
                Raylib.StopSound(v.Alias);
                v.Playing = false;
                continue;
            }
            Apply(v, source);
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
        for (int i = 0; i < _finished.Count; i++)
        {
            var v = _voices[_finished[i]];
            if (v.Clip != null) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
            _voices.Remove(_finished[i]);
        }
    }

    /// <summary>The clip as a raylib sound, made once from its float samples.</summary>
    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSound known) return known;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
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
            foreach (var v in _voices.Values)
                if (v.Clip != null) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
            foreach (var c in _clips)
            {
                foreach (var s in c.Shots) Raylib.UnloadSoundAlias(s);
                Raylib.UnloadSound(c.Sound);
            }
        }
        _voices.Clear();
        _clips.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
