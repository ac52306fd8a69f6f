using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Gameplay;

/// <summary>A countdown fair from wherever the mission is taken.</summary>
public sealed partial class GameManager
{
    /// <summary>How much slower than the roads' speeds a fair driver makes the drive (junctions, traffic, the odd kerb).</summary>
    public const float FairPace = 1.5f;

    /// <summary>Seconds the running mission's countdown got on top of its own for where the truck stood; 0 at the station.</summary>
    public int DriveAllowance { get; private set; }

    /// <summary>
    /// Each mission's countdown is sized for a start at the fire station. Taken from farther away (the board works
    /// anywhere in town), it gets the extra drive on top, at a fair pace, so the mission is still there to be won;
    /// taken from nearer, it keeps its own.
    /// </summary>
    private void AllowForTheDrive(Missions.Timer countdown)
    {
        DriveAllowance = 0;
        ChaseAllowance = 0;
        var router = _guide?.Router;
        var goal = RunningGoal();
        var station = position_to_create_player?.Transform;
        if (router == null || goal == null || station == null) return;
        var to = goal.Transform.Position;
        float yaw = MathUtil.YawOf(Player.Transform.Rotation);
        var arrive = ArrivalWay(goal);
        float fromHere = router.Route(Player.Transform.Position, new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), to, _allowanceRoute, arrive);
        float stationYaw = MathUtil.YawOf(station.Rotation);
        float fromStation = router.Route(station.Position, new Vector2(MathF.Sin(stationYaw), MathF.Cos(stationYaw)), to,
            _allowanceRoute, arrive);
        if (fromHere < 0f || fromStation < 0f) return;
        DriveAllowance = (int)MathF.Ceiling(MathF.Max(0f, fromHere - fromStation) * FairPace);
        countdown.CountDown += DriveAllowance;
    }

    private readonly List<Vector3> _allowanceRoute = new(128);

    /// <summary>The route guide and the scene's lights, found once at the start rather than in the step a mission is accepted.</summary>
    private RouteGuide? _guide;
    private Core.SceneLights _lights = new(null, []);

    /// <summary>
    /// Finds what accepting a mission uses and drives one route with it, while the town's loading cover is up: a
    /// search of the whole town or a first route's set-up in the step that accepts would show as a hitch.
    /// </summary>
    private void ReadyForAccept()
    {
        _guide = Engine.FindObjectOfType<RouteGuide>();
        _lights = Core.Daylights.Of(Engine);
        var station = position_to_create_player?.Transform;
        if (_guide?.Router is not { } router || station == null || missions_Pos.Length == 0 || missions_Pos[0] == null) return;
        float yaw = MathUtil.YawOf(station.Rotation);
        router.Route(station.Position, new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), missions_Pos[0].Transform.Position, _allowanceRoute);
    }

    /// <summary>Seconds the running chase's countdown got when the car set off; 0 when it had time enough.</summary>
    public int ChaseAllowance { get; private set; }

    /// <summary>How many seconds beyond the chased car's own drive to its roadblock the countdown keeps when a chase starts.</summary>
    public const int ChaseMargin = 15;

    /// <summary>
    /// A chase is a race between the truck and the car: begun after a long drive to the car, the countdown may hold
    /// less than the car's own drive to the roadblock, and the clock, not the car, would decide it. The countdown then
    /// gets enough for that drive and a margin. Chases are graded by distance, so the stars are unchanged.
    /// </summary>
    public void AllowForTheChase(float carSeconds)
    {
        var countdown = AcceptedCountdown;
        if (countdown == null || !mission_continue || !float.IsFinite(carSeconds)) return;
        int need = (int)MathF.Ceiling(carSeconds) + ChaseMargin;
        if (countdown.CountDown >= need) return;
        ChaseAllowance += need - countdown.CountDown;
        countdown.TopUpTo(need);
    }
}
