using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Platform.Minimap;
using static Pennaroc.Game.Scenes.Shapes;
using Timer = Pennaroc.Game.Missions.Timer;

namespace Pennaroc.Game.Scenes;

/// <summary>Where a mission happens: the place, the open ground the fires go on, and the road point beside it.</summary>
public readonly record struct SiteSpot(
    string Place, string District, Vector3 FirePoint, Vector3 ArrivalPoint, float Yaw, Vector3 PropPoint);

/// <summary>Builds the fire missions' environments, their fires, debris, props and bystanders, from the mission catalog.</summary>
public static class MissionSites
{
    private static readonly Rgba Charcoal = new(45, 38, 34);
    private static readonly Rgba Timber = new(120, 84, 52);

    /// <param name="stationYaw">The way the truck faces when it leaves the station (towards the road).</param>
    public static void Build(
        Scene scene, GameManager gm, IReadOnlyList<SiteSpot> sites, Vector3 stationPosition, float stationYaw, AudioClip? fireClip)
    {
#if DEBUG
        // A debug build refuses a catalog its own check finds fault with (the tests run the same check).
        if (MissionCatalog.Problems(MissionCatalog.All) is { Count: > 0 } problems)
            throw new InvalidOperationException("the mission catalog is wrong:\n" + string.Join("\n", problems));
#endif
        var root = scene.Create("MissionEnvironments");
        var debrisRoot = scene.Create("FallingObjects");
        // Each kind of burning thing is modelled once and shared by every site that has one.
        var kit = new Dictionary<(SiteThing, int), MeshData>();
        MeshData Thing(SiteThing thing, int variant) =>
            kit.TryGetValue((thing, variant), out var mesh) ? mesh : kit[(thing, variant)] = SiteKit.Build(thing, variant);
        foreach (var row in MissionCatalog.All)
        {
            if (row.Kind is not FireMission mission) continue;
            int n = row.Number, m = n - 1;
            var site = sites[m];
            var env = Empty(root.Transform, "mission_environment_" + n, site.FirePoint, site.Yaw * MathUtil.Rad2Deg);
            var fireGroup = Empty(env.Transform, "Fires", Vector3.Zero);
            var scenery = Empty(env.Transform, "Scenery", Vector3.Zero);
            var points = Empty(env.Transform, "WalkPoints", Vector3.Zero);
            var countdownObject = Empty(env.Transform, "Countdown", Vector3.Zero);
            int fireCount = mission.Fires;
            float travel = Vector3.Distance(stationPosition, site.ArrivalPoint);
            var countdown = countdownObject.AddComponent(new Timer { CountDown = mission.Countdown(travel) });
            env.AddComponent(new CountdownSelector { Countdown = countdown });

            // Bystanders (children 4 and 5) and their start marks (children 6 and 7).
            var walkPoints = new GameObject[4];
            for (int p = 0; p < 4; p++)
                walkPoints[p] = Empty(points.Transform, "Point" + p, new Vector3(-9f + p * 6f, 0f, 8f + (p % 2) * 1.5f));
            // The onlookers stand on the pavement between the yard and the road.
            var a = Bystander(env.Transform, "BystanderA", new Vector3(-7f, 0f, 8.5f), n * 2, walkPoints);
            var b = Bystander(env.Transform, "BystanderB", new Vector3(6f, 0f, 9f), n * 2 + 1, walkPoints);
            Empty(env.Transform, "StartA", a.Transform.LocalPosition);
            Empty(env.Transform, "StartB", b.Transform.LocalPosition);

            // Fires, spread over the open ground.
            var fires = new ParticleSystem[fireCount];
            for (int f = 0; f < fireCount; f++)
            {
                float angle = f * MathF.PI * 2f / fireCount + 0.4f;
                var local = new Vector3(MathF.Cos(angle) * 5f, 0f, MathF.Sin(angle) * 4f);
                fires[f] = Fire(env.Transform, fireGroup.Transform, n, f + 1, local, fireClip);
                var burning = Empty(scenery.Transform, "Burning" + (f + 1), local, (n * 53 + f * 71) % 360);
                var thing = Thing(FireMissions.ThingAt(n, f + 1), (n + f) % 3);
                burning.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = thing });
                var scorch = burning.AddComponent(new BlobShadow { Size = new Vector2(3.2f, 3.2f), Darkness = 0.5f });
                fires[f].GetComponent<FireLook>()!.Scorch = scorch;
            }
            gm.SetFiresOf(n, fires);

            // Debris hangs over the fire that releases it, in a row under one gantry per fire: each piece on its own
            // rope from the gantry's beam, all beams at one height over the site.
            var bySlot = new Dictionary<int, List<int>>();
            foreach (int index in mission.ResetDebris)
            {
                int slot = mission.SlotReleasing(index);
                if (!bySlot.TryGetValue(slot, out var list)) bySlot[slot] = list = new List<int>();
                list.Add(index);
            }
            foreach (var (slot, pieces) in bySlot)
            {
                var over = slot >= 1 && slot <= fires.Length ? fires[slot - 1].Transform.Position : env.Transform.Position;
                var along = Vector3.Transform(Vector3.UnitX, env.Transform.Rotation);
                const float beamY = 9.6f;
                for (int i = 0; i < pieces.Count; i++)
                {
                    int index = pieces[i];
                    float x = (i - (pieces.Count - 1) * 0.5f) * 1.6f;
                    MakeDebris(debrisRoot.Transform, gm, index, over + along * x + new Vector3(0, 6.5f + (index % 3) * 0.8f, 0), beamY);
                }
                float span = MathF.Max(2.4f, pieces.Count * 1.6f + 0.8f);
                Gantry(debrisRoot.Transform, $"Gantry_{n}_{slot}", over with { Y = beamY }, site.Yaw * MathUtil.Rad2Deg, span);
            }
            int k = mission.Prop;
            if (k >= 0)
            {
                var spot = Empty(root.Transform, "newPos_" + k, site.PropPoint, site.Yaw * MathUtil.Rad2Deg);
                gm.newPos[k] = spot;
                gm.newProbs[k] = PropTemplate(k);
            }
            var arrival = Empty(root.Transform, "missions_Pos_" + n, site.ArrivalPoint);
            gm.missions_Pos[m] = arrival;
            gm.mission_environment[m] = env;
            env.SetActive(false);
        }
        // One debris index belongs to no mission: a sign that never falls, hung high over the bay doors behind the
        // parked truck, so the truck leaves from under open sky and the chase camera never passes beneath it.
        var signAt = stationPosition - Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(stationYaw)) * 5f;
        MakeDebris(debrisRoot.Transform, gm, MissionCatalog.StationSign, signAt with { Y = 8.8f }, 10f);
        Gantry(debrisRoot.Transform, "Gantry_station", signAt with { Y = 10f }, stationYaw * MathUtil.Rad2Deg, 8f);
    }

    private static ParticleSystem Fire(Transform env, Transform group, int mission, int slot, Vector3 local, AudioClip? clip)
    {
        var fire = Empty(group, $"Fire_{mission}_{slot}", local);
        var wind = WindAt(mission);
        fire.Tag = "fire_" + slot;
        // The strength system: its rate is what the water lowers; the look layers follow it.
        var strength = fire.AddComponent(new ParticleSystem
        {
            EmissionRate = 10f,
            Lifetime = 0.9f,
            StartSpeed = 2.2f,
            GravityModifier = -0.25f,
            StartSize = 2.4f,
            EndSize = 0.6f,
            StartColor = new Rgba(255, 200, 70, 230),
            EndColor = new Rgba(230, 60, 20, 0),
            ConeAngle = 18f,
            ShapeRadius = 1.0f,
            Look = ParticleLook.Flame,
            MaxParticles = 40,
        });
        fire.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit upwards
        Solid(fire, new Vector3(3.2f, 3.2f, 3.4f), new Vector3(0, 0, 1.4f));
        fire.AddComponent(new MiniMapIcon());
        var flames = Empty(fire.Transform, "Flames", Vector3.Zero).AddComponent(new ParticleSystem
        {
            Lifetime = 0.7f,
            StartSpeed = 3.2f,
            GravityModifier = -0.35f,
            StartSize = 1.6f,
            EndSize = 0.3f,
            StartColor = new Rgba(255, 240, 150, 255),
            EndColor = new Rgba(255, 90, 20, 0),
            ConeAngle = 12f,
            ShapeRadius = 0.8f,
            Look = ParticleLook.Flame,
            MaxParticles = 80,
        });
        // Puffs rise on the heat, slow, and lean away with the wind, spreading the column out: smaller than they
        // were, a third less fill, to pay for the embers and the mist.
        var smoke = Empty(fire.Transform, "Smoke", new Vector3(0, 0, 2.5f)).AddComponent(new ParticleSystem
        {
            Lifetime = 4f,
            StartSpeed = 2.5f,
            GravityModifier = -0.2f,
            Wind = wind,
            Drag = 0.7f,
            StartSize = 2.2f,
            EndSize = 5.8f,
            StartColor = new Rgba(60, 60, 64, 150),
            EndColor = new Rgba(120, 120, 125, 0),
            ConeAngle = 10f,
            ShapeRadius = 1f,
            Look = ParticleLook.Smoke,
            Additive = false,
            MaxParticles = 60,
        });
        // Each fire plays its loops from points and at pitches of its own, and a crackle layer of another length
        // over the roar, so two fires never sound alike and one never repeats within a minute.
        var vary = new SeededRandom(mission * 97 + slot);
        var crackle = fire.AddComponent(new AudioSource
        {
            Clip = clip,
            Loop = true,
            Volume = 0.5f,
            PlayOnAwake = true,
            Spatial = true,
            NearDistance = 14f,
            FarDistance = 160f,
            StartOffset = vary.Value,
            Pitch = vary.Range(0.92f, 1.08f),
        });
        var layer = Empty(fire.Transform, "CrackleLayer", new Vector3(0, 0, 1.5f)).AddComponent(new AudioSource
        {
            Clip = Core.SoundSynth.All()[Core.SoundSynth.Names.FireCrackle],
            Loop = true,
            Volume = 0.3f,
            PlayOnAwake = true,
            Spatial = true,
            NearDistance = 14f,
            FarDistance = 120f,
            StartOffset = vary.Value,
            Pitch = vary.Range(0.9f, 1.1f),
        });
        var steam = Empty(fire.Transform, "Steam", new Vector3(0, 0, 1.2f)).AddComponent(new ParticleSystem
        {
            EmissionRate = 0f,
            Lifetime = 1.8f,
            StartSpeed = 2.2f,
            GravityModifier = -0.12f,
            Wind = wind,
            Drag = 0.8f,
            StartSize = 1.2f,
            EndSize = 3.6f,
            StartColor = new Rgba(235, 238, 242, 150),
            EndColor = new Rgba(245, 246, 248, 0),
            ConeAngle = 30f,
            ShapeRadius = 1.2f,
            Look = ParticleLook.Smoke,
            Additive = false,
            MaxParticles = 40,
        });
        // The fire's light on what stands round it: a wide flickering glow at flame height.
        var light = Empty(fire.Transform, "FireLight", new Vector3(0, 0, 1.3f)).AddComponent(new LensFlare
        {
            Color = new Rgba(255, 140, 50),
            Brightness = 0f,
            Size = 3.2f,
            CastRadius = 22f,
        });
        // The heat on the ground under the fire, and soot for the wall behind it (placed once the fire burns).
        var heat = Empty(fire.Transform, "HeatGlow", Vector3.Zero).AddComponent(new BlobShadow
        {
            Size = new Vector2(7f, 7f),
            Darkness = 0f,
            Colour = new Rgba(255, 120, 40),
            Glows = true,
        });
        var soot = Empty(fire.Transform, "Soot", Vector3.Zero).AddComponent(new BlobShadow
        {
            Size = new Vector2(6f, 7f),
            Darkness = 0f,
            Colour = new Rgba(22, 18, 16),
            Upright = true,
        });
        // Embers: a few tiny sparks drifting up on the heat, drawn and moved only while the truck is near.
        var near = Empty(env, $"ActiveFire_{mission}_{slot}", local);
        Trigger(near, new Vector3(40f, 8f, 40f));
        near.AddComponent<ActiveFire>();
        var glow = Empty(near.Transform, "Embers", new Vector3(0, 0.8f, 0));
        glow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var embers = glow.AddComponent(new ParticleSystem
        {
            Lifetime = 2.6f,
            StartSpeed = 3.2f,
            SpeedJitter = 0.4f,
            GravityModifier = -0.1f,
            Wind = wind,
            Drag = 0.9f,
            StartSize = 0.16f,
            EndSize = 0.05f,
            StartColor = new Rgba(255, 200, 90),
            EndColor = new Rgba(255, 70, 10, 0),
            ConeAngle = 30f,
            ShapeRadius = 1.1f,
            Look = ParticleLook.Spark,
            MaxParticles = 16,
        });
        glow.SetActive(false);
        fire.AddComponent(new FireLook
        {
            Strength = strength,
            Layers = [flames, smoke, embers],
            PerUnit = [6f, 1.2f, 0.5f],
            Crackle = crackle,
            CrackleLayer = layer,
            Smoke = smoke,
            Steam = steam,
            Light = light,
            HeatGlow = heat,
            Soot = soot,
            WallSide = Vector3.Transform(-Vector3.UnitZ, env.Rotation),
        });
        return strength;
    }

    /// <summary>
    /// The breeze over a site, the same for all its fires: a gentle one from a direction of the call's own, so smoke
    /// leans the same way every time that call is played.
    /// </summary>
    public static Vector3 WindAt(int mission)
    {
        var r = new SeededRandom(mission * 7919 + 13);
        float heading = r.Value * MathF.Tau, speed = r.Range(1.2f, 2.6f);
        return new Vector3(MathF.Sin(heading) * speed, 0f, MathF.Cos(heading) * speed);
    }

    private static void MakeDebris(Transform parent, GameManager gm, int index, Vector3 position, float beamY)
    {
        var piece = Empty(parent, "fallings_object_" + index, position, (index % 2) * 90);
        var look = index % 3;
        var size = look switch
        {
            0 => new Vector3(3.2f, 0.35f, 0.35f),
            1 => new Vector3(1.8f, 1.0f, 0.15f),
            _ => new Vector3(1.2f, 0.4f, 1.2f),
        };
        var colour = look switch { 0 => Timber, 1 => new Rgba(180, 40, 30), _ => new Rgba(110, 110, 115) };
        Box(piece.Transform, "Shape", Vector3.Zero, size, colour);
        // It hangs on a rope from the gantry's beam; the rope goes down with it when the fire burns it through.
        float ropeTop = beamY - position.Y;
        var rope = new Vector3(0.05f, ropeTop - size.Y * 0.5f, 0.05f);
        Box(piece.Transform, "Rope", new Vector3(0, (size.Y * 0.5f + ropeTop) * 0.5f, 0), rope, new Rgba(200, 180, 120));
        piece.AddComponent(new BoxCollider { Size = size });
        piece.AddComponent(new Rigidbody { IsKinematic = true, Mass = 40f, Restitution = 0.15f });
        piece.AddComponent<FallingObjects>();
        var rest = Empty(parent, "fallings_object_resetpos_" + index, position, (index % 2) * 90);
        gm.fallings_object[index] = piece;
        gm.fallings_object_resetpos[index] = rest;
    }

    /// <summary>A scaffold gantry: a beam at the given height on two poles standing on the ground, baked with the town.</summary>
    private static void Gantry(Transform parent, string name, Vector3 beamCentre, float yawDegrees, float span)
    {
        var frame = Empty(parent, name, beamCentre with { Y = 0f }, yawDegrees);
        var steel = new Rgba(150, 154, 160);
        float h = beamCentre.Y;
        Box(frame.Transform, "Beam", new Vector3(0, h + 0.1f, 0), new Vector3(span + 0.4f, 0.2f, 0.2f), steel, isStatic: true);
        foreach (float x in new[] { -span * 0.5f, span * 0.5f })
        {
            Box(frame.Transform, "Pole", new Vector3(x, (h + 0.2f) * 0.5f, 0), new Vector3(0.16f, h + 0.2f, 0.16f), steel, isStatic: true);
            Box(frame.Transform, "Foot", new Vector3(x, 0.05f, 0), new Vector3(0.6f, 0.1f, 0.6f), steel.Scale(0.7f), isStatic: true);
        }
    }

    /// <summary>A mission prop: a canopy (the prop itself) with three hanging parts (children 0..2) that can fall.</summary>
    private static Prefab PropTemplate(int k) => new("Prop" + k, root =>
    {
        var t = root.Transform;
        // Children 0..2 are the hanging parts that fires release by number; the canopy's own shape comes after.
        for (int c = 0; c < 3; c++)
        {
            var part = Empty(t, "Part" + c, new Vector3(-2f + c * 2f, 4.6f, 0f));
            Box(part.Transform, "Shape", Vector3.Zero, new Vector3(1.4f, 1.2f, 0.2f), new Rgba(200, 190, 60));
            // A hanging board on two cords from the canopy above.
            foreach (float x in new[] { -0.5f, 0.5f })
                Box(part.Transform, "Cord", new Vector3(x, 0.72f, 0), new Vector3(0.04f, 0.25f, 0.04f), new Rgba(60, 60, 60));
            part.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.2f, 0.2f) });
            part.AddComponent(new Rigidbody { IsKinematic = true, Mass = 20f });
            part.AddComponent<FallingObjects>();
        }
        var canopy = new Rgba((byte)(120 + k * 6), 60, 40);
        Box(t, "Canopy", new Vector3(0, 5.6f, 0), new Vector3(6f, 0.3f, 4f), canopy);
        // Striped valance round the canopy and the four posts it stands on.
        for (int i = 0; i < 8; i++)
            Box(t, "Valance", new Vector3(-2.625f + i * 0.75f, 5.3f, 2.01f), new Vector3(0.75f, 0.35f, 0.04f),
                i % 2 == 0 ? canopy : new Rgba(240, 236, 225));
        foreach (float x in new[] { -2.85f, 2.85f })
            foreach (float z in new[] { -1.85f, 1.85f })
                Box(t, "Post", new Vector3(x, 2.75f, z), new Vector3(0.14f, 5.5f, 0.14f), new Rgba(90, 90, 95));
        root.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.3f, 4f), Center = new Vector3(0, 5.6f, 0) });
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 200f });
        root.AddComponent<FallingObjects>();
    });

    /// <summary>An onlooker modelled from the figure kit, dressed by its seed; legs first, then arms, for the walk.</summary>
    private static GameObject Bystander(Transform env, string name, Vector3 local, int seed, GameObject[] points)
    {
        var figure = Empty(env, name, local);
        figure.AddComponent(new BlobShadow { Size = new Vector2(0.9f, 0.9f), Darkness = 0.45f });
        var look = FigureLook.From(seed);
        var body = FigureMeshes.Body(look, seed);
        Empty(figure.Transform, "Body", Vector3.Zero).AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = body });
        var leg = FigureMeshes.Leg(look);
        var arm = FigureMeshes.Arm(look, seed);
        var limbs = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            bool isLeg = i < 2;
            var at = isLeg ? FigureMeshes.Hip : FigureMeshes.Shoulder;
            var pivot = Empty(figure.Transform, (isLeg ? "Leg" : "Arm") + i, at with { X = (i % 2 == 0 ? -1 : 1) * at.X });
            pivot.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = isLeg ? leg : arm });
            limbs[i] = pivot.Transform;
        }
        var walker = figure.AddComponent(new Waypoints { waypoints = points, speed = 1.6f });
        walker.Enabled = false;
        var anim = figure.AddComponent(new WalkAnimator { limbs = limbs });
        anim.Enabled = false;
        var volume = figure.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        volume.IsTrigger = true;
        return figure;
    }
}
