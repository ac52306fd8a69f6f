using System.Numerics;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Drive somewhere in time: optionally stop at a pick-up first (the crew loads up, the line says
/// <paramref name="LoadingHint"/>, then the destination appears and it says <paramref name="ThenHint"/>). Graded at
/// the destination by its <paramref name="Grading"/> kind.
/// </summary>
internal sealed record DriveToMission(
    string Place, string Hint, int Seconds, RoadSpot Destination, int Grading,
    RoadSpot? Pickup = null, string LoadingHint = "", string ThenHint = "")
    : GoalMission(Place, Hint, Seconds)
{
    public override string FailText => "Too late: they needed it sooner.";

    public override RoadSpot? Start => Pickup;

    /// <summary>Without a pick-up the run starts wherever the truck is when the call comes.</summary>
    public override bool StartsAnywhere => Pickup == null;

    public override void Build(GoalBuild b)
    {
        var destination = BuildDestination(b, Destination, Grading);
        if (Pickup is { } spot)
        {
            var pickup = b.Looks.Empty(b.Env.Transform, "Pickup", spot.Position);
            pickup.Transform.LocalRotation = spot.AcrossRoad;
            b.Looks.Trigger(pickup, new Vector3(spot.HalfWidth * 2f, 4f, 10f));
            pickup.AddComponent(new mission_assign { mission_Assign_no = b.Number });
            var stop = pickup.AddComponent(new PickupStop
            {
                Then = destination.GameObject,
                Goals = b.Goals,
                Waiting = b.Looks.Casualty(pickup.Transform, spot.HalfWidth),
                LoadedHint = ThenHint,
                LoadingHint = LoadingHint,
            });
            b.Sources.Add(stop);
        }
        b.Sources.Add(destination);
    }

    public override IEnumerable<string> Problems(MissionRow row)
    {
        foreach (var p in base.Problems(row)) yield return p;
        if (GradingProblem(Grading) is { } g) yield return g;
        if (Pickup != null && (LoadingHint.Length == 0 || ThenHint.Length == 0))
            yield return "a pick-up without its hints for the stop and after it";
    }
}
