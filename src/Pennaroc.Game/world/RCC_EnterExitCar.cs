using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.World;

/// <summary>Getting out of the truck on foot with the hose, and back in.</summary>
public sealed class RCC_EnterExitCar : Component
{
    [ThreadStatic] public static RCC_EnterExitCar? instance;

    public TruckController? carController;
    public GameObject? dashboard;
    public GameObject? getOutPosition;
    private VehicleSettings? _settings;

    protected override void Awake()
    {
        carController = GetComponent<TruckController>();
        dashboard = Engine.FindObjectOfType<Dashboard>()?.GameObject;
        instance = this;
    }

    private VehicleSettings Settings => _settings ??= VehicleSettings.Of(Engine);

    public void fps_player_settings()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.fps_Object == null) return;
        var minimap = gm.MiniMap?.GetComponent<MiniMapController>();
        if (gm.fps_Object.ActiveInHierarchy)
        {
            if (minimap != null) minimap.Target = gm.Player;
            gm.water_Hose = false;
            gm.mission_continues = false;
            gm.joystick_controls?.SetActive(false);
            gm.mobile_controls?.SetActive(true);
            gm.fire_man?.SetActive(true);
            gm.in_out?.SetActive(false);
            gm.water_fire?.SetActive(false);
            gm.water_indicator_arrow?.SetActive(false);
            gm.camera_main?.SetActive(true);
            gm.fps_Object.SetActive(false);
            if (carController != null) carController.canControl = true;
            gm.StopJet();
            Engine.Settings.Set(SavedKeys.adsoff, 1);
            if (dashboard != null)
            {
                dashboard.SetActive(true);
                if (carController != null) dashboard.GetComponent<Dashboard>()?.Bind(carController);
            }
            if (carController != null && !carController.IsEngineRunning) carController.StartEngine();
        }
        else
        {
            gm.mission_continues = true;
            gm.joystick_controls?.SetActive(true);
            gm.mobile_controls?.SetActive(false);
            gm.in_out?.SetActive(true);
            gm.water_indicator_arrow?.SetActive(true);
            gm.indicator_Arrow?.SetActive(false);
            gm.water_fire?.SetActive(true);
            gm.fire_man?.SetActive(false);
            gm.fps_Object.SetActive(true);
            gm.camera_main?.SetActive(false);
            gm.water_Hose = true;
            if (minimap != null) minimap.Target = gm.fps_Object;
            if (getOutPosition != null) gm.fps_Object.Transform.Position = getOutPosition.Transform.Position;
            FaceNearestFire(gm, gm.fps_Object);
            if (carController != null)
            {
                carController.canControl = false;
                if (!Settings.keepEnginesAlive) carController.engineRunning = false;
            }
            dashboard?.SetActive(false);
            Engine.Settings.Set(SavedKeys.adsoff, 0);
            gm.smartBanner?.SetActive(false);
        }
    }

    /// <summary>Out at a fire, the firefighter looks at the nearest one still burning, not at the truck's side.</summary>
    private static void FaceNearestFire(GameManager gm, GameObject walker)
    {
        var at = walker.Transform.Position;
        if (gm.NearestBurningFire(at) is not { } fire || walker.GetComponent<Platform.Character.FirstPersonController>() is not { } view)
            return;
        var to = fire.Transform.Position - at;
        if (to.X * to.X + to.Z * to.Z < 0.01f) return;
        view.Yaw = MathF.Atan2(to.X, to.Z);
        walker.Transform.Rotation = MathUtil.Yaw(view.Yaw);
    }
}
