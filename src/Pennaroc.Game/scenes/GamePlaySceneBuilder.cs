using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Character;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 2, "GamePlay": the town, the fire station and truck, traffic, the missions and the HUD.</summary>
public static class GamePlaySceneBuilder
{
    public const int CitySeed = 1873;
    /// <summary>The town is the same every time for a seed, so an engine generates it once and keeps it.</summary>
    public static CityMap CityOf(GameEngine engine) => engine.Registry.GetOrAdd(() => CityGenerator.Generate(CitySeed));

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var sounds = SoundSynth.All();
        var city = CityOf(engine);

        // The controller comes first so every other component finds it when it wakes.
        var gmObject = scene.Create("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        // The trucks drive among the traffic made further down; the templates are spawned only once the scene is built.
        TrafficManager? traffic = null;
        gm.Player_Bikes = TruckModels.All(sounds["siren"], () => traffic);
        gm.MC_sound = sounds["mission_complete"];
        gm.MF_sound = sounds["mission_failed"];
        gm.MAssign_sound = sounds["mission_assign"];
        gm.btn_click = sounds["click"];
        gm.button_sound = sounds["click"];
        gm.horn = sounds["horn"];

        AdsBuilder.AddManager(scene);

        var sun = scene.Create("Sun");
        sun.AddComponent<SceneLighting>();

        // The rig follows the truck and carries the HUD sounds; its child is the view, switched off on foot.
        var camera = scene.Create("MainCamera");
        camera.AddComponent(new AudioSource());
        var drivingCamera = camera.AddComponent(new DrivingCamera { TargetSource = () => gm.Player });
        camera.Transform.Position = city.FireStation.SpawnPosition + new Vector3(0, 8, 16);
        var view = scene.Create("camera_main", camera.Transform);
        // Haze hides the far edge of town and keeps the draw list short on software renderers; the preset sets how far.
        var preset = QualityPresets.ApplyDetail(engine);
        view.AddComponent(new Camera { Far = preset.FogEnd + 40f, FogStart = preset.FogStart, FogEnd = preset.FogEnd });
        // The ears go with the view: this one while driving, the firefighter's on foot.
        view.AddComponent<AudioListener>();
        view.AddComponent(new LimitRenderDistance { RenderLimitData = LimitRenderDistance.For(preset) });
        gm.camera_main = view;

        var station = scene.Create("position_to_create_player");
        station.Transform.Position = city.FireStation.SpawnPosition;
        station.Transform.Rotation = MathUtil.Yaw(city.FireStation.SpawnYaw);
        gm.position_to_create_player = station;

        TownBuilder.Build(scene, city);
        AmbientBuilder.Build(scene, city);
        StreetPropsBuilder.Build(scene, city);
        ParkedCarsBuilder.Build(scene, city);
        scene.Create("GroundMap").AddComponent(new GroundMap
        {
            HasGround = p => TownBuilder.HasGround(city, p),
            Roads = new RoadSurfaceGrid(city),
        });

        for (int i = 0; i < 6; i++)
        {
            var point = scene.Create("Respawn_" + i);
            point.Transform.Position = city.RespawnPoints[i].Position;
            point.Transform.Rotation = MathUtil.Yaw(city.RespawnPoints[i].Yaw);
            gm.Respawn_Objects[i] = point;
        }

        traffic = scene.Create("TrafficManager").AddComponent(new TrafficManager
        {
            Lanes = city.Lanes,
            BuildVehicle = TrafficLooks.Build,
            Paint = TrafficLooks.PaintFor,
            TruckSource = () => gm.PlayerController,
            ViewSource = () => gm.mainCamera?.Transform,
            SirenSource = () => policeSirens.Instance?.moop_enabled ?? false,
            Signals = city.BuildSignals(SignalTiming.Town),
        });
        TrafficSignalsBuilder.Build(scene, city, traffic, () => gm.mainCamera?.Transform);
        gm.Traffic = traffic;
        drivingCamera.Traffic = traffic;
        BuildCrashFeedback(scene, gm, drivingCamera, sounds[SoundSynth.Names.Crash]);
        BuildTrafficEngines(scene, traffic, sounds[SoundSynth.Names.Engine]);
        gm.Mix = gmObject.AddComponent<SoundMix>();

        var sites = new List<SiteSpot>(city.MissionSites.Count);
        foreach (var s in city.MissionSites)
        {
            int k = FireMissions.PropFor(s.MissionNumber);
            var prop = k >= 0 ? city.PropPoints[k].Position : s.FirePoint;
            sites.Add(new SiteSpot(s.PlaceName, s.District, s.FirePoint, s.ArrivalPoint, s.Yaw, prop));
        }
        MissionSites.Build(scene, gm, sites, city.FireStation.SpawnPosition, city.FireStation.SpawnYaw, sounds["fire"]);
        SitePlacesBuilder.Build(scene, sites);
        var router = new LaneRouter(city.Lanes);
        GoalMissionsBuilder.Build(scene, gm, sounds, router, traffic);
        BuildFirefighter(scene, gm, sounds["water"], preset);
        HudBuilder.Build(scene, gm, MissionBoard.Entries(sites), sounds["mission_assign"]);
        PromoBuilder.AddToGamePlay(scene, gm);
        MissionHudBuilder.Build(gm);
        HazardsBuilder.Build(scene, gm, city, sounds);
        // The way to the running mission's goal: a line on the minimap and a marker over the goal.
        var marker = scene.Create("GoalMarker");
        var overlay = marker.AddComponent(new OverlayMarker { Color = new Rgba(255, 210, 40) });
        // Neither the marker nor the message strip sits under the countdown, the fire bar, the hint banner or the
        // distance boxes; the marker keeps off the coins, the fuel gauge, the message strip, the top corner's buttons
        // and the "fire out" panel too.
        // The scene is not loaded yet: the pause button and the hint's panels are looked up on the HUD itself.
        var hud = gm.MissionsButton?.Transform.Parent;
        var hint = hud?.GameObject.GetComponent<MissionHint>();
        var turnRound = hud?.Find("TurnRoundCue")?.GameObject;
        var topPanels = new[]
        {
            gm.Timer_text_obj, gm.Fire_Bar, gm.instruction_Text, gm.DistanceTextObj, gm.MAxDistanceTextObj, hint?.FreeDriving,
            turnRound,
        };
        foreach (var panel in topPanels) panel?.AddComponent<Frontend.ToastClear>();
        var toastStrip = engine.FindObjectOfType<Frontend.ToastView>(includeInactive: true)?.Strip;
        GameObject?[] markerClear =
        [
            .. topPanels, gm.Cash_text?.Transform.Parent?.GameObject, gm.fuel_bar_icon, toastStrip,
            hud?.Find("PauseButton")?.GameObject, gm.MissionsButton, gm.AbortButton, gm.SirenOffPng,
            hint?.FireOutPanel,
        ];
        foreach (var panel in markerClear)
            if (panel?.GetComponent<UiRect>() is { } rect) overlay.KeepClear.Add(rect);
        marker.SetActive(false);
        var guide = scene.Create("RouteGuide");
        guide.AddComponent(new RouteGuide
        {
            Router = new RoadRouter(city),
            Map = gm.MiniMap!.GetComponent<MiniMapController>()!.View,
            Marker = marker,
            Ribbon = guide.AddComponent(new RouteRibbon { Color = new Rgba(255, 210, 40), Width = 3.2f, Spacing = 7f }),
            TurnRoundCue = turnRound,
        });
        scene.Create("NotificationWatch").AddComponent<Frontend.NotificationWatch>();
        scene.Create("FocusPause").AddComponent<Frontend.FocusPause>();
    }

    /// <summary>Thud, sparks and a camera shake when the truck hits something.</summary>
    /// <summary>Three engine voices that ride on the cars nearest the listener.</summary>
    private static void BuildTrafficEngines(Scene scene, TrafficManager traffic, AudioClip engine)
    {
        var root = scene.Create("TrafficEngines");
        var voices = new AudioSource[3];
        for (int i = 0; i < voices.Length; i++)
            voices[i] = scene.Create("TrafficEngine" + i, root.Transform).AddComponent(new AudioSource
            {
                Clip = engine,
                Loop = true,
                Spatial = true,
                NearDistance = 5f,
                FarDistance = 80f,
                StartOffset = 0.3f * i,
            });
        root.AddComponent(new TrafficEngineSound { Traffic = traffic, Voices = voices });
    }

    private static void BuildCrashFeedback(Scene scene, GameManager gm, DrivingCamera camera, AudioClip? thud)
    {
        var crash = scene.Create("CrashFeedback");
        var sparks = crash.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f,
            Lifetime = 0.45f,
            StartSpeed = 6f,
            GravityModifier = 1.4f,
            StartSize = 0.18f,
            EndSize = 0.05f,
            StartColor = new Rgba(255, 230, 150),
            EndColor = new Rgba(255, 120, 40, 0),
            MaxParticles = 160,
            Look = ParticleLook.Spark,
            Additive = true,
        });
        var source = crash.AddComponent(new AudioSource());
        crash.AddComponent(new CrashFeedback
        {
            TruckSource = () => gm.PlayerController,
            Camera = camera,
            Sparks = sparks,
            Source = source,
            Thud = thud,
        });
    }

    /// <summary>The firefighter on foot with the hose; its nozzle carries the water jet.</summary>
    private static void BuildFirefighter(Scene scene, GameManager gm, AudioClip? waterClip, QualityPreset preset)
    {
        var man = scene.Create("fps_Object");
        man.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        man.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var head = Empty(man.Transform, "Head", new Vector3(0, 1.65f, 0));
        // The truck's light bar stands right beside the firefighter: its halos are not drawn into this close view.
        head.AddComponent(new Camera
        {
            FieldOfView = 70f,
            Near = 0.1f,
            Far = preset.FogEnd + 40f,
            FogStart = preset.FogStart,
            FogEnd = preset.FogEnd,
            HaloNearLimit = 14f,
        });
        head.AddComponent<AudioListener>();
        head.AddComponent(new LimitRenderDistance { RenderLimitData = LimitRenderDistance.For(preset) });
        man.AddComponent(new FirstPersonController { Head = head.Transform });
        var field = man.AddComponent<TouchField>();
        man.AddComponent(new Myscript { touchfield = field });
        man.AddComponent<MouseLookOptions>();
        // The branch (nozzle) held in both gloved hands, low and right in view, the hose running back from it.
        Empty(head.Transform, "Hose", new Vector3(-0.35f, -0.45f, 0.6f))
            .AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = Modelling.HoseMeshes.HeldBranch() });
        var tip = Empty(head.Transform, "NozzleTip", new Vector3(-0.35f, -0.42f, 1.1f));
        // Held a little above the line of sight, as a hose is, so the jet arcs out to the crosshair's distance.
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -6f * MathUtil.Deg2Rad);
        // The jet on the nozzle: it is live only while the firefighter is out with the hose.
        var nozzle = Empty(tip.Transform, "water_Object", Vector3.Zero);
        var jet = nozzle.AddComponent(new ParticleSystem
        {
            EmissionRate = 45f,
            Lifetime = 2.6f,
            StartSpeed = 20f,
            SpeedJitter = 0.06f,
            GravityModifier = 1f,
            StartSize = 0.35f,
            EndSize = 0.9f,
            StartColor = new Rgba(200, 230, 255, 220),
            EndColor = new Rgba(220, 240, 255, 40),
            ConeAngle = 2.5f,
            MaxParticles = 140,
            Look = ParticleLook.Water,
            Additive = false,
            Collides = true,
            SendCollisionMessages = true,
            ContactReportInterval = 0.09f,
        });
        jet.Stop();
        nozzle.AddComponent<collision>();
        nozzle.AddComponent(new AudioSource
        {
            Clip = waterClip,
            Loop = true,
            Volume = 0.35f,
            Spatial = true,
            NearDistance = 6f,
            FarDistance = 120f,
        });
        nozzle.AddComponent<JetSound>();
        var splashes = scene.Create("JetSplashes").AddComponent(new ParticleSystem
        {
            EmissionRate = 0f,
            Lifetime = 0.6f,
            StartSpeed = 3.5f,
            GravityModifier = 1f,
            StartSize = 0.35f,
            EndSize = 0.12f,
            StartColor = new Rgba(225, 240, 255, 230),
            EndColor = new Rgba(225, 240, 255, 0),
            MaxParticles = 260,
            Look = ParticleLook.Water,
            Additive = false,
        });
        var wet = scene.Create("WetPatches");
        var patches = new BlobShadow[24];
        for (int i = 0; i < patches.Length; i++)
            patches[i] = scene.Create("Wet" + i, wet.Transform).AddComponent(new BlobShadow { Size = new Vector2(2.6f, 2.6f) });
        var soak = wet.AddComponent(new WetPatches { Patches = patches });
        // Mist hangs over where the jet lands: big faint puffs, few of them, slowed at once by the air.
        var mist = scene.Create("JetMist").AddComponent(new ParticleSystem
        {
            EmissionRate = 0f,
            Lifetime = 1.6f,
            StartSpeed = 1.4f,
            GravityModifier = -0.03f,
            Drag = 1.6f,
            StartSize = 1.0f,
            EndSize = 3.2f,
            StartColor = new Rgba(236, 242, 248, 70),
            EndColor = new Rgba(240, 244, 248, 0),
            MaxParticles = 24,
            Look = ParticleLook.Smoke,
            Additive = false,
        });
        nozzle.AddComponent(new JetSplashes { Splashes = splashes, Mist = mist, Wet = soak });
        // A ring on the ground where the jet comes down, shown while spraying.
        var landing = scene.Create("JetLanding");
        Shape(landing.Transform, "Ring", MeshShape.Cylinder, Vector3.Zero, new Vector3(1.1f, 0.05f, 1.1f), new Rgba(255, 230, 80, 150),
            emission: 0.7f);
        landing.SetActive(false);
        nozzle.AddComponent(new JetAim { Marker = landing });
        gm.water_Object = nozzle;
        gm.fps_Object = man;
        man.SetActive(false);
    }
}
