using System.Numerics;
using Pennaroc.Game.Platform.Traffic;

namespace Pennaroc.Game.World.City;

/// <summary>Everything the road plan turns into: surfaces, lanes, junctions, bridges and lamps.</summary>
internal sealed class RoadNetwork
{
    public readonly List<RoadPiece> Roads = new();
    public readonly List<RoadPiece> Markings = new();
    public readonly List<RoadPiece> Sidewalks = new();
    public readonly List<RoadPiece> KerbStones = new();
    public readonly List<Lane> Lanes = new();
    public readonly List<RoadSegment> Segments = new();
    public readonly List<Junction> Junctions = new();
    public readonly List<Bridge> Bridges = new();
    public readonly List<StreetLamp> Lamps = new();
    /// <summary>Lanes below this id follow road segments; the rest cross junctions.</summary>
    public int RoadLaneCount;
}

/// <summary>
/// Turns the line plan in <see cref="CityLayout"/> into a drivable network: the plan becomes a graph of junctions
/// and roads (<see cref="RoadGraph"/>), the graph becomes lanes and their links (<see cref="LaneGraphBuilder"/>)
/// and the surfaces, kerbs, markings, lamps and bridges a player sees (<see cref="RoadSurfaceBuilder"/>).
/// </summary>
internal static class RoadNetworkBuilder
{
    public static RoadNetwork Build(IReadOnlyList<(Vector2 Min, Vector2 Max)> kerbGaps)
    {
        var graph = RoadGraph.Build();
        List<RoadGraph.Node> nodes = graph.Nodes;
        List<RoadGraph.Edge> edges = graph.Edges;

        var net = new RoadNetwork();
        List<int>[] connectors = LaneGraphBuilder.Build(net, graph);

        for (int i = 0; i < nodes.Count; i++)
        {
            RoadGraph.Node n = nodes[i];
            var segs = new List<int>();
            foreach (RoadGraph.Arm a in n.Arms) segs.Add(a.Edge);
            net.Junctions.Add(new Junction(Polyline.To3(n.P, CityLayout.RoadHeight), new Vector2(n.Hx, n.Hz), segs.AsReadOnly(),
                connectors[i].AsReadOnly()));
            RoadSurfaceBuilder.JunctionSurface(net, n, edges);
        }
        foreach (RoadGraph.Edge e in edges)
        {
            RoadSurfaceBuilder.EdgeSurface(net, e, nodes, kerbGaps);
            RoadSurfaceBuilder.EdgeBridges(net, e);
            net.Segments.Add(new RoadSegment(
                e.Name, e.Profile.Class, Array.AsReadOnly(Array.ConvertAll(e.Centre, p => Polyline.To3(p, CityLayout.RoadHeight))),
                e.A, e.B, e.Profile.HalfWidth, e.Profile.SidewalkWidth, Array.AsReadOnly(e.Fwd), Array.AsReadOnly(e.Bwd)));
        }
        return net;
    }

    public static Vector2 PointOn(RoadLine line, float along) =>
        line.Axis == LineAxis.ConstantX ? new Vector2(line.At, along) : new Vector2(along, line.At);
}
