using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.World;

/// <summary>A lamp that lights up: its glowing lens and its halo.</summary>
public sealed class Lamp
{
    public MeshRenderer? Lens;
    public LensFlare? Halo;
    public float OnGlow = 1f, OffGlow = 0.05f, OnBrightness = 2f;

    public void Set(bool on)
    {
        if (Lens != null) Lens.Emission = on ? OnGlow : OffGlow;
        if (Halo != null) Halo.Brightness = on ? OnBrightness : 0f;
    }
}

/// <summary>
/// What the driver's actions show on the truck: wheels rolling with its speed and the front ones steering, indicators
/// that blink on the side it turns to, brake lights while it slows and reversing lamps while it backs.
/// </summary>
public sealed class TruckLook : Component
{
    public Transform[] Wheels = [];
    /// <summary>Which wheels turn with the steering (the front axle).</summary>
    public bool[] Steers = [];
    public float WheelRadius = 0.55f;
    public Lamp[] LeftIndicators = [], RightIndicators = [], BrakeLights = [], ReverseLights = [];
    /// <summary>Seconds a blink lasts, on and off each.</summary>
    public float BlinkHalfPeriod = 0.36f;
    /// <summary>The indicators keep blinking this long after the wheel comes straight.</summary>
    public float IndicatorHold = 0.8f;

    private TruckController? _truck;
    private Quaternion[] _rest = [];
    private float _roll;
    private int _turning; // -1 left, 1 right, 0 none
    private float _holdLeft;
    private bool _brake, _reverse, _leftOn, _rightOn;

    protected override void Awake()
    {
        _truck = GetComponent<TruckController>();
        _rest = new Quaternion[Wheels.Length];
        for (int i = 0; i < Wheels.Length; i++) _rest[i] = Wheels[i].LocalRotation;
        SetAll(LeftIndicators, false);
        SetAll(RightIndicators, false);
        SetAll(BrakeLights, false);
        SetAll(ReverseLights, false);
    }

    protected override void Update()
    {
        if (_truck == null) return;
        var d = _truck.Dynamics;
        float dt = Time.DeltaTime;
        _roll = (_roll + d.Speed * dt / MathF.Max(0.1f, WheelRadius)) % MathF.Tau;
        // Positive steering turns right, which is towards -x for the wheels.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _roll);
        var steer = MathUtil.Yaw(-d.SteerAngle);
        for (int i = 0; i < Wheels.Length; i++)
            Wheels[i].LocalRotation = (i < Steers.Length && Steers[i] ? steer * spin : spin) * _rest[i];

        var input = _truck.LastInput;
        int side = MathF.Abs(input.Steer) > 0.3f
            || MathF.Abs(d.SteerAngle) > 0.12f ? MathF.Sign(d.SteerAngle != 0f ? d.SteerAngle : input.Steer) : 0;
        if (side != 0)
        {
            _turning = side;
            _holdLeft = IndicatorHold;
        }
        else if (_holdLeft > 0f)
        {
            _holdLeft -= dt;
            if (_holdLeft <= 0f) _turning = 0;
        }
        bool blinkOn = _turning != 0 && (int)(Time.Time / BlinkHalfPeriod) % 2 == 0;
        bool left = blinkOn && _turning < 0, right = blinkOn && _turning > 0;
        if (left != _leftOn) SetAll(LeftIndicators, _leftOn = left);
        if (right != _rightOn) SetAll(RightIndicators, _rightOn = right);
        bool braking = input.Handbrake ? MathF.Abs(d.Speed) > 0.2f : (input.Throttle < -0.1f && d.Speed > 0.3f)
            || (input.Throttle > 0.1f && d.Speed < -0.3f);
        if (braking != _brake) SetAll(BrakeLights, _brake = braking);
        bool reversing = d.Speed < -0.3f;
        if (reversing != _reverse) SetAll(ReverseLights, _reverse = reversing);
    }

    /// <summary>Whether the indicators of a side are lit this frame (for tests and the HUD).</summary>
    public bool IndicatorLit(bool right) =>
        (right ? RightIndicators : LeftIndicators) is { Length: > 0 } lamps && lamps[0].Halo is { } h && h.Brightness > 0f;

    private static void SetAll(Lamp[] lamps, bool on)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i].Set(on);
    }
}
