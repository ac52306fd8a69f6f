using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// Arcade driving model of one fire truck on flat ground: a kinematic bicycle for turning, a
/// sideways grip budget for understeer and slides, and a footprint of three circles pushed out
/// of obstacle boxes. Yaw is about +Y (counter-clockwise seen from above), so steering right
/// makes the yaw rate negative.
/// </summary>
public sealed class TruckDynamics
{
    // Footprint circles overlap by at least this share of their radius, so no wall corner fits between two of them.
    private const float CircleSpacingShare = 1.8f;
    private const int MaxFootprintCircles = 6;

    // Below this speed, throttle against the motion drives the other way instead of braking.
    private const float StopSpeed = 0.3f;
    private const float RollingDecel = 0.45f;
    private const float AeroDecelPerSpeedSquared = 0.0007f;
    private const float ReverseAccelShare = 0.8f;
    // Above the full-lock speed the lock halves every this many m/s more; the cornering limit takes over soon after.
    private const float SteerFadeSpeed = 5f;
    // Letting go centres faster than turning in.
    private const float SteerCentreShare = 0.7f;
    // How fast the drawn body follows the load: a heavy body settles into its lean.
    private const float LeanResponseTime = 0.25f;
    private const float MaxLeanDegrees = 5f;
    private const float PivotShare = 0.35f;
    // Against a wall: how fast the body swings round to run along it, and how square a hit counts as head-on.
    private const float WallTurnRate = 1.1f;
    private const float WallHeadOn = 0.9f;
    // A heavy truck settles into a turn rather than snapping into it.
    private const float YawResponseTime = 0.12f;
    private const float HandbrakeDecelShare = 0.6f;
    private const float HandbrakeRearGrip = 0.3f;
    // Locked rear wheels let the tail swing: more rotation than the steering geometry gives.
    private const float HandbrakeYawBoost = 1.7f;
    private const float HandbrakeYawGrip = 2.2f;
    private const float Restitution = 0.15f;
    // Slow contacts take no bounce, so pushing against a wall does not jitter.
    private const float BounceMinSpeed = 1f;
    // Low wall friction: a truck pressed against a wall at an angle slides along it rather than sticking.
    private const float ScrapeFrictionStatic = 0.1f;
    private const float ScrapeFrictionMovable = 0.1f;
    private const float QueryMargin = 0.5f;
    private const int MaxBoxes = 32;
    private const int MaxSubsteps = 16;
    // Long frames are split for the driving model alone; collisions have their own limit below.
    private const float MaxSubstepDt = 1f / 20f;
    private const int ContactPasses = 3;

    private readonly TruckHandling _handling;
    private readonly float _topSpeed;
    private readonly float _maxSteer;
    private readonly float _radius;
    private readonly float _circleSpacing;
    private readonly int _circles;
    private readonly float _invInertia;
    private readonly float _pivotArm;

    private Vector2 _pos;
    private float _height;
    private Vector2 _vel;
    private float _yaw;
    private Vector2 _fwd;
    private Vector2 _right;
    private float _drag;

    public TruckDynamics(TruckHandling handling)
    {
        ArgumentNullException.ThrowIfNull(handling);
        handling.Validate();
        _handling = handling;
        _topSpeed = handling.TopSpeed;
        _maxSteer = handling.Steering * (MathF.PI / 180f);
        _radius = handling.HalfWidth;
        float span = 2f * (handling.HalfLength - handling.HalfWidth);
        _circles = Math.Clamp((int)MathF.Ceiling(span / (CircleSpacingShare * _radius)) + 1, 2, MaxFootprintCircles);
        _circleSpacing = span / (_circles - 1);
        float length = 2f * handling.HalfLength;
        float width = 2f * handling.HalfWidth;
        // Unit mass: a solid rectangle's moment of inertia per kilogram.
        _invInertia = 12f / (length * length + width * width);
        _pivotArm = PivotShare * handling.HalfLength;
        Reset(Vector3.Zero, 0f);
    }

    public TruckHandling Handling => _handling;

    /// <summary>Only X and Z are driven here; Y is the caller's (ground height) and is kept as set.</summary>
    public Vector3 Position
    {
        get => new(_pos.X, _height, _pos.Y);
        set
        {
            _pos = new Vector2(value.X, value.Z);
            _height = value.Y;
        }
    }

    /// <summary>Heading in radians, kept in (-π, π]; forward is (sin Yaw, 0, cos Yaw).</summary>
    public float Yaw => _yaw;

    public Vector3 Forward => new(_fwd.X, 0f, _fwd.Y);

    /// <summary>World velocity on the ground plane.</summary>
    public Vector3 Velocity => new(_vel.X, 0f, _vel.Y);

    /// <summary>Signed forward speed, m/s; negative when reversing.</summary>
    public float Speed { get; private set; }

    /// <summary>Sideways slide, m/s; positive towards the truck's right.</summary>
    public float LateralVelocity { get; private set; }

    /// <summary>d(Yaw)/dt in rad/s; negative while turning right.</summary>
    public float YawRate { get; private set; }

    /// <summary>Current front-wheel angle in radians, positive to the right (for drawing the wheels).</summary>
    public float SteerAngle { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Dashboard gear from speed alone (there is no gearbox): -1 reverse, 0 neutral, 1..5 forward.</summary>
    public int Gear
    {
        get
        {
            float u = Speed;
            if (u < -StopSpeed)
                return -1;
            if (u < StopSpeed)
                return 0;
            float share = u / _topSpeed;
            var tops = GearTops;
            for (int g = 0; g < tops.Length; g++)
                if (share < tops[g])
                    return g + 1;
            return tops.Length + 1;
        }
    }

    /// <summary>Share of top speed where each forward gear but the last ends.</summary>
    public static ReadOnlySpan<float> GearTops => [0.18f, 0.36f, 0.55f, 0.75f];

    /// <summary>How far through its gear's speed band the truck is, 0..1 (reverse: through reverse's range); the revs.</summary>
    public float GearProgress
    {
        get
        {
            if (Speed < 0f)
                return Math.Clamp(-Speed / _handling.ReverseTopSpeed, 0f, 1f);
            float share = Math.Clamp(Speed / _topSpeed, 0f, 1f);
            var tops = GearTops;
            float low = 0f;
            for (int g = 0; g < tops.Length; g++)
            {
                if (share < tops[g])
                    return (share - low) / (tops[g] - low);
                low = tops[g];
            }
            return (share - low) / (1f - low);
        }
    }

    /// <summary>While off, throttle does nothing; brakes, handbrake, rolling and collisions still act.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>Extra linear damping: velocity is scaled by 1 / (1 + Drag·dt) each step. 0 is normal driving.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be zero or positive.");
            _drag = value;
        }
    }

    /// <summary>Largest approach speed (m/s) taken away by contacts during the last Step; 0 when nothing was hit.</summary>
    public float LastImpactSpeed { get; private set; }

    /// <summary>Push-out direction (away from the obstacle) of the hardest contact of the last Step.</summary>
    public Vector3 LastImpactNormal { get; private set; }

    /// <summary>Whether the hardest contact of the last Step was a movable box, so its owner can shove it.</summary>
    public bool LastImpactMovable { get; private set; }

    public float FootprintRadius => _radius;

    /// <summary>How many circles make the footprint; longer trucks get more.</summary>
    public int FootprintCircleCount => _circles;

    /// <summary>Centre of footprint circle <paramref name="index"/>, rear (0) to front, at the truck's height.</summary>
    public Vector3 FootprintCentre(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _circles);
        Vector2 c = _pos + _fwd * CircleOffset(index);
        return new Vector3(c.X, _height, c.Y);
    }

    private float CircleOffset(int index) => (index - 0.5f * (_circles - 1)) * _circleSpacing;

    /// <summary>Body roll for drawing, radians about the truck's forward axis; positive tips the roof towards its right.</summary>
    public float BodyRoll { get; private set; }

    /// <summary>Body pitch for drawing, radians about the truck's sideways axis; positive dips the nose.</summary>
    public float BodyPitch { get; private set; }

    /// <summary>Places the truck upright, wheels straight, contacts cleared: stopped, or rolling straight on at a speed.</summary>
    public void Reset(Vector3 position, float yaw, float speed = 0f)
    {
        Position = position;
        SetYaw(yaw);
        _vel = _fwd * speed;
        Speed = speed;
        _steerHeld = 0f;
        LateralVelocity = 0f;
        YawRate = 0f;
        SteerAngle = 0f;
        BodyRoll = 0f;
        BodyPitch = 0f;
        LastImpactSpeed = 0f;
        LastImpactNormal = Vector3.Zero;
        LastImpactMovable = false;
    }

    /// <summary>
    /// Driving help: a steering key held into a turn at more than <see cref="TurnAssistSpeed"/> eases off the power and
    /// brakes gently, so a player who holds the key through a junction comes round it on the road rather than running
    /// wide onto the pavement. Off, the truck does only what the keys say.
    /// </summary>
    public bool TurnAssist { get; set; }
    /// <summary>The speed (m/s) a junction corner is taken at; the help brakes towards it.</summary>
    public const float TurnAssistSpeed = 5.5f;
    /// <summary>How hard (m/s²) the help brakes towards the corner speed.</summary>
    public const float TurnAssistDecel = 7.5f;
    /// <summary>A tap shorter than this is a lane change, not a turn: the help leaves it alone.</summary>
    private const float TurnAssistDelay = 0.45f;
    private float _steerHeld;

    /// <summary>
    /// The forward speed <paramref name="seconds"/> from now with a steer held and the power left on, as far as the turn
    /// help slows it (the driving help predicts its arcs by it); the speed now when the help would not act.
    /// </summary>
    public float SpeedWithTurnHelp(float steer, float seconds)
    {
        float u = Speed;
        if (!TurnAssist || MathF.Abs(steer) <= 0.5f || u <= TurnAssistSpeed) return u;
        float braking = seconds - MathF.Max(0f, TurnAssistDelay - _steerHeld);
        return braking <= 0f ? u : MathF.Max(TurnAssistSpeed, u - TurnAssistDecel * 0.5f * braking);
    }

    public void Step(float dt, in TruckInput input, IObstacleQuery obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        if (!(dt >= 0f) || !float.IsFinite(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "Time step must be zero or positive.");

        LastImpactSpeed = 0f;
        LastImpactNormal = Vector3.Zero;
        LastImpactMovable = false;
        if (dt == 0f)
            return;

        float throttle = Sanitize(input.Throttle);
        float steer = Sanitize(input.Steer);
        bool handbrake = input.Handbrake;
        _steerHeld = MathF.Abs(steer) > 0.5f ? _steerHeld + dt : 0f;

        // Sub-step so no footprint circle moves more than half its radius at once: that is what
        // keeps it from skipping over a thin wall. Corners sweep with the yaw rate as well.
        float travel = (_vel.Length() + MathF.Abs(YawRate) * _handling.HalfLength
            + _handling.Acceleration * dt) * dt;
        int substeps = (int)MathF.Ceiling(travel / (0.5f * _radius));
        substeps = Math.Max(substeps, (int)MathF.Ceiling(dt / MaxSubstepDt));
        substeps = Math.Clamp(substeps, 1, MaxSubsteps);
        float h = dt / substeps;

        Span<ObstacleBox> buffer = stackalloc ObstacleBox[MaxBoxes];
        int count = obstacles.Query(_pos, _handling.HalfLength + travel + QueryMargin, buffer);
        ReadOnlySpan<ObstacleBox> boxes = buffer[..Math.Clamp(count, 0, MaxBoxes)];

        float speedBefore = Speed;
        for (int i = 0; i < substeps; i++)
        {
            Integrate(h, throttle, steer, handbrake);
            if (!boxes.IsEmpty && Collide(boxes, out Vector2 wallNormal))
                TurnAlongWall(h, throttle, wallNormal);
        }

        Speed = Vector2.Dot(_vel, _fwd);
        LateralVelocity = Vector2.Dot(_vel, _right);
        Lean(dt, (Speed - speedBefore) / dt);
    }

    // The body leans out of a turn and dips its nose under braking; crashes are left out (they would snap it).
    private void Lean(float dt, float forwardAccel)
    {
        float maxLean = MaxLeanDegrees * (MathF.PI / 180f);
        float toRad = MathF.PI / 180f;
        float towardsRight = -Speed * YawRate;
        float rollTarget = LastImpactSpeed > 0f ? BodyRoll : Math.Clamp(-towardsRight * _handling.RollPerAccel * toRad, -maxLean, maxLean);
        float pitchTarget = LastImpactSpeed > 0f ? BodyPitch
            : Math.Clamp(-forwardAccel * _handling.PitchPerAccel * toRad, -maxLean, maxLean);
        float k = 1f - MathF.Exp(-dt / LeanResponseTime);
        BodyRoll += (rollTarget - BodyRoll) * k;
        BodyPitch += (pitchTarget - BodyPitch) * k;
    }

    private void Integrate(float h, float throttle, float steer, bool handbrake)
    {
        float u = Vector2.Dot(_vel, _fwd);
        float absU = MathF.Abs(u);
        float grip = _handling.GripLimit;

        float targetSteer = steer * _maxSteer * LockFade(absU);
        bool centring = MathF.Abs(targetSteer) < MathF.Abs(SteerAngle) || targetSteer * SteerAngle < 0f;
        float steerRate = _maxSteer / (_handling.SteerTime * (centring ? SteerCentreShare : 1f));
        SteerAngle = MoveTowards(SteerAngle, targetSteer, steerRate * h);

        float yawTarget = YawRateFor(SteerAngle, u, handbrake);
        float yawRate = YawRate;
        yawRate += (yawTarget - yawRate) * (1f - MathF.Exp(-h / YawResponseTime));
        YawRate = yawRate;
        SetYaw(_yaw + yawRate * h);
        // The body pivots about a point behind its centre (the rear wheels), so the tail swings out less in a tight turn.
        _pos += Perp(_fwd) * (yawRate * _pivotArm * h);

        // The velocity stays put in the world while the body turns; split it on the new heading.
        u = Vector2.Dot(_vel, _fwd);
        float v = Vector2.Dot(_vel, _right);

        float drive = 0f;
        float driveShare = 0f;
        float brake = 0f;
        if (handbrake)
        {
            brake = HandbrakeDecelShare * _handling.BrakeDecel;
        }
        else if (throttle != 0f)
        {
            if (u * throttle < 0f && MathF.Abs(u) > StopSpeed)
            {
                brake = MathF.Abs(throttle) * _handling.BrakeDecel;
            }
            else if (EngineRunning)
            {
                driveShare = MathF.Abs(throttle);
                float limitSpeed = throttle > 0f ? _topSpeed : _handling.ReverseTopSpeed;
                float peak = throttle > 0f ? _handling.Acceleration : _handling.Acceleration * ReverseAccelShare;
                float ratio = u / limitSpeed;
                drive = throttle * peak * MathF.Max(0f, 1f - ratio * ratio);
            }
        }

        if (TurnAssist && _steerHeld > TurnAssistDelay && u > TurnAssistSpeed && !handbrake)
        {
            drive = MathF.Min(drive, 0f);
            driveShare = 0f;
            brake = MathF.Max(brake, TurnAssistDecel * MathF.Min(1f, (u - TurnAssistSpeed) / 2f + 0.5f));
        }

        if (drive > 0f)
            u = MathF.Min(u + drive * h, MathF.Max(u, _topSpeed));
        else if (drive < 0f)
            u = MathF.Max(u + drive * h, MathF.Min(u, -_handling.ReverseTopSpeed));

        // Rolling and air resistance, scaled down by the throttle share so that full throttle
        // settles exactly at top speed and part throttle cruises slower.
        float resist = (RollingDecel + AeroDecelPerSpeedSquared * u * u) * (1f - driveShare);
        u = MoveTowards(u, 0f, (resist + brake) * h);

        float sideGrip = handbrake ? grip * HandbrakeRearGrip : grip;
        v -= Math.Clamp(v, -sideGrip * h, sideGrip * h);

        if (_drag > 0f)
        {
            float k = 1f / (1f + _drag * h);
            u *= k;
            v *= k;
        }

        _vel = _fwd * u + _right * v;
        _pos += _vel * h;
    }

    // Full lock at walking pace, less as speed rises, so the same key turns a yard corner and a gentle bend.
    private float LockFade(float absSpeed) => 1f / (1f + MathF.Max(0f, absSpeed - _handling.FullLockSpeed) / SteerFadeSpeed);

    /// <summary>The yaw rate (rad/s) a steering axis held at a speed settles to, the handbrake off: what the help predicts by.</summary>
    public float SteadyYawRate(float steer, float speed) =>
        YawRateFor(Sanitize(steer) * _maxSteer * LockFade(MathF.Abs(speed)), speed, false);

    // Kinematic bicycle; at speed the driver asks for no more than the cornering figure (a keyboard is all or nothing),
    // and the front tyres cannot corner harder than the grip limit (understeer).
    private float YawRateFor(float steerAngle, float u, bool handbrake)
    {
        float grip = _handling.GripLimit;
        float yawTarget = -u * MathF.Tan(steerAngle) / _handling.Wheelbase;
        float yawGrip = MathF.Min(grip, _handling.CorneringAccel);
        if (handbrake)
        {
            yawTarget *= HandbrakeYawBoost;
            yawGrip = grip * HandbrakeYawGrip;
        }
        float absU = MathF.Abs(u);
        if (absU > 0.5f)
        {
            float limit = yawGrip / absU;
            yawTarget = Math.Clamp(yawTarget, -limit, limit);
        }
        return yawTarget;
    }

    /// <summary>How far (m) ahead of the centre the truck pivots sideways in a turn: the centre slides by yaw rate × this.</summary>
    public float PivotArm => _pivotArm;

    /// <summary>Pushes the footprint out of the boxes; true when a wall was touched, with the deepest wall's normal.</summary>
    private bool Collide(ReadOnlySpan<ObstacleBox> boxes, out Vector2 wallNormal)
    {
        wallNormal = default;
        float deepest = 0f;
        for (int pass = 0; pass < ContactPasses; pass++)
        {
            bool touched = false;
            for (int c = 0; c < _circles; c++)
            {
                Vector2 offset = _fwd * CircleOffset(c);
                for (int b = 0; b < boxes.Length; b++)
                {
                    ref readonly ObstacleBox box = ref boxes[b];
                    if (!box.Penetration(_pos + offset, _radius, out Vector2 normal, out float depth))
                        continue;
                    touched = true;
                    _pos += normal * depth;
                    ResolveContact(offset, normal, box.Movable);
                    if (!box.Movable && depth > deepest)
                    {
                        deepest = depth;
                        wallNormal = normal;
                    }
                }
            }
            if (!touched)
                break;
        }
        return deepest > 0f;
    }

    /// <summary>
    /// Tyres do not slide sideways, so a truck driven into a wall at a slant would stand pressed against it. Instead
    /// the wall turns it until it runs along it, as a scraping body does. Nearly head-on it stays put: back out.
    /// </summary>
    private void TurnAlongWall(float h, float throttle, Vector2 normal)
    {
        float u = Vector2.Dot(_vel, _fwd);
        float sense = throttle != 0f ? MathF.Sign(throttle) : MathF.Sign(u);
        if (sense == 0f)
            return;
        Vector2 going = _fwd * sense;
        float into = Vector2.Dot(going, normal);
        if (into >= -0.02f || into < -WallHeadOn)
            return;
        Vector2 along = going - normal * into;
        float delta = MathF.Atan2(along.X, along.Y) - MathF.Atan2(going.X, going.Y);
        if (delta > MathF.PI) delta -= 2f * MathF.PI;
        else if (delta < -MathF.PI) delta += 2f * MathF.PI;
        float turn = Math.Clamp(delta, -WallTurnRate * h, WallTurnRate * h);
        SetYaw(_yaw + turn);
        // The velocity turns with the body, so the drive carries on along the wall.
        _vel = Rotate(_vel, turn);
    }

    private static Vector2 Rotate(Vector2 v, float yaw)
    {
        // Same sense as the heading: yaw about +Y turns (x, z) = (sin, cos) forward.
        (float sin, float cos) = MathF.SinCos(yaw);
        return new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }

    // Unit-mass rigid-body impulse at the contact, so an off-centre hit also turns the truck.
    private void ResolveContact(Vector2 arm, Vector2 normal, bool movable)
    {
        float yawRate = YawRate;
        Vector2 pointVel = _vel + yawRate * Perp(arm);
        float vn = Vector2.Dot(pointVel, normal);
        if (vn >= 0f)
            return;

        float armN = Cross(arm, normal);
        float bounce = !movable && vn < -BounceMinSpeed ? Restitution : 0f;
        float j = -(1f + bounce) * vn / (1f + armN * armN * _invInertia);
        _vel += normal * j;
        yawRate += armN * j * _invInertia;

        if (-vn > LastImpactSpeed)
        {
            LastImpactSpeed = -vn;
            LastImpactNormal = new Vector3(normal.X, 0f, normal.Y);
            LastImpactMovable = movable;
        }

        // Scrape: Coulomb friction along the wall, never reversing the sliding direction.
        pointVel = _vel + yawRate * Perp(arm);
        Vector2 slide = pointVel - normal * Vector2.Dot(pointVel, normal);
        float slideSpeed = slide.Length();
        if (slideSpeed > 1e-4f)
        {
            Vector2 dir = slide / slideSpeed;
            float armT = Cross(arm, dir);
            float mu = movable ? ScrapeFrictionMovable : ScrapeFrictionStatic;
            float jt = MathF.Min(slideSpeed / (1f + armT * armT * _invInertia), mu * j);
            _vel -= dir * jt;
            yawRate -= armT * jt * _invInertia;
        }
        YawRate = yawRate;
    }

    /// <summary>Whether any footprint circle overlaps the box (after the last Step).</summary>
    public bool FootprintTouches(in ObstacleBox box)
    {
        for (int c = 0; c < _circles; c++)
            if (box.Penetration(_pos + _fwd * CircleOffset(c), _radius + 0.05f, out _, out _))
                return true;
        return false;
    }

    /// <summary>Takes a share (0..1) of the truck's speed away, as ploughing through something light does.</summary>
    public void LoseSpeed(float share)
    {
        float keep = 1f - Math.Clamp(share, 0f, 1f);
        _vel *= keep;
        Speed *= keep;
        LateralVelocity *= keep;
    }

    private void SetYaw(float yaw)
    {
        if (yaw > MathF.PI)
            yaw -= 2f * MathF.PI;
        else if (yaw <= -MathF.PI)
            yaw += 2f * MathF.PI;
        if (!(yaw > -MathF.PI && yaw <= MathF.PI))
            yaw = MathF.IEEERemainder(yaw, 2f * MathF.PI);
        _yaw = yaw;
        (float sin, float cos) = MathF.SinCos(yaw);
        _fwd = new Vector2(sin, cos);
        _right = new Vector2(-cos, sin);
    }

    // Velocity of a body point at `arm` from spin about +Y, in (X, Z).
    private static Vector2 Perp(Vector2 arm) => new(arm.Y, -arm.X);

    // +Y component of arm × force in (X, Z).
    private static float Cross(Vector2 arm, Vector2 force) => arm.Y * force.X - arm.X * force.Y;

    private static float MoveTowards(float value, float target, float maxDelta)
    {
        float delta = target - value;
        return MathF.Abs(delta) <= maxDelta ? target : value + MathF.CopySign(maxDelta, delta);
    }

    private static float Sanitize(float axis) => float.IsFinite(axis) ? Math.Clamp(axis, -1f, 1f) : 0f;
}
