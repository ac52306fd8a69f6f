using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.PathMovement;

namespace Pennaroc.Game.Missions;

/// <summary>
/// A car waits on its lane and bolts when the truck pulls up behind it; the truck must stay within
/// <paramref name="maxDistance"/> and reach the destination first, graded there by its <paramref name="Grading"/>
/// kind. <paramref name="MissionNO"/> 5 measures no distance (a race).
/// </summary>
internal record ChaseMission(
    string Place, string Hint, int Seconds, string ThenHint, RoadSpot ChaseStart, RoadSpot Destination, float ChaseSpeed,
    int Grading, uint Paint, float maxDistance = 0f, int MissionNO = 0)
    : GoalMission(Place, Hint, Seconds)
{
    /// <summary>The race variant: the car just drives, nothing is measured.</summary>
    public const int Race = 5;

    public override string FailText => "It got away this time.";

    public override RoadSpot? Start => ChaseStart;

    /// <summary>The catch number the chased car sets on the controller; 0 for a plain chase.</summary>
    protected virtual int CatchNumber => 0;

    /// <summary>
    /// The car parked on its lane, a start volume behind it, its path along the lanes to the destination, and the
    /// destination at the path's end.
    /// </summary>
    public override void Build(GoalBuild b)
    {
        var from = ChaseStart.Position;
        var to = Destination.Position;
        // The car takes whichever lanes at its start and at the roadblock give it the shortest drive: the roadblock
        // spans the street, so arriving on the far lane is as good, and a drive round a block to reach the near lane
        // would only lead the truck in a loop.
        var along = Ground(ChaseStart.AlongRoad);
        var arrive = Ground(Destination.AlongRoad);
        var path = new List<Vector3>();
        var trial = new List<Vector3>();
        float shortest = float.MaxValue;
        ReadOnlySpan<(Vector2, Vector2)> ends = [(along, arrive), (along, -arrive), (-along, arrive), (-along, -arrive)];
        foreach (var (set, end) in ends)
        {
            float length = b.Looks.Router.Route(from, to, trial, set, end);
            if (length < 0f || length >= shortest || trial.Count < 2) continue;
            shortest = length;
            (path, trial) = (trial, path);
        }
        if (path.Count < 2) throw new InvalidOperationException($"mission {b.Number}: no road from the chase start to its destination");
        var car = b.Looks.Empty(b.Env.Transform, "opponent", path[0]);
        car.Tag = "opponent";
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var half = new Vector2(1f, 2.3f);
        car.AddComponent(new BoxCollider { Size = new Vector3(half.X * 2f, 1.5f, half.Y * 2f), Center = new Vector3(0f, 0.75f, 0f) });
        var mover = car.AddComponent(new PathMover
        {
            Points = path.ToArray(),
            Speed = ChaseSpeed,
            HalfWidth = half.X,
            HalfLength = half.Y,
            Obstacles = b.Looks.Traffic
        });
        mover.Enabled = false;
        var target = car.AddComponent(new ChaseTarget { CatchNumber = CatchNumber });
        target.BarFill = b.Looks.ChaseCar(car.Transform, Paint, CatchNumber != 0);
        b.Looks.Traffic.RegisterVehicle(car, half);

        // The start volume covers the road just behind the car (a few metres off its bumper up to 20 m back), so the
        // chase begins close and the first distance measured costs no stars.
        var startDir = Vector3.Normalize(path[1] - path[0]);
        var start = b.Looks.Empty(b.Env.Transform, "ChaseStart", path[0] - startDir * 12f);
        start.Transform.LocalRotation = MathUtil.Yaw(MathF.Atan2(startDir.X, startDir.Z));
        b.Looks.Trigger(start, new Vector3(ChaseStart.HalfWidth * 2f + 4f, 5f, 16f));
        var chase = start.AddComponent(new mission3_conditions
        {
            opponent = car,
            maxDistance = maxDistance,
            MissionNO = MissionNO,
            Goals = b.Goals,
            ThenHint = ThenHint,
        });
        target.Chase = chase;
        b.Sources.Add(chase);

        // The destination stands across the road at the path's end, so the car runs into it if it gets there first.
        var roadblock = BuildDestination(b, Destination, Grading);
        roadblock.Chase = chase;
        b.Sources.Add(roadblock);
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    public override IEnumerable<string> Problems(MissionRow row)
    {
        foreach (var p in base.Problems(row)) yield return p;
        if (GradingProblem(Grading) is { } g) yield return g;
        if (ThenHint.Length == 0) yield return "no hint for the chase itself";
        if (ChaseSpeed <= 0f) yield return $"chase speed {ChaseSpeed}";
        if (MissionNO != Race && maxDistance <= 0f) yield return "a measured chase with no distance that loses it";
    }
}
