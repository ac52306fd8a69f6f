namespace Pennaroc.Game.Missions;

/// <summary>
/// A chase won early by staying close: within 20 m the car's health bar drains, and an empty bar gives three stars.
/// <paramref name="Catch"/> is the controller's catch number the car sets while it is out (8 or 11).
/// </summary>
internal sealed record CatchMission(
    string Place, string Hint, int Seconds, string ThenHint, RoadSpot ChaseStart, RoadSpot Destination, float ChaseSpeed,
    int Grading, uint Paint, float maxDistance, int Catch)
    : ChaseMission(Place, Hint, Seconds, ThenHint, ChaseStart, Destination, ChaseSpeed, Grading, Paint, maxDistance)
{
    protected override int CatchNumber => Catch;

    public override IEnumerable<string> Problems(MissionRow row)
    {
        foreach (var p in base.Problems(row)) yield return p;
        if (Catch is not (8 or 11)) yield return $"catch number {Catch}: the bar drains only for 8 or 11";
    }
}
