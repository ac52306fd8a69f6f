using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>Mono sound samples in -1..1, generated in code at start-up.</summary>
public sealed class AudioClip
{
    /// <summary>What a sample of 1 (full scale) is stored as.</summary>
    public const float FullScale = 32767f;

    /// <param name="samples">Mono, full scale at 1: kept as 16-bit, clamped to full scale (NaN as silence).</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = 22050)
    {
        Name = name;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)MathF.Round(Math.Clamp(v, -1f, 1f) * FullScale);
        }
        Samples = pcm;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Mono 16-bit samples (<see cref="FullScale"/> is 1): half what floats would hold for the game's minutes of
    /// clips, and more than any speaker tells apart.</summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Where the host keeps its loaded copy.</summary>
    public object? HostHandle { get; set; }
}

public enum AudioCommandKind { Play, PlayOneShot, Stop }

/// <summary>
/// One thing to start or stop. <see cref="Volume"/> is the one-shot's own volume (1 for a source's own clip, whose
/// level is the source's <see cref="AudioSource.Volume"/>, applied once by <see cref="AudioSystem.Gain(AudioSource)"/>).
/// </summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);

/// <summary>
/// Records what should sound this frame; the host plays it, tests read it. Sources follow one of a few volume
/// channels the game numbers (its sliders); the engine gives them no meaning.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many volume channels a game may number, 0 to this minus one.</summary>
    public const int MaxChannels = 8;
    /// <summary>How far towards one side a source straight to the side is heard: both ears hear a sound in a street.</summary>
    public const float PanReach = 0.8f;

    private readonly GameEngine _engine;
    private readonly List<AudioCommand> _commands = new(32);
    private readonly List<(double time, string clip, float volume)> _history = new(256);
    private readonly float[] _channels = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
    private readonly float[] _ducks = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
    private float _master = 1f;
    private float _user = 1f;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    /// <summary>0 mutes everything (pause), 1 is normal.</summary>
    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Multiplies the master volume; the player's own loudness (sound on or off, the master slider). Kept apart from
    /// <see cref="MasterVolume"/> so that leaving a pause never undoes the player's choice.
    /// </summary>
    public float UserVolume { get => _user; set => _user = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Where sounds are heard from; spatial sources fade and pan around it. None: everything heard as if near.</summary>
    public AudioListener? Listener { get; internal set; }

    public float ChannelVolume(int channel) => _channels[ChannelIndex(channel)];
    public void SetChannelVolume(int channel, float volume) => _channels[ChannelIndex(channel)] = Unit(volume);

    /// <summary>A second gain on a channel the game moves itself (music dipped under a siren); 1 is none.</summary>
    public float ChannelDuck(int channel) => _ducks[ChannelIndex(channel)];
    public void SetChannelDuck(int channel, float gain) => _ducks[ChannelIndex(channel)] = Unit(gain);

    private static int ChannelIndex(int channel) => (uint)channel < MaxChannels
        ? channel
        : throw new ArgumentOutOfRangeException(nameof(channel), channel, $"Audio channels are numbered 0 to {MaxChannels - 1}.");

    private static float Unit(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    /// <summary>
    /// What a source's own clip is heard at: its volume, its channel and duck, the pause mute, the player's volume and,
    /// for a spatial source, its distance from the listener. Each gain once; a one-shot multiplies its own volume on.
    /// </summary>
    public float Gain(AudioSource source)
    {
        int ch = (uint)source.Channel < MaxChannels ? source.Channel : 0;
        float g = source.Volume * _master * _user * _channels[ch] * _ducks[ch] * DistanceGain(source);
        return float.IsFinite(g) ? Math.Clamp(g, 0f, 1.5f) : 0f;
    }

    /// <summary>A one-shot's level: its own volume on top of its source's <see cref="Gain(AudioSource)"/>.</summary>
    public float Gain(AudioSource source, float shotVolume) =>
        Math.Clamp((float.IsFinite(shotVolume) ? shotVolume : 0f) * Gain(source), 0f, 1.5f);

    /// <summary>Distance fall-off: full within the near distance, then inverse distance, fading out to the far one.</summary>
    public float DistanceGain(AudioSource source)
    {
        if (!source.Spatial || Listener == null || source.GameObject == null) return 1f;
        float near = MathF.Max(0.1f, source.NearDistance), far = MathF.Max(near + 1f, source.FarDistance);
        float d = Vector3.Distance(source.Transform.Position, Listener.Transform.Position);
        if (!float.IsFinite(d) || d >= far) return 0f;
        if (d <= near) return 1f;
        float g = near / d;
        // The last fifth before the far distance fades to nothing, so a source leaving range does not cut off.
        float edge = 0.2f * far;
        return d > far - edge ? g * (far - d) / edge : g;
    }

    /// <summary>-1 heard on the left only … 1 on the right only; 0 for sources that are not spatial or are near.</summary>
    public float Pan(AudioSource source)
    {
        if (!source.Spatial || Listener == null || source.GameObject == null) return 0f;
        var to = source.Transform.Position - Listener.Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (!(d > 1e-3f) || !float.IsFinite(d)) return 0f;
        var right = Listener.Transform.Right;
        right.Y = 0f;
        if (!(right.LengthSquared() > 1e-6f)) return 0f;
        float side = Vector3.Dot(to / d, Vector3.Normalize(right));
        // Inside the near distance the sound surrounds the listener rather than sitting on one side.
        float spread = Math.Clamp(d / MathF.Max(0.1f, source.NearDistance), 0f, 1f);
        return Math.Clamp(side * spread * PanReach, -1f, 1f);
    }

    /// <summary>Left and right gains of a constant-power pan, for hosts that set the two sides themselves.</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float angle = (Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * MathF.Sqrt(2f), MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    public IReadOnlyList<AudioCommand> PendingCommands => _commands;
    /// <summary>Every clip started, with its game time, for tests and dumps.</summary>
    public IReadOnlyList<(double time, string clip, float volume)> History => _history;

    internal void Enqueue(AudioCommand command)
    {
        _commands.Add(command);
        if (command.Kind != AudioCommandKind.Stop && command.Clip != null)
        {
            if (_history.Count >= 1000) _history.RemoveAt(0);
            _history.Add((_engine.Time.Time, command.Clip.Name, command.Volume));
        }
    }

    public int CountPlayed(string clipName, double sinceGameTime = 0)
    {
        int n = 0;
        foreach (var h in _history) if (h.clip == clipName && h.time >= sinceGameTime) n++;
        return n;
    }

    /// <summary>The host takes the frame's commands before they are cleared.</summary>
    public void DrainTo(List<AudioCommand> into)
    {
        into.AddRange(_commands);
        _commands.Clear();
    }

    /// <summary>A host that plays sound sets this and takes each step's commands with <see cref="DrainTo"/>.</summary>
    public bool HostDrains { get; set; }

    internal void EndFrame()
    {
        // With no host draining them (headless, tests), commands are dropped after the step.
        if (!HostDrains) _commands.Clear();
    }
}

/// <summary>The ears of the scene, usually on its camera: spatial sources are placed around the enabled one.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.Listener = this;

    protected internal override void OnDisable()
    {
        if (Engine.Audio.Listener == this) Engine.Audio.Listener = null;
    }

    protected internal override void OnDestroy()
    {
        if (Engine.Audio.Listener == this) Engine.Audio.Listener = null;
    }
}
