using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Bench;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Review;

/// <summary>Sets up the gallery's views: takes the camera off the truck, hides the HUD, frames a subject.</summary>
public sealed class GalleryDirector : Component
{
    public CityMap? City;

    private static Daylight Dusk => Daylights.All.First(d => d.Time == TimeOfDay.Dusk);

    private GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("the gallery needs the town scene");

    /// <summary>Logs the name of every picture the gallery takes, so a check can look for each file.</summary>
    public void Views() => Log.Info(Gallery.ViewsLine + " " + string.Join(' ', Gallery.AllShots));

    /// <summary>Frames the player's truck from the front three-quarter, at the station.</summary>
    public void Truck(int index)
    {
        // A picture of the wrong truck under this one's name would pass every check after it.
        string asked = Gm.Player_Bikes[index].Name;
        if (Gm.Player.Name != asked)
            throw new InvalidOperationException($"the gallery asked for truck {index} ({asked}) but {Gm.Player.Name} is in town");
        var truck = Gm.Player.Transform;
        var f = Flat(truck.Forward);
        var left = new Vector3(f.Z, 0f, -f.X);
        Look(truck.Position + f * 8.5f + left * 6.5f + Vector3.UnitY * 3.2f, truck.Position + Vector3.UnitY * 1.6f - f * 0.8f);
    }

    public void Place(string name)
    {
        var city = City ?? throw new InvalidOperationException("the gallery has no town");
        // Every view is at noon but the one into the low sun.
        Daylights.Apply(Engine, name == "dusk" ? Dusk : Daylights.Noon);
        switch (name)
        {
            case "station":
                {
                    var b = city.FireStation.Building;
                    var front = Flat(Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(b.Yaw)));
                    var apron = city.FireStation.Apron.Centre;
                    var side = new Vector3(front.Z, 0f, -front.X);
                    var towards = Flat(apron - b.Centre);
                    Look(apron + towards * 22f + side * 10f + Vector3.UnitY * 7f, b.Centre + Vector3.UnitY * (b.Size.Y * 0.4f));
                    break;
                }
            case "street":
                {
                    // Down a street in the busiest district, from above the kerb lane (the pavement has the lamp posts).
                    var town = city.Districts.FirstOrDefault(d => d.Kind == DistrictKind.Downtown) ?? city.Districts[0];
                    var middle = new Vector3((town.Min.X + town.Max.X) * 0.5f, 0f, (town.Min.Y + town.Max.Y) * 0.5f);
                    var seg = city.Segments.OrderBy(x =>
                        Vector3.DistanceSquared(Vector3.Lerp(x.Centreline[0], x.Centreline[^1], 0.5f), middle)).First();
                    var a = seg.Centreline[0];
                    var b = seg.Centreline[^1];
                    var dir = Flat(b - a);
                    var side = new Vector3(dir.Z, 0, -dir.X);
                    var at = Vector3.Lerp(a, b, 0.15f) + side * (seg.HalfWidth - 1.2f);
                    Look(at + Vector3.UnitY * 3.2f, at + dir * 50f - side * (seg.HalfWidth - 1.2f) + Vector3.UnitY * 3f);
                    break;
                }
            case "junction":
                {
                    var j = city.Junctions.OrderByDescending(x => x.HalfExtents.X * x.HalfExtents.Y).First();
                    Look(j.Centre + new Vector3(-20f, 30f, -26f), j.Centre);
                    break;
                }
            case "signals":
                {
                    // A signalled junction from the pavement of the approach nearest the station, behind the stop line.
                    var station = city.FireStation.SpawnPosition;
                    var site = city.SignalSites.OrderBy(x => Vector3.DistanceSquared(x.Centre, station)).First();
                    var approach = site.Approaches.OrderBy(a => Vector3.DistanceSquared(a.StopLine.Centre, station)).First();
                    var h = new Vector3(approach.Heading.X, 0f, approach.Heading.Y);
                    var right = new Vector3(-h.Z, 0f, h.X);
                    // From over the lanes, above any queue at the line, down onto the arrows and across the junction.
                    var middle = approach.StopLine.Centre - right * (approach.StopLine.HalfExtents.X * 0.3f);
                    Look(middle - h * 17f + Vector3.UnitY * 6.5f, site.Centre + h * 8f + Vector3.UnitY * 0.5f);
                    break;
                }
            case "river":
                {
                    // From the bank, over the rail, along the river towards a bridge.
                    var w = city.Water.FirstOrDefault(x => x.Railed) ?? city.Water[0];
                    var c = (w.Min + w.Max) * 0.5f;
                    float halfAcross = (w.Max.Y - w.Min.Y) * 0.5f;
                    var centre = new Vector3(c.X, w.SurfaceY, c.Y);
                    Look(centre + new Vector3(-40f, 12f, -(halfAcross + 12f)), centre + new Vector3(40f, 0f, 0f));
                    break;
                }
            case "park":
                {
                    var carousel = Engine.Find("Carousel");
                    var at = carousel?.Transform.Position ?? Vector3.Zero;
                    Look(at + new Vector3(14f, 7f, 16f), at + Vector3.UnitY * 2.5f);
                    break;
                }
            case "parked":
                {
                    // Along the pavement of the side street with the most parked cars close together, past the trees.
                    var best = BusiestParkedCar();
                    var along = Flat(best.Forward);
                    var kerbSide = new Vector3(along.Z, 0f, -along.X);
                    Look(best.Position - along * 14f + kerbSide * 5.5f + Vector3.UnitY * 2.8f,
                        best.Position + along * 12f + Vector3.UnitY * 0.8f);
                    break;
                }
            case "edge":
                {
                    // The hedge round the map, from the fields inside it.
                    Look(new Vector3(60f, 7f, TownBuilder.HedgeLine - 45f), new Vector3(0f, 1.5f, TownBuilder.HedgeLine));
                    break;
                }
            case "trees":
                {
                    // A tree with plenty of others round it, from a little way off.
                    var trees = Engine.Find("Trees")?.Transform ?? throw new InvalidOperationException("the town has no trees");
                    var sample = Enumerable.Range(0, trees.ChildCount).Where(i => i % 7 == 0).Select(i => trees.GetChild(i)).ToList();
                    var best = sample.Where(t => MathF.Abs(t.Position.X) < 600f && MathF.Abs(t.Position.Z) < 600f)
                        .OrderByDescending(t => sample.Count(o => Vector3.Distance(o.Position, t.Position) < 60f)).First();
                    Look(best.Position + new Vector3(16f, 4f, 18f), best.Position + Vector3.UnitY * 4.5f);
                    break;
                }
            case "shops":
                // Across the street from the row with the most shop fronts, at eye height.
                Front(city, BusiestFor(city, BuildingStyle.Terrace, KitKind.ShopFront), 11f, 2f);
                break;
            case "houses":
                Front(city, BusiestFor(city, BuildingStyle.House, KitKind.Porch), 11f, 2.2f);
                break;
            case "skyline":
                {
                    // The centre's set-back towers against the sky, from above the trees of the park beside it.
                    var park = city.Districts.First(d => d.Kind == DistrictKind.Park);
                    var from = new Vector3((park.Min.X + park.Max.X) * 0.5f, 22f, park.Max.Y - 20f);
                    var b = city.Buildings[BusiestFor(city, BuildingStyle.Tower, KitKind.Storey)];
                    Look(from, b.Centre + Vector3.UnitY * (b.Size.Y * 0.6f));
                    break;
                }
            case "dusk":
                {
                    // From a corner of the park across its trees to the towers and the dusk sun over them, a little
                    // above the middle of the view.
                    var park = city.Districts.First(d => d.Kind == DistrictKind.Park);
                    var from = new Vector3(park.Min.X + 10f, 6f, park.Max.Y - 10f);
                    var towards = -Dusk.SunDirection;
                    Look(from, from + Flat(towards) * 100f + Vector3.UnitY * (towards.Y * 100f - 8f));
                    break;
                }
            default: throw new ArgumentException($"no gallery view '{name}'");
        }
    }

    /// <summary>The building of a style with the most of a kit piece on it and its neighbours within 40 m.</summary>
    private static int BusiestFor(CityMap city, BuildingStyle style, KitKind piece)
    {
        var kit = new BuildingKit(city);
        var parts = new List<KitPart>();
        var count = new int[city.Buildings.Count];
        for (int i = 0; i < count.Length; i++)
        {
            parts.Clear();
            kit.Plan(i, parts);
            count[i] = parts.Count(p => p.Kind == piece);
        }
        int best = -1, most = -1;
        for (int i = 0; i < count.Length; i++)
        {
            var b = city.Buildings[i];
            if (b.Style != style || count[i] == 0) continue;
            int near = 0;
            for (int j = 0; j < count.Length; j++)
                if (Vector3.DistanceSquared(city.Buildings[j].Centre, b.Centre) < 40f * 40f) near += count[j];
            if (near > most) (best, most) = (i, near);
        }
        return best >= 0 ? best : throw new InvalidOperationException($"no {style} in town has a {piece}");
    }

    /// <summary>A building's front from across its street, looking a little along the row.</summary>
    private void Front(CityMap city, int index, float across, float height)
    {
        var b = city.Buildings[index];
        var f = Flat(Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(b.Yaw)));
        var along = new Vector3(f.Z, 0f, -f.X);
        var front = b.Centre + f * (b.Size.Z * 0.5f);
        Look(front + f * across - along * 9f + Vector3.UnitY * height, front + along * 8f + Vector3.UnitY * 3.5f);
    }

    /// <summary>Lights a mission site's fires (its environment) and frames it from the road it is reached by.</summary>
    public void Site(int n)
    {
        Daylights.Apply(Engine, Daylights.Noon);
        var gm = Gm;
        var env = gm.mission_environment[n - 1] ?? throw new InvalidOperationException($"mission {n} has no environment");
        env.SetActive(true);
        var fire = env.Transform.Position;
        var road = gm.missions_Pos[n - 1]?.Transform.Position ?? fire + Vector3.UnitZ * 20f;
        var back = Flat(road - fire);
        var side = new Vector3(back.Z, 0, -back.X);
        Look(road + back * 6f + side * 5f + Vector3.UnitY * 8f, fire + Vector3.UnitY * 2f);
    }

    /// <summary>The parked car with the most others within 45 m.</summary>
    private Transform BusiestParkedCar()
    {
        var cars = Engine.Find("ParkedCars")?.Transform;
        if (cars == null || cars.ChildCount == 0) throw new InvalidOperationException("the town has no parked cars");
        var all = Enumerable.Range(0, cars.ChildCount).Select(i => cars.GetChild(i)).ToList();
        return all.OrderByDescending(c => all.Count(o => Vector3.Distance(o.Position, c.Position) < 45f)).First();
    }

    /// <summary>
    /// Puts the truck in the kerb lane 30 m short of the busiest row of parked cars, heading along it, with the chase
    /// camera back on it: for driving past (and into) parked cars by hand or by script.
    /// </summary>
    public void TruckToParkedCars()
    {
        var city = City ?? throw new InvalidOperationException("the gallery has no town");
        var car = BusiestParkedCar();
        var along = Flat(car.Forward);
        var side = new Vector3(along.Z, 0f, -along.X);
        var road = city.Roads.OrderBy(r => Vector3.DistanceSquared(r.Centre, car.Position)).First();
        float toRoad = Vector3.Dot(road.Centre - car.Position, side) > 0f ? 1f : -1f;
        // The kerb lane's middle is half a lane out from the kerb; the car stands 1.1 m in from the kerb on the pavement.
        var start = car.Position - along * 30f + side * toRoad * (1.1f + CityMap.LaneWidth * 0.5f);
        var truck = Gm.PlayerController ?? throw new InvalidOperationException("no truck");
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, MathF.Atan2(along.X, along.Z));
        truck.Teleport(start with { Y = truck.RideHeight });
        var follow = Gm.camera_main?.Transform.Parent?.GameObject.GetComponent<DrivingCamera>();
        if (follow != null) follow.Enabled = true;
        ShowHud(true);
    }

    /// <summary>Sets the two onlookers of a mission site walking (then <see cref="FramePeople"/> frames them mid-stride).</summary>
    public void People(int n)
    {
        Daylights.Apply(Engine, Daylights.Noon);
        var env = Gm.mission_environment[n - 1] ?? throw new InvalidOperationException($"mission {n} has no environment");
        env.SetActive(true);
        foreach (var name in new[] { "BystanderA", "BystanderB" })
        {
            var figure = env.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"mission {n} has no {name}");
            figure.GetComponent<Missions.Waypoints>()!.Enabled = true;
            figure.GetComponent<Missions.WalkAnimator>()!.Enabled = true;
        }
        Look(env.Transform.Position + Vector3.UnitY * 30f, env.Transform.Position);
    }

    /// <summary>Close up on a site's first onlooker, from the front three-quarter.</summary>
    public void FramePeople(int n)
    {
        var figure = Gm.mission_environment[n - 1]!.Transform.Find("BystanderA")!;
        var f = Flat(figure.Forward);
        var side = new Vector3(f.Z, 0f, -f.X);
        Look(figure.Position + f * 2.6f + side * 1.4f + Vector3.UnitY * 1.7f, figure.Position + Vector3.UnitY * 1.05f);
    }

    public void EndSite(int n) => Gm.mission_environment[n - 1]?.SetActive(false);

    /// <summary>The bench's fire scene: mission 1 accepted, the firefighter before a fire with the jet on.</summary>
    public void Jet()
    {
        ShowHud(true);
        BenchScenarios.Begin(Engine, "fires");
    }

    private void Look(Vector3 from, Vector3 at)
    {
        ShowHud(false);
        var gm = Gm;
        var rig = gm.camera_main?.Transform.Parent;
        if (rig == null) return;
        var follow = rig.GameObject.GetComponent<DrivingCamera>();
        if (follow != null) follow.Enabled = false;
        rig.Position = from;
        rig.LookAt(at);
        gm.camera_main!.Transform.LocalPosition = Vector3.Zero;
        gm.camera_main.Transform.LocalRotation = Quaternion.Identity;
    }

    private void ShowHud(bool shown)
    {
        foreach (var canvas in Engine.FindObjectsOfType<UiCanvas>(includeInactive: true)) canvas.Enabled = shown;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
