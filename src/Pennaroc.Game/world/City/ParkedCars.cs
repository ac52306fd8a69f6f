using System.Numerics;

namespace Pennaroc.Game.World.City;

public enum CarBody { Hatchback, Saloon, Estate, Van }

/// <summary>
/// A car left at the kerb. Position is the middle of its footprint on the pavement (y = the kerb top); Yaw faces the
/// way the traffic beside it drives.
/// </summary>
public readonly record struct ParkedCar(Vector3 Position, float Yaw, CarBody Body, int Paint)
{
    /// <summary>Length and width of each body (metres).</summary>
    public static Vector2 SizeOf(CarBody body) => body switch
    {
        CarBody.Hatchback => new Vector2(3.9f, 1.75f),
        CarBody.Saloon => new Vector2(4.6f, 1.8f),
        CarBody.Estate => new Vector2(4.7f, 1.8f),
        _ => new Vector2(5.2f, 2.0f),
    };

    public Vector2 Size => SizeOf(Body);

    /// <summary>Ground footprint: centre (x, z), half extents (across, along), yaw.</summary>
    public (Vector2 Centre, Vector2 Half, float Yaw) Footprint =>
        (new Vector2(Position.X, Position.Z), new Vector2(Size.Y, Size.X) * 0.5f, Yaw);
}

/// <summary>
/// Where cars are parked: up on the pavement of the side streets in the residential, old-town and shopping
/// districts (the carriageway is all driving lane), in gaps between lamp posts, trees and benches, well away from
/// junctions, zebra crossings, the station apron and the mission sites. The same seed gives the same cars.
/// </summary>
public static class ParkedCarPlanner
{
    /// <summary>
    /// Nothing parks this close to a junction's square: not on the approach, where queues and signals are, nor where a
    /// truck straightens up, often wide, after turning in.
    /// </summary>
    public const float JunctionClearance = 36f;
    /// <summary>Nor this close to a zebra crossing, nor to a mission's yard or its arrival point.</summary>
    public const float CrossingClearance = 6f;
    public const float SiteClearance = 22f;
    public const float RespawnClearance = 15f;
    /// <summary>
    /// The streets round the fire station are kept free for the trucks turning out (none parks within this of the
    /// apron): every call starts there, and a driver straightening up after the first turn may well be on the kerb.
    /// </summary>
    public const float StationClearance = 150f;
    /// <summary>Gap between the kerb edge and the car's side.</summary>
    public const float KerbGap = 0.2f;
    public const int MaxCars = 90;
    public const int PaintCount = 9;

    private static readonly CarBody[] Bodies = [CarBody.Hatchback, CarBody.Hatchback, CarBody.Saloon, CarBody.Saloon, CarBody.Estate,
        CarBody.Van];

    public static IReadOnlyList<ParkedCar> Plan(CityMap city)
    {
        var rng = new CityRandom(city.Seed, 0x9A4C);
        var obstacles = new List<Footprint>();
        foreach (var (c, h, yaw) in city.SolidFootprints()) obstacles.Add(new Footprint(c, h, yaw));
        foreach (var f in city.Furniture) obstacles.Add(new Footprint(Polyline.Xz(f.Position), new Vector2(1f, 0.5f), f.Yaw));
        foreach (var p in city.Paving) obstacles.Add(Footprint.Of(p));
        var crossings = new List<Vector2>();
        foreach (var m in city.Markings)
            if (m.Kind == RoadKind.Crossing) crossings.Add(Polyline.Xz(m.Centre));
        var sites = new List<Vector2>();
        foreach (var s in city.MissionSites) { sites.Add(Polyline.Xz(s.FirePoint)); sites.Add(Polyline.Xz(s.ArrivalPoint)); }
        foreach (var p in city.PropPoints) sites.Add(Polyline.Xz(p.Position));
        sites.Add(Polyline.Xz(city.FireStation.SpawnPosition));

        // Whole streets fill up, as they do in a real town: the side streets in a seeded order, each lined with cars
        // until the town has its number.
        var streets = new List<RoadSegment>();
        foreach (var segment in city.Segments)
            if (segment.Class == RoadClass.Street && segment.Centreline.Count == 2
                && Parkable(city, (Polyline.Xz(segment.Centreline[0]) + Polyline.Xz(segment.Centreline[1])) * 0.5f)) streets.Add(segment);
        for (int i = 0; i < streets.Count - 1; i++)
        {
            int k = i + rng.Below(streets.Count - i);
            (streets[i], streets[k]) = (streets[k], streets[i]);
        }
        var cars = new List<ParkedCar>();
        var row = new List<ParkedCar>();
        foreach (var segment in streets)
        {
            row.Clear();
            var a = Polyline.Xz(segment.Centreline[0]);
            var b = Polyline.Xz(segment.Centreline[1]);
            float length = Vector2.Distance(a, b);
            var dir = (b - a) / length;
            var right = Polyline.RightOf(dir);
            foreach (int side in new[] { 1, -1 })
            {
                // Right-hand traffic: a car on the right of the From→To direction faces To.
                float yaw = Polyline.YawOf(side > 0 ? dir : -dir);
                for (float s = JunctionClearance + 4f + rng.Range(0f, 8f); s < length - JunctionClearance - 4f; s += rng.Range(2f, 14f))
                {
                    var body = rng.Pick(Bodies);
                    var size = ParkedCar.SizeOf(body);
                    float across = segment.HalfWidth + KerbGap + size.Y * 0.5f;
                    if (across + size.Y * 0.5f > segment.HalfWidth + segment.SidewalkWidth) continue;
                    var at = a + dir * s + right * (side * across);
                    var car = new ParkedCar(Polyline.To3(at, CityLayout.KerbHeight), yaw, body, rng.Below(PaintCount));
                    if (!Clear(city, car, obstacles, crossings, sites, row)) continue;
                    row.Add(car);
                    s += size.X;
                }
            }
            if (cars.Count + row.Count > MaxCars) continue;
            cars.AddRange(row);
        }
        return cars;
    }

    private static bool Parkable(CityMap city, Vector2 p)
    {
        foreach (var d in city.Districts)
            if (d.Contains(p))
                return d.Kind is DistrictKind.Residential or DistrictKind.OldTown or DistrictKind.Commercial or DistrictKind.Downtown;
        return false;
    }

    private static bool Clear(CityMap city, in ParkedCar car, List<Footprint> obstacles, List<Vector2> crossings, List<Vector2> sites,
        List<ParkedCar> placed)
    {
        var (c, h, yaw) = car.Footprint;
        var f = new Footprint(c, h, yaw);
        foreach (var j in city.Junctions)
        {
            // Every corner of the car stays the clearance away from the junction's square.
            var jc = Polyline.Xz(j.Centre);
            for (int k = 0; k < 4; k++)
            {
                var corner = c + f.AxisX * (h.X * ((k & 1) == 0 ? -1 : 1)) + f.AxisZ * (h.Y * ((k & 2) == 0 ? -1 : 1));
                var outside = Vector2.Max(Vector2.Abs(corner - jc) - j.HalfExtents, Vector2.Zero);
                if (outside.Length() < JunctionClearance) return false;
            }
        }
        foreach (var x in crossings)
            if (f.Contains(x, CrossingClearance)) return false;
        foreach (var s in sites)
            if (Vector2.Distance(s, c) < SiteClearance) return false;
        // Nor where a truck is put back on the road (it lands there facing any way).
        foreach (var r in city.RespawnPoints)
            if (Vector2.Distance(Polyline.Xz(r.Position), c) < RespawnClearance) return false;
        foreach (var o in obstacles)
            if (o.Overlaps(f, 0.6f)) return false;
        foreach (var other in placed)
        {
            // A gap to the next car at least a metre long, to get out of it.
            var (oc, oh, oyaw) = other.Footprint;
            if (new Footprint(oc, oh, oyaw).Overlaps(f, 1f)) return false;
        }
        if (Footprint.Of(city.FireStation.Apron).Overlaps(f, StationClearance)) return false;
        if (city.IsOverWater(car.Position)) return false;
        foreach (var br in city.Bridges)
            if (Vector2.Distance(Polyline.Xz(br.DeckCentre), c) < br.DeckHalfExtents.Y + 10f) return false;
        // Up on a stretch of pavement that is really there (the kerb breaks at yards and forecourts).
        foreach (var walk in city.Sidewalks)
        {
            var w = Footprint.Of(walk);
            if (w.Contains(c, 0f) && w.Contains(c + f.AxisZ * h.Y, 0.05f) && w.Contains(c - f.AxisZ * h.Y, 0.05f)) return true;
        }
        return false;
    }
}
