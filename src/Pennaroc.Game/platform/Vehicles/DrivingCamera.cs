using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// A third-person chase camera: from behind and above the truck, looking ahead of it further the faster it goes, so
/// the road ahead stays in view. A sphere swept from the truck pulls it in before buildings; traffic between it and the
/// truck is drawn see-through. The look-around (right stick, or the mouse with its right button held) swings it round
/// the truck and springs back when let go; the look-back key looks behind; the camera key switches between the far and
/// near views (kept as a setting). Crashes shake it. While disabled it stays where it is.
/// </summary>
public sealed class DrivingCamera : Component
{
    public GameObject? Target;
    /// <summary>Asked for the object to follow while <see cref="Target"/> is not set (the scene wires it to the truck).</summary>
    public Func<GameObject?>? TargetSource;
    /// <summary>The road traffic whose vehicles in the line of sight are drawn see-through (the scene hands it).</summary>
    public TrafficManager? Traffic;
    public float Distance = 16f;
    public float Height = 7.2f;
    public float CloseDistance = 10f;
    public float CloseHeight = 4.6f;
    /// <summary>Metres the view aims ahead of the truck, plus this many seconds of its speed.</summary>
    public float LookAhead = 5f;
    public float LookAheadSeconds = 1.1f;
    public float MaxLookAhead = 28f;
    /// <summary>At speed the camera drops back a little more, by this many metres per m/s.</summary>
    public float SpeedPullBack = 0.12f;
    public float Sharpness = 6f;
    /// <summary>
    /// In a turn the camera keeps closer behind the truck, by this much more sharpness per radian a second it turns,
    /// so the view swings with the truck and shows where it points instead of trailing outside the bend.
    /// </summary>
    public float TurnFollow = 2.5f;
    /// <summary>
    /// In a turn the view swings this many seconds of the truck's turning further round, so it looks down the street
    /// the truck is turning into rather than at the kerb ahead of its nose; at most <see cref="MaxTurnLead"/> radians.
    /// </summary>
    public float TurnLead = 0.35f;
    public float MaxTurnLead = 0.3f;
    private Vector3 _lastForward;
    // Smoothed, signed: positive while turning left (towards higher yaw).
    private float _yawRate;
    public float ProbeRadius = 0.6f;
    /// <summary>
    /// A lamp post or tree within this many metres of the eye, on the line from the truck, pulls the camera in front of
    /// it (at most this fast, metres a second, so it glides rather than jumps); further along the line it only hides a
    /// sliver of the view.
    /// </summary>
    public float SightNear = 3.5f;
    public float SightPullRate = 14f;
    private float _sightReach = float.MaxValue;
    /// <summary>Radians of swing per unit of look axis each step, and how far it may swing either way.</summary>
    public float LookRate = 0.06f;
    public float MaxLookYaw = 2.6f;
    /// <summary>
    /// The steepest the view looks down (tangent of the angle): pulled in close by a wall behind, the camera looks out
    /// over the cab at the street rather than down at the roof.
    /// </summary>
    public float MaxDownSlope = 0.3f;
    /// <summary>After this long without look input the view springs back behind the truck.</summary>
    public float LookReturnDelay = 0.8f;

    /// <summary>Mouse pixels to look-axis units: 20 pixels in a step swing as fast as a full stick.</summary>
    public float MousePixelToAxis = 0.05f;

    /// <summary>A target that moves further than this in one step was placed, not driven.</summary>
    public float JumpDistance = 6f;
    private Vector3 _lastTarget;
    private bool _hasLast;

    private readonly CameraProbe _probe = new();
    private readonly VehicleBox[] _between = new VehicleBox[8];
    private readonly int[] _faded = new int[8];
    private int _fadedCount;
    private float _lookYaw, _lookPitch, _sinceLook;
    private float _shake, _shakeTime;
    private float _aheadSmoothed;

    public bool CloseView
    {
        get => Engine.Settings.GetInt(OptionTable.CameraView.Key, OptionTable.CameraView.Default) == 1;
        set => Engine.Settings.SetInt(OptionTable.CameraView.Key, value ? 1 : 0);
    }

    /// <summary>Swing round the truck from looking along it, radians; positive looks to the truck's right.</summary>
    public float LookYaw => _lookYaw;

    /// <summary>A jolt of the view, 0..1 (a hard crash is 1); it dies away in about half a second.</summary>
    public void Shake(float strength)
    {
        if (!(strength > _shake)) return;
        _shake = MathF.Min(1f, strength);
        _shakeTime = 0f;
    }

    protected override void LateUpdate()
    {
        var target = Target ?? TargetSource?.Invoke();
        if (target == null) return;
        // A truck put somewhere else (a reset, a rescue) is followed at once, not swept after across the town.
        var at = target.Transform.Position;
        bool jumped = _hasLast && Vector3.DistanceSquared(at, _lastTarget) > JumpDistance * JumpDistance;
        _lastTarget = at;
        _hasLast = true;
        if (jumped)
        {
            Snap();
            return;
        }
        var input = Engine.Input;
        float dt = Time.UnscaledDeltaTime;
        if (input.WasPressed(GameAction.Camera)) CloseView = !CloseView;
        bool close = CloseView;
        bool lookBack = input.IsDown(GameAction.LookBack);
        LookAround(input, dt);

        var t = target.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float speed = target.GetComponent<TruckController>()?.Dynamics.Speed ?? 0f;
        var view = lookBack ? -forward : forward;
        // Positive swing looks to the right of the truck, which in this world turns the heading towards lower yaw.
        view = Vector3.Transform(view, MathUtil.Yaw(-_lookYaw));

        float dist = (close ? CloseDistance : Distance) + SpeedPullBack * MathF.Abs(speed);
        float height = (close ? CloseHeight : Height) + _lookPitch * dist;
        var pivot = t.Position + Vector3.UnitY * 2.5f;
        var desired = pivot - view * dist + Vector3.UnitY * (height - 2.5f);

        if (_lastForward != default && dt > 0f)
        {
            // Signed: the turn from last step's heading to this one about +Y.
            float turned = MathF.Atan2(_lastForward.Z * forward.X - _lastForward.X * forward.Z, Vector3.Dot(_lastForward, forward)) / dt;
            _yawRate += (turned - _yawRate) * MathUtil.SmoothDampFactor(8f, dt);
        }
        _lastForward = forward;
        float k = lookBack ? 1f : MathUtil.SmoothDampFactor(Sharpness * (1f + TurnFollow * MathF.Abs(_yawRate)), dt);
        var position = Vector3.Lerp(Transform.Position, desired, k);
        position = KeepOutOfWalls(pivot, position);
        position = KeepOutOfSightBlockers(pivot, position, dt);
        float ahead = Math.Clamp(LookAhead + LookAheadSeconds * MathF.Max(0f, speed), LookAhead, MaxLookAhead);
        _aheadSmoothed += (ahead - _aheadSmoothed) * MathUtil.SmoothDampFactor(2f, dt);
        var look = t.Position + Vector3.UnitY * 1.8f + view * (lookBack ? LookAhead : _aheadSmoothed);
        // The view swings round from the camera with the turn, towards where the truck is going.
        float lead = lookBack ? 0f : Math.Clamp(_yawRate * TurnLead, -MaxTurnLead, MaxTurnLead);
        look = position + Vector3.Transform(look - position, MathUtil.Yaw(lead));
        float across = new Vector2(look.X - position.X, look.Z - position.Z).Length();
        look.Y = MathF.Max(look.Y, position.Y - across * MaxDownSlope);
        Transform.Position = position + ShakeOffset(dt);
        Transform.LookAt(look);
        FadeTrafficBetween(Transform.Position, pivot);
    }

    private void LookAround(InputState input, float dt)
    {
        // The stick's deflection, or the mouse moved with its look button held (pixels; y down).
        float x = input.Axis(GameAxis.LookX) + input.LookDelta.X * MousePixelToAxis;
        float y = input.Axis(GameAxis.LookY) - input.LookDelta.Y * MousePixelToAxis;
        if (x != 0f || y != 0f)
        {
            _sinceLook = 0f;
            _lookYaw = Math.Clamp(_lookYaw + x * LookRate, -MaxLookYaw, MaxLookYaw);
            _lookPitch = Math.Clamp(_lookPitch - y * LookRate * 0.3f, -0.15f, 0.35f);
            return;
        }
        _sinceLook += dt;
        if (_sinceLook < LookReturnDelay) return;
        float back = MathUtil.SmoothDampFactor(3f, dt);
        _lookYaw -= _lookYaw * back;
        _lookPitch -= _lookPitch * back;
    }

    /// <summary>Sweeps from the truck to the wanted place; a building in the way pulls the camera in front of it and up.</summary>
    private Vector3 KeepOutOfWalls(Vector3 pivot, Vector3 wanted)
    {
        var offset = wanted - pivot;
        float reach = offset.Length();
        if (reach < 1e-3f) return wanted;
        var dir = offset / reach;
        float hit = _probe.Cast(Engine.Physics, pivot, dir, reach, ProbeRadius);
        if (hit >= reach) return wanted;
        // Closer behind, and a little higher, so the view clears the cab (the look is kept from tipping down at the
        // roof); the rise is swept too, so it never lifts into an overhang.
        var inFront = pivot + dir * MathF.Max(0.5f, hit - 0.2f);
        float rise = (1f - hit / reach) * 4.5f;
        float up = _probe.Cast(Engine.Physics, inFront, Vector3.UnitY, rise, ProbeRadius);
        return inFront + Vector3.UnitY * MathF.Max(0f, up - 0.2f);
    }

    /// <summary>Keeps the eye in front of a thin solid it would pass through, gliding in and easing back out.</summary>
    private Vector3 KeepOutOfSightBlockers(Vector3 pivot, Vector3 wanted, float dt)
    {
        var offset = wanted - pivot;
        float reach = offset.Length();
        if (reach < 1e-3f) return wanted;
        var dir = offset / reach;
        float hit = _probe.CastSight(Engine.Physics, pivot, dir, reach, ProbeRadius);
        float limit = hit < reach && reach - hit < SightNear ? MathF.Max(1f, hit - 0.2f) : reach;
        if (_sightReach > reach || dt <= 0f) _sightReach = reach;
        // Met only at the eye (swung sideways into it) there is no time to glide: it steps in front at once.
        bool atEye = reach - hit < 2f * ProbeRadius;
        _sightReach = limit < _sightReach ? (atEye ? limit : MathF.Max(limit, _sightReach - SightPullRate * dt))
            : _sightReach + (limit - _sightReach) * MathUtil.SmoothDampFactor(Sharpness, dt);
        return _sightReach >= reach ? wanted : pivot + dir * _sightReach;
    }

    private Vector3 ShakeOffset(float dt)
    {
        if (_shake <= 0f) return Vector3.Zero;
        _shakeTime += dt;
        float amp = _shake * 0.35f;
        _shake = MathF.Max(0f, _shake - dt * 2f);
        // Fixed sines rather than random numbers: the same crash always shakes the same way.
        float a = _shakeTime * 47f;
        return new Vector3(MathF.Sin(a) * amp, MathF.Sin(a * 1.3f + 1f) * amp * 0.7f, MathF.Sin(a * 0.7f + 2f) * amp * 0.5f);
    }

    /// <summary>Vehicles whose box the line of sight to the truck passes through are drawn see-through.</summary>
    private void FadeTrafficBetween(Vector3 eye, Vector3 pivot)
    {
        var traffic = Traffic;
        if (traffic == null) return;
        int kept = 0;
        var mid = (eye + pivot) * 0.5f;
        float half = Vector3.Distance(eye, pivot) * 0.5f;
        int n = traffic.Simulation.QueryBoxes(new Vector2(mid.X, mid.Z), half, _between);
        var dir = pivot - eye;
        float length = dir.Length();
        if (length > 1e-3f) dir /= length;
        Span<int> now = stackalloc int[8];
        for (int i = 0; i < n; i++)
        {
            var v = _between[i];
            float hit = CameraProbe.RayHitsInflatedBox(eye, dir, v.Centre, v.HalfExtents + new Vector2(0.3f), v.Yaw, -1f, 4f);
            if (hit > length) continue;
            now[kept++] = v.VehicleId;
            traffic.SetSeeThrough(v.VehicleId, true);
        }
        for (int i = 0; i < _fadedCount; i++)
            if (now[..kept].IndexOf(_faded[i]) < 0) traffic.SetSeeThrough(_faded[i], false);
        now[..kept].CopyTo(_faded);
        _fadedCount = kept;
    }

    protected override void OnDisable()
    {
        var traffic = Traffic;
        for (int i = 0; i < _fadedCount; i++) traffic?.SetSeeThrough(_faded[i], false);
        _fadedCount = 0;
    }

    protected override void Start() => Snap();

    /// <summary>Jumps behind the target at once (after a respawn or scene start).</summary>
    public void Snap()
    {
        var target = Target ?? TargetSource?.Invoke();
        if (target == null) return;
        var f = target.Transform.Forward;
        f.Y = 0f;
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        _lookYaw = _lookPitch = 0f;
        _aheadSmoothed = LookAhead;
        _sightReach = float.MaxValue;
        var pivot = target.Transform.Position + Vector3.UnitY * 2.5f;
        Transform.Position = KeepOutOfWalls(pivot, target.Transform.Position - f * Distance + Vector3.UnitY * Height);
        Transform.LookAt(target.Transform.Position + Vector3.UnitY * 1.8f + f * LookAhead);
    }
}
