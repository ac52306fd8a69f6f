namespace Pennaroc.Engine;

/// <summary>A sound emitter on an object.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Game time at which the clip ends; 0 when stopped, double.MaxValue when started as a loop.
    /// </summary>
    private double _playingUntil;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Which of the game's volume channels this source follows (the game numbers them, 0 up to
    /// <see cref="AudioSystem.MaxChannels"/>).</summary>
    public int Channel { get; set; }
    /// <summary>Pitch multiplier the host applies (engine sound follows speed).</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Placed in the world: fades with distance from the listener and pans to its side. Off: heard as-is
    /// (interface, music).</summary>
    public bool Spatial { get; set; }
    /// <summary>Within this many metres a spatial source is heard at full volume.</summary>
    public float NearDistance { get; set; } = 6f;
    /// <summary>Beyond this many metres a spatial source is silent.</summary>
    public float FarDistance { get; set; } = 250f;
    /// <summary>Where in its clip a loop starts, 0..1 of its length (several copies of one loop then do not line up).</summary>
    public float StartOffset { get; set; }
    internal bool PendingDelayed;

    public bool IsPlaying => Loop ? _playingUntil > 0 : Engine.Time.Time < _playingUntil;

    protected internal override void Awake()
    {
        if (PlayOnAwake && Enabled) Play();
    }

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        CancelInvoke(nameof(PlayNow));
        _playingUntil = Loop ? double.MaxValue : Engine.Time.Time + Clip.Length;
        Engine.Audio.Enqueue(new AudioCommand(AudioCommandKind.Play, this, Clip, 1f, Loop));
    }

    public void PlayDelayed(float seconds)
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        CancelInvoke(nameof(PlayNow));
        Invoke(nameof(PlayNow), seconds);
    }

    private void PlayNow()
    {
        if (IsActiveAndEnabled) Play();
    }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        // _playingUntil is left alone, so IsPlaying does not count one-shots.
        Engine.Audio.Enqueue(new AudioCommand(AudioCommandKind.PlayOneShot, this, clip, volume, false));
    }

    public void Stop()
    {
        CancelInvoke(nameof(PlayNow));
        // A clip that ran out leaves a non-zero time behind, so Stop still sends its command then.
        if (_playingUntil == 0) return;
        _playingUntil = 0;
        Engine.Audio.Enqueue(new AudioCommand(AudioCommandKind.Stop, this, Clip, 0f, false));
    }

    protected internal override void OnDisable()
    {
        if (_playingUntil != 0) Stop();
    }
}
