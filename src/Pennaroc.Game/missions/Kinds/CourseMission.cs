namespace Pennaroc.Game.Missions;

/// <summary>
/// Driver training: gates to take in order, only the next one lit; the course grades the win by the seconds left
/// when the last gate is passed (<see cref="Handle_checkPoint"/>).
/// </summary>
internal sealed record CourseMission(string Place, string Hint, int Seconds, RoadSpot[] Gates) : GoalMission(Place, Hint, Seconds)
{
    /// <summary>The course counts ten gates; it shows none beyond the tenth.</summary>
    public const int GateCount = 10;

    public override string FailText => "Out of time before the last gate.";

    public override RoadSpot? Start => Gates.Length > 0 ? Gates[0] : null;

    public override void Build(GoalBuild b)
    {
        var course = b.Looks.Empty(b.Env.Transform, "Course", System.Numerics.Vector3.Zero).AddComponent<Handle_checkPoint>();
        course.CheckPoints = new Engine.GameObject[Gates.Length];
        for (int i = 0; i < Gates.Length; i++)
        {
            var spot = Gates[i];
            var gate = b.Looks.Empty(course.Transform, "CheckPoint" + (i + 1), spot.Position);
            gate.Transform.LocalRotation = spot.AcrossRoad;
            // The gate spans the whole street, pavements too, so a truck beside the carriageway still takes it.
            float half = spot.StreetHalfWidth + 0.5f;
            b.Looks.Trigger(gate, new System.Numerics.Vector3(half * 2f, 5f, 2.5f));
            b.Looks.Gate(gate.Transform, half);
            gate.AddComponent(new checkPoint_course { hc = course, Chime = b.Looks.GateChime, Forward = CourseWay(i) });
            course.CheckPoints[i] = gate;
        }
        b.Sources.Add(course);
    }

    /// <summary>
    /// The way the course runs through gate <paramref name="i"/>, along its road: from the gate before towards the
    /// gate after. Zero where the two gates give no clear way along this road.
    /// </summary>
    private System.Numerics.Vector3 CourseWay(int i)
    {
        var from = Gates[Math.Max(0, i - 1)].Position;
        var to = Gates[Math.Min(Gates.Length - 1, i + 1)].Position;
        if (i == 0) from = Gates[0].Position;
        var axis = Gates[i].AlongRoad;
        float d = System.Numerics.Vector3.Dot(to - from, axis);
        return MathF.Abs(d) < 5f ? System.Numerics.Vector3.Zero : axis * MathF.Sign(d);
    }

    public override IEnumerable<string> Problems(MissionRow row)
    {
        foreach (var p in base.Problems(row)) yield return p;
        if (Gates.Length != GateCount) yield return $"{Gates.Length} gates, the course counts {GateCount}";
    }
}
