using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Guided;

/// <summary>
/// A player who follows the guidance. It looks at what the screen shows: the arrows on the road ahead (the route's
/// first stretch), the goal marker, the HUD (the health bar of a catch, on foot or in the truck), the traffic in
/// front of the windscreen, the flames and where the jet lands; it knows its truck's position and speed from the
/// view and the speedometer. It answers with the player's keys only: accelerate, brake, steer left and right by
/// taps (a keyboard is all or nothing), handbrake, reset, get out and spray, and the mouse to look on foot.
/// </summary>
internal sealed class GuidedDriver
{
    // What a player knows of a fire engine after a few minutes with it.
    private const float Wheelbase = 4f, FullLockRadians = 0.7f, FullLockSpeed = 3f, LockFadeSpeed = 5f;
    private const float Braking = 3.2f;
    private const float StuckSpeed = 0.6f, StuckSeconds = 1.6f;

    private readonly GameEngine _engine;
    private readonly GameManager _gm;
    private readonly RouteGuide _guide;
    private readonly GameObject _marker;
    private readonly bool _fire;
    private readonly VehicleBox[] _cars = new VehicleBox[24];
    private Vector3 _lastTruck, _lastGoal;
    private bool _haveLast;
    private float _steerDebt;
    private float _stuckFor, _reverseFor, _turnFor, _recentStuck, _sinceProgress, _jetWait;
    private float _reverseSteer;
    private float _goalSpeed;
    private Vector2 _goalDir;
    /// <summary>Seconds held up behind traffic, and how long the driver keeps going round it.</summary>
    private float _heldUp, _passFor;

    public GuidedDriver(GameEngine engine, GameManager gm, bool fire)
    {
        _engine = engine;
        _gm = gm;
        _fire = fire;
        _guide = engine.FindObjectOfType<RouteGuide>() ?? throw new InvalidOperationException("no route guide");
        _marker = engine.Find("GoalMarker", includeInactive: true) ?? throw new InvalidOperationException("no goal marker");
    }

    /// <summary>What held the speed down last frame, for the trace.</summary>
    public string Why { get; private set; } = "";
    public int StuckEvents { get; private set; }
    public int Resets { get; private set; }
    /// <summary>Stuck now (not moving though it asks to) and for how long.</summary>
    public float StuckNow => _stuckFor;

    private InputState Input => _engine.Input;

    private void Key(GameAction action, bool down) => Input.Hold((int)action, down);

    private void ReleaseAll()
    {
        foreach (var a in (ReadOnlySpan<GameAction>)[GameAction.Accelerate, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight,
                     GameAction.Handbrake, GameAction.MoveForward])
            Key(a, false);
    }

    /// <summary>Decides this frame's keys, before the engine steps.</summary>
    public void Frame(float dt)
    {
        var truck = _gm.Player.Transform;
        var pos = truck.Position;
        bool onFoot = _gm.fps_Object != null && _gm.fps_Object.ActiveSelf;
        var goal = _marker.ActiveSelf ? _marker.Transform.Position with { Y = pos.Y } : (Vector3?)null;
        float speed = _haveLast ? Flat(pos - _lastTruck).Length() / dt : 0f;
        if (goal is { } g && _haveLast)
        {
            var moved = Flat(g - _lastGoal);
            _goalSpeed += (moved.Length() / dt - _goalSpeed) * 0.1f;
            if (moved.Length() > 0.02f && moved.Length() < 2f) _goalDir = Vector2.Normalize(moved);
        }
        _lastTruck = pos;
        if (goal is { } g2) _lastGoal = g2;
        _haveLast = true;
        if (onFoot)
        {
            ReleaseAll();
            OnFoot(dt);
            return;
        }
        if (goal == null)
        {
            ReleaseAll();
            Key(GameAction.Brake, speed > 0.3f);
            return;
        }
        Drive(dt, pos, speed, goal.Value);
    }

    private void Drive(float dt, Vector3 pos, float speed, Vector3 goal)
    {
        _shortTaps = false;
        var fwd = Heading();
        float toGoal = Flat(goal - pos).Length();
        // A fire: pull up at the marker, then out with the hose.
        if (_fire && toGoal < 9f)
        {
            ReleaseAll();
            if (speed > 0.4f) { Key(GameAction.Brake, true); Key(GameAction.Handbrake, speed < 3f); }
            else Input.Press((int)GameAction.EnterExit);
            return;
        }

        var pts = _guide.Ribbon?.Points;
        bool chasing = IsChasedCar(goal);
        if (OncomingInPassingLane(pos, fwd)) _keepRightFor = 2f;
        _keepRightFor -= dt;
        bool oncoming = _keepRightFor > 0f;
        if (chasing) _goalSpeedOfCar = _goalSpeed;
        bool catching = _gm.health_bar_image != null && _gm.health_bar_image.GameObject.ActiveInHierarchy;
        float lookAhead = Math.Clamp(speed * 0.9f, 7f, 22f);
        Vector3 aim;
        float targetSpeed = 16f;
        float side = 1.6f;
        // The arrows lead until they run out at the goal: a goal close by but to be come at from the other side
        // (a chased car's back) is reached the way they go, not straight across.
        if (pts != null && pts.Count >= 2 && (toGoal > 12f || Length(pts) > 12f))
        {
            aim = PointAlong(pts, lookAhead, out var segDir);
            targetSpeed = MathF.Min(targetSpeed, BendSpeedAhead(pts));
            // Pass a chased car, or traffic holding the truck up, on the other side; elsewhere keep to the right.
            // ...but only into a lane clear of oncoming traffic: a car coming the other way there stops for the siren
            // in the truck's face, so the truck stays behind the chased car until the way is clear.
            if ((chasing && toGoal < 40f && !oncoming) || _passFor > 0f) side = -1.8f;
            aim += new Vector3(-segDir.Y, 0f, segDir.X) * side; // to the right of the way ahead
        }
        else aim = goal;
        if (chasing && toGoal < 30f && _goalDir != default && !oncoming)
        {
            // Close behind the car: aim past its left side, ahead of it, the way it is going.
            var left = new Vector3(_goalDir.Y, 0f, -_goalDir.X);
            aim = goal + new Vector3(_goalDir.X, 0f, _goalDir.Y) * MathF.Max(4f, lookAhead - toGoal * 0.5f) + left * (catching ? 0f : 2.6f);
        }
        // Close to the car the aim moves across the street as the driver pulls out to pass or tucks back in behind
        // it: a player eases over in a second or so rather than swinging across at once.
        var ahead = Flat(aim - pos);
        var rightOf = new Vector2(-fwd.Y, fwd.X);
        float across = Vector2.Dot(ahead, rightOf);
        bool easeOver = chasing && toGoal < 40f && Vector2.Dot(ahead, fwd) > 3f;
        _across = easeOver ? _across + Math.Clamp(across - _across, -AcrossRate * dt, AcrossRate * dt) : across;
        if (easeOver)
        {
            var eased = fwd * Vector2.Dot(ahead, fwd) + rightOf * _across;
            aim = pos + new Vector3(eased.X, 0f, eased.Y);
        }
        if (_fire) targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * Braking * MathF.Max(0f, toGoal - 7f)) + 1f);
        if (chasing && catching)
        {
            // Stay close behind the van: its bar drains only within twenty metres.
            targetSpeed = MathF.Min(targetSpeed, MathF.Max(0f, _goalSpeed + (toGoal - 11f) * 0.6f));
        }
        // A measured chase: the HUD's distance must stay under the limit, ahead of the car as well as behind it.
        float hud = HudDistance();
        if (hud >= 0f && !chasing && hud > 30f) targetSpeed = MathF.Min(targetSpeed, MathF.Max(0f, _goalSpeedOfCar - (hud - 30f) * 0.8f));
        float traffic = TrafficAhead(pos, fwd, _passFor > 0f ? 1.6f : 2.6f);
        // Crawling behind traffic that does not clear: go round it, as a fire engine does.
        // Behind a chased car that is getting away, a car dawdling in front is gone round as well.
        bool dawdling = chasing && traffic < targetSpeed - 4f && speed < targetSpeed - 4f;
        if ((traffic < 5f && speed < 3f && targetSpeed > 6f) || dawdling) _heldUp += dt;
        else _heldUp = MathF.Max(0f, _heldUp - dt * 0.25f);
        if (_heldUp > 1.5f) { _passFor = 6f; _heldUp = 0f; }
        _passFor -= dt;
        // Going round, it keeps a walking pace so the truck moves across.
        targetSpeed = MathF.Min(targetSpeed, _passFor > 0f ? MathF.Max(traffic, 3.5f) : traffic);

        float err = SignedAngle(fwd, Flat(aim - pos));
        _sinceProgress += dt;
        Why = $"v={speed:0.0} target={targetSpeed:0.0} traffic={(traffic > 1e6f ? "-" : traffic.ToString("0.0"))} held={_heldUp:0.0} "
            + $"pass={_passFor:0.0} err={err:0.00}" + (traffic > 1e6f ? "" : BlockerText(fwd));

        // Getting unstuck: back off for a moment with the wheels the other way, then try again.
        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            SetDrive(throttle: -1f, steer: _reverseSteer);
            return;
        }
        bool asking = targetSpeed > 1f;
        // Not moving though asking to, or pushing on at a crawl against something for a good while.
        if (asking && speed < StuckSpeed) _stuckFor += dt;
        else if (targetSpeed > 3f && speed < 1.6f) _stuckFor += dt * 0.4f;
        else _stuckFor = 0f;
        _recentStuck = MathF.Max(0f, _recentStuck - dt / 25f);
        if (_stuckFor > StuckSeconds)
        {
            StuckEvents++;
            _stuckFor = 0f;
            _recentStuck += 1f;
            if (_recentStuck >= 3f)
            {
                // Three times in a short while: the reset key puts the truck back on a lane towards the goal.
                Resets++;
                _recentStuck = 0f;
                ReleaseAll();
                Input.Press((int)GameAction.Reset);
                return;
            }
            _reverseFor = 1.4f;
            _reverseSteer = err > 0f ? 1f : -1f;
            return;
        }

        // The way on is behind: turn round on full lock, slowly.
        if (MathF.Abs(err) > 1.7f || _turnFor > 0f)
        {
            _turnFor = MathF.Abs(err) > 0.5f ? 0.5f : _turnFor - dt;
            if (speed > 4f) { SetDrive(-1f, 0f); return; }
            SetDrive(speed < 2.5f ? 1f : 0f, err > 0f ? -1f : 1f);
            return;
        }

        // Pure pursuit: the steering angle that arcs the truck onto the aim point.
        float dist = MathF.Max(1f, Flat(aim - pos).Length());
        float curvature = 2f * MathF.Sin(err) / dist;
        float wanted = MathF.Atan(curvature * Wheelbase);
        float lockFade = 1f / (1f + MathF.Max(0f, speed - FullLockSpeed) / LockFadeSpeed);
        float steer = Math.Clamp(-wanted / (FullLockRadians * lockFade), -1f, 1f);
        // Round a corner a player holds the key down until the truck points down the new street, rather than tapping it.
        if (MathF.Abs(err) > HoldFrom && speed < 7f) steer = MathF.Sign(steer);
        // A sharp turn needs the speed for it.
        targetSpeed = MathF.Min(targetSpeed, MathF.Max(4f, 14f - MathF.Abs(err) * 14f));
        float throttle = speed < targetSpeed - 0.5f ? 1f : speed > targetSpeed + 1.5f ? -1f : speed > targetSpeed ? 0f : 0.5f;
        // Along a street a player taps the key for a lane change or a correction rather than holding it: a key held
        // past half a second at speed is a turn, and the truck slows for it.
        _shortTaps = MathF.Abs(err) < 0.3f && speed > 5f;
        SetDrive(throttle, steer);
    }

    private string BlockerText(Vector2 fwd)
    {
        var v = _gm.Traffic!.Simulation.Vehicles[_blocker.VehicleId];
        var way = new Vector2(MathF.Sin(_blocker.Yaw), MathF.Cos(_blocker.Yaw));
        return $" by#{_blocker.VehicleId}({_blocker.Centre.X:0},{_blocker.Centre.Y:0} v={v.Speed:0.0} facing={Vector2.Dot(way, fwd):0.0})";
    }

    /// <summary>The chase's distance readout, or -1 when the HUD shows none.</summary>
    private float HudDistance()
    {
        var box = _gm.DistanceTextObj;
        if (box == null || !box.ActiveInHierarchy || box.Transform.ChildCount < 2) return -1f;
        var caption = box.Transform.GetChild(1).GameObject.GetComponent<UiText>();
        if (caption == null || !caption.Text.StartsWith("Distance", StringComparison.Ordinal)) return -1f;
        var value = box.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        return value != null && float.TryParse(value.Text, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float d) ? d : -1f;
    }

    /// <summary>The chased car's speed, judged while the marker was on it.</summary>
    private float _goalSpeedOfCar = 10f;

    private bool IsChasedCar(Vector3 goal)
    {
        var car = _engine.Find("opponent");
        return car != null && car.ActiveInHierarchy && Flat(car.Transform.Position - goal).Length() < 1f;
    }

    /// <summary>How far across the aim is, eased near a chased car, and how fast it may move across (m/s).</summary>
    private float _across;
    private const float AcrossRate = 3f;

    /// <summary>Seconds the driver keeps to its own lane after seeing traffic come the other way in the passing lane.</summary>
    private float _keepRightFor;

    /// <summary>A vehicle coming the other way in the lane to the truck's left (or its own), within passing reach.</summary>
    private bool OncomingInPassingLane(Vector3 pos, Vector2 fwd)
    {
        var traffic = _gm.Traffic;
        if (traffic == null) return false;
        var at = Flat(pos);
        var right = new Vector2(-fwd.Y, fwd.X);
        int n = traffic.Simulation.QueryBoxes(at + fwd * 22f, 24f, _cars);
        for (int i = 0; i < n; i++)
        {
            var d = _cars[i].Centre - at;
            float ahead = Vector2.Dot(d, fwd), across = Vector2.Dot(d, right);
            var way = new Vector2(MathF.Sin(_cars[i].Yaw), MathF.Cos(_cars[i].Yaw));
            if (ahead > 2f && ahead < 45f && across > -5.5f && across < 1f && Vector2.Dot(way, fwd) < -0.5f) return true;
        }
        return false;
    }

    /// <summary>The vehicle that set the traffic limit this frame, for the trace.</summary>
    private VehicleBox _blocker;

    /// <summary>Slow for anything stopped or slower right in front of the windscreen.</summary>
    private float TrafficAhead(Vector3 pos, Vector2 fwd, float width)
    {
        var traffic = _gm.Traffic;
        if (traffic == null) return float.MaxValue;
        var at = Flat(pos);
        int n = traffic.Simulation.QueryBoxes(at + fwd * 14f, 16f, _cars);
        float limit = float.MaxValue;
        _blocker = default;
        for (int i = 0; i < n; i++)
        {
            var d = _cars[i].Centre - at;
            float ahead = Vector2.Dot(d, fwd);
            float across = MathF.Abs(d.X * fwd.Y - d.Y * fwd.X);
            if (ahead < 2f || ahead > 28f || across > width) continue;
            float gap = ahead - 6f;
            float v = MathF.Max(0f, MathF.Sqrt(2f * Braking * MathF.Max(0f, gap)));
            if (v < limit) { limit = v; _blocker = _cars[i]; }
        }
        // Crawling behind a queue still asks to move, so a jam counts as stuck and the driver goes round it.
        return MathF.Max(limit, 1.2f);
    }

    /// <summary>The speed the next bends on the arrows allow from here.</summary>
    private static float BendSpeedAhead(List<Vector3> pts)
    {
        float best = float.MaxValue, walked = 0f;
        for (int i = 1; i < pts.Count - 1; i++)
        {
            walked += Flat(pts[i] - pts[i - 1]).Length();
            var a = Flat(pts[i] - pts[i - 1]);
            var b = Flat(pts[i + 1] - pts[i]);
            if (a.LengthSquared() < 0.25f || b.LengthSquared() < 0.25f) continue;
            float turn = MathF.Abs(SignedAngle(Vector2.Normalize(a), b));
            float bend = turn < 0.25f ? float.MaxValue : turn < 1.0f ? 9f : turn < 2.0f ? 5.5f : 3f;
            if (bend == float.MaxValue) continue;
            best = MathF.Min(best, MathF.Sqrt(bend * bend + 2f * Braking * MathF.Max(0f, walked - 4f)));
        }
        return best;
    }

    private static float Length(List<Vector3> pts)
    {
        float sum = 0f;
        for (int i = 1; i < pts.Count; i++) sum += Flat(pts[i] - pts[i - 1]).Length();
        return sum;
    }

    private static Vector3 PointAlong(List<Vector3> pts, float distance, out Vector2 dir)
    {
        float left = distance;
        for (int i = 1; i < pts.Count; i++)
        {
            var ab = pts[i] - pts[i - 1];
            float len = Flat(ab).Length();
            if (len < 1e-3f) continue;
            dir = Flat(ab) / len;
            if (len >= left) return pts[i - 1] + ab * (left / len);
            left -= len;
        }
        var last = Flat(pts[^1] - pts[^2]);
        dir = last.LengthSquared() > 1e-6f ? Vector2.Normalize(last) : Vector2.UnitY;
        return pts[^1];
    }

    /// <summary>Further off the way on than this (radians), slowly, the key is held for the corner.</summary>
    private const float HoldFrom = 0.35f;

    /// <summary>The longest a steering key is held along a street; how long the one down now has been.</summary>
    private const float TapSeconds = 0.3f;
    private float _steerHeldFor;
    private bool _shortTaps;

    private void SetDrive(float throttle, float steer)
    {
        Key(GameAction.Handbrake, false);
        Key(GameAction.MoveForward, false);
        // Part throttle is a key tapped on and off.
        bool gas = throttle >= 1f || (throttle > 0f && _engine.Time.FrameCount % 2 == 0);
        Key(GameAction.Accelerate, gas);
        Key(GameAction.Brake, throttle < 0f);
        // Steering by taps: the keys' share of frames follows the wanted lock.
        _steerDebt += steer;
        bool right = _steerDebt >= 0.5f, left = _steerDebt <= -0.5f;
        if (right) _steerDebt -= 1f;
        if (left) _steerDebt += 1f;
        _steerDebt = Math.Clamp(_steerDebt, -1f, 1f);
        _steerHeldFor = right || left ? _steerHeldFor + _engine.Time.DeltaTime : 0f;
        if (_shortTaps && _steerHeldFor > TapSeconds)
        {
            right = left = false;
            _steerHeldFor = 0f;
        }
        Key(GameAction.SteerRight, right);
        Key(GameAction.SteerLeft, left);
    }

    // ------------------------------------------------------------------ on foot

    private void OnFoot(float dt)
    {
        var person = _gm.fps_Object!.GetComponentInChildren<Pennaroc.Game.Platform.Character.FirstPersonController>(includeInactive: true);
        if (person == null) return;
        var me = person.Transform.Position;
        var fire = NearestFire(me);
        var jet = _gm.water_Object?.GetComponent<ParticleSystem>();
        if (fire == null)
        {
            if (jet != null && jet.IsEmitting) Input.Press((int)GameAction.Spray);
            return;
        }
        var to = Flat(fire.Value - me);
        float dist = to.Length();
        // Turn to face it with the mouse.
        float want = MathF.Atan2(to.X, to.Y);
        float err = MathUtil.WrapAngle(want - person.Yaw);
        float pixelsX = -err * MathUtil.Rad2Deg / person.MouseTurn(Vector2.UnitX).X;
        float pixelsY = 0f;
        var aim = _engine.FindObjectOfType<Pennaroc.Game.World.JetAim>();
        if (aim != null && aim.HasLanding)
        {
            float landed = Flat(aim.Landing - me).Length();
            // Short: look up a little; long: look down.
            pixelsY = Math.Clamp((landed - dist) * 6f, -40f, 40f);
        }
        else if (person.Pitch < 0.15f) pixelsY = -20f;
        Input.LookDelta = new Vector2(Math.Clamp(pixelsX, -300f, 300f), pixelsY);
        Key(GameAction.MoveForward, dist > 8f);
        _jetWait -= dt;
        if (jet != null && !jet.IsEmitting && dist < 14f && MathF.Abs(err) < 0.3f && _jetWait <= 0f)
        {
            Input.Press((int)GameAction.Spray);
            _jetWait = 0.5f;
        }
    }

    /// <summary>The nearest flame still burning among the running mission's fires.</summary>
    private Vector3? NearestFire(Vector3 me)
    {
        int n = _engine.Settings.Get(SavedKeys.current_Misson);
        if (n < 1) return null;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var f in _gm.FiresOf(n))
        {
            if (f == null || !f.GameObject.ActiveInHierarchy) continue;
            var box = f.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            float d = Flat(f.Transform.Position - me).Length();
            if (d < bestD) { bestD = d; best = f.Transform.Position; }
        }
        return best;
    }

    // ------------------------------------------------------------------ geometry

    private Vector2 Heading()
    {
        float yaw = MathUtil.YawOf(_gm.Player.Transform.Rotation);
        return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, positive towards a larger yaw (left).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (to.LengthSquared() < 1e-8f) return 0f;
        float a = MathF.Atan2(to.X, to.Y) - MathF.Atan2(from.X, from.Y);
        return MathUtil.WrapAngle(a);
    }
}
