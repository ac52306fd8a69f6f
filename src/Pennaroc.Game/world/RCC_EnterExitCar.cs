/*
 * Switches the player between driving the truck and walking with the hose. One public method
 * handles both directions, choosing by whether the manager's walker object is active, so the mode
 * is not stored here. Awake has to run first, as it finds the truck controller and dashboard that
 * the switch uses. Getting out also places the walker and turns its view away from the truck,
 * towards a burning fire if there is one.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.World;

/// <summary>Getting out of the truck on foot with the hose, and back in.</summary>
public sealed class RCC_EnterExitCar : Component
{
    /// <summary>
    /// One value per thread: the component that woke last on a thread is the one found here.
    /// </summary>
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
        // An active walker means the player is on foot, so this branch returns them to the truck.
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
            // Getting out stops the engine unless keepEnginesAlive is set, so it may need starting
            // again here.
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
            // The move comes before FaceOut, which works out the truck's side from where the
            // walker stands.
            if (getOutPosition != null) gm.fps_Object.Transform.Position = getOutPosition.Transform.Position;
            FaceOut(gm, gm.fps_Object);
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

    /// <summary>How far from straight out of the truck's side the view may turn toward a fire beyond it.</summary>
    public const float MostTurnFromTruck = 65f * MathUtil.Deg2Rad;

    /// <summary>
    /// Out of the truck, the firefighter faces away from its side, turned toward the nearest fire still burning as far
    /// as the truck allows: a fire on the far side is looked for along the truck's flank, never through its body.
    /// </summary>
    private void FaceOut(GameManager gm, GameObject walker)
    {
        if (walker.GetComponent<Platform.Character.FirstPersonController>() is not { } view) return;
        var at = walker.Transform.Position;
        var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, Transform.Rotation);
        var side = at - Transform.Position;
        // The sign of the offset along the truck's right axis tells which side the walker is on.
        // For an unrotated truck and a walker at x = -2 from it, outward is -1 and yaw is -90
        // degrees.
        float outward = side.X * right.X + side.Z * right.Z >= 0f ? 1f : -1f;
        float yaw = MathF.Atan2(right.X * outward, right.Z * outward);
        if (gm.NearestBurningFire(at) is { } fire)
        {
            // A fire less than 0.1 away on the ground plane gives no usable direction, so the view
            // stays straight out. Otherwise the turn is clamped: from yaw -90, a fire straight
            // along +z asks for +90, gets +65 and leaves -25 degrees.
            var to = fire.Transform.Position - at;
            if (to.X * to.X + to.Z * to.Z >= 0.01f)
                yaw += Math.Clamp(MathUtil.WrapAngle(MathF.Atan2(to.X, to.Z) - yaw), -MostTurnFromTruck, MostTurnFromTruck);
        }
        view.Yaw = yaw;
        walker.Transform.Rotation = MathUtil.Yaw(yaw);
    }
}
