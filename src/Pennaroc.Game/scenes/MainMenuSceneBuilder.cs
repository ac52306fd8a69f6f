using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Scenes.Menu;
using static Pennaroc.Game.Scenes.Shapes;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Build 1: the main menu in front of the fire station's yard, with the garage's turntable and its six trucks.
/// It preloads the gameplay scene a second after it starts.
/// </summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var sounds = SoundSynth.All();
        AdsBuilder.AddManager(scene);
        scene.Create("Sun").AddComponent(new SceneLighting());

        // The menu object carries the camera: the orbit turns this object about the truck.
        var menuObject = scene.Create("MainMenu");
        menuObject.AddComponent(new AudioSource());
        var menu = menuObject.AddComponent<MainMenu_handler>();
        menu.button_sound = sounds[SoundSynth.Names.Click];
        var view = scene.Create("MenuCamera", menuObject.Transform);
        view.Transform.LocalPosition = new Vector3(0f, 4.2f, -15f);
        view.Transform.LookAt(new Vector3(0f, 1.6f, 0f));
        menu.mainCamera = view.AddComponent(new Camera
        {
            FieldOfView = 60f,
            Far = 400f,
            FogStart = 120f,
            FogEnd = 380f,
            Background = new Rgba(150, 185, 220)
        });

        BuildYard(scene);
        var root = scene.Create("vehicleRoot");
        menu.vehicleRoot = root;
        menu.DummyCars = new GameObject[TruckModels.Names.Length];
        menu.CarNames = TruckModels.Names;
        for (int i = 0; i < menu.DummyCars.Length; i++)
        {
            var car = scene.Engine.Instantiate(TruckModels.ShowroomTruck(i), Vector3.Zero, Quaternion.Identity, root.Transform);
            car.SetActive(i == 0);
            menu.DummyCars[i] = car;
        }
        menu.GarageObj = BuildTurntable(scene);

        // The screens, each from its own builder; the stack shows one over another.
        var canvas = Canvas(scene, "MenuCanvas").Transform;
        MenuScreenBuilder.Build(canvas, menu);
        TitleCardBuilder.Build(canvas, menu);
        GarageScreenBuilder.Build(canvas, menu);
        menu.rewardPanel = DailyRewardBuilder.Build(scene, canvas);
        menu.Quit_panel = ConfirmDialogBuilder.Build(canvas,
            new ConfirmLook("Quit_panel", "Quit", "Quit the game?", null, "Quit", menu.Quit_Yes, "Stay", menu.Quit)).GameObject;
        menu.Laoding_panel = CoverBuilder.Build(canvas, "Laoding_panel", CoverBuilder.Brand, GameScenes.Title, "Loading the town…");
        menu.Settings = SettingsScreenBuilder.Build(canvas);
        ConsentBuilder.Build(canvas);
        // A notification can come due while the menu is up; the ads layer's toast strip shows it.
        scene.Create("NotificationWatch").AddComponent<NotificationWatch>();
        PromoBuilder.AddToMainMenu(scene, menu);
    }

    /// <summary>The fire station's yard: the station with its bay doors, a few houses and trees beyond the fence.</summary>
    private static void BuildYard(Scene scene)
    {
        var yard = scene.Create("Yard").Transform;
        Box(yard, "Ground", new Vector3(0, -0.3f, 0), new Vector3(400, 0.5f, 400), new Rgba(92, 132, 76), isStatic: true);
        Box(yard, "Apron", new Vector3(0, -0.04f, 0), new Vector3(44, 0.1f, 44), new Rgba(150, 150, 152), isStatic: true);
        // The station behind the truck at rest: red brick, three bay doors, a tower.
        Box(yard, "Station", new Vector3(0, 5f, 22f), new Vector3(34, 10, 10), new Rgba(150, 46, 36), isStatic: true);
        for (int d = -1; d <= 1; d++)
            Box(yard, "BayDoor", new Vector3(d * 10f, 3.2f, 16.94f), new Vector3(7.5f, 6.2f, 0.1f), new Rgba(230, 228, 220),
                isStatic: true);
        Box(yard, "Tower", new Vector3(13f, 9f, 24f), new Vector3(5, 18, 5), new Rgba(140, 40, 32), isStatic: true);
        Box(yard, "Sign", new Vector3(0, 8.4f, 16.9f), new Vector3(16, 1.6f, 0.2f), new Rgba(250, 250, 245), isStatic: true);
        // Houses around the yard so the orbit always has a street behind the truck.
        var rng = new Random(5);
        for (int k = 0; k < 18; k++)
        {
            float a = k / 18f * MathF.PI * 2f;
            if (MathF.Abs(MathF.Sin(a) - 1f) < 0.25f) continue; // the station's side is already built
            float r = 40f + (float)rng.NextDouble() * 14f;
            float h = 6f + (float)rng.NextDouble() * 14f;
            var pos = new Vector3(MathF.Cos(a) * r, h / 2, MathF.Sin(a) * r);
            var colour = new Rgba((byte)(170 + rng.Next(60)), (byte)(150 + rng.Next(60)), (byte)(120 + rng.Next(60)));
            var house = Box(yard, "House", pos, new Vector3(9 + (float)rng.NextDouble() * 6, h, 9 + (float)rng.NextDouble() * 6), colour,
                isStatic: true);
            // Windows and doors painted as on the town's buildings.
            house.GetComponent<MeshRenderer>()!.Pattern = h > 12f ? SurfacePattern.Flats : SurfacePattern.Houses;
            var tree = new Vector3(MathF.Cos(a + 0.17f) * 31f, 0, MathF.Sin(a + 0.17f) * 31f);
            var crown = Empty(yard, "Tree", tree, k * 57f);
            crown.Transform.LocalScale = new Vector3(2f, 6f, 2f);
            crown.AddComponent(new MeshRenderer
            {
                Shape = MeshShape.Custom,
                Mesh = Modelling.TreeMeshes.Build(k % 2 == 0, k % Modelling.TreeMeshes.Variants, new Rgba(54, 110, 52), simple: false),
                Static = true
            });
        }
    }

    /// <summary>The garage's own set, shown only while it is open: a turntable and a ring of floor lights.</summary>
    private static GameObject BuildTurntable(Scene scene)
    {
        var garage = scene.Create("GarageObj");
        var g = garage.Transform;
        Shape(g, "Turntable", MeshShape.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(15f, 0.12f, 15f), new Rgba(70, 74, 86));
        Shape(g, "TurntableRim", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(16f, 0.06f, 16f), new Rgba(230, 190, 40),
            emission: 0.3f);
        for (int k = 0; k < 12; k++)
        {
            float a = k / 12f * MathF.PI * 2f;
            Box(g, "FloorLight", new Vector3(MathF.Cos(a) * 8.6f, 0.08f, MathF.Sin(a) * 8.6f), new Vector3(0.5f, 0.1f, 0.5f),
                new Rgba(255, 240, 200), emission: 1f);
        }
        garage.SetActive(false);
        return garage;
    }
}
