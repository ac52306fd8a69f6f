using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Gameplay;

/// <summary>Where the running mission leads next; the HUD parts of courses and chases and the chase flags others read.</summary>
public sealed partial class GameManager
{
    /// <summary>The distance (or gate count) readout: child 0 the value, child 1 the caption.</summary>
    public GameObject? DistanceTextObj;
    /// <summary>The largest-distance readout, laid out the same way.</summary>
    public GameObject? MAxDistanceTextObj;
    /// <summary>8 or 11 makes the running chase a catch: staying close drains the target's health bar.</summary>
    public int mission_no;
    public UiImage? health_bar_image;
    /// <summary>The running catch's bar has run out; the car's next start clears it.</summary>
    public bool bar_bool;
    /// <summary>
    /// The running chase is won and its panel is on the way (a second at the roadblock, two after a catch): the
    /// chased car arriving or pulling away meanwhile loses nothing. Cleared by accepting a mission.
    /// </summary>
    public bool ChaseWinDeclared;

    /// <summary>
    /// The running mission's next goal: a fire mission's road point, else the first goal part of its environment
    /// that has one (the stop, the gate, the car, the destination); null when no mission runs.
    /// </summary>
    public GameObject? RunningGoal()
    {
        if (!mission_continue) return null;
        int n = Engine.Settings.Get(SavedKeys.current_Misson);
        if (n >= 1 && n <= missions_Pos.Length) return missions_Pos[n - 1];
        return (uint)(n - 1) < (uint)mission_environment.Length
            ? mission_environment[n - 1]?.GetComponent<Missions.MissionGoals>()?.CurrentGoal : null;
    }

    /// <summary>
    /// The way along its street a goal must be reached (ground x, z), or zero for any: a chase's start is come at from
    /// behind the car, facing the way it will go.
    /// </summary>
    public static System.Numerics.Vector2 ArrivalWay(GameObject goal) =>
        goal.GetComponent<Missions.mission3_conditions>() is { Started: false } chase ? chase.Way : default;
}
