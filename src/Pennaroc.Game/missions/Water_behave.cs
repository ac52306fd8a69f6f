/*
 * Handles the truck entering water as a chain of delayed calls. OnTriggerEnter shows the effects,
 * stops the camera following and clears the inputs; Off_splash runs after 0.5 s and Off_split
 * after 1 s. Off_split blacks out the screen and schedules ReSpawn for 2 s, which moves the truck
 * and schedules blackscreenoff for about 4.3 s. The steps share the camera and Player found in
 * Start, and later steps undo earlier ones: ReSpawn turns following back on, blackscreenoff clears
 * the drag and the black screen.
 */
using System.Globalization;
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Services;

namespace Pennaroc.Game.Missions;

/// <summary>
/// Deep water the truck can drive into: a splash, the screen goes black, the truck comes back at the nearest of eight
/// points on the banks, and a running mission is lost. Everything runs on game time, so a pause holds it.
/// </summary>
public sealed class Water_behave : Component
{
    public Prefab? splash, split;
    public AudioClip? water_sound;
    public GameObject? blackScreen;
    public GameObject?[] Respawn_Objects = new GameObject?[8];
    public float[] Dist = new float[8];
    public int temp;
    public GameObject? splash_obj, slpit_obj;
    public GameObject? camera;
    /// <summary>
    /// Inside this class the bare name means this field, so static members are reached through
    /// Gameplay.GameManager.
    /// </summary>
    public Gameplay.GameManager? GameManager;
    public GameObject? Player;

    protected override void Start()
    {
        camera = Engine.FindObjectOfType<DrivingCamera>()?.GameObject;
        GameManager = Engine.FindObjectOfType<Gameplay.GameManager>();
        blackScreen?.SetActive(false);
        Player = GameManager?.Player;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player_collider")) return;
        camera?.GetComponent<AudioSource>()?.PlayOneShot(water_sound, 0.7f);
        var at = other.Transform.Position;
        if (splash != null) splash_obj = Engine.Instantiate(splash, at, Quaternion.Identity);
        if (split != null) slpit_obj = Engine.Instantiate(split, at, Quaternion.Identity);
        SetFollowing(false);
        GameManager?.reset_all_inputs();
        Invoke(nameof(Off_splash), 0.5f);
        Invoke(nameof(Off_split), 1f);
    }

    public void Off_splash()
    {
        Engine.Destroy(splash_obj);
        // Heavy drag holds the truck back until blackscreenoff sets it to 0, about 3.8 s later.
        SetDrag(10f);
    }

    public void Off_split()
    {
        DestroyTagged("Splash");
        blackScreen?.SetActive(true);
        Invoke(nameof(ReSpawn), 1f);
    }

    public void ReSpawn()
    {
        if (Player != null)
        {
            var truck = Player.Transform.Position;
            int count = Math.Min(8, Respawn_Objects.Length);
            for (temp = 0; temp < count; temp++)
            {
                var spot = Respawn_Objects[temp];
                // An empty slot counts as infinitely far, so it is chosen only when no slot is
                // filled; the truck then stays where it is.
                Dist[temp] = spot != null ? Vector3.Distance(truck, spot.Transform.Position) : float.MaxValue;
            }
            int best = NearestIndex(Dist, count);
            var point = Respawn_Objects[best];
            if (point != null)
            {
                var controller = Player.GetComponent<TruckController>();
                if (controller != null) controller.Teleport(point.Transform.Position);
                else Player.Transform.Position = point.Transform.Position;
            }
        }
        // Clears whatever was pressed since the truck hit the water, so it does not carry over to
        // the bank.
        Gameplay.GameManager.instance?.reset_all_inputs();
        Invoke(nameof(blackscreenoff), 2.3f);
        // Following resumes while the black screen is still up, which hides the camera's move to
        // the bank.
        SetFollowing(true);
    }

    /// <summary>The smallest distance; on a tie the lower index.</summary>
    public static int NearestIndex(float[] distances, int count)
    {
        int best = 0;
        // The strict comparison keeps the earlier index: with 30, 12, 12 best moves to 1 and stays
        // there. A count of 0 or 1 gives 0 without reading the array.
        for (int i = 1; i < count; i++) if (distances[i] < distances[best]) best = i;
        return best;
    }

    public void blackscreenoff()
    {
        blackScreen?.SetActive(false);
        SetDrag(0f);
        // Checked only now, after the screen and drag are restored: free driving gets those too,
        // and a mission that ended during the wait is not failed again.
        if (!Gameplay.GameManager.mission_continue) return;
        var gm = Gameplay.GameManager.instance;
        if (gm == null) return;
        gm.Mission_Failed_sound();
        gm.Mission_Failed_Fn();
        AdmobManager.instance?.TwoParamAnalyticsFunc("MissionFailed", "Mode", "WaterDrownEndPanel", "LevelNo",
            Engine.Settings.Get(SavedKeys.current_Misson).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>For scene bindings: clears away every spray copy tagged "SplitSplash".</summary>
    public void DestroyAllGameObjects() => DestroyTagged("SplitSplash");

    private void DestroyTagged(string tag)
    {
        var tagged = Engine.FindGameObjectsWithTag(tag);
        for (int i = 0; i < tagged.Count; i++) Engine.Destroy(tagged[i]);
    }

    private void SetDrag(float drag)
    {
        var body = Player?.GetComponent<Rigidbody>();
        if (body != null) body.Drag = drag;
    }

    private void SetFollowing(bool on)
    {
        var follow = camera?.GetComponent<DrivingCamera>();
        if (follow != null) follow.Enabled = on;
    }
}
