using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>The six fire trucks of the garage, as templates: pumper, ladder, tanker, rescue, airport tender, heavy.</summary>
public static class TruckModels
{
    public static readonly string[] Names = ["Pumper", "Ladder", "Tanker", "Rescue", "Airport tender", "Heavy"];
    private static readonly Rgba Red = new(200, 28, 24);
    private static readonly Rgba Chrome = new(200, 204, 210);
    private static readonly Rgba Glass = new(60, 80, 100);
    private static readonly Rgba Tyre = new(25, 25, 28);

    public static Prefab[] All(AudioClip? siren) =>
        Enumerable.Range(0, Names.Length).Select(i => Truck(i, siren)).ToArray();

    public static Prefab Truck(int index, AudioClip? siren) => new("FireTruck" + index, root => Build(root, index, siren, showroom: false));

    /// <summary>The same truck as a still model for the garage's turntable: no driving, lights or crew behaviour.</summary>
    public static Prefab ShowroomTruck(int index) => new("DummyCar" + index, root => Build(root, index, null, showroom: true));

    private static void Build(GameObject root, int index, AudioClip? siren, bool showroom)
    {
        var t = root.Transform;
        if (!showroom) root.Tag = "Player";
        float length = 8f + index * 0.6f;
        float width = index == 4 ? 3f : 2.5f;
        Rgba body = index switch { 2 => new Rgba(210, 60, 30), 4 => new Rgba(225, 200, 40), 5 => new Rgba(150, 20, 20), _ => Red };
        // Chassis and cab at the front (+Z).
        Box(t, "Chassis", new Vector3(0, 0.75f, 0), new Vector3(width, 0.5f, length), new Rgba(40, 40, 44));
        float cabLen = 2.4f;
        Box(t, "Cab", new Vector3(0, 1.9f, length / 2 - cabLen / 2), new Vector3(width, 1.9f, cabLen), body);
        Box(t, "Windscreen", new Vector3(0, 2.3f, length / 2 + 0.01f), new Vector3(width * 0.86f, 0.8f, 0.05f), Glass);
        Box(t, "SideWindowL", new Vector3(width / 2 + 0.01f, 2.3f, length / 2 - 0.9f), new Vector3(0.05f, 0.7f, 1.2f), Glass);
        Box(t, "SideWindowR", new Vector3(-width / 2 - 0.01f, 2.3f, length / 2 - 0.9f), new Vector3(0.05f, 0.7f, 1.2f), Glass);
        Box(t, "Bumper", new Vector3(0, 0.8f, length / 2 + 0.15f), new Vector3(width, 0.35f, 0.3f), Chrome);
        Box(t, "HeadlightL", new Vector3(width / 2 - 0.35f, 1.2f, length / 2 + 0.02f), new Vector3(0.4f, 0.25f, 0.05f), new Rgba(255, 250, 220), emission: 0.8f);
        Box(t, "HeadlightR", new Vector3(-width / 2 + 0.35f, 1.2f, length / 2 + 0.02f), new Vector3(0.4f, 0.25f, 0.05f), new Rgba(255, 250, 220), emission: 0.8f);
        float bodyLen = length - cabLen - 0.2f;
        float bodyZ = -length / 2 + bodyLen / 2;
        switch (index)
        {
            case 1: // ladder
                Box(t, "Body", new Vector3(0, 1.6f, bodyZ), new Vector3(width, 1.5f, bodyLen), body);
                Box(t, "Turntable", new Vector3(0, 2.5f, bodyZ - bodyLen / 2 + 1f), new Vector3(1.4f, 0.4f, 1.4f), Chrome);
                Box(t, "Ladder", new Vector3(0, 2.9f, bodyZ + 0.6f), new Vector3(1.0f, 0.35f, length + 0.6f), Chrome);
                break;
            case 2: // tanker
                Box(t, "Frame", new Vector3(0, 1.1f, bodyZ), new Vector3(width, 0.3f, bodyLen), body);
                Shape(t, "Tank", MeshShape.Cylinder, new Vector3(0, 2.1f, bodyZ), new Vector3(width * 0.95f, bodyLen, width * 0.95f), Chrome)
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            case 3: // rescue
                Box(t, "Body", new Vector3(0, 1.9f, bodyZ), new Vector3(width, 2.1f, bodyLen), body);
                Box(t, "Stripe", new Vector3(0, 1.6f, bodyZ), new Vector3(width + 0.04f, 0.25f, bodyLen), new Rgba(250, 250, 250));
                Box(t, "RoofBox", new Vector3(0, 3.05f, bodyZ), new Vector3(width * 0.8f, 0.25f, bodyLen * 0.8f), Chrome);
                break;
            case 4: // airport tender
                Box(t, "Body", new Vector3(0, 1.9f, bodyZ), new Vector3(width, 2.2f, bodyLen), body);
                Box(t, "Monitor", new Vector3(0, 3.2f, length / 2 - 1.2f), new Vector3(0.4f, 0.4f, 1.2f), Chrome);
                break;
            case 5: // heavy
                Box(t, "Body", new Vector3(0, 2.0f, bodyZ), new Vector3(width, 2.3f, bodyLen), body);
                Box(t, "Crane", new Vector3(0, 3.3f, bodyZ), new Vector3(0.5f, 0.5f, bodyLen * 0.9f), new Rgba(230, 200, 40));
                break;
            default: // pumper
                Box(t, "Body", new Vector3(0, 1.75f, bodyZ), new Vector3(width, 1.8f, bodyLen), body);
                Box(t, "Lockers", new Vector3(0, 1.5f, bodyZ), new Vector3(width + 0.04f, 1.0f, bodyLen * 0.85f), new Rgba(180, 180, 185));
                Box(t, "HoseReel", new Vector3(0, 2.8f, bodyZ), new Vector3(width * 0.7f, 0.3f, bodyLen * 0.6f), new Rgba(230, 200, 60));
                break;
        }
        // Wheels.
        int axles = index >= 4 ? 3 : 2;
        for (int a = 0; a < axles; a++)
        {
            float z = a == 0 ? length / 2 - 1.4f : -length / 2 + 1.2f + (a - 1) * 1.6f;
            foreach (float side in new[] { 1f, -1f })
            {
                var w = Shape(t, "Wheel", MeshShape.Cylinder, new Vector3(side * (width / 2), 0.55f, z), new Vector3(1.1f, 0.45f, 1.1f), Tyre);
                w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
        }
        // The light bar on the cab: red and blue, alternate halves lit at start so they flash in turn.
        float barY = 2.95f, barZ = length / 2 - 1.2f;
        Box(t, "LightBar", new Vector3(0, barY - 0.1f, barZ), new Vector3(width * 0.8f, 0.15f, 0.4f), new Rgba(30, 30, 30));
        var lamps = new List<LensFlare>(4);
        for (int i = 0; i < 4; i++)
        {
            var lamp = Box(t, "Light" + i, new Vector3(-width * 0.3f + i * width * 0.2f, barY, barZ), new Vector3(0.3f, 0.2f, 0.35f),
                i % 2 == 0 ? new Rgba(255, 40, 30) : new Rgba(40, 90, 255), emission: 0.6f);
            if (!showroom) lamps.Add(lamp.AddComponent(new LensFlare { Color = i % 2 == 0 ? new Rgba(255, 50, 40) : new Rgba(60, 110, 255), Brightness = i % 2 == 0 ? 3f : 0f, Size = 1.4f }));
        }
        if (showroom) return;
        var sirens = root.AddComponent<policeSirens>();
        sirens.Sirens.AddRange(lamps);
        root.AddComponent(new AudioSource { Clip = siren, Loop = true, Volume = 0.5f, Channel = AudioChannel.Siren });
        // The firefighter riding on the truck while it drives.
        var rider = Box(t, "Rider", new Vector3(width / 2 - 0.5f, 2.4f, length / 2 - 1.4f), new Vector3(0.5f, 0.6f, 0.5f), new Rgba(230, 190, 40));
        rider.SetActive(false);
        // Physics: a kinematic body the driving model moves; its collider is the one missions react to.
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 12000f });
        var col = Empty(t, "Player_collider", new Vector3(0, 1.6f, 0));
        col.Tag = "Player_collider";
        Solid(col, new Vector3(width, 3f, length));
        root.AddComponent(new TruckController { GarageIndex = index });
        Empty(t, "GetOutPosition", new Vector3(width / 2 + 1.5f, 0f, length / 2 - 1.5f));
        var exit = root.AddComponent<RCC_EnterExitCar>();
        exit.getOutPosition = t.Find("GetOutPosition")!.GameObject;
    }
}
