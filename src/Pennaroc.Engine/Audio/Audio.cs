namespace Pennaroc.Engine;

/// <summary>Mono sound samples in -1..1, generated in code at start-up.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Where the host keeps its loaded copy.</summary>
    public object? HostHandle { get; set; }
}

/// <summary>Which of the player's volume sliders a source follows.</summary>
public enum AudioChannel { Effects, Music, Siren }

public enum AudioCommandKind { Play, PlayOneShot, Stop }

public readonly record struct AudioCommand(AudioCommandKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);

/// <summary>Records what should sound this frame; the host plays it, tests read it.</summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioCommand> _commands = new(32);
    private readonly List<(double time, string clip, float volume)> _history = new(256);
    private float _master = 1f;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    private readonly float[] _channels = [1f, 1f, 1f];

    /// <summary>0 mutes everything (pause), 1 is normal.</summary>
    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Multiplies the master volume; the player's own loudness (sound on or off, the master slider). Kept apart from
    /// <see cref="MasterVolume"/> so that leaving a pause never undoes the player's choice.
    /// </summary>
    public float UserVolume { get => _user; set => _user = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    private float _user = 1f;

    public float ChannelVolume(AudioChannel channel) => _channels[(int)channel];
    public void SetChannelVolume(AudioChannel channel, float volume) => _channels[(int)channel] = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);

    /// <summary>What a source is heard at for a command volume: the pause mute, the player's volume and its channel.</summary>
    public float Gain(AudioSource source, float commandVolume) =>
        Math.Clamp(commandVolume * source.Volume * _master * _user * _channels[(int)source.Channel], 0f, 1.5f);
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
