using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Bench;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Review;

/// <summary>Sets up the gallery's views: takes the camera off the truck, hides the HUD, frames a subject.</summary>
public sealed class GalleryDirector : Component
{
    public CityMap? City;

    private GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("the gallery needs the town scene");

    /// <summary>Frames the player's truck from the front three-quarter, at the station.</summary>
    public void Truck()
    {
        var truck = Gm.Player.Transform;
        var f = Flat(truck.Forward);
        var left = new Vector3(f.Z, 0f, -f.X);
        Look(truck.Position + f * 8.5f + left * 6.5f + Vector3.UnitY * 3.2f, truck.Position + Vector3.UnitY * 1.6f - f * 0.8f);
    }

    public void Place(string name)
    {
        var city = City ?? throw new InvalidOperationException("the gallery has no town");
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
                var seg = city.Segments.OrderByDescending(s => s.Centreline.Count).First();
                var a = seg.Centreline[0];
                var b = seg.Centreline[^1];
                var dir = Flat(b - a);
                var at = Vector3.Lerp(a, b, 0.3f);
                Look(at + Vector3.UnitY * 5f + new Vector3(dir.Z, 0, -dir.X) * 4f, at + dir * 60f + Vector3.UnitY * 3f);
                break;
            }
            case "junction":
            {
                var j = city.Junctions.OrderByDescending(x => x.HalfExtents.X * x.HalfExtents.Y).First();
                Look(j.Centre + new Vector3(24f, 14f, 30f), j.Centre);
                break;
            }
            case "river":
            {
                var w = city.Water.OrderByDescending(x => (x.Max.X - x.Min.X) * (x.Max.Y - x.Min.Y)).First();
                var c = (w.Min + w.Max) * 0.5f;
                var centre = new Vector3(c.X, w.SurfaceY, c.Y);
                bool alongX = w.Max.X - w.Min.X > w.Max.Y - w.Min.Y;
                var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
                var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
                float half = alongX ? (w.Max.Y - w.Min.Y) * 0.5f : (w.Max.X - w.Min.X) * 0.5f;
                Look(centre + across * (half + 6f) + Vector3.UnitY * 9f - along * 30f, centre + along * 40f);
                break;
            }
            case "park":
            {
                var carousel = Engine.Find("Carousel");
                var at = carousel?.Transform.Position ?? Vector3.Zero;
                Look(at + new Vector3(14f, 7f, 16f), at + Vector3.UnitY * 2.5f);
                break;
            }
            default: throw new ArgumentException($"no gallery view '{name}'");
        }
    }

    /// <summary>Lights a mission site's fires (its environment) and frames it from the road it is reached by.</summary>
    public void Site(int n)
    {
        var gm = Gm;
        var env = gm.mission_environment[n - 1] ?? throw new InvalidOperationException($"mission {n} has no environment");
        env.SetActive(true);
        var fire = env.Transform.Position;
        var road = gm.missions_Pos[n - 1]?.Transform.Position ?? fire + Vector3.UnitZ * 20f;
        var back = Flat(road - fire);
        var side = new Vector3(back.Z, 0, -back.X);
        Look(road + back * 6f + side * 5f + Vector3.UnitY * 8f, fire + Vector3.UnitY * 2f);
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
