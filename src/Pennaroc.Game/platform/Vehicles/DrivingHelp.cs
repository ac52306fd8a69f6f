using System.Numerics;

namespace Pennaroc.Game.Platform.Vehicles;

/// <summary>
/// Driving help that keeps the truck on the road. Each step it looks a little ahead along the arc the keys ask for;
/// when a corner of the truck would leave the road it picks the nearest steer that stays on it and, when none does,
/// brakes. A key held into a junction that opens that way is a turn: the help may trim it all the way, so the truck
/// runs on until the corner fits instead of cutting across the pavement. A key held towards a plain kerb is the
/// player's choice (onto the pavement, past a jam): the help stays out of it. A key taken too late for a narrow corner
/// is braked to a crawl, where full lock fits. With no key held, a truck a shade off the street's way is eased back
/// along it. It leaves alone a truck already off the road or crawling.
/// </summary>
public sealed class DrivingHelp
{
    /// <summary>Seconds of the arc looked along (longer when slow, to see a corner through), and the points checked on it.</summary>
    private const float MinHorizon = 1.6f;
    private const float HorizonDistance = 9f;
    private const float SampleStep = 0.1f;
    private const int Ahead = 2, Tail = 3;
    // How far ahead of the other nose corner a square-on meeting with the kerb is looked for, metres.
    private const float SquareOnReach = 1.5f;
    private const float Clear = float.MaxValue;
    /// <summary>How far in from the body's side the tyres run, metres.</summary>
    public const float WheelInset = 0.2f;
    /// <summary>A held key must bring the truck round within this many seconds of look, or the look ends there.</summary>
    private const float MaxHorizon = 4f;
    /// <summary>Once round, how long (seconds, and at least how far, metres) the truck must run on along the new street on
    /// the road.</summary>
    private const float RunOn = 1f;
    private const float RunOnDistance = 8f;
    private const float QuarterTurn = 0.47f * MathF.PI;
    /// <summary>A held key that has turned the truck less than this (radians) is a lane change, not a turn.</summary>
    private const float LaneChange = 0.25f;
    /// <summary>With no opening on the key's side, a held key is a turn only once it has turned the truck this far.</summary>
    private const float LongCorrection = 0.5f;
    /// <summary>Below this speed (m/s) the help does nothing: parking, yards, creeping onto the kerb.</summary>
    public const float MinSpeed = 2f;
    /// <summary>How far a correction may move the steer off the player's, out of a turn or at a kerb.</summary>
    private const float KerbAuthority = 0.5f;
    private const float SteerStep = 0.125f;
    private const float TurnLag = 0.2f;
    /// <summary>A turn whose held key would cut the corner slows to this (m/s): from the kerb lane into a narrow street
    /// only a near full lock fits.</summary>
    private const float TightCornerSpeed = 3.5f;
    /// <summary>A key taken late for a narrow corner still fits at full lock at this speed (m/s): the help brakes to it.</summary>
    private const float CrawlSpeed = 2.5f;
    /// <summary>Above this speed (m/s) a late key is not braked to a crawl: the stop would come too hard and too late.</summary>
    private const float CrawlFrom = 7f;
    /// <summary>How far past straight on a trimmed turn may steer the other way to straighten the truck.</summary>
    private const float StraightenShare = 0.25f;
    /// <summary>A correction must win at least this many seconds on the road before it is worth taking.</summary>
    private const float MinGain = 0.1f;
    // Metres beyond the kerb on the steered side the opening check looks for road, and how far ahead: at a crawl a
    // newcomer takes the key for a corner five or six seconds early, so the reach is at least a few truck lengths.
    private const float OpeningDepth = 3f;
    private const float OpeningReach = 28f;
    private const float OpeningSeconds = 2.5f;
    private const float SideReach = 20f;
    // Lane keeping: with no key held, a heading this close to the street's (radians) eases back to it over about this
    // many seconds, with at most this much steer. Further off is a lane change or a turn: the player's.
    private const float LaneKeepAngle = 4f * MathF.PI / 180f;
    private const float LaneKeepTime = 2f;
    private const float LaneKeepSteer = 0.1f;

    /// <summary>Whether the last step changed the player's input.</summary>
    public bool Acted { get; private set; }

    /// <summary>
    /// Whether the key held is a turn, not a lane change or a long correction: a junction or yard opens on its side
    /// ahead, or it has brought the truck round further than a lane change does. Only a turn is slowed for (the
    /// truck's own turn help is switched by it too): braking a lane change at speed loses the chase.
    /// </summary>
    public bool TurnAhead { get; private set; }

    /// <summary>How the speed runs along a looked-at arc: as the truck would drive it, slowed for a corner, or braked to a crawl.</summary>
    private enum Pace { AsDriven, Corner, Crawl }

    private float _horizon = MinHorizon;
    private int _keySide;
    private float _turnFrom;

    /// <summary>The input the truck should get this step: the player's own, or a gentle correction of it.</summary>
    public TruckInput Adjust(TruckDynamics truck, in TruckInput input, IRoadSurface road)
    {
        ArgumentNullException.ThrowIfNull(truck);
        ArgumentNullException.ThrowIfNull(road);
        Acted = false;
        float steer = float.IsFinite(input.Steer) ? Math.Clamp(input.Steer, -1f, 1f) : 0f;
        int keySide = MathF.Sign(steer);
        // A key pressed starts a turn: the player holds it until the truck points a quarter turn round.
        if (keySide != _keySide) _turnFrom = truck.Yaw;
        _keySide = keySide;
        float speed = truck.Speed;
        TurnAhead = false;
        if (speed < MinSpeed || input.Handbrake || !float.IsFinite(input.Throttle)) return input;
        bool opens = keySide != 0 && OpensOn(truck, road, keySide, speed);
        TurnAhead = keySide != 0 && (opens || MathF.Abs(AngleBetween(truck.Yaw, _turnFrom)) > LongCorrection);
        if (OffRoadSide(truck, road, new Vector2(truck.Position.X, truck.Position.Z), truck.Yaw) != 0) return input;
        _horizon = MathF.Max(MinHorizon, HorizonDistance / speed);
        float leave = TimeToLeave(truck, road, steer, Pace.AsDriven, out int side);
        if (leave == Clear) return keySide == 0 ? KeepLane(truck, input, road) : input;

        // Steering towards a kerb with no road behind it is on purpose. A held key whose arc meets a kerb square on has
        // come round too soon (the turn began before the street it is for); a rear wheel over the kerb has cut in.
        bool turning = keySide != 0 && (keySide == side || side == Ahead || side == Tail);
        if (turning && !opens) return input;

        // Into a junction too early the key is trimmed towards straight on (a touch past it to straighten); running wide
        // out of a turn, or drifting at a kerb, it gets a little more of the side away from the kerb.
        float best = steer, bestLeave = leave;
        for (float d = SteerStep; d <= (turning ? 1f + StraightenShare : KerbAuthority) + 1e-3f && bestLeave != Clear; d += SteerStep)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (keySide != 0 && sign != (turning ? -keySide : keySide)) continue;
                float s = steer + sign * d;
                if (s < -1f || s > 1f) continue;
                float t = TimeToLeave(truck, road, s, turning ? Pace.Corner : Pace.AsDriven, out _);
                if (t > bestLeave + MinGain)
                {
                    best = s;
                    bestLeave = t;
                }
            }
        }
        // Held straight at a road's end (the top of a T) no gentle correction helps: that is the player's to brake for.
        if (bestLeave != Clear && keySide == 0) return input;
        var helped = input;
        // A key taken late for the corner (the truck would run wide, or the only way on is to give the turn up) still
        // fits at full lock from a crawl: brake hard and keep the player's key.
        bool givesUp = bestLeave != Clear || (turning && MathF.Sign(best) != keySide);
        if (givesUp && TurnAhead && speed <= CrawlFrom && TimeToLeave(truck, road, steer, Pace.Crawl, out _) == Clear)
        {
            helped.Throttle = Math.Clamp(CrawlSpeed - speed, -1f, Math.Clamp(input.Throttle, -1f, 1f));
            Acted = true;
            return helped;
        }
        helped.Steer = best;
        // Running wide out of a turn (not a lane change: the truck has come round further than one), losing speed
        // tightens the turn: brake the harder the sooner the truck would leave. Cutting a
        // corner it would only tighten it more; a trimmed turn slows for the corner instead, so the key's arc soon fits
        // (the trimmed arcs were judged at that speed).
        bool inTurn = MathF.Abs(AngleBetween(truck.Yaw, _turnFrom)) > LaneChange;
        if (bestLeave != Clear && !turning && inTurn && TurnAhead)
            helped.Throttle = -MathF.Min(1f, 0.4f + MathF.Max(0f, 1f - bestLeave / _horizon));
        else if (turning && best != steer && speed > TightCornerSpeed)
            helped.Throttle = -TruckDynamics.TurnAssistDecel / truck.Handling.BrakeDecel;
        Acted = true;
        return helped;
    }

    /// <summary>
    /// Seconds until a corner leaves the road (<see cref="Clear"/> when none does within the look), and that corner's side, driving a steer
    /// while the player's key is held: until the truck has come a quarter turn round from where the key went down,
    /// then straight on down the new street.
    /// </summary>
    private float TimeToLeave(TruckDynamics truck, IRoadSurface road, float steer, Pace pace, out int side)
    {
        float yawRate = truck.YawRate;
        var at = new Vector2(truck.Position.X, truck.Position.Z);
        float yaw = truck.Yaw;
        // The wheels and the heavy body take a moment to follow a change of key.
        float follow = 1f - MathF.Exp(-SampleStep / TurnLag);
        float horizon = _horizon, t = 0f;
        bool round = _keySide == 0;
        side = 0;
        while (t < horizon)
        {
            if (!round && MathF.Abs(AngleBetween(yaw, _turnFrom)) >= QuarterTurn)
            {
                // Round: the player lets go, and the truck must run on along the new street.
                round = true;
                horizon = t + MathF.Max(RunOn, RunOnDistance / MathF.Max(truck.Speed, CrawlSpeed));
            }
            float mid = t + 0.5f * SampleStep;
            float speed = pace switch
            {
                Pace.Corner => SlowedSpeed(truck.Speed, TightCornerSpeed, TruckDynamics.TurnAssistDecel, mid),
                Pace.Crawl => SlowedSpeed(truck.Speed, CrawlSpeed, truck.Handling.BrakeDecel, mid),
                _ => truck.SpeedWithTurnHelp(steer, mid),
            };
            float target = round && _keySide != 0 ? 0f : truck.SteadyYawRate(steer, speed);
            yawRate += (target - yawRate) * follow;
            var fwd = Heading(yaw + 0.5f * yawRate * SampleStep);
            // The centre runs along the heading and slides sideways about the rear pivot, as the model drives it.
            at += (fwd * speed + new Vector2(fwd.Y, -fwd.X) * (yawRate * truck.PivotArm)) * SampleStep;
            yaw += yawRate * SampleStep;
            side = OffRoadSide(truck, road, at, yaw);
            if (side != 0) return t;
            if (!round) horizon = MathF.Min(MaxHorizon, MathF.Max(horizon, t + 2f * SampleStep));
            t += SampleStep;
        }
        return Clear;
    }

    /// <summary>A truck running a shade off the street's direction with no key held: a touch of steer back along it.</summary>
    private TruckInput KeepLane(TruckDynamics truck, in TruckInput input, IRoadSurface road)
    {
        if (input.Steer != 0f || !road.TryGetDirection(new Vector2(truck.Position.X, truck.Position.Z), out var along)) return input;
        float off = AngleBetween(truck.Yaw, MathF.Atan2(along.X, along.Y));
        if (MathF.Abs(off) > 0.5f * MathF.PI) off = AngleBetween(off, MathF.PI);
        float full = truck.SteadyYawRate(1f, truck.Speed);
        if (MathF.Abs(off) > LaneKeepAngle || off == 0f || full == 0f) return input;
        var helped = input;
        helped.Steer = Math.Clamp(-off / LaneKeepTime / full, -LaneKeepSteer, LaneKeepSteer);
        Acted = true;
        return helped;
    }

    private static Vector2 Heading(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    private static float AngleBetween(float a, float b) => MathF.IEEERemainder(a - b, 2f * MathF.PI);

    private static float SlowedSpeed(float speed, float to, float decel, float seconds) => speed <= to ? speed
        : MathF.Max(to, speed - decel * seconds);

    /// <summary>
    /// 0 when the front corners and the rear wheels are on the road, else +1 when the nose's right corner is off, -1 its
    /// left, <see cref="Ahead"/> when the nose meets the kerb square on, <see cref="Tail"/> when a rear wheel cuts the
    /// kerb. The tail overhanging a low kerb in a turn is no harm; the nose is what meets posts and walls.
    /// </summary>
    private static int OffRoadSide(TruckDynamics truck, IRoadSurface road, Vector2 at, float yaw)
    {
        var fwd = Heading(yaw);
        var right = new Vector2(-fwd.Y, fwd.X);
        var h = truck.Handling;
        var nose = at + fwd * h.HalfLength;
        var rear = at - fwd * (0.5f * h.Wheelbase);
        float track = h.HalfWidth - WheelInset;
        bool rightOff = !road.IsRoad(nose + right * h.HalfWidth), leftOff = !road.IsRoad(nose - right * h.HalfWidth);
        if (rightOff != leftOff)
        {
            // One corner off, and the other just ahead of where it is off too: square on, not a graze along the kerb.
            float side = rightOff ? -1f : 1f;
            if (!road.IsRoad(nose + fwd * SquareOnReach + right * (side * h.HalfWidth))) return Ahead;
            return rightOff ? 1 : -1;
        }
        if (rightOff) return Ahead;
        return road.IsRoad(rear + right * track) && road.IsRoad(rear - right * track) ? 0 : Tail;
    }

    /// <summary>Whether the road opens on a side ahead: somewhere within reach there is road just beyond where the kerb is here.</summary>
    private static bool OpensOn(TruckDynamics truck, IRoadSurface road, int side, float speed)
    {
        var at = new Vector2(truck.Position.X, truck.Position.Z);
        var fwd = new Vector2(truck.Forward.X, truck.Forward.Z);
        var across = new Vector2(-fwd.Y, fwd.X) * side;
        float kerb = 0f;
        while (kerb < SideReach && road.IsRoad(at + across * (kerb + 0.5f))) kerb += 0.5f;
        if (kerb >= SideReach) return true;
        float reach = MathF.Max(OpeningReach, OpeningSeconds * speed);
        for (float ahead = 0f; ahead <= reach; ahead += 2f)
            if (road.IsRoad(at + fwd * ahead + across * (kerb + OpeningDepth))) return true;
        return false;
    }
}
