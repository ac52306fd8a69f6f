using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Services;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Gameplay;

/// <summary>
/// The controller of the driving scene. Its fields are the scene's objects, labels and clips, filled in by the
/// scene builder; the operations are split over the partial files by concern: start-up here, the HUD, the mission
/// board and lifecycle, the environment reset, water and respawn, pause and navigation.
/// </summary>
public sealed partial class GameManager : Component
{
    // The game's singletons are [ThreadStatic]: they belong to the engine stepped on this thread, so engines running
    // side by side (tests) keep apart. Everything that touches them runs on the engine's thread.
    [ThreadStatic] public static GameManager? instance;
    /// <summary>A mission is running; guards completion and failure so each happens once.</summary>
    [ThreadStatic] public static bool mission_continue;

    // Start-up and spawn.
    public Prefab[] Player_Bikes = Array.Empty<Prefab>();
    public GameObject? position_to_create_player;
    public GameObject Player = null!;
    public int temp;
    public GameObject? StartDummyLoading;
    public GameObject? GamePlay;
    public GameObject? PausePanel;
    public GameObject? Quit_panel;
    public GameObject? MiniMap;
    /// <summary>The road-traffic package's manager.</summary>
    public TrafficManager? Traffic;
    public policeSirens? PS;
    public GameObject? mainCamera;
    public AudioSource? source;
    /// <summary>The town's mix (music under the siren, everything under a sting).</summary>
    public SoundMix? Mix;
    public int test_value;
    public GameObject? VideoIconFor2xFuel;
    public UiImage? fill_Image2;
    public bool mission_continues;
    public float[] Dist = new float[6];
    /// <summary>Shown while the lights and siren are on.</summary>
    public GameObject? SirenOffPng;

    protected override void Awake()
    {
        instance = this;
        temp = Engine.Settings.Get(SavedKeys.PlayerNo);
        int index = Engine.Settings.Get(SavedKeys.PlayerNo);
        if ((uint)index >= (uint)Player_Bikes.Length)
        {
            // A stored truck we do not have (an edited or older save): drive the first one.
            Log.Info($"stored truck {index} does not exist; spawning truck 0");
            index = 0;
        }
        else if (Frontend.GarageRules.IsLocked(index, Engine.Settings.Get(SavedKeys.GameScore),
                     Engine.Settings.Get(SavedKeys.TotalWatchedVideos)))
        {
            // A choice the garage would not allow (an edited save, or coins spent since): the starter truck, which
            // is always the player's. The stored choice stays, for when the truck opens again.
            Log.Info($"stored truck {index} is locked; spawning truck 0");
            index = 0;
        }
        var spawn = position_to_create_player?.Transform;
        Player = Engine.Instantiate(Player_Bikes[index], spawn?.Position ?? default,
            spawn?.Rotation ?? System.Numerics.Quaternion.Identity);
        // The firefighter rides on the truck the player starts in; getting out with the hose hides it.
        fire_man = Player.Transform.Find("fire_man")?.GameObject;
        fire_man?.SetActive(true);
    }

    protected override void Start()
    {
        var store = Engine.Settings;
        store.Set(SavedKeys.MainMenu, 0);
        Time.TimeScale = 1f;
        HideMiniMap();
        StartDummyLoading?.SetActive(true);
        PS = Engine.FindObjectOfType<policeSirens>();
        PausePanel?.SetActive(false);
        GamePlay?.SetActive(false);
        Quit_panel?.SetActive(false);
        mission_continue = false;
        var drivingCamera = Engine.FindObjectOfType<DrivingCamera>();
        mainCamera = drivingCamera?.GameObject;
        source = mainCamera?.GetComponent<AudioSource>();
        mission_continues = false;
        store.Set(SavedKeys.home, 0);
        PS?.AlarmSet();
        store.Set(SavedKeys.current_Misson, 0);
        test_value = 100;
        VideoIconFor2xFuel?.SetActive(false);
        if (fill_Image2 != null) fill_Image2.FillAmount = 1f;

        var traffic = Traffic;
        if (traffic != null)
        {
            traffic.activeMap = 0;
            traffic.RegisterMonitored(Player);
            // Bounded so a city with no free lane spot cannot hang the start-up.
            for (int tries = 0; traffic.LiveCount < 30 && tries < 300; tries++) traffic.SpawnRandomVehicle(-1, -1);
        }
        else Log.Error("no road traffic in the scene");

        ReadyForAccept();
        Invoke(nameof(Dummyloadingoff), 1f);
        var adSource = AdmobManager.instance?.GetComponent<AudioSource>();
        if (adSource != null) adSource.Volume = SoundMix.MusicInPlay;
        IAS_Manager.Instance?.ResetMainBanners();
    }

    public void Dummyloadingoff()
    {
        StartDummyLoading?.SetActive(false);
        GamePlay?.SetActive(true);
        InvokeRepeating(nameof(Mission_Call), 1f, 1f);
    }

    public void HideMiniMap() => SetMiniMapCanvas(false);
    public void ShowMiniMap() => SetMiniMapCanvas(true);

    private void SetMiniMapCanvas(bool shown)
    {
        if (MiniMap == null || MiniMap.Transform.ChildCount < 2) return;
        var canvas = MiniMap.Transform.GetChild(1).GameObject.GetComponent<UiCanvas>();
        if (canvas != null) canvas.Enabled = shown;
    }

    public void Find_Player()
    {
        var tagged = Engine.FindWithTag("Player");
        if (tagged != null) Player = tagged;
    }

    /// <summary>
    /// Out with the hose, or back in. The arrival line stays up either way: on foot it says what to spray and how
    /// many fires are out, back in the truck what is left (<see cref="MissionHint"/> keeps its words).
    /// </summary>
    public void fps_Object_On() => RCC_EnterExitCar.instance?.fps_player_settings();

    /// <summary>An empty hook that mission triggers call when the truck reaches them.</summary>
    public void reset_all_inputs() { }

    public void Load_admob() { }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The truck's driving controller.</summary>
    public TruckController? PlayerController => Player?.GetComponent<TruckController>();
}
