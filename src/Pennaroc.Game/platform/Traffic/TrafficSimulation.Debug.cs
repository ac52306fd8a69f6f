/*
 * Formats one driver's route and reservations, or one lane's conflicts, as text from the
 * simulation's current state.
 */
namespace Pennaroc.Game.Platform.Traffic;
public sealed partial class TrafficSimulation
{
    internal string DebugDescribe(int i)
    {
        ref Driver d = ref _drivers[i];
        // With no next lane (Next1 below 0) users prints -1 and reqActive False, because a
        // negative index would throw.
        return $"v{i} {d.Kind} lane {d.Lane}{(_lanes[d.Lane].EndsAtIntersection ? "*" : "")}{(_tables.IsJunction[d.Lane] ? "J" : "")} d {d.Dist:F1}/{_lanes[d.Lane].Length:F1} sp {d.Speed:F2} n1 {d.Next1} n2 {d.Next2} res {d.ResLane0},{d.ResLane1} left {d.ResLeft0:F1},{d.ResLeft1:F1} acc {d.Accel:F2} maxT {d.MaxTravel:F2} setback {_tables.StopSetback[d.Lane]:F1} users(n1) {(d.Next1>=0?_laneUsers[d.Next1]:-1)} reqActive(n1) {(d.Next1>=0 && RequestActive(d.Next1))}";
    }
    internal string DebugConflicts(int lane)
    {
        var sb = new System.Text.StringBuilder();
        // Each lane's run ends where the next one's starts, so ConflictStart needs an entry past
        // the last lane.
        for (int k = _tables.ConflictStart[lane]; k < _tables.ConflictStart[lane + 1]; k++)
        {
            int c = _tables.Conflicts[k];
            sb.Append($"{c}(gap {_tables.ConflictGap[k]:F1} users {_laneUsers[c]}/{_laneLongUsers[c]} req {RequestActive(c)}@{_requestSince[c]:F1}) ");
        }
        return sb.ToString();
    }
}
