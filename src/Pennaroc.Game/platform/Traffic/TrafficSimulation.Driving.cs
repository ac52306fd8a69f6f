using System.Numerics;

namespace Pennaroc.Game.Platform.Traffic;

// Car following in the manner of the intelligent driver model: each driver accelerates towards a desired speed and
// brakes for the nearest thing ahead (the vehicle in front, a stop line it may not cross yet, the fire truck).
public sealed partial class TrafficSimulation
{
    private const float MinimumGap = 2f;          // bumper gap kept when standing
    private const float HardBrake = 9f;           // emergency deceleration limit
    private const float StopLineSetback = 0.5f;   // fronts halt this far before a line
    private const float TruckLookahead = 45f;
    private const float TruckMargin = 0.3f;
    private const float SignalDistance = 35f;
    private const float YieldBehindRange = 50f;
    private const float YieldOncomingRange = 70f;
    private const float YieldStopGap = 15f;
    /// <summary>A siren truck close behind going slower than this (m/s) is held up, not passing.</summary>
    private const float HeldUpTruckSpeed = 3f;
    /// <summary>Side clearance (metres) the truck needs to pass a car pulled over for it.</summary>
    private const float PassRoom = 0.3f;
    private const float LateralRate = 1.2f;
    private const float RerouteAfter = 10f;

    private bool _truckActive, _siren;
    private Vector2 _truckCentre, _truckForward, _truckRight, _truckHalf;
    private float _truckSpeed, _truckRadius;
    private Body _truckBody;
    private Body[] _others = new Body[4];
    private int _otherCount;

    /// <summary>A vehicle traffic does not drive but must not run into: the truck, a car on a mission path.</summary>
    private struct Body
    {
        public Vector2 Centre, Forward, Right, Half;
        public float Speed, Radius;

        public Body(Vector2 centre, float yaw, Vector2 half, float speed)
        {
            Centre = centre;
            Forward = TrafficGeometry.Forward(yaw);
            Right = TrafficGeometry.RightOf(Forward);
            Half = half;
            Speed = speed;
            Radius = half.Length();
        }
    }

    private void PrepareTruck(in TrafficContext ctx)
    {
        _truckActive = ctx.HasTruck;
        _siren = ctx.SirenOn;
        _truckCentre = TrafficGeometry.Ground(ctx.TruckPosition);
        _truckForward = TrafficGeometry.Forward(ctx.TruckYaw);
        _truckRight = TrafficGeometry.RightOf(_truckForward);
        _truckHalf = ctx.TruckHalfExtents;
        _truckSpeed = ctx.TruckSpeed;
        _truckRadius = _truckHalf.Length();
        _truckBody = new Body(_truckCentre, ctx.TruckYaw, _truckHalf, _truckSpeed);
        var others = ctx.OtherVehicles;
        if (_others.Length < others.Length) _others = new Body[others.Length * 2];
        _otherCount = others.Length;
        for (int k = 0; k < others.Length; k++)
            _others[k] = new Body(others[k].Centre, others[k].Yaw, others[k].HalfExtents, others[k].Speed);
    }

    /// <summary>Works out this step's acceleration and the farthest the vehicle may move, from the state at step start.</summary>
    private void Plan(int i)
    {
        ref Driver d = ref _drivers[i];
        Lane lane = _lanes[d.Lane];
        float remain = lane.Length - d.Dist;
        float v = d.Speed;

        float v0 = DesiredSpeed(ref d, lane, remain);
        v0 = GiveWayToSiren(i, ref d, v0);
        v0 = SteerRoundTruck(ref d, v0);

        var brake = new Braking(d, v);
        FindLeader(i, ref d, remain, out float leaderGap, out float leaderSpeed);
        if (leaderGap < float.MaxValue) brake.Consider(leaderGap, leaderSpeed, leaderGap - 0.05f);
        StopLines(ref d, lane, remain, leaderGap, ref brake);
        if (_truckActive) AvoidTruck(i, ref d, ref brake);
        for (int k = 0; k < _otherCount; k++) AvoidOther(i, ref d, ref brake, in _others[k]);

        float free = v0 < 0.5f
            ? (v > 0.01f ? -d.ComfortDecel : 0f)
            : d.MaxAccel * (1f - Pow4(v / v0));
        // Slowing for a lower limit is done gently; only real obstacles call for hard braking.
        free = MathF.Max(free, -1.5f * d.ComfortDecel);
        float a = free - d.MaxAccel * brake.Interaction;
        d.Accel = Math.Clamp(a, -HardBrake, d.MaxAccel);
        d.MaxTravel = MathF.Max(0f, brake.TravelLimit);
    }

    private float DesiredSpeed(ref Driver d, Lane lane, float remain)
    {
        float v0 = MathF.Min(d.Cruise, _tables.BendSpeed[d.Lane]);
        if (lane.SpeedLimit > 0f) v0 = MathF.Min(v0, lane.SpeedLimit);
        if (d.Next1 < 0) return v0;

        // Arrive at each coming corner no faster than it allows, braking comfortably on the way.
        float ahead = MathF.Max(0f, remain - d.HalfLength);
        v0 = MathF.Min(v0, ApproachSpeed(CornerSpeed(d.Next1, d.Join1), ahead, d.ComfortDecel));
        if (d.Next2 >= 0)
        {
            ahead += _lanes[d.Next1].Length;
            v0 = MathF.Min(v0, ApproachSpeed(CornerSpeed(d.Next2, d.Join2), ahead, d.ComfortDecel));
        }
        return v0;
    }

    private float CornerSpeed(int lane, float join)
    {
        float s = MathF.Min(_tables.BendSpeed[lane], join);
        float limit = _lanes[lane].SpeedLimit;
        return limit > 0f ? MathF.Min(s, limit) : s;
    }

    private static float ApproachSpeed(float target, float distance, float decel) =>
        target >= float.MaxValue ? target : MathF.Sqrt(target * target + 2f * decel * distance);

    private static float Pow4(float x)
    {
        float x2 = x * x;
        return x2 * x2;
    }

    /// <summary>
    /// With the siren on and the truck moving, drivers ahead of it in the same direction pull towards the kerb and slow
    /// (stopping when it is close behind); oncoming drivers slow and keep to the kerb.
    /// </summary>
    private float GiveWayToSiren(int i, ref Driver d, float v0)
    {
        d.TargetOffset = 0f;
        d.SirenBehind = false;
        if (!_truckActive || !_siren) return v0;
        TrafficVehicle view = _pool[i];
        Vector2 forward = TrafficGeometry.Forward(view.Yaw);
        Vector2 rel = _truckCentre - TrafficGeometry.Ground(view.Position);
        float along = Vector2.Dot(rel, forward);
        float lateral = MathF.Abs(Vector2.Dot(rel, TrafficGeometry.RightOf(forward)));
        float heading = Vector2.Dot(_truckForward, forward);
        // Even a truck held up behind (standing still) has drivers at a red light make way for it.
        d.SirenBehind = along < 0f && along > -YieldBehindRange && lateral < 6f && heading > 0.3f;
        if (_truckSpeed < 1f) return v0;
        // Nobody stops or swerves inside an intersection; they clear it first.
        bool inJunction = _tables.IsJunction[d.Lane];
        float shift = Math.Clamp(2.3f - d.HalfWidth, 0.6f, 1.4f);

        if (along < 0f && along > -YieldBehindRange && lateral < 6f && heading > 0.3f)
        {
            float gapBehind = -along - d.HalfLength - _truckHalf.Y;
            if (inJunction) return MathF.Min(v0, 0.4f * d.Cruise);
            d.TargetOffset = shift;
            // Stopped at the kerb it lets a truck that is coming on go past. A truck held up close behind, or one
            // straight behind with no room beside yet (a queue on a narrow street), is led on at a crawl instead: the
            // two never stand nose to tail, and a queue at a red drives off ahead of it.
            bool truckComingOn = _truckSpeed >= HeldUpTruckSpeed;
            bool roomBeside = lateral > d.HalfWidth + _truckHalf.X + PassRoom;
            return gapBehind < YieldStopGap && truckComingOn && roomBeside ? 0f : MathF.Min(v0, 0.4f * d.Cruise);
        }
        if (along > 0f && along < YieldOncomingRange && lateral < 8f && heading < -0.3f)
        {
            if (!inJunction) d.TargetOffset = shift;
            return MathF.Min(v0, 0.35f * d.Cruise);
        }
        return v0;
    }

    /// <summary>Nearest vehicle ahead on this lane or the two chosen lanes after it (bumper gap and its speed).</summary>
    private void FindLeader(int i, ref Driver d, float remain, out float gap, out float speed)
    {
        gap = float.MaxValue;
        speed = 0f;
        for (int n = _laneHead[d.Lane]; n >= 0; n = _nodeNext[n])
        {
            int o = _nodeVehicle[n];
            if (o == i) continue;
            float dist = _nodeDist[n];
            if (dist < d.Dist || (dist == d.Dist && o < i)) continue;
            gap = dist - d.Dist - _drivers[o].HalfLength - d.HalfLength;
            speed = _drivers[o].Speed;
            return;
        }
        float offset = remain;
        for (int hop = 0; hop < 2; hop++)
        {
            int lane = hop == 0 ? d.Next1 : d.Next2;
            if (lane < 0) return;
            for (int n = _laneHead[lane]; n >= 0; n = _nodeNext[n])
            {
                int o = _nodeVehicle[n];
                if (o == i) continue;
                gap = offset + _nodeDist[n] - _drivers[o].HalfLength - d.HalfLength;
                speed = _drivers[o].Speed;
                return;
            }
            offset += _lanes[lane].Length;
        }
    }

    /// <summary>Stops at dead ends and at intersection entries this vehicle has not been given yet.</summary>
    private void StopLines(ref Driver d, Lane lane, float remain, float leaderGap, ref Braking brake)
    {
        if (d.Next1 < 0)
        {
            StopAt(ref d, remain, ref brake);
            return;
        }
        if (lane.EndsAtIntersection)
        {
            if (SignalHolds(ref d, d.Lane, remain, d.Next1, ref brake)) return;
            JunctionAhead(ref d, d.Next1, d.Next2, remain, _tables.StopSetback[d.Lane], leaderGap, ref brake);
            return;
        }
        Lane next = _lanes[d.Next1];
        float lineAhead = remain + next.Length;
        if (d.Next2 < 0) StopAt(ref d, lineAhead, ref brake);
        else if (next.EndsAtIntersection && !SignalHolds(ref d, d.Next1, lineAhead, d.Next2, ref brake))
            JunctionAhead(ref d, d.Next2, -1, lineAhead, _tables.StopSetback[d.Next1], leaderGap, ref brake);
    }

    private static void StopAt(ref Driver d, float lineAhead, ref Braking brake)
    {
        float frontToLine = lineAhead - d.HalfLength;
        brake.Consider(frontToLine - StopLineSetback + MinimumGap, 0f, frontToLine - 0.1f);
    }

    /// <param name="startAhead">Distance from the body centre to where the intersection lane starts.</param>
    /// <param name="setback">How far before that the stop line is.</param>
    private void JunctionAhead(ref Driver d, int junction, int exit, float startAhead, float setback, float leaderGap, ref Braking brake)
    {
        if (d.ResLane0 == junction || d.ResLane1 == junction) return;
        float lineAhead = startAhead - setback;
        float frontToLine = lineAhead - d.HalfLength;
        float v = d.Speed;
        // Ask for the crossing while still far enough out to stop comfortably if it is refused.
        float reach = v * v / (2f * d.ComfortDecel) + 6f;
        if (frontToLine > reach) return;
        // Only the first vehicle before the line asks; the ones queued behind it simply follow.
        bool first = leaderGap >= frontToLine;
        if (first)
        {
            if (TryReserve(ref d, junction, exit, startAhead, out bool waitingForRoom))
            {
                d.RoomWait = 0f;
                return;
            }
            // Queues can close a ring round a block, each waiting for room in the next; a driver kept waiting long
            // for room takes another way out instead, which breaks the ring.
            d.RoomWait = waitingForRoom ? d.RoomWait + _dt : 0f;
            if (d.RoomWait > RerouteAfter && junction == d.Next1) Reroute(ref d);
        }
        StopAt(ref d, lineAhead, ref brake);
    }

    /// <summary>Swaps the chosen way through the coming intersection for another one from the same lane.</summary>
    private void Reroute(ref Driver d)
    {
        d.RoomWait = 0f;
        int[] choices = _tables.NextArray[d.Lane];
        if (choices.Length < 2) return;
        int current = Array.IndexOf(choices, d.Next1);
        int pick = _random.Next(0, choices.Length - 1);
        if (current >= 0 && pick >= current) pick++;
        d.Next1 = choices[pick];
        d.Next2 = PickNext(d.Next1);
        d.Join1 = _tables.JoinSpeed(d.Lane, d.Next1);
        d.Join2 = _tables.JoinSpeed(d.Next1, d.Next2);
    }

    /// <summary>Brakes for the truck when its footprint lies on the path ahead.</summary>
    private void AvoidTruck(int i, ref Driver d, ref Braking brake)
    {
        TrafficVehicle view = _pool[i];
        Vector2 me = TrafficGeometry.Ground(view.Position);
        float reach = TruckLookahead + _truckRadius + d.HalfLength;
        if (Vector2.DistanceSquared(me, _truckCentre) > reach * reach)
        {
            d.TruckWait = 0f;
            d.BackedOff = false;
            return;
        }
        // On the way round it keeps to its new line until its own lane is clear of the truck again.
        if (d.SwerveLeft > 0f && ProbeTruck(ref d, 0f) < float.MaxValue) d.SwerveLeft = MathF.Max(d.SwerveLeft, 1f);
        float hit = ProbeTruck(ref d, d.Offset);
        if (hit >= float.MaxValue)
        {
            d.TruckWait = 0f;
            d.BackedOff = false;
            return;
        }
        float gap = hit - d.HalfLength;
        float closing = MathF.Max(0f, _truckSpeed * Vector2.Dot(_truckForward, TrafficGeometry.Forward(view.Yaw)));
        // Having backed off to give the truck room, it keeps that room until the truck moves.
        brake.Consider(gap, closing, d.BackedOff && _truckSpeed <= 1f ? 0f : gap - 0.05f);
        HeldUpByTruck(ref d, gap);
    }

    /// <summary>
    /// Distance along the route from the body centre to where the path, widened by this vehicle's half width, first
    /// touches the truck's footprint; float.MaxValue when it does not within the lookahead.
    /// </summary>
    private float ProbeTruck(ref Driver d, float offset) => ProbeBody(ref d, offset, in _truckBody);

    /// <summary>Brakes for a car on a mission path when it stands on the path ahead, as for any car in front.</summary>
    private void AvoidOther(int i, ref Driver d, ref Braking brake, in Body body)
    {
        Vector2 me = TrafficGeometry.Ground(_pool[i].Position);
        float reach = TruckLookahead + body.Radius + d.HalfLength;
        if (Vector2.DistanceSquared(me, body.Centre) > reach * reach) return;
        float hit = ProbeBody(ref d, d.Offset, in body);
        if (hit >= float.MaxValue) return;
        float gap = hit - d.HalfLength;
        float closing = MathF.Max(0f, body.Speed * Vector2.Dot(body.Forward, TrafficGeometry.Forward(_pool[i].Yaw)));
        brake.Consider(gap, closing, gap - 0.05f);
    }

    private float ProbeBody(ref Driver d, float offset, in Body body)
    {
        Vector2 half = new(body.Half.X + d.HalfWidth + TruckMargin, body.Half.Y + TruckMargin);
        float side = DriveOnLeft ? -offset : offset;
        float travelled = 0f;
        int laneId = d.Lane;
        float from = d.Dist;
        for (int hop = 0; hop < 3; hop++)
        {
            Lane lane = _lanes[laneId];
            Vector3[] pts = lane.Points;
            float[] cum = lane.CumulativeLength;
            int k = 1;
            while (k < pts.Length - 1 && cum[k] <= from) k++;
            lane.Sample(from, out Vector3 start, out _);
            Vector2 a = TrafficGeometry.Ground(start);
            for (; k < pts.Length; k++)
            {
                Vector2 b = TrafficGeometry.Ground(pts[k]);
                Vector2 seg = b - a;
                float length = seg.Length();
                if (length > 1e-5f)
                {
                    Vector2 shift = TrafficGeometry.RightOf(seg / length) * side;
                    float t = TrafficGeometry.ClipSegment(ToFrame(a + shift, in body), ToFrame(b + shift, in body), half);
                    if (t >= 0f) return travelled + t * length;
                    travelled += length;
                    if (travelled > TruckLookahead) return float.MaxValue;
                }
                a = b;
            }
            laneId = hop == 0 ? d.Next1 : d.Next2;
            if (laneId < 0) return float.MaxValue;
            from = 0f;
        }
        return float.MaxValue;
    }

    private static Vector2 ToFrame(Vector2 p, in Body body)
    {
        Vector2 rel = p - body.Centre;
        return new Vector2(Vector2.Dot(rel, body.Right), Vector2.Dot(rel, body.Forward));
    }

    /// <summary>Applies the planned acceleration, moves along the route and refreshes the public view.</summary>
    private void Move(int i, float dt)
    {
        ref Driver d = ref _drivers[i];
        if (d.SwerveLeft > 0f) d.SwerveLeft = MathF.Max(0f, d.SwerveLeft - dt);
        if (d.BackOffLeft > 0f && BackOff(i, ref d, dt)) return;
        float v = d.Speed, a = d.Accel;
        float vNew = v + a * dt;
        float ds;
        if (vNew <= 0f)
        {
            ds = a < 0f ? MathF.Min(v * dt, v * v / (-2f * a)) : 0f;
            vNew = 0f;
        }
        else ds = 0.5f * (v + vNew) * dt;
        if (ds > d.MaxTravel)
        {
            // Never into the thing ahead, however the numbers above came out.
            ds = d.MaxTravel;
            vNew = MathF.Min(vNew, ds / dt);
        }
        d.Speed = vNew;
        Advance(ref d, ds);

        // Moving round the truck is done briskly even at a crawl; pulling over for a siren slows with the speed.
        float rate = LateralRate * (d.SwerveLeft > 0f ? 1f : Math.Clamp(vNew / 3f, 0.25f, 1f)) * dt;
        d.Offset += Math.Clamp(d.TargetOffset - d.Offset, -rate, rate);

        TrafficVehicle view = _pool[i];
        UpdatePose(i);
        view.Braking = a < -0.8f || vNew < 0.3f;
        view.TurnSignal = SignalFor(ref d);
    }

    private void Advance(ref Driver d, float ds)
    {
        if (ds <= 0f) return;
        d.Dist += ds;
        AdvanceReservations(ref d, ds);
        float length = _lanes[d.Lane].Length;
        while (d.Dist > length)
        {
            if (d.Next1 < 0)
            {
                d.Dist = length;
                d.Speed = 0f;
                break;
            }
            d.Dist -= length;
            d.Prev = d.Lane;
            d.Lane = d.Next1;
            d.RoomWait = 0f;
            if (d.SignalPass == d.Prev) d.SignalPass = -1;
            d.Next1 = d.Next2;
            d.Next2 = PickNext(d.Next1);
            d.Join1 = d.Join2;
            d.Join2 = _tables.JoinSpeed(d.Next1, d.Next2);
            length = _lanes[d.Lane].Length;
        }
        d.AtDeadEnd = d.Next1 < 0 && length - d.Dist <= d.HalfLength + 1f;
    }

    private void UpdatePose(int i)
    {
        ref Driver d = ref _drivers[i];
        TrafficVehicle view = _pool[i];
        _lanes[d.Lane].Sample(d.Dist, out Vector3 point, out Vector3 direction);
        // Heading from where the axles sit on the path, so the body turns smoothly through polyline corners.
        float halfBase = 0.6f * d.HalfLength;
        Vector3 axis = RoutePoint(ref d, d.Dist + halfBase) - RoutePoint(ref d, d.Dist - halfBase);
        if (axis.X * axis.X + axis.Z * axis.Z > 1e-6f) direction = axis;
        float yaw = TrafficGeometry.YawOf(direction);
        float side = DriveOnLeft ? -d.Offset : d.Offset;
        Vector3 right = new(-MathF.Cos(yaw), 0f, MathF.Sin(yaw));
        view.Position = point + right * side;
        view.Yaw = yaw;
        view.Speed = d.Speed;
        view.Lane = d.Lane;
        view.Distance = d.Dist;
        view.KerbOffset = d.Offset;
    }

    /// <summary>Point on the route at a distance along the current lane, reaching back one lane and forward two.</summary>
    private Vector3 RoutePoint(ref Driver d, float along)
    {
        Lane lane = _lanes[d.Lane];
        Vector3 p;
        if (along < 0f && d.Prev >= 0)
        {
            Lane prev = _lanes[d.Prev];
            prev.Sample(prev.Length + along, out p, out _);
            return p;
        }
        if (along <= lane.Length || d.Next1 < 0)
        {
            lane.Sample(along, out p, out _);
            return p;
        }
        along -= lane.Length;
        Lane next = _lanes[d.Next1];
        if (along > next.Length && d.Next2 >= 0)
        {
            _lanes[d.Next2].Sample(along - next.Length, out p, out _);
            return p;
        }
        next.Sample(along, out p, out _);
        return p;
    }

    private int SignalFor(ref Driver d)
    {
        Lane lane = _lanes[d.Lane];
        sbyte[] turn = _tables.Turn;
        float remain = lane.Length - d.Dist;
        if (turn[d.Lane] != 0 && d.Dist < MathF.Min(lane.Length, LaneTables.SignalLookBack)) return turn[d.Lane];
        if (d.Next1 >= 0)
        {
            if (turn[d.Next1] != 0 && remain < SignalDistance) return turn[d.Next1];
            if (d.Next2 >= 0 && turn[d.Next2] != 0 && remain + _lanes[d.Next1].Length < SignalDistance) return turn[d.Next2];
        }
        if (d.TargetOffset > 0f) return DriveOnLeft ? -1 : 1;
        return 0;
    }

    /// <summary>Collects the braking demands of everything ahead for one driver.</summary>
    private struct Braking
    {
        private readonly float _speed, _headway, _sqrtAb;

        public Braking(in Driver d, float speed)
        {
            _speed = speed;
            _headway = d.Headway;
            _sqrtAb = 2f * MathF.Sqrt(d.MaxAccel * d.ComfortDecel);
            Interaction = 0f;
            TravelLimit = float.MaxValue;
        }

        /// <summary>Largest (desired gap / actual gap)² over all obstacles.</summary>
        public float Interaction;
        public float TravelLimit;

        public void Consider(float gap, float obstacleSpeed, float travelLimit)
        {
            float desired = MinimumGap + MathF.Max(0f, _speed * _headway + _speed * (_speed - obstacleSpeed) / _sqrtAb);
            float ratio = desired / MathF.Max(gap, 0.1f);
            Interaction = MathF.Max(Interaction, ratio * ratio);
            TravelLimit = MathF.Min(TravelLimit, travelLimit);
        }
    }
}
