using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Gameplay;

/// <summary>The reset key in a mission: the truck back on a lane of its way to the goal, never farther from it by road.</summary>
public sealed partial class GameManager
{
    /// <summary>Where along the way to the goal a lane is looked for, metres on from where the truck stood.</summary>
    private static readonly float[] ResetProbes = [0f, 12f, 30f, 60f];
    /// <summary>How far from each of those points a clear lane may be.</summary>
    private const float ResetNear = 25f;
    /// <summary>What a lane beside the road's middle adds to the drive, at most.</summary>
    private const float ResetSlack = 1f;

    private readonly List<Vector3> _resetWay = new(128);
    private readonly List<Vector3> _resetCheck = new(128);

    /// <summary>
    /// Puts the truck on a clear lane that runs the way of the drive to <paramref name="goal"/> from where it stood
    /// (turning round there counted free: that is what the reset saves), no farther from the goal by road and with no
    /// turn round left to make; false when there is none near.
    /// </summary>
    private bool ResetAlongTheWay(TruckController truck, RoadRouter router, GameObject goal)
    {
        var sim = Traffic?.Simulation;
        if (sim == null) return false;
        var at = truck.Transform.Position;
        var to = goal.Transform.Position;
        var arrive = ArrivalWay(goal);
        float seconds = router.Route(at, default, to, _resetWay, arrive);
        if (seconds < 0f || _resetWay.Count < 2) return false;
        float metres = Length(_resetWay);
        foreach (float on in ResetProbes)
        {
            if (on > metres) break;
            var probe = PointOn(_resetWay, on, out var way);
            if (!sim.TryFindClearSpot(probe, way, truck.Handling.HalfLength + truck.ResetClearance, ResetNear, out var spot, out float yaw))
                continue;
            var heading = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            if (Vector2.Dot(heading, way) < 0.7f) continue;
            float after = router.Route(spot, heading, to, _resetCheck, arrive);
            if (after < 0f || after > seconds + 0.5f || Length(_resetCheck) > metres + ResetSlack) continue;
            truck.PlaceAt(spot, yaw);
            return true;
        }
        return false;
    }

    private static float Length(List<Vector3> line)
    {
        float sum = 0f;
        for (int i = 1; i < line.Count; i++) sum += Vector2.Distance(new(line[i - 1].X, line[i - 1].Z), new(line[i].X, line[i].Z));
        return sum;
    }

    /// <summary>The point <paramref name="metres"/> along a line, and the line's way there on the ground.</summary>
    private static Vector3 PointOn(List<Vector3> line, float metres, out Vector2 way)
    {
        way = Vector2.UnitY;
        for (int i = 1; i < line.Count; i++)
        {
            var d = new Vector2(line[i].X - line[i - 1].X, line[i].Z - line[i - 1].Z);
            float len = d.Length();
            if (len < 1e-3f) continue;
            way = d / len;
            if (metres <= len) return Vector3.Lerp(line[i - 1], line[i], metres / len);
            metres -= len;
        }
        return line[^1];
    }
}
