using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.Missions;

/// <summary>
/// What a mission is and how it is won: a fire, a drive to somewhere, a course, a chase. Each kind is one record
/// holding its goal and grading; <see cref="MissionCatalog"/> has a row of one kind per mission.
/// </summary>
internal abstract record MissionKind
{
    /// <summary>Where it happens, as the board shows it.</summary>
    public abstract string Place { get; }

    /// <summary>The countdown's seconds, given how far the mission's start is from the fire station.</summary>
    public abstract int Countdown(float fromStation);

    /// <summary>The road point the mission starts from (the yard, the pick-up, the first gate), or null for none.</summary>
    public abstract RoadSpot? Start { get; }

    /// <summary>Whether the mission may be taken from wherever the truck stands (it has no start of its own).</summary>
    public virtual bool StartsAnywhere => false;

    /// <summary>What is wrong with this row, in words; empty when it is sound. The catalog's check reads it.</summary>
    public abstract IEnumerable<string> Problems(MissionRow row);
}

/// <summary>
/// A kind won by reaching goals rather than putting out fires: its environment carries <see cref="MissionGoals"/>
/// with the parts it builds, in the order the player meets them.
/// </summary>
internal abstract record GoalMission(string Place, string Hint, int Seconds) : MissionKind
{
    public override string Place { get; } = Place;

    public override int Countdown(float fromStation) => Seconds;

    /// <summary>What the failed panel says for this kind.</summary>
    public abstract string FailText { get; }

    /// <summary>Builds the goal parts under the environment, adding each to the goal list in the order they are met.</summary>
    public abstract void Build(GoalBuild b);

    public override IEnumerable<string> Problems(MissionRow row)
    {
        if (Hint.Length == 0) yield return "no hint";
    }

    /// <summary>A destination across the road, graded by its kind: the truck driving in wins the mission.</summary>
    protected static Mission_handler BuildDestination(GoalBuild b, RoadSpot spot, int grading)
    {
        var go = b.Looks.Empty(b.Env.Transform, "Destination", spot.Position);
        go.Transform.LocalRotation = spot.AcrossRoad;
        float half = spot.HalfWidth;
        // Kerb to kerb and over the pavements, so a truck scraping a rail still arrives.
        b.Looks.Trigger(go, new Vector3(half * 2f + 10f, 5f, 8f));
        var handler = go.AddComponent(new Mission_handler { mission_no = grading });
        b.Looks.Destination(go.Transform, half);
        return handler;
    }

    protected static string? GradingProblem(int grading) =>
        Grading.TableOf(grading) == StarTable.None ? $"grading kind {grading} has no star table" : null;
}

/// <summary>What a goal kind builds with: its environment, its goal list, the looks and the town's roads and traffic.</summary>
internal sealed class GoalBuild(int number, GameObject env, MissionGoals goals, IGoalLooks looks)
{
    public int Number { get; } = number;
    public GameObject Env { get; } = env;
    public MissionGoals Goals { get; } = goals;
    public IGoalLooks Looks { get; } = looks;
    public List<IGoalSource> Sources { get; } = new();
}

/// <summary>
/// The pieces a goal kind is dressed with, supplied by the scene builder: the kinds decide what is there and how it
/// plays, the looks how it appears.
/// </summary>
internal interface IGoalLooks
{
    LaneRouter Router { get; }
    TrafficManager Traffic { get; }
    AudioClip? GateChime { get; }
    GameObject Empty(Transform parent, string name, Vector3 at);
    void Trigger(GameObject go, Vector3 size);
    /// <summary>A glowing pad on the road and two posts carrying a banner across it.</summary>
    void Destination(Transform at, float halfRoad);
    /// <summary>The casualty on the kerb with a paramedic beside her and a ring where the truck stops; returns the group.</summary>
    GameObject Casualty(Transform at, float halfRoad);
    /// <summary>An arch over the carriageway: striped posts and a lit beam.</summary>
    void Gate(Transform at, float halfSpan);
    /// <summary>A car of its own colour; with a health bar overhead, returns the bar's fill part.</summary>
    Transform? ChaseCar(Transform car, uint paint, bool withBar);
}
