using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World.Grid;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Set-ups for the frame benchmark: "drive" sends the truck round a loop of town blocks with traffic;
/// "fires" takes mission 1, stands the firefighter before a fire and turns the jet on; "empty" is the bare scene.
/// </summary>
public static class BenchScenarios
{
    public static readonly string[] Names = ["drive", "fires", "empty"];

    /// <summary>Loads the scene the scenario needs, right away.</summary>
    public static void Load(GameEngine engine, string scenario)
    {
        if (Array.IndexOf(Names, scenario) < 0) throw new ArgumentException($"unknown benchmark scenario '{scenario}' (known: {string.Join(", ", Names)})");
        if (scenario == "empty") engine.Scenes.LoadImmediately(GameApp.SplashScene);
        else engine.Scenes.LoadImmediately(GameApp.GamePlayScene);
    }

    /// <summary>Called once the scene has run its start-up (after the loading cover).</summary>
    public static void Begin(GameEngine engine, string scenario)
    {
        var gm = GameManager.instance;
        if (gm == null || scenario == "empty") return;
        var truck = gm.PlayerController!;
        if (scenario == "drive")
        {
            // Round four blocks around the fire station, on the right-hand lanes.
            float a = GridCity.Coord(5), b = GridCity.Coord(8), off = GridCity.LaneOffset;
            var route = new[]
            {
                new Vector3(a + off, 0, a), new Vector3(a + off, 0, b), new Vector3(b, 0, b - off), new Vector3(b - off, 0, a), 
            };
            truck.Dynamics.Reset(route[3] + new Vector3(0, 0, -20f), 0f);
            var pilot = gm.GameObject.AddComponent(new Autopilot { Truck = truck, Route = route });
            _ = pilot;
            return;
        }
        gm.m_value = 0;
        gm.Accept();
        var fire = gm.m1[0].Transform.Position;
        truck.Teleport(gm.missions_Pos[0].Transform.Position);
        gm.fps_Object_On();
        var man = gm.fps_Object!;
        man.Transform.Position = (fire - new Vector3(0, 0, 9f)) with { Y = 0f };
        var fpc = man.GetComponent<Platform.Character.FirstPersonController>()!;
        fpc.Yaw = 0f;
        fpc.Pitch = 0.1f;
        gm.fire_watre();
        // Keep the fires burning for the whole run: the benchmark wants the worst case, not a win.
        var jet = man.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (jet != null) jet.SendCollisionMessages = false;
    }
}
