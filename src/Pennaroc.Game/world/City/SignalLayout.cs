using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

/// <summary>
/// A road arrow painted on a lane (a flat decal): Position is its middle on the road surface, Yaw the way traffic
/// drives, and the flags the ways the lane may leave the junction ahead.
/// </summary>
public readonly record struct RoadArrow(Vector3 Position, float Yaw, bool Left, bool Straight, bool Right);

/// <summary>
/// A signal pole on a kerb corner of a signalled junction: its head faces the drivers of one approach (Yaw is the
/// way the head looks), and a second head on its back faces the opposite approach of the same road (0 runs along
/// Z, 1 along X).
/// </summary>
public readonly record struct SignalPost(Vector3 Foot, float Yaw, int Road);

/// <summary>
/// One road entering a signalled junction: Heading is the way its traffic drives in (x, z); the stop line spans its
/// lanes, StopLine being the painted bar (its HalfExtents are across, along).
/// </summary>
public sealed record SignalApproach(int Road, Vector2 Heading, IReadOnlyList<int> Lanes, RoadPiece StopLine);

/// <summary>A junction of two main roads run by traffic lights (Junction indexes <see cref="CityMap.Junctions"/>).</summary>
public sealed record SignalSite(int Junction, Vector3 Centre, IReadOnlyList<SignalApproach> Approaches, IReadOnlyList<SignalPost> Posts);

/// <summary>
/// Chooses the junctions that get traffic lights, the crossings of two avenues (four arms, two lanes each way), and
/// lays out their stop lines, signal poles and the arrows on their approach lanes.
/// </summary>
internal static class SignalLayout
{
    /// <summary>The stop line's junction-side edge lies this far before the end of the approach lanes, behind the zebra.</summary>
    public const float StopLineSetback = 4.5f;
    public const float StopLineWidth = 0.4f;
    /// <summary>
    /// Poles stand this far out from the corner of the junction square, well onto the pavement: a truck that cuts
    /// over the kerb corner passes them.
    /// </summary>
    private const float PostInset = 1.5f;
    /// <summary>Where the arrows are painted: distances of their middles before the stop line.</summary>
    private static readonly float[] ArrowsBack = [7f, 30f];

    public static void Build(RoadNetwork net, List<SignalSite> sites, List<RoadArrow> arrows)
    {
        for (int j = 0; j < net.Junctions.Count; j++)
        {
            Junction junction = net.Junctions[j];
            if (!IsMainCrossing(net, junction)) continue;
            var approaches = new List<SignalApproach>();
            var posts = new List<SignalPost>();
            Vector2 c = Polyline.Xz(junction.Centre);
            foreach (int s in junction.Segments)
            {
                RoadSegment seg = net.Segments[s];
                IReadOnlyList<int> lanes = seg.To == j ? seg.ForwardLanes : seg.BackwardLanes;
                Lane first = net.Lanes[lanes[0]];
                Vector2 heading = Vector2.Normalize(Polyline.Xz(first.Points[^1] - first.Points[^2]));
                int road = MathF.Abs(heading.Y) > 0.9f ? 0 : 1;
                Vector2 right = Polyline.RightOf(heading);
                // Along the approach the square reaches Hz for roads along Z, Hx for roads along X; across, the other.
                float along = road == 0 ? junction.HalfExtents.Y : junction.HalfExtents.X;
                float across = road == 0 ? junction.HalfExtents.X : junction.HalfExtents.Y;
                float lineAt = along + StopLineSetback + StopLineWidth * 0.5f;
                Vector2 line = c - heading * lineAt + right * (seg.HalfWidth * 0.5f);
                var stopLine = new RoadPiece(Polyline.To3(line, CityLayout.MarkingHeight),
                    new Vector2(seg.HalfWidth * 0.5f, StopLineWidth * 0.5f),
                    Polyline.YawOf(heading), RoadKind.LaneMarking);
                approaches.Add(new SignalApproach(road, heading, lanes, stopLine));
                Vector2 corner = c - heading * (along + PostInset) + right * (across + PostInset);
                posts.Add(new SignalPost(Polyline.To3(corner, CityLayout.KerbHeight), Polyline.YawOf(-heading), road));
                foreach (int id in lanes) AddArrows(net, net.Lanes[id], arrows);
            }
            sites.Add(new SignalSite(j, junction.Centre, approaches.AsReadOnly(), posts.AsReadOnly()));
        }
    }

    /// <summary>Four arms, every one an avenue.</summary>
    private static bool IsMainCrossing(RoadNetwork net, Junction junction)
    {
        if (junction.Segments.Count != 4) return false;
        foreach (int s in junction.Segments)
            if (net.Segments[s].Class != RoadClass.Avenue) return false;
        return true;
    }

    private static void AddArrows(RoadNetwork net, Lane lane, List<RoadArrow> arrows)
    {
        bool left = false, straight = false, right = false;
        foreach (int next in lane.Next)
        {
            Vector3[] p = net.Lanes[next].Points;
            Vector2 a = Vector2.Normalize(Polyline.Xz(p[1] - p[0])), b = Vector2.Normalize(Polyline.Xz(p[^1] - p[^2]));
            float side = Vector2.Dot(b, Polyline.RightOf(a));
            if (side > 0.5f) right = true;
            else if (side < -0.5f) left = true;
            else straight = true;
        }
        Vector2 end = Polyline.Xz(lane.Points[^1]);
        Vector2 dir = Vector2.Normalize(end - Polyline.Xz(lane.Points[^2]));
        foreach (float back in ArrowsBack)
        {
            float d = StopLineSetback + StopLineWidth + back;
            if (d + 5f > lane.Length) continue;
            arrows.Add(new RoadArrow(Polyline.To3(end - dir * d, CityLayout.MarkingHeight), Polyline.YawOf(dir), left, straight, right));
        }
    }
}
