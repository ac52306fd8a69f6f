using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The six fire trucks of the garage, as templates: pumper, ladder, tanker, rescue, airport tender, heavy. Each is one
/// modelled body mesh plus the parts that move or light up: wheels, the light bar, head, tail, brake, reversing
/// lamps and indicators.
/// </summary>
public static class TruckModels
{
    public static readonly string[] Names = ["Pumper", "Ladder", "Tanker", "Rescue", "Airport tender", "Heavy"];
    private static readonly Rgba Amber = new(255, 150, 20);
    private static readonly Rgba TailRed = new(220, 24, 20);
    private static readonly Rgba Headlamp = new(255, 250, 225);

    /// <param name="traffic">The road traffic a spawned truck drives among, asked when it is spawned.</param>
    public static Prefab[] All(AudioClip? siren, Func<TrafficManager?>? traffic = null) =>
        Enumerable.Range(0, Names.Length).Select(i => Truck(i, siren, traffic)).ToArray();

    public static Prefab Truck(int index, AudioClip? siren, Func<TrafficManager?>? traffic = null) =>
        Template("FireTruck" + index, index, siren, traffic, showroom: false);

    /// <summary>The same truck as a still model for the garage's turntable: no driving, lights or crew behaviour.</summary>
    public static Prefab ShowroomTruck(int index) => Template("DummyCar" + index, index, null, null, showroom: true);

    private static Prefab Template(string name, int index, AudioClip? siren, Func<TrafficManager?>? traffic, bool showroom)
    {
        // Meshes are made once per template and shared by every copy.
        var layout = FireEngineMeshes.Layout(index);
        var body = FireEngineMeshes.Body(index);
        var wheel = FireEngineMeshes.Wheel(layout.WheelRadius, layout.TyreWidth);
        return new Prefab(name, root => Assemble(root, index, siren, traffic, layout, body, wheel, showroom));
    }

    /// <summary>The siren's level: the loudest loop in the mix.</summary>
    public const float SirenVolume = 0.3f;

    private static void AddEngineSound(Transform truck, TruckController controller)
    {
        var sounds = Core.SoundSynth.All();
        AudioSource Layer(string name, string clip, float offset)
        {
            var go = Empty(truck, name, new Vector3(0f, 1.2f, 2f));
            return go.AddComponent(new AudioSource
            {
                Clip = sounds[clip],
                Loop = true,
                Volume = 0f,
                Spatial = true,
                NearDistance = 20f,
                FarDistance = 200f,
                StartOffset = offset,
            });
        }
        var beeper = Empty(truck, "ReverseBeeper", new Vector3(0f, 1.5f, -4f))
            .AddComponent(new AudioSource { Spatial = true, NearDistance = 12f, FarDistance = 150f, Volume = 0.4f });
        Empty(truck, "EngineSound", Vector3.Zero).AddComponent(new TruckEngineSound
        {
            Truck = controller,
            Idle = Layer("EngineIdle", Core.SoundSynth.Names.Engine, 0f),
            Load = Layer("EngineLoad", Core.SoundSynth.Names.EngineLoad, 0.37f),
            Beeper = beeper,
            BeepClip = sounds[Core.SoundSynth.Names.Beep],
        });
    }

    private static void Assemble(GameObject root, int index, AudioClip? siren, Func<TrafficManager?>? traffic, FireEngineLayout l,
        MeshData body, MeshData wheelMesh, bool showroom)
    {
        if (!showroom) root.Tag = "Player";
        var t = root.Transform;
        float w = l.HalfWidth, halfLength = l.HalfLength;
        Empty(t, "Body", Vector3.Zero).AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = body });
        root.AddComponent(new BlobShadow { Size = new Vector2(w * 2 + 0.8f, halfLength * 2 + 1f), Darkness = 0.6f });

        var wheels = new List<Transform>();
        var steers = new List<bool>();
        for (int a = 0; a < l.AxleZ.Length; a++)
            foreach (float side in new[] { 1f, -1f })
            {
                var wheel = Empty(t, "Wheel", new Vector3(side * (w - l.TyreWidth * 0.5f), l.WheelRadius, l.AxleZ[a]));
                wheel.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = wheelMesh });
                wheels.Add(wheel.Transform);
                steers.Add(a == 0);
            }

        // Head lamps shine always; the rest light up with what the driver does.
        foreach (float side in new[] { 1f, -1f })
        {
            var head = Box(t, "Headlight", new Vector3(side * (w - 0.32f), l.LampY, l.CabFront + 0.02f), new Vector3(0.4f, 0.26f, 0.05f),
                Headlamp, emission: 0.9f);
            if (!showroom) head.AddComponent(new LensFlare { Color = Headlamp, Brightness = 1.2f, Size = 0.7f });
        }
        if (showroom)
        {
            // The light bar's lenses are part of the body mesh; the rest of the truck is only for driving.
            return;
        }
        Lamp MakeLamp(string name, Vector3 at, Vector3 size, Rgba colour, float brightness, float offGlow)
        {
            var go = Box(t, name, at, size, colour, emission: offGlow);
            var halo = go.AddComponent(new LensFlare { Color = colour, Brightness = 0f, Size = 0.55f });
            return new Lamp { Lens = go.GetComponent<MeshRenderer>(), Halo = halo, OnBrightness = brightness, OffGlow = offGlow };
        }
        float rear = -halfLength - 0.03f;
        // +x is the truck's left.
        var leftFront = MakeLamp("IndicatorFL", new Vector3(w - 0.04f, l.LampY, l.CabFront + 0.02f), new Vector3(0.14f, 0.2f, 0.06f),
            Amber, 2f, 0.15f);
        var rightFront = MakeLamp("IndicatorFR", new Vector3(-w + 0.04f, l.LampY, l.CabFront + 0.02f), new Vector3(0.14f, 0.2f, 0.06f),
            Amber, 2f, 0.15f);
        var leftRear = MakeLamp("IndicatorRL", new Vector3(w - 0.3f, l.TailY + 0.17f, rear), new Vector3(0.36f, 0.13f, 0.05f), Amber, 2f,
            0.15f);
        var rightRear = MakeLamp("IndicatorRR", new Vector3(-w + 0.3f, l.TailY + 0.17f, rear), new Vector3(0.36f, 0.13f, 0.05f), Amber, 2f,
            0.15f);
        var brakeL = MakeLamp("BrakeL", new Vector3(w - 0.3f, l.TailY, rear), new Vector3(0.36f, 0.13f, 0.05f), TailRed, 2.2f, 0.35f);
        var brakeR = MakeLamp("BrakeR", new Vector3(-w + 0.3f, l.TailY, rear), new Vector3(0.36f, 0.13f, 0.05f), TailRed, 2.2f, 0.35f);
        var reverseL = MakeLamp("ReverseL", new Vector3(w - 0.3f, l.TailY - 0.16f, rear), new Vector3(0.36f, 0.11f, 0.05f), Headlamp, 1.4f,
            0f);
        var reverseR = MakeLamp("ReverseR", new Vector3(-w + 0.3f, l.TailY - 0.16f, rear), new Vector3(0.36f, 0.11f, 0.05f), Headlamp,
            1.4f, 0f);
        // Side repeaters on the cab.
        var leftSide = MakeLamp("RepeaterL", new Vector3(w + 0.02f, 1.5f, l.CabFront - 0.3f), new Vector3(0.04f, 0.08f, 0.16f), Amber,
            1.2f, 0.15f);
        var rightSide = MakeLamp("RepeaterR", new Vector3(-w - 0.02f, 1.5f, l.CabFront - 0.3f), new Vector3(0.04f, 0.08f, 0.16f), Amber,
            1.2f, 0.15f);
        root.AddComponent(new TruckLook
        {
            Wheels = wheels.ToArray(),
            Steers = steers.ToArray(),
            WheelRadius = l.WheelRadius,
            LeftIndicators = [leftFront, leftRear, leftSide],
            RightIndicators = [rightFront, rightRear, rightSide],
            BrakeLights = [brakeL, brakeR],
            ReverseLights = [reverseL, reverseR],
        });

        // The light bar on the cab roof: red and blue, alternate lamps lit at start so they flash in turn.
        var sirens = root.AddComponent<policeSirens>();
        float barY = l.CabRoofY + 0.2f, barZ = FireEngineMeshes.LightBarZ(l);
        for (int i = 0; i < 4; i++)
        {
            bool red = i % 2 == 0;
            var lamp = Box(t, "Light" + i, new Vector3(-w * 0.6f + i * w * 0.4f, barY, barZ), new Vector3(w * 0.36f, 0.18f, 0.34f),
                red ? new Rgba(255, 40, 30) : new Rgba(40, 90, 255), emission: 0.6f);
            var flare = lamp.AddComponent(new LensFlare
            {
                Color = red ? new Rgba(255, 50, 40) : new Rgba(60, 110, 255),
                Brightness = red ? 3f : 0f,
                Size = 1.4f,
            });
            sirens.Sirens.Add(flare);
        }
        // Heard from outside as well as from the cab: it fades as the player walks away.
        root.AddComponent(new AudioSource
        {
            Clip = siren,
            Loop = true,
            Volume = SirenVolume,
            Channel = Core.SoundChannels.Siren,
            Spatial = true,
            NearDistance = 15f,
            FarDistance = 400f,
        });
        // The firefighter riding on the truck while it drives ("fire_man": the controller switches it with getting out).
        var rider = Box(t, "fire_man", new Vector3(w - 0.5f, 2.4f, l.CabFront - 1.4f), new Vector3(0.5f, 0.6f, 0.5f),
            new Rgba(230, 190, 40));
        rider.SetActive(false);
        // Physics: a kinematic body the driving model moves; its collider is the one missions react to.
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 12000f });
        var col = Empty(t, "Player_collider", new Vector3(0, 1.6f, 0));
        col.Tag = "Player_collider";
        Solid(col, new Vector3(w * 2, 3f, halfLength * 2));
        var controller = root.AddComponent(new TruckController { GarageIndex = index, Traffic = traffic?.Invoke() });
        if (!showroom) AddEngineSound(t, controller);
        Empty(t, "GetOutPosition", new Vector3(w + 1.5f, 0f, l.CabFront - 1.5f));
        var exit = root.AddComponent<RCC_EnterExitCar>();
        exit.getOutPosition = t.Find("GetOutPosition")!.GameObject;
    }
}
