using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// The truck's diesel: an idle layer and a load layer of the same engine, both pitched by the revs (how far through
/// its gear the truck is, plus a flare when the throttle is opened standing) and crossfaded by the load (throttle).
/// A change of gear drops the revs and lifts the load for a moment, so each shift is heard; reversing sounds the
/// beeper. Silent while the engine is off.
/// </summary>
public sealed class TruckEngineSound : Component
{
    public TruckController? Truck;
    public AudioSource? Idle;
    public AudioSource? Load;
    /// <summary>Plays its clip once a beat while the truck reverses.</summary>
    public AudioSource? Beeper;
    public AudioClip? BeepClip;

    /// <summary>Pitch at idle and at the top of a gear, 1 being the clip as written (720 rpm).</summary>
    public const float IdlePitch = 1f, TopPitch = 2.6f;
    public const float IdleLevel = 0.23f, LoadLevel = 0.8f;
    /// <summary>How long the throttle is lifted while a gear changes, seconds.</summary>
    public const float ShiftLift = 0.18f;
    public const float BeepInterval = 0.9f;

    private float _revs, _load, _shiftLeft, _beepLeft;
    private int _gear;

    public float Revs => _revs;
    public float LoadShare => _load;

    protected override void Update()
    {
        if (Truck == null || Idle == null || Load == null) return;
        var d = Truck.Dynamics;
        if (d == null) return;
        bool running = Truck.IsEngineRunning;
        if (!running)
        {
            if (Idle.IsPlaying) Idle.Stop();
            if (Load.IsPlaying) Load.Stop();
            _revs = _load = 0f;
            return;
        }
        if (!Idle.IsPlaying) Idle.Play();
        if (!Load.IsPlaying) Load.Play();

        float dt = Time.DeltaTime;
        int gear = d.Gear;
        if (gear != _gear)
        {
            if (gear > 1 && gear > _gear) _shiftLeft = ShiftLift;
            _gear = gear;
        }
        _shiftLeft = MathF.Max(0f, _shiftLeft - dt);
        float throttle = MathF.Abs(Truck.LastInput.Throttle);
        if (!Truck.canControl) throttle = 0f;
        float targetRevs = gear == 0 ? 0.45f * throttle : 0.15f + 0.85f * d.GearProgress;
        float targetLoad = _shiftLeft > 0f ? 0.1f : throttle;
        _revs += (targetRevs - _revs) * (1f - MathF.Exp(-dt * (targetRevs > _revs ? 6f : 4f)));
        _load += (targetLoad - _load) * (1f - MathF.Exp(-dt * 10f));

        float pitch = IdlePitch + (TopPitch - IdlePitch) * _revs;
        Idle.Pitch = pitch;
        Load.Pitch = pitch;
        Idle.Volume = IdleLevel * (1f - 0.7f * _load);
        Load.Volume = LoadLevel * _load * (0.5f + 0.5f * _revs);

        if (Beeper != null && BeepClip != null)
        {
            if (gear < 0)
            {
                _beepLeft -= dt;
                if (_beepLeft <= 0f)
                {
                    Beeper.PlayOneShot(BeepClip);
                    _beepLeft += BeepInterval;
                }
            }
            else _beepLeft = 0f;
        }
    }

    protected override void OnDisable()
    {
        Idle?.Stop();
        Load?.Stop();
    }
}
