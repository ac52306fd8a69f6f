/*
 * Lays out one hidden environment for each catalog mission whose kind is a GoalMission, and files
 * it in the game manager by mission number. The static Build makes a single instance of this class
 * and hands it to each kind inside a GoalBuild, as the IGoalLooks that supplies destinations,
 * casualties, chase cars and gates. The lane router, the traffic and the gate chime are therefore
 * shared by all these missions. A kind's own Build has to run before its goal sources are copied.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Traffic;
using static Pennaroc.Game.Scenes.Shapes;
using Timer = Pennaroc.Game.Missions.Timer;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Builds the environments of the missions that are not fires, from the mission catalog: each gets its goal list,
/// countdown and fail text here, then its kind lays out its own parts, dressed with the looks below.
/// </summary>
internal sealed class GoalMissionsBuilder(LaneRouter router, TrafficManager traffic, AudioClip? gateChime) : IGoalLooks
{
    public LaneRouter Router { get; } = router;
    public TrafficManager Traffic { get; } = traffic;
    public AudioClip? GateChime { get; } = gateChime;

    public static void Build(
        Scene scene, GameManager gm, IReadOnlyDictionary<string, AudioClip> sounds, LaneRouter router, TrafficManager traffic)
    {
        // The indexer throws if the gate sound is missing from the dictionary, so the sounds must
        // be complete before this runs.
        var looks = new GoalMissionsBuilder(router, traffic, sounds[SoundSynth.Names.Gate]);
        var root = scene.Create("MoreMissionEnvironments");
        foreach (var row in MissionCatalog.All)
        {
            // Rows of another kind are skipped, and their slots in gm.mission_environment are left
            // as they were.
            if (row.Kind is not GoalMission kind) continue;
            var env = Empty(root.Transform, "mission_environment_" + row.Number, Vector3.Zero);
            var goals = env.AddComponent(new MissionGoals { Hint = kind.Hint, FailText = kind.FailText });
            var countdownObject = Empty(env.Transform, "Countdown", Vector3.Zero);
            var countdown = countdownObject.AddComponent(new Timer { CountDown = kind.Countdown(0f) });
            env.AddComponent(new CountdownSelector { Countdown = countdown });
            var build = new GoalBuild(row.Number, env, goals, looks);
            kind.Build(build);
            // Read only after kind.Build has had its chance to add sources. The array is a copy,
            // so a source added to the list later would not reach the goals.
            goals.Sources = build.Sources.ToArray();
            // Mission numbers start at 1 and the array at 0: mission 7 goes into slot 6.
            gm.mission_environment[row.Number - 1] = env;
            env.SetActive(false);
        }
    }

    /// <summary>
    /// This and Trigger are explicit implementations so that the plain names still mean the static
    /// Shapes helpers. As ordinary public methods they would hide the helpers and call themselves
    /// without end.
    /// </summary>
    GameObject IGoalLooks.Empty(Transform parent, string name, Vector3 at) => Empty(parent, name, at);

    void IGoalLooks.Trigger(GameObject go, Vector3 size) => Trigger(go, size);

    private static readonly Rgba Pad = new(40, 170, 255, 200);
    private static readonly Rgba PickupColour = new(255, 200, 40, 220);

    /// <summary>
    /// Sizes follow half the road's width. With halfRoad 5 the pad is 9 wide, the posts stand at
    /// 5.6 either side, just off the road, and the banner is 11.2 long, from post centre to post
    /// centre.
    /// </summary>
    public void Destination(Transform at, float halfRoad)
    {
        Shape(at, "Pad", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(halfRoad * 1.8f, 0.05f, 7f), Pad, emission: 0.8f);
        foreach (float x in new[] { -halfRoad - 0.6f, halfRoad + 0.6f })
            Box(at, "Post", new Vector3(x, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), new Rgba(230, 230, 235));
        Box(at, "Banner", new Vector3(0, 4.6f, 0), new Vector3(halfRoad * 2f + 1.2f, 0.8f, 0.15f), new Rgba(30, 120, 220), emission: 0.5f);
    }

    /// <summary>
    /// The stretcher and paramedic stand beyond the road's edge, while the stop ring lies on the
    /// road, 1.6 times halfRoad wide. All of it hangs under the returned object, so the caller can
    /// handle the group as one.
    /// </summary>
    public GameObject Casualty(Transform at, float halfRoad)
    {
        var waiting = Empty(at, "Casualty", Vector3.Zero);
        var t = waiting.Transform;
        Box(t, "Stretcher", new Vector3(halfRoad + 1.6f, 0.5f, 0f), new Vector3(0.8f, 0.3f, 2f), new Rgba(230, 230, 235));
        Box(t, "Blanket", new Vector3(halfRoad + 1.6f, 0.72f, 0.2f), new Vector3(0.7f, 0.18f, 1.2f), new Rgba(200, 40, 40));
        Box(t, "Paramedic", new Vector3(halfRoad + 2.6f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.35f), new Rgba(60, 150, 70));
        var ring = new Vector3(halfRoad * 1.6f, 0.05f, 8f);
        Shape(t, "StopRing", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), ring, PickupColour, emission: 0.7f);
        return waiting;
    }

    /// <summary>
    /// The car faces +Z: headlights at 2.31 and brake lights at -2.31 sit just proud of the 4.6
    /// long body. Returns the transform of the bar's fill, or null when no bar is asked for, so
    /// callers must allow for null.
    /// </summary>
    public Transform? ChaseCar(Transform car, uint paint, bool withBar)
    {
        Box(car, "Body", new Vector3(0, 0.65f, 0), new Vector3(2f, 0.75f, 4.6f), Rgba.Hex(paint));
        Box(car, "Cabin", new Vector3(0, 1.25f, -0.3f), new Vector3(1.8f, 0.55f, 2.2f), new Rgba(40, 44, 55));
        Box(car, "Stripe", new Vector3(0, 1.04f, 0.9f), new Vector3(0.5f, 0.02f, 2.4f), new Rgba(20, 20, 24));
        Box(car, "Lights", new Vector3(0, 0.7f, 2.31f), new Vector3(1.8f, 0.2f, 0.05f), new Rgba(255, 250, 220), emission: 0.7f);
        Box(car, "BrakeLights", new Vector3(0, 0.75f, -2.31f), new Vector3(1.8f, 0.2f, 0.05f), new Rgba(220, 20, 20), emission: 0.6f);
        // A quarter turn about Z lays each cylinder on its side, with its axis across the car. The
        // 0.7 diameter and the centre at 0.35 make the wheels touch the ground.
        foreach (float z in new[] { 1.45f, -1.45f })
            foreach (float x in new[] { -1f, 1f })
                Shape(car, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f), new Rgba(20, 20, 22))
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        if (!withBar) return null;
        Box(car, "BarBack", new Vector3(0, 3.2f, 0), new Vector3(2.5f, 0.3f, 0.12f), new Rgba(30, 30, 34), emission: 0.3f);
        var fill = new Vector3(2.4f, 0.22f, 0.14f);
        // Thicker than the backing and shifted towards -Z, the fill stands 0.03 proud on the rear
        // face, so it shows to a driver following the car.
        return Box(car, "BarFill", new Vector3(0, 3.2f, -0.02f), fill, new Rgba(230, 40, 40), emission: 0.8f).Transform;
    }

    private static readonly Rgba GateFrame = new(245, 245, 240);
    private static readonly Rgba GateStripe = new(230, 60, 40);
    private static readonly Rgba GateLight = new(255, 210, 60);

    public void Gate(Transform at, float halfSpan)
    {
        const float height = 6f;
        foreach (float x in new[] { -halfSpan, halfSpan })
        {
            Box(at, "Post", new Vector3(x, height / 2f, 0f), new Vector3(0.5f, height, 0.5f), GateFrame);
            for (int k = 0; k < 3; k++)
                Box(at, "Stripe", new Vector3(x, 0.8f + k * 1.8f, 0f), new Vector3(0.54f, 0.6f, 0.54f), GateStripe);
        }
        Box(at, "Beam", new Vector3(0f, height, 0f), new Vector3(halfSpan * 2f + 0.5f, 0.9f, 0.6f), GateStripe, emission: 0.35f);
        // Lamps are about 2.2 apart, stretched to end exactly on both posts. With halfSpan 6, 12 /
        // 2.2 gives 5 gaps of 2.4, and the inclusive loop sets 6 lamps from -6 to 6. halfSpan must
        // be at least 1.1, as the spacing divides by this count.
        int lamps = (int)(halfSpan * 2f / 2.2f);
        for (int k = 0; k <= lamps; k++)
        {
            float x = -halfSpan + k * (halfSpan * 2f / lamps);
            var lamp = Box(at, "Lamp", new Vector3(x, height - 0.55f, 0f), new Vector3(0.35f, 0.3f, 0.35f), GateLight, emission: 1f);
            lamp.AddComponent(new LensFlare { Color = GateLight, Brightness = 2.5f, Size = 0.9f });
        }
    }
}
