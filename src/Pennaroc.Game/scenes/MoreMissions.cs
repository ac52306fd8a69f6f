/*
 * Builds the missions that are not fires from one table of plans: drive-to runs, gate courses and
 * chases. Build walks the table and gives each plan its own environment with a countdown and a
 * MissionGoals, then hands over to the builder for the plan's kind. That builder places triggers,
 * scenery and, for a chase, a car, and adds what decides the mission to a shared list in order.
 * The list becomes the MissionGoals' sources, and the finished environment is stored in the
 * GameManager and switched off. Places are given as road spots, so roads set the position, width
 * and turn of what is built on them.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.PathMovement;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.World.City;
using Timer = Pennaroc.Game.Missions.Timer;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>What wins a mission that is not a fire.</summary>
public enum GoalKind { DriveTo, Course, Chase }

/// <summary>A point on a road of the town: a line of the street grid and how far along it.</summary>
internal readonly record struct RoadSpot(RoadLine Line, float Along)
{
    /// <summary>
    /// At is the coordinate the line holds fixed and Along the one that varies. With At 210 and
    /// Along 390, a ConstantX line gives (210, 0, 390) and the other axis gives (390, 0, 210).
    /// </summary>
    public Vector3 Position => Line.Axis == LineAxis.ConstantX ? new Vector3(Line.At, 0f, Along) : new Vector3(Along, 0f, Line.At);
    /// <summary>Half the width of the carriageway here.</summary>
    public float HalfWidth => CityLayout.ProfileOf(Line.Class).HalfWidth;
}

/// <summary>
/// One mission beyond the thirty fires. <see cref="Grading"/> is the destination's grading kind; the chase figures
/// only matter for chases.
/// </summary>
internal sealed record MissionPlan(
    int Number, GoalKind Kind, string Board, string Place, string Report, string Hint, int Seconds,
    int Grading = 0, RoadSpot? Pickup = null, string ThenHint = "", RoadSpot? Destination = null, RoadSpot[]? Gates = null,
    RoadSpot? ChaseStart = null, float ChaseSpeed = 0f, float MaxDistance = 0f, int MissionNO = 0, int CatchNumber = 0, uint Paint = 0);

/// <summary>
/// The missions after the thirty fires: drive-to runs, checkpoint courses and chases. They are numbered on from 31, each
/// with its own environment, call and board entry; the fire missions keep their numbers and tables untouched, and the
/// fire components leave these numbers alone (they act on 1 to 30 only).
/// </summary>
internal static class MoreMissions
{
    private static RoadSpot At(RoadLine line, float along) => new(line, along);

    /// <summary>Mission numbers and what each one is. The number is the board position; the call offers them all.</summary>
    public static readonly MissionPlan[] Table =
    [
        new(31, GoalKind.DriveTo, "casualty", "Pennaroc Infirmary, Hillcrest Street",
            "A cyclist is hurt on Market Street in the Old Town. Stop by her so the crew can lift her in, then get her to the Infirmary. The more time left, the more stars.",
            "Drive to the casualty on Market Street and stop beside her", 200, Grading: 1,
            Pickup: At(CityLayout.MarketStreet, -490f), ThenHint: "She's aboard! Take her to the Infirmary on Hillcrest Street",
            Destination: At(CityLayout.HillcrestStreet, -70f)),
        new(32, GoalKind.DriveTo, "foam run", "Fuel quay, Dock Road",
            "A tanker is leaking at the harbour fuel quay and the crew there is out of foam. Bring ours down Dock Road. The more time left, the more stars.",
            "Take the foam to the fuel quay on Dock Road", 175, Grading: 2, Destination: At(CityLayout.DockRoad, 630f)),
        new(33, GoalKind.DriveTo, "air sets", "Westbury fire post, west end of Kingsway",
            "The Westbury crew is going into a smoky cellar without spare breathing sets. Get ours to them at the west end of Kingsway. The more time left, the more stars.",
            "Take the breathing sets west along Kingsway to Westbury", 90, Grading: 4, Destination: At(CityLayout.Kingsway, -630f)),
        new(34, GoalKind.DriveTo, "hydrant key", "Castle Avenue, south of Castle Bridge",
            "The crew by Castle Bridge can't open the hydrant. Bring them the key, across the river. The more time left, the more stars.",
            "Bring the hydrant key across Castle Bridge", 100, Grading: 11, Destination: At(CityLayout.CastleAvenue, 390f)),
        new(35, GoalKind.DriveTo, "open day", "Kestrel Park gates, Northfield Avenue",
            "The school children are waiting at Kestrel Park to see a real fire truck. Drive over with the lights on. Always three stars.",
            "Drive to the open day at the Kestrel Park gates", 120, Grading: 7, Destination: At(CityLayout.NorthfieldAvenue, -210f)),
        new(36, GoalKind.Course, "sprint gates", "Driver training, Kingsway sprint",
            "Driver training: ten gates down Kingsway, east from the fire station, with the traffic. Take them in order; only the next gate is lit. Use the siren and the traffic makes way. The more time left, the more stars.",
            "Drive east down Kingsway through the lit gates", 110,
            Gates: [At(CityLayout.Kingsway, -105f), At(CityLayout.Kingsway, -35f), At(CityLayout.Kingsway, 35f), At(CityLayout.Kingsway, 105f),
                At(CityLayout.Kingsway, 175f), At(CityLayout.Kingsway, 245f), At(CityLayout.Kingsway, 315f), At(CityLayout.Kingsway, 385f),
                At(CityLayout.Kingsway, 455f), At(CityLayout.Kingsway, 525f)]),
        new(37, GoalKind.Course, "dock gates", "Driver training, harbour run",
            "Driver training south of the river: ten gates round the docks. Take them in order; only the next gate is lit. The more time left, the more stars.",
            "Cross the river and drive through the lit gates in order", 260,
            Gates: [At(CityLayout.HarbourRoad, 390f), At(CityLayout.HarbourRoad, 520f), At(CityLayout.FoundryStreet, 350f), At(CityLayout.FoundryStreet, 490f),
                At(CityLayout.EastgateStreet, 520f), At(CityLayout.DockRoad, 490f), At(CityLayout.DockRoad, 350f), At(CityLayout.DockRoad, 210f),
                At(CityLayout.KestrelStreet, 390f), At(CityLayout.QuayStreet, 210f)]),
        new(38, GoalKind.Chase, "stolen car", "Police roadblock, east end of Kingsway",
            "A stolen car is waiting on Kingsway just east of the fire station. Pull up behind it and it bolts east. Stay on its tail — lose it by more than 60 m and it's gone — and get past it to the police roadblock at the east end of Kingsway. Stars for how close you stayed.",
            "Pull up behind the stolen car on Kingsway", 150, Grading: 3, ThenHint: "Stay close and beat it to the roadblock at the east end of Kingsway!", ChaseStart: At(CityLayout.Kingsway, -70f),
            Destination: At(CityLayout.Kingsway, 630f), ChaseSpeed: 10f, MaxDistance: 60f, Paint: 0xC8202A),
        new(39, GoalKind.Chase, "speeder", "Police roadblock, Lindqvist Road",
            "A speeding driver is weaving through Downtown. Follow him no more than 100 m back and get to the roadblock on Lindqvist Road first. Stars for how close you stayed.",
            "Find the speeding driver on Guild Street and tail him", 190, Grading: 6, ThenHint: "Keep him in sight and get to the roadblock on Lindqvist Road first!", ChaseStart: At(CityLayout.GuildStreet, -350f),
            Destination: At(CityLayout.LindqvistRoad, -630f), ChaseSpeed: 12f, MaxDistance: 100f, Paint: 0xF0C020),
        new(40, GoalKind.Chase, "brigade race", "Drill ground, Dock Road",
            "The harbour brigade has challenged us: their truck against ours, along Dock Road to the drill ground. Get there before them! Stars for how close you kept in your last chase.",
            "Meet the harbour brigade's truck on Dock Road, then race it", 180, Grading: 5, ThenHint: "Race them east along Dock Road to the drill ground!", ChaseStart: At(CityLayout.DockRoad, -210f),
            Destination: At(CityLayout.DockRoad, 630f), ChaseSpeed: 11f, MissionNO: 5, Paint: 0x2060D0),
        new(41, GoalKind.Chase, "arsonist's van", "The ring road, south side",
            "The arsonist is fleeing the Foundry Yards in a white van. Stay within 20 m of it until its bar runs out and he gives up — three stars — but never more than 80 m behind, and don't let him reach the ring road.",
            "Catch the arsonist's van on Foundry Street", 200, Grading: 10, ThenHint: "Stay within 20 m of the van until its bar runs out!", ChaseStart: At(CityLayout.FoundryStreet, -490f),
            Destination: At(CityLayout.RingSouth, 210f), ChaseSpeed: 9f, MaxDistance: 80f, CatchNumber: 8, Paint: 0xE8E8E0),
    ];

    /// <summary>
    /// Must equal the Number of the first row in Table, because For subtracts it to get an index.
    /// </summary>
    public const int FirstNumber = 31;
    /// <summary>
    /// Read from the last row, so a row added at the end widens the range that For accepts without
    /// another edit.
    /// </summary>
    public static int LastNumber => Table[^1].Number;

    /// <summary>
    /// Finds a plan by position, not by search: 31 gives Table[0] and 41 gives Table[10], while 30
    /// and 42 give null. This holds only while the rows stay in number order without gaps or
    /// repeats; a gap would make later numbers return the wrong row.
    /// </summary>
    public static MissionPlan? For(int number) => number >= FirstNumber && number <= LastNumber ? Table[number - FirstNumber] : null;

    /// <summary>
    /// Destinations are blue and the pickup ring is amber, so the two stops of one mission can be
    /// told apart.
    /// </summary>
    private static readonly Rgba Pad = new(40, 170, 255, 200);
    private static readonly Rgba PickupColour = new(255, 200, 40, 220);

    /// <summary>
    /// Chases route their cars and register them with the traffic here, so the router must already
    /// be able to answer for the town's roads. A chase without a road to its destination stops the
    /// whole build with an exception.
    /// </summary>
    public static void Build(Scene scene, GameManager gm, IReadOnlyDictionary<string, AudioClip> sounds, LaneRouter router, TrafficManager traffic)
    {
        var root = scene.Create("MoreMissionEnvironments");
        foreach (var plan in Table)
        {
            // Environments are stored from zero, so mission 31 goes in slot 30 and mission 41
            // needs slot 40 to exist in gm.mission_environment.
            int m = plan.Number - 1;
            // The environment stays at the origin without a turn, which lets the builders use a
            // road spot's town position directly as a local one. Moving it would shift every goal
            // off its road.
            var env = Empty(root.Transform, "mission_environment_" + plan.Number, Vector3.Zero);
            // Added before the switch because the builders need it: BuildDriveTo passes it to the
            // pickup, and BuildChase fetches it from env with GetComponent.
            var goals = env.AddComponent(new MissionGoals { Hint = plan.Hint, FailText = FailTextFor(plan.Kind) });
            var countdownObject = Empty(env.Transform, "Countdown", Vector3.Zero);
            // The limit is the fixed number of seconds in the table, unlike the fire missions,
            // whose countdown is worked out from the distance to the site.
            var countdown = countdownObject.AddComponent(new Timer { CountDown = plan.Seconds });
            env.AddComponent(new CountdownSelector { Countdown = countdown });
            var sources = new List<IGoalSource>();
            // There is no default case, so a new GoalKind needs its own case here; without one the
            // mission would be built with an empty list of sources.
            switch (plan.Kind)
            {
                case GoalKind.DriveTo:
                    BuildDriveTo(env, goals, plan, sources);
                    break;
                case GoalKind.Chase:
                    BuildChase(env, plan, sources, router, traffic);
                    break;
                case GoalKind.Course:
                    // Looked up by key only when a course is built; a sound set without the gate
                    // chime makes the lookup throw.
                    BuildCourse(env, plan, sources, sounds[SoundSynth.Names.Gate]);
                    break;
            }
            // Copied to an array once the builder has returned, so anything added to the list
            // after this point would not reach the goals.
            goals.Sources = sources.ToArray();
            gm.mission_environment[m] = env;
            // Switched off last, when its parts are complete, so that a mission's triggers and
            // scenery are not active in the town until its environment is turned on.
            env.SetActive(false);
        }
    }

    /// <summary>
    /// Needs a Destination in the plan; a row without one throws on the first line. A Pickup is
    /// optional and adds a stop before it.
    /// </summary>
    private static void BuildDriveTo(GameObject env, MissionGoals goals, MissionPlan plan, List<IGoalSource> sources)
    {
        // Built before the pickup, since PickupStop takes it as Then, although it joins the
        // sources after the pickup.
        var destination = Destination(env, "Destination", plan.Destination!.Value, plan.Grading);
        // Row 31 is the one plan with a pickup; the other drive-to runs skip this block and have
        // the destination as their single source.
        if (plan.Pickup is { } pickupSpot)
        {
            var pickup = Empty(env.Transform, "Pickup", pickupSpot.Position);
            pickup.Transform.LocalRotation = RoadYaw(pickupSpot);
            // As wide as the carriageway and 10 m along the road. The ring drawn below is 8 m long
            // and narrower than the road, so it lies inside the volume.
            Trigger(pickup, new Vector3(pickupSpot.HalfWidth * 2f, 4f, 10f));
            // Takes the full mission number, not the zero-based slot and not the grading kind.
            pickup.AddComponent(new mission_assign { mission_Assign_no = plan.Number });
            // One parent for the figures and the ring, so PickupStop can be given them as a single
            // object while the trigger stays on the pickup itself.
            var waiting = Empty(pickup.Transform, "Casualty", Vector3.Zero);
            // The casualty on the kerb with a paramedic beside her, and a ring on the road where the truck stops.
            Box(waiting.Transform, "Stretcher", new Vector3(pickupSpot.HalfWidth + 1.6f, 0.5f, 0f), new Vector3(0.8f, 0.3f, 2f), new Rgba(230, 230, 235));
            // The stretcher's top is at 0.5 + 0.15 = 0.65 m and the blanket starts at 0.72 - 0.09
            // = 0.63 m, so it sinks in slightly and leaves no gap.
            Box(waiting.Transform, "Blanket", new Vector3(pickupSpot.HalfWidth + 1.6f, 0.72f, 0.2f), new Vector3(0.7f, 0.18f, 1.2f), new Rgba(200, 40, 40));
            // Stands clear of the stretcher: its near side is 2.35 m beyond the road edge and the
            // stretcher's far side 2.0 m.
            Box(waiting.Transform, "Paramedic", new Vector3(pickupSpot.HalfWidth + 2.6f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.35f), new Rgba(60, 150, 70));
            Shape(waiting.Transform, "StopRing", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(pickupSpot.HalfWidth * 1.6f, 0.05f, 8f), PickupColour, emission: 0.7f);
            var stop = pickup.AddComponent(new PickupStop
            {
                Then = destination,
                Goals = goals,
                Waiting = waiting,
                LoadedHint = plan.ThenHint,
                LoadingHint = "Hold on — the crew is lifting her in…"
            });
            // Added ahead of the destination, so the sources follow the order in which the player
            // meets them.
            sources.Add(stop);
        }
        sources.Add(destination.GetComponent<Mission_handler>()!);
    }

    /// <summary>A destination across the road: a glowing pad and two posts carrying a banner.</summary>
    private static GameObject Destination(GameObject env, string name, RoadSpot spot, int grading)
    {
        // Used by drive-to runs and chases alike, so a change to the trigger or its handler
        // affects both.
        var go = Empty(env.Transform, name, spot.Position);
        go.Transform.LocalRotation = RoadYaw(spot);
        float half = spot.HalfWidth;
        // Kerb to kerb and over the pavements, so a truck scraping a rail still arrives.
        Trigger(go, new Vector3(half * 2f + 10f, 5f, 8f));
        // This mission_no is the plan's grading kind, not its number: mission 31 passes 1 and
        // mission 34 passes 11. Passing the mission number would select a different grading.
        go.AddComponent(new Mission_handler { mission_no = grading });
        Shape(go.Transform, "Pad", MeshShape.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(half * 1.8f, 0.05f, 7f), Pad, emission: 0.8f);
        // Posts stand 0.6 m outside the carriageway. On a road of half width 5 that is 5.6 m from
        // the centre, still inside the trigger, which reaches 10 m.
        foreach (float x in new[] { -half - 0.6f, half + 0.6f })
            Box(go.Transform, "Post", new Vector3(x, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), new Rgba(230, 230, 235));
        // Runs from post centre to post centre. Its top is level with the posts at 5 m and its
        // lower edge at 4.2 m, which is the clearance for vehicles.
        Box(go.Transform, "Banner", new Vector3(0, 4.6f, 0), new Vector3(half * 2f + 1.2f, 0.8f, 0.15f), new Rgba(30, 120, 220), emission: 0.5f);
        return go;
    }

    /// <summary>
    /// Expects Gates in driving order, because that order becomes the CheckPoints array. The course
    /// and its gates refer to each other: the array lists the gates, and each gate holds the course
    /// as hc.
    /// </summary>
    private static void BuildCourse(GameObject env, MissionPlan plan, List<IGoalSource> sources, AudioClip chime)
    {
        var course = Empty(env.Transform, "Course", Vector3.Zero).AddComponent<Handle_checkPoint>();
        var gates = plan.Gates!;
        course.CheckPoints = new GameObject[gates.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            // Gate names count from 1 while the array counts from 0, so CheckPoint1 is
            // CheckPoints[0].
            var gate = Gate(course.Transform, "CheckPoint" + (i + 1), gates[i]);
            gate.AddComponent(new checkPoint_course { hc = course, Chime = chime });
            course.CheckPoints[i] = gate;
        }
        // The course counts as one source however many gates it has; the gates are not added
        // themselves.
        sources.Add(course);
    }

    /// <summary>
    /// A chase: the car parked on its lane, a start volume behind it, its path along the lanes to the destination, and
    /// the destination at the path's end.
    /// </summary>
    private static void BuildChase(GameObject env, MissionPlan plan, List<IGoalSource> sources, LaneRouter router, TrafficManager traffic)
    {
        var from = plan.ChaseStart!.Value.Position;
        var to = plan.Destination!.Value.Position;
        // The car takes whichever lane at its start gives it the shorter drive.
        var along = plan.ChaseStart.Value.Line.Axis == LineAxis.ConstantX ? Vector2.UnitY : Vector2.UnitX;
        // One list for each direction along the road, so both routes can be compared and the loser
        // dropped.
        var path = new List<Vector3>();
        var back = new List<Vector3>();
        // A negative result is treated as no route in that direction, so it must not be compared
        // as a length.
        float ahead = router.Route(from, to, path, along), behind = router.Route(from, to, back, -along);
        // Takes the backward route if it is shorter or the only one: 850 and 700 choose it, as do
        // -1 and 700, while 850 and -1 keep the forward one. A tie also keeps the forward route.
        if (behind >= 0f && (ahead < 0f || behind < ahead)) path = back;
        // Two points are the least the code below can use: path[0] places the car, and path[1] -
        // path[0] gives its starting direction.
        if (path.Count < 2) throw new InvalidOperationException($"mission {plan.Number}: no road from the chase start to its destination");
        var car = Empty(env.Transform, "opponent", path[0]);
        car.Tag = "opponent";
        // Kinematic and without gravity, so the physics does not push or drop the car; its
        // movement is left to the PathMover.
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // Half the width and half the length, shared by the collider, the mover and the traffic
        // registration. They match the 2 by 4.6 m body drawn in ChaseCarLook, so change them
        // together.
        var half = new Vector2(1f, 2.3f);
        car.AddComponent(new BoxCollider { Size = new Vector3(half.X * 2f, 1.5f, half.Y * 2f), Center = new Vector3(0f, 0.75f, 0f) });
        var mover = car.AddComponent(new PathMover { Points = path.ToArray(), Speed = plan.ChaseSpeed, HalfWidth = half.X, HalfLength = half.Y, Obstacles = traffic });
        // Left disabled so the car waits at the start of its path; nothing in this builder sets it
        // going.
        mover.Enabled = false;
        var target = car.AddComponent(new ChaseTarget { CatchNumber = plan.CatchNumber });
        // CatchNumber 0 means no health bar, and BarFill is then null. Mission 41 is the one row
        // that sets it.
        target.BarFill = ChaseCarLook(car.Transform, Rgba.Hex(plan.Paint), plan.CatchNumber != 0);
        traffic.RegisterVehicle(car, half);

        // The start volume covers the road just behind the car (a few metres off its bumper up to 20 m back), so the
        // chase begins close and the first distance measured costs no stars.
        var startDir = Vector3.Normalize(path[1] - path[0]);
        // The centre is 12 m behind the car's and the volume 16 m long, so it covers 4 to 20 m
        // back. The rear bumper is at 2.3 m, which leaves 1.7 m free.
        var start = Empty(env.Transform, "ChaseStart", path[0] - startDir * 12f);
        // Turned to the path's first stretch, so local z runs along it: a direction of (1, 0, 0)
        // gives a quarter turn.
        start.Transform.LocalRotation = MathUtil.Yaw(MathF.Atan2(startDir.X, startDir.Z));
        Trigger(start, new Vector3(plan.ChaseStart.Value.HalfWidth * 2f + 4f, 5f, 16f));
        // Mission 40 passes a maxDistance of 0 and a MissionNO of 5; the other chases set a
        // distance and leave MissionNO at 0.
        var chase = start.AddComponent(new mission3_conditions { opponent = car, maxDistance = plan.MaxDistance, MissionNO = plan.MissionNO });
        // Sits on the same object as the start trigger and carries the plan's second hint, the one
        // for the chase itself.
        start.AddComponent(new HintOnEntry { Goals = env.GetComponent<MissionGoals>(), Hint = plan.ThenHint });
        sources.Add(chase);

        // The destination stands across the road at the path's end, so the car runs into it if it gets there first.
        var destination = Destination(env, "Destination", plan.Destination.Value, plan.Grading);
        sources.Add(destination.GetComponent<Mission_handler>()!);
    }

    /// <summary>A car of its own: low body, dark cabin, a stripe; a catch's car carries its health bar overhead.</summary>
    private static Transform? ChaseCarLook(Transform car, Rgba paint, bool withBar)
    {
        // The car's origin is at road level and its front faces +z, so the headlights are at 2.31
        // and the brake lights at -2.31, both just proud of the body's ends.
        Box(car, "Body", new Vector3(0, 0.65f, 0), new Vector3(2f, 0.75f, 4.6f), paint);
        Box(car, "Cabin", new Vector3(0, 1.25f, -0.3f), new Vector3(1.8f, 0.55f, 2.2f), new Rgba(40, 44, 55));
        // The body's top is at 1.025 m and the stripe starts at 1.03 m, so the two surfaces do not
        // share a plane and flicker.
        Box(car, "Stripe", new Vector3(0, 1.04f, 0.9f), new Vector3(0.5f, 0.02f, 2.4f), new Rgba(20, 20, 24));
        Box(car, "Lights", new Vector3(0, 0.7f, 2.31f), new Vector3(1.8f, 0.2f, 0.05f), new Rgba(255, 250, 220), emission: 0.7f);
        Box(car, "BrakeLights", new Vector3(0, 0.75f, -2.31f), new Vector3(1.8f, 0.2f, 0.05f), new Rgba(220, 20, 20), emission: 0.6f);
        // A cylinder stands upright by default, so each wheel is laid on its side with a quarter
        // turn about z. The centre height equals the 0.35 m radius, which rests the wheel on the
        // road.
        foreach (float z in new[] { 1.45f, -1.45f })
            foreach (float x in new[] { -1f, 1f })
                Shape(car, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f), new Rgba(20, 20, 22))
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        if (!withBar) return null;
        // The plate is 0.1 m wider than the fill and shows as a border. The fill sits 0.02 m
        // towards the rear and is deeper, so it stands out 0.03 m on the side a following truck
        // sees.
        Box(car, "BarBack", new Vector3(0, 3.2f, 0), new Vector3(2.5f, 0.3f, 0.12f), new Rgba(30, 30, 34), emission: 0.3f);
        return Box(car, "BarFill", new Vector3(0, 3.2f, -0.02f), new Vector3(2.4f, 0.22f, 0.14f), new Rgba(230, 40, 40), emission: 0.8f).Transform;
    }

    private static readonly Rgba GateFrame = new(245, 245, 240);
    private static readonly Rgba GateStripe = new(230, 60, 40);
    private static readonly Rgba GateLight = new(255, 210, 60);

    /// <summary>
    /// An arch over the whole carriageway: striped posts, a lit beam with a row of lamps, and a thin trigger across the
    /// road between the posts.
    /// </summary>
    private static GameObject Gate(Transform parent, string name, RoadSpot spot)
    {
        var go = Empty(parent, name, spot.Position);
        go.Transform.LocalRotation = RoadYaw(spot);
        // Moves the posts off the carriageway: half a road of 5 m gives 5.8, and a post's inner
        // face is then at 5.55.
        float half = spot.HalfWidth + 0.8f;
        const float height = 6f;
        // The volume's full width is the distance between the post centres, so a truck passing
        // between the posts cannot miss it at the edges.
        Trigger(go, new Vector3(half * 2f, 5f, 2.5f));
        var t = go.Transform;
        foreach (float x in new[] { -half, half })
        {
            Box(t, "Post", new Vector3(x, height / 2f, 0f), new Vector3(0.5f, height, 0.5f), GateFrame);
            // Bands at 0.8, 2.6 and 4.4 m, each 0.04 m thicker than the post so that they show
            // round it.
            for (int k = 0; k < 3; k++)
                Box(t, "Stripe", new Vector3(x, 0.8f + k * 1.8f, 0f), new Vector3(0.54f, 0.6f, 0.54f), GateStripe);
        }
        // The extra 0.5 m is one post's width, which brings the beam's ends flush with the outer
        // faces of both posts.
        Box(t, "Beam", new Vector3(0f, height, 0f), new Vector3(half * 2f + 0.5f, 0.9f, 0.6f), GateStripe, emission: 0.35f);
        // Counts the gaps, not the lamps. With half at 5.8, 11.6 / 2.2 rounds down to 5 gaps, so
        // the loop places 6 lamps 2.32 m apart, one at each post. The span must be at least 2.2 m,
        // as zero gaps would give no valid position.
        int lamps = (int)(half * 2f / 2.2f);
        for (int k = 0; k <= lamps; k++)
        {
            float x = -half + k * (half * 2f / lamps);
            // The lamp's top is at 5.6 m and the beam's underside at 5.55 m, so it hangs from the
            // beam without a gap.
            var lamp = Box(t, "Lamp", new Vector3(x, height - 0.55f, 0f), new Vector3(0.35f, 0.3f, 0.35f), GateLight, emission: 1f);
            lamp.AddComponent(new LensFlare { Color = GateLight, Brightness = 2.5f, Size = 0.9f });
        }
        return go;
    }

    /// <summary>What the failed panel says for each kind.</summary>
    private static string FailTextFor(GoalKind kind) => kind switch
    {
        GoalKind.DriveTo => "Too late: they needed it sooner.",
        GoalKind.Course => "Out of time before the last gate.",
        _ => "It got away this time.",
    };

    /// <summary>Turns a local box so its x runs across the road and its z along it.</summary>
    private static Quaternion RoadYaw(RoadSpot spot) => spot.Line.Axis == LineAxis.ConstantX ? Quaternion.Identity : MathUtil.Yaw(MathF.PI / 2f);
}
